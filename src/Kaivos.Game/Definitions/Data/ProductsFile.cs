/*
 * Holds the store's products as written: the file holds products, and each product nests the items
 * it contains.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class ProductsFile
{
    public ProductData?[]? products { get; set; }
}

internal sealed class ProductData
{
    public string? id { get; set; }
    public string[]? names { get; set; }
    public bool displayName { get; set; }
    public string[]? descriptions { get; set; }
    public bool displayDesc { get; set; }
    public string? productSprite { get; set; }
    public string? slotSprite { get; set; }
    public string? slotColor { get; set; }
    public string? purchaseType { get; set; }
    /// <summary>
    /// This and the two numbers below read as 0 when left out, so absence cannot be told from a
    /// written 0.
    /// </summary>
    public int purchaseCost { get; set; }
    public int savingsPercentage { get; set; }
    public int timesValue { get; set; }
    public string? attachedTimerType { get; set; }
    public ProductItemData?[]? items { get; set; }
}

internal sealed class ProductItemData
{
    public string? itemType { get; set; }
    /// <summary>
    /// Nullable, unlike the product's own numbers, so a missing amount stays distinct from 0.
    /// </summary>
    public int? itemAmount { get; set; }
    public string? productSprite { get; set; }
}
