/*
 * Holds one booster draw as written; null marks a value left out.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class ChestCardData
{
    public string? kind { get; set; }
    public int? amount { get; set; }
    public float? below { get; set; }
}
