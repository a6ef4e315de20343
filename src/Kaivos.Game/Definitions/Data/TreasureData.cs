/*
 * Holds one treasure kind as written; an omitted step reads as 0, omitted steps as null.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class TreasureData
{
    public string? kind { get; set; }
    public string? payout { get; set; }
    public string? pays { get; set; }
    public int step { get; set; }
    public int[]? steps { get; set; }
    public string? sound { get; set; }
}
