/*
 * Reads the store's products in two stages. ReadProducts first checks and builds the entries one
 * by one, handing each item list to ReadProductItems; then it checks the list as a whole, first
 * that the ids the game asks for are there and then, through RequireSpin, the shape of the two
 * spinner products. A fault at either stage throws, so the caller receives the complete list or
 * nothing. The number of chests must be known beforehand, since the item types a product may
 * credit depend on it.
 */
using Kaivos.Engine.Content;
using Kaivos.Engine.Maths;
using Kaivos.Game.Definitions.Data;

namespace Kaivos.Game.Definitions;

// The store's products: every price, timer and item checked against the reward table, the chests and the
// timer kinds, so nothing the store sells can be paid for and then credit nothing.
internal sealed partial class CatalogueLoader
{
    public const string ProductsPath = "data/products.json";

    /// <summary>A store element shows at most this many items.</summary>
    public const int MaxProductItems = 3;

    /// <summary>The products the store's groups, the offers and the spinner ask for by id.</summary>
    public static readonly IReadOnlyList<string> RequiredProducts =
    [
        "Diamonds0", "Bombs1", "Dynamites1", "Drills1", "Hammers1", "Tickets0", "Tickets1", "Tickets2", "Tickets3",
        "MineCart", "MiningBoost", "ExtraLife", "FreeSpinner", "AdSpinner",
    ];

    /// <summary>
    /// Keeps the products in the file's order, which lets RequireSpin use a position in the array
    /// as the entry's index when it reports a fault.
    /// </summary>
    private IReadOnlyList<Product> ReadProducts(Func<string, string> readText, int chestCount)
    {
        var text = readText(ProductsPath);
        var data = JsonDataFile.Parse<ProductsFile>(ProductsPath, text, Options);
        Begin(ProductsPath, text, "products", data.products);
        var list = data.products!;
        // Built once for the whole file, because the allowed item types are the same for each
        // product.
        var effects = ProductItems.Effects(chestCount);
        var products = new Product[list.Length];
        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < list.Length; i++)
        {
            var d = list[i] ?? throw Fault(i, $"product {i}", "the entry is null");
            var entry = KindEntry("product", i, d.id, ids);
            var kind = d.purchaseType is null ? throw Fault(i, entry, "purchaseType is missing") : EnumNamed<purchaseType>(d.purchaseType, "purchaseType", i, entry);
            if (kind == purchaseType.Ticket)
            {
                // Tickets are spent by the treasure map itself; a product priced in them could never be bought.
                throw Fault(i, entry, "a product cannot be priced in tickets; price it in coins or diamonds, or make it free or an advert");
            }
            var cost = NotNegative(d.purchaseCost, "purchaseCost", i, entry);
            // The 'or' belongs to the pattern, so this reads as (FREE or Ad) and a cost other than
            // 0. A FREE product with a cost of 5 is refused; one priced in diamonds at 5 goes
            // through.
            if (kind is purchaseType.FREE or purchaseType.Ad && cost != 0)
            {
                throw Fault(i, entry, $"a {kind} product costs nothing; leave purchaseCost out");
            }
            // A timer is optional, and the name is checked only when one is given. A misspelt
            // timer is refused here rather than leaving the product without its limit.
            var timer = d.attachedTimerType ?? "";
            if (timer.Length > 0 && !TimerKinds.All.Contains(timer))
            {
                throw Fault(i, entry, $"unknown attachedTimerType '{timer}'; the timers are {Known(TimerKinds.All)}");
            }
            var items = ReadProductItems(d.items, i, entry, effects);
            var sprite = SpriteNamed(d.productSprite, "productSprite", true, i, entry);
            // The slot's looks are optional: a missing slotSprite is accepted and a missing
            // slotColor becomes Colour.Clear.
            products[i] = new Product
            {
                id = d.id!,
                names = Names(d.names, i, entry),
                displayName = d.displayName,
                descriptions = Descriptions(d.descriptions, i, entry),
                displayDesc = d.displayDesc,
                productSprite = sprite,
                slotSprite = SpriteNamed(d.slotSprite, "slotSprite", false, i, entry),
                slotColor = d.slotColor is null ? Colour.Clear : ColourOf(d.slotColor, "slotColor", i, entry),
                purchaseType = kind,
                purchaseCost = cost,
                savingsPercentage = d.savingsPercentage,
                timesValue = NotNegative(d.timesValue, "timesValue", i, entry),
                attachedTimerType = timer,
                items = items,
            };
            // This waits until the product is built because it tests the resolved descriptions and
            // not the raw data.
            if (d.displayDesc && products[i].descriptions.Count == 0)
            {
                throw Fault(i, entry, "displayDesc is set but there are no descriptions");
            }
        }
        foreach (var required in RequiredProducts)
        {
            // The set was filled by KindEntry during the loop, so it holds the id of each product
            // read. Comparison is ordinal, so an id in another case counts as missing.
            if (!ids.Contains(required))
            {
                throw new ContentException(file, 0, $"the product '{required}' is missing; the game asks for it by id");
            }
        }
        // These calls follow the check for required ids because RequireSpin uses the position it
        // finds without testing it; a missing id would give -1 and an index error in place of a
        // clear message.
        RequireSpin(products, ProductItems.FreeSpinner, purchaseType.FREE, TimerKinds.FreeSpinner);
        RequireSpin(products, ProductItems.AdSpinner, purchaseType.Ad, TimerKinds.AdSpinner);
        return Array.AsReadOnly(products);
    }

    /// <summary>
    /// Takes the effects list from the caller and returns the items in file order. Faults name the
    /// product's entry and add the item's own position, counted from 0.
    /// </summary>
    private IReadOnlyList<ProductItem> ReadProductItems(ProductItemData?[]? list, int index, string entry, IReadOnlyList<string> effects)
    {
        if (list is null || list.Length == 0)
        {
            // A product that credits nothing would take the price and give nothing back.
            throw Fault(index, entry, "items is missing or empty; a product credits at least one item");
        }
        // Three items pass and a fourth is refused, because the store has no room to show it.
        if (list.Length > MaxProductItems)
        {
            throw Fault(index, entry, $"{list.Length} items; a store element shows at most {MaxProductItems}");
        }
        var items = new ProductItem[list.Length];
        for (var k = 0; k < list.Length; k++)
        {
            var d = list[k] ?? throw Fault(index, entry, $"item {k} is null");
            var field = $"item {k}'s itemType";
            // The type must be checked before the item is built, since the initializer below takes
            // itemType as non-null.
            RewardOrOther(d.itemType, field, index, entry, effects);
            // An amount left out means 1, while a written 0 is a fault and is not replaced by the
            // default.
            var amount = d.itemAmount ?? 1;
            if (amount < 1)
            {
                throw Fault(index, entry, $"item {k}'s itemAmount {amount} must be 1 or more");
            }
            items[k] = new ProductItem
            {
                itemType = d.itemType!,
                itemAmount = amount,
                productSprite = SpriteNamed(d.productSprite, $"item {k}'s productSprite", true, index, entry),
            };
        }
        return Array.AsReadOnly(items);
    }

    // The spinner buys its spins as products: each must be of its kind, rationed by its timer and credit one spin.
    private void RequireSpin(Product[] products, string id, purchaseType kind, string timer)
    {
        var index = Array.FindIndex(products, p => p.id == id);
        var p = products[index];
        // The list pattern matches only when there is exactly one item, and it captures that
        // item's type. The last comparison runs only after a match, and it demands that the item
        // carries the same name as the product's id.
        if (p.purchaseType != kind || p.attachedTimerType != timer || p.items is not [{ itemType: var item }] || item != id)
        {
            throw Fault(index, $"product {index} '{id}'", $"the spinner needs it as a {kind} product rationed by '{timer}' with the one item '{id}'");
        }
    }
}
