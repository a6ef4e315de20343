using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;

namespace Kaivos.Game.Definitions;

/// <summary>
/// One product of the store: its price (kind and cost), the timer that may ration it and what it credits,
/// in order. Read from the catalogue's products file; the store, the offers and the spinner buy it by id.
/// </summary>
public sealed class Product
{
    /// <summary>Unique in the catalogue.</summary>
    public required string id { get; init; }

    /// <summary>Display name, English then Finnish.</summary>
    public required IReadOnlyList<string> names { get; init; }

    /// <summary>Its store element shows the name (true) or the amount (false).</summary>
    public bool displayName { get; init; }

    /// <summary>English then Finnish; empty for none.</summary>
    public IReadOnlyList<string> descriptions { get; init; } = [];

    public bool displayDesc { get; init; }

    public Sprite? productSprite { get; init; }

    /// <summary>The element's background; null keeps the element's own.</summary>
    public Sprite? slotSprite { get; init; }

    /// <summary>Tints the element's background when its alpha is above 0.</summary>
    public Colour slotColor { get; init; } = Colour.Clear;

    public required purchaseType purchaseType { get; init; }

    /// <summary>In the currency the purchase kind names; 0 shows as free.</summary>
    public int purchaseCost { get => price; init => price = value; }

    private int price;

    /// <summary>Shown as a "save N%" badge when not 0.</summary>
    public int savingsPercentage { get; init; }

    /// <summary>Shown as an "Nx value" badge when above 0.</summary>
    public int timesValue { get; init; }

    /// <summary>The timer kind whose uses ration the product; empty for none.</summary>
    public string attachedTimerType { get; init; } = "";

    /// <summary>Credited in this order.</summary>
    public required IReadOnlyList<ProductItem> items { get; init; }

    /// <summary>
    /// The same product at another price: an offer that sets its own price for one run buys this copy. Copied
    /// whole, so whatever the product gains later goes with it.
    /// </summary>
    public Product PricedAt(int cost)
    {
        var copy = (Product)MemberwiseClone();
        copy.price = cost;
        return copy;
    }

    public override string ToString() => id;
}

/// <summary>One thing a product credits: a reward kind of the table or one of the run's and store's own effects.</summary>
public sealed class ProductItem
{
    /// <summary>An amount kind ("Currency", "Booster0", ...) or an effect of <see cref="ProductItems"/>.</summary>
    public required string itemType { get; init; }

    public int itemAmount { get; init; } = 1;

    /// <summary>The item's picture on its store element.</summary>
    public Sprite? productSprite { get; init; }

    public override string ToString() => $"{itemType} x{itemAmount}";
}
