/*
 * Pairs a cause, kept as unchecked text, with its texts; either may be null.
 */
namespace Kaivos.Game.Definitions.Data;

#pragma warning disable IDE1006 // property names mirror the data file's keys

internal sealed class EndReasonData
{
    public string? cause { get; set; }
    public string[]? texts { get; set; }
}
