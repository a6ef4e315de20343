/*
 * Checks how DefinitionsManager finds entries, using a small hand-made catalogue in place of the
 * shipped one. Every test calls Build, which puts that catalogue into a manager on an object in
 * the test's own scene, then asks for an item by id, a list by kind or a position by reference.
 * The entries are static so that a test can compare the very objects it put in. xUnit makes a new
 * instance for each case, and Dispose unloads that instance's scene before another manager is
 * published.
 */
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Tests.Definitions;

public sealed class DefinitionsLookupTests : IDisposable
{
    // Each test's catalogue sits in a scene of its own, ended afterwards so its manager is withdrawn.
    private readonly Scene scene = new();

    public void Dispose() => scene.Unload();

    /// <summary>
    /// Both name slots get the id, since the tests tell items apart by id, kind and reference, not
    /// by name.
    /// </summary>
    private static Item I(string id, itemType kind) => new() { itemId = id, itemType = kind, names = [id, id] };

    private static Biome B(string name) => new() { names = [name, name] };

    // Ids repeat across lists on purpose: the loader refuses that, but the lookup's order must still hold.
    private static readonly Item Miner = I("shared", itemType.Miner);
    private static readonly Item Light = I("shared", itemType.Light);
    private static readonly Item Piggy = I("piggy-or-pick", itemType.PiggyBank);
    private static readonly Item Pick = I("piggy-or-pick", itemType.Pickaxe);
    private static readonly Item Bag = I("bag-or-acc", itemType.Inventory);
    private static readonly Item Acc = I("bag-or-acc", itemType.Accessory);
    private static readonly Item OnlyAcc = I("only-acc", itemType.Accessory);
    private static readonly Biome Surface = B("surface");
    private static readonly Biome Deep = B("deep");
    private static readonly Talent Talent0 = new() { names = ["t0", "t0"], talentStat = statType.Lives, statsPerTalentLevel = 1 };
    private static readonly Talent Talent1 = new() { names = ["t1", "t1"], talentStat = statType.Light, statsPerTalentLevel = 1 };

    /// <summary>
    /// Reads Rewards, a static field declared further down; that works because static fields are
    /// all initialised before an instance method can run.
    /// </summary>
    private DefinitionsManager Build() =>
        scene.CreateObject("Definitions").AddComponent(new DefinitionsManager(new Catalogue
        {
            miners = [Miner],
            pickaxes = [Pick],
            accessories = [Acc, OnlyAcc],
            lights = [Light],
            inventories = [Bag],
            piggyBanks = [Piggy],
            ores = [],
            biomes = [Surface, Deep, Deep],
            talents = [Talent0, Talent1],
            rewards = Rewards.rewards,
            chestCards = Rewards.chestCards,
        }));

    // The lookups here read items alone; the reward table is the fixture's.
    private static readonly Catalogue Rewards = CatalogueFixture.Load(CatalogueFixture.Files());

    [Theory]
    [InlineData("shared", itemType.Miner)] // miners before lights
    [InlineData("piggy-or-pick", itemType.PiggyBank)] // piggy banks before pickaxes
    [InlineData("bag-or-acc", itemType.Inventory)] // bags before accessories
    [InlineData("only-acc", itemType.Accessory)] // the last list is searched too
    public void An_id_resolves_to_the_earliest_list_of_the_search_order(string id, itemType expected)
    {
        // The item kind reveals which list answered: "shared" sits in both miners and lights, so
        // getting Miner back proves miners were searched first.
        var item = Build().GetItemWithId(id);
        Assert.NotNull(item);
        Assert.Equal(expected, item.itemType);
    }

    /// <summary>
    /// The "SHARED" case shows that ids are matched case-sensitively; null and the empty string
    /// must give null as well, not throw.
    /// </summary>
    [Theory]
    [InlineData("nobody")]
    [InlineData("")]
    [InlineData("SHARED")]
    [InlineData(null)]
    public void An_id_no_list_holds_yields_nothing(string? id) => Assert.Null(Build().GetItemWithId(id));

    [Fact]
    public void Each_item_kind_maps_to_its_own_list()
    {
        var d = Build();
        Assert.Same(d.pickaxes, d.GetItemList(itemType.Pickaxe));
        Assert.Same(d.lights, d.GetItemList(itemType.Light));
        Assert.Same(d.inventories, d.GetItemList(itemType.Inventory));
        Assert.Same(d.accessories, d.GetItemList(itemType.Accessory));
        Assert.Same(d.miners, d.GetItemList(itemType.Miner));
        Assert.Same(d.piggyBanks, d.GetItemList(itemType.PiggyBank));
        // A value that no list answers to gives null rather than an exception.
        Assert.Null(d.GetItemList((itemType)6));
        Assert.Equal(1, d.GetItemIndex(OnlyAcc));
        // This item has the same id and kind as OnlyAcc but is another object, so it has no
        // position.
        Assert.Equal(-1, d.GetItemIndex(I("only-acc", itemType.Accessory)));
    }

    [Fact]
    public void Positions_go_by_identity()
    {
        var d = Build();
        Assert.Equal(1, d.GetBiomeIndex(Deep)); // the first of its two positions
        Assert.Equal(0, d.GetBiomeIndex(B("deep"))); // equal contents, different record
        // An unknown or null biome falls back to 0, which is also Surface's position, so 0 alone
        // doesn't prove a match. Talents differ: an unknown one gives -1.
        Assert.Equal(0, d.GetBiomeIndex(null));
        Assert.Equal(1, d.GetTalentIndex(Talent1));
        Assert.Equal(-1, d.GetTalentIndex(new Talent { names = ["t1", "t1"], talentStat = statType.Light, statsPerTalentLevel = 1 }));
    }

    [Fact]
    public void Creating_the_catalogue_publishes_it_until_it_is_destroyed()
    {
        var d = Build();
        Assert.Same(d, DefinitionsManager.instance);
        d.SceneObject.Destroy();
        // No frame is stepped after Destroy, so the manager must be withdrawn at once.
        Assert.False(DefinitionsManager.isLive);
    }
}
