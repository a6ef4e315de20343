/*
 * Maps one event name to one sound name.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class SoundEventData
{
    /// <summary>
    /// The @ only escapes the keyword; the property's name is event.
    /// </summary>
    public string? @event { get; set; }
    public string? sound { get; set; }
}
