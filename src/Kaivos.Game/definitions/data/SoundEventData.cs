/*
 * Links an event to a sound, both unchecked text; @ only escapes the keyword.
 */
namespace Kaivos.Game.Definitions.Data;

#pragma warning disable IDE1006 // property names mirror the data file's keys

internal sealed class SoundEventData
{
    public string? @event { get; set; }
    public string? sound { get; set; }
}
