using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;

namespace Kaivos.Game.Definitions;

/// <summary>
/// One entry of any of the six item lists. Read-only once loaded and shared by reference: callers compare
/// items by identity, never by their contents.
/// </summary>
public sealed class Item
{
    /// <summary>Unique across all six lists; stored in profiles as the key of owned and worn items.</summary>
    public required string itemId { get; init; }

    public required itemType itemType { get; init; }

    /// <summary>How a miner is bought.</summary>
    public purchaseType purchaseType { get; init; }

    /// <summary>A miner's price in the currency <see cref="purchaseType"/> names.</summary>
    public int purchaseCost { get; init; }

    /// <summary>For miners: the best depth, in rows, at which the miner is revealed.</summary>
    public int hiscoreRequirement { get; init; }

    /// <summary>For accessories: the chest kind that can give it.</summary>
    public ChestType chestSource { get; init; }

    /// <summary>English at 0, Finnish at 1; always both.</summary>
    public required IReadOnlyList<string> names { get; init; }

    /// <summary>Same indexing as <see cref="names"/>; may be empty.</summary>
    public IReadOnlyList<string> descriptions { get; init; } = [];

    /// <summary>Coins to go from this level to the next one of the same list.</summary>
    public int upgradePrice { get; init; }

    public Sprite? uiSprite { get; init; }

    /// <summary>Name of the object on the run's character that shows the item while worn; null when none.</summary>
    public string? worldObject { get; init; }

    /// <summary>
    /// The spot of the world object's place it takes (a place's spots are listed with <see cref="WornPlaces"/>):
    /// two worn things never show in one spot; things in different spots of a place show together, in the
    /// spots' order. Null when the item has no world object.
    /// </summary>
    public string? wornSpot { get; init; }

    /// <summary>For miners: the prefix of the body-part sprite names of the character.</summary>
    public string? connectedAtlas { get; init; }

    /// <summary>For miners: tint of the miner's card slot.</summary>
    public Colour customColor0 { get; init; } = Colour.White;

    public IReadOnlyList<Stat> stats { get; init; } = [];

    public override string ToString() => itemId;
}
