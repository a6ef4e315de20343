/*
 * Holds the texts listed by cause, with a separate fallback list; either may be null.
 */
namespace Kaivos.Game.Definitions.Data;

#pragma warning disable IDE1006 // property names mirror the data file's keys

internal sealed class EndReasonsFile
{
    public EndReasonData?[]? endReasons { get; set; }
    public string[]? otherwise { get; set; }
}
