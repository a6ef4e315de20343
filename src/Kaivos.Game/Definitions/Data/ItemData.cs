/*
 * Holds one entry of any list in ItemsFile, so a single shape serves all six and a member the
 * entry leaves out keeps its default.
 */
namespace Kaivos.Game.Definitions.Data;

/// <summary>An item as written in a data file: enumerations and sprites still by name.</summary>
internal sealed class ItemData
{
    public string? itemId { get; set; }
    public string? itemType { get; set; }
    public string? purchaseType { get; set; }
    /// <summary>
    /// Not nullable: a cost left out reads as 0, just like a written 0.
    /// </summary>
    public int purchaseCost { get; set; }
    public int hiscoreRequirement { get; set; }
    public string? chestSource { get; set; }
    /// <summary>
    /// May be null or any length here, while Item promises both languages.
    /// </summary>
    public string[]? names { get; set; }
    public string[]? descriptions { get; set; }
    public int upgradePrice { get; set; }
    public string? uiSprite { get; set; }
    public string? worldObject { get; set; }
    public string? wornSpot { get; set; }
    public string? connectedAtlas { get; set; }
    public string? customColor0 { get; set; }
    public StatData[]? stats { get; set; }
}
