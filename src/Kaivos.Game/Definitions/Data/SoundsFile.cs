/*
 * Wraps the event-to-sound entries; the list or an entry may be null.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class SoundsFile
{
    public SoundEventData?[]? sounds { get; set; }
}
