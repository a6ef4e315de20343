/*
 * Checks how CollectionManager totals a stat from the starting levels, the selected miner and the
 * accessory slots, and how it copes with a stat that has no modifier or a miner id that no longer
 * exists. The tests build a GameHarness directly and read the singletons it sets up.
 */
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Tests.Collection;

public class StatTests
{
    [Fact]
    public void Stats_add_up_the_first_levels_the_worn_miner_and_the_slots()
    {
        using var h = new GameHarness();
        var c = CollectionManager.instance;
        var d = DefinitionsManager.instance;
        Assert.Same(d.miners[0], c.selectedMiner);

        Assert.Equal(3, c.GetStat(statType.Lives));
        Assert.Equal(1, c.GetStat(statType.MiningSpeed));
        Assert.Equal(0.05f, c.GetStatModifier(statType.MiningSpeed), 5);
        Assert.True(c.GetStat(statType.InventoryCapacity) > 0, "the first bag holds something");
        Assert.Equal(0, c.GetStat(statType.SpiderImmunity));

        // A worn accessory counts every entry of its stats; an emptied slot nothing.
        var ring = d.accessories.First(a => a.stats.Count > 0);
        var stat = ring.stats[0].statType;
        var before = c.GetStat(stat);
        // Assigned straight to the slot with no refresh call, so GetStat has to read the slots at
        // the time it is called.
        c.selectedAccessory3 = ring;
        Assert.Equal(before + ring.stats.Where(s => s.statType == stat).Sum(s => s.statLevel), c.GetStat(stat));
        c.selectedAccessory3 = null;
        Assert.Equal(before, c.GetStat(stat));

        // A stat without a modifier yields 0 and a log line instead of an exception.
        Assert.Equal(0f, c.GetStatModifier(statType.Lives));
        Assert.Contains(h.Log.Lines, l => l.Message == "Getting stat modifier with unidentified type: Lives");
    }

    [Fact]
    public void A_profile_naming_a_removed_miner_loads_with_the_first_miner()
    {
        using var h = new GameHarness(profile: new Dictionary<string, object?> { ["hiscore"] = 0L, ["selectedMiner"] = "miner_gone" });
        Assert.Same(DefinitionsManager.instance.miners[0], CollectionManager.instance.selectedMiner);
    }
}
