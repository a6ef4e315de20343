/*
 * Checks the talent rules without their screen: counting crystals per band, reading stored levels,
 * the price of the next upgrade, how many upgrades are available and affordable, and the effect on
 * stats. It also covers the crystal pickup screen. Each test loads a SignedInGame from a profile
 * and then asks the TalentsManager singleton, so a game must exist before Talents is used.
 */
using System.Globalization;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Talents;

namespace Kaivos.Game.Tests.Collection;

public sealed class TalentTests
{
    private static TalentsManager Talents => TalentsManager.instance;

    [Fact]
    public void Crystals_are_counted_per_band_and_come_back_with_the_profile()
    {
        // Declared outside the using block because the saved profile has to outlive the first
        // game, which is disposed before the second one is built from it.
        Dictionary<string, object?> stored;
        using (var g = new SignedInGame())
        {
            Talents.PickupCrystal(0);
            Talents.PickupCrystal(3);
            Talents.PickupCrystal(3);
            Assert.Equal([1, 0, 0, 2], Enumerable.Range(0, 4).Select(Talents.GetCrystalAmount));
            Assert.Equal(3, Talents.GetTotalCrystalAmount(true));
            // With false the method returns the full number of crystals that can be found,
            // whatever has been picked up.
            Assert.Equal(55, Talents.GetTotalCrystalAmount(false));
            Talents.SetTalentLevel(2, 1);
            // Gives the save a few frames to reach the store before the document is read back.
            g.Frames(3);
            stored = g.Stored();
        }

        using (var reloaded = new SignedInGame(stored))
        {
            Assert.Equal([1, 0, 0, 2], Enumerable.Range(0, 4).Select(Talents.GetCrystalAmount));
            Assert.Equal(1, Talents.GetTalentLevel(DefinitionsManager.instance.talents[2]));
            // Picking up one more shows that counting goes on from the loaded value, 2 to 3, and
            // does not start again.
            Talents.PickupCrystal(3);
            Assert.Equal(3, Talents.GetCrystalAmount(3));
        }
    }

    [Fact]
    public void Levels_and_counts_stored_as_text_or_numbers_read_alike_and_anything_else_is_none()
    {
        using var g = new SignedInGame(new()
        {
            ["hiscore"] = 0L,
            [TalentsManager.talentsKey] = new Dictionary<string, object?> { ["0"] = "3", ["1"] = 2L, ["2"] = "lots" },
            [TalentsManager.crystalsKey] = new Dictionary<string, object?> { ["1"] = "2", ["4"] = 5L },
        });
        var talents = DefinitionsManager.instance.talents;
        // Text "3" and number 2 both count, while "lots" and a missing entry give 0. The sums
        // below follow from this: 2 + 5 crystals and 3 + 2 upgrades.
        Assert.Equal([3, 2, 0, 0], talents.Take(4).Select(Talents.GetTalentLevel));
        Assert.Equal(7, Talents.GetTotalCrystalAmount(true));
        Assert.Equal(5, Talents.GetPreviousUpgradesCount());
    }

    [Theory]
    // upgrades made so far, price of the next
    [InlineData(0, 100)]
    [InlineData(1, 500)]
    [InlineData(3, 2500)]
    [InlineData(8, 25000)]
    [InlineData(9, 50000)]
    [InlineData(10, 75000)]
    [InlineData(58, 1275000)]
    [InlineData(59, 999999999)]
    [InlineData(80, 999999999)]
    public void The_price_grows_with_every_upgrade_made(int made, int price)
    {
        // The price depends on the sum of levels, so one talent can carry the whole count, even
        // far above its normal top level. From 59 upgrades on the price stays at 999999999.
        using var g = new SignedInGame(new()
        {
            ["hiscore"] = 0L, [TalentsManager.talentsKey] = new Dictionary<string, object?> { ["0"] = made.ToString(CultureInfo.InvariantCulture) },
        });
        Assert.Equal(price, Talents.GetTalentUpgradePrice());
    }

    [Theory]
    // crystals found in band 0 and band 1, level of every talent (else levels 1,1,1 on the first three), coins, available, affordable
    [InlineData(1, 2, -1, 1_000_000, 0, 0)] // three found, three spent
    [InlineData(2, 2, -1, 1_000_000, 1, 1)] // a fourth found: one more, at 2500
    [InlineData(2, 2, -1, 2499, 1, 0)]
    [InlineData(1, 2, 0, 0, 3, 0)]
    [InlineData(1, 2, 0, 100, 3, 3)]
    [InlineData(1, 20, 5, 1_000_000, 0, 0)] // every talent at the top
    public void Upgrades_wait_for_crystals_coins_and_talents_below_the_top(int band0, int band1, int everyLevel, int coins, int available,
        int affordable)
    {
        using var g = new SignedInGame(new()
        {
            ["hiscore"] = 0L, ["currency"] = coins,
            [TalentsManager.crystalsKey] = new Dictionary<string, object?> { ["0"] = band0, ["1"] = band1 },
        });
        var count = DefinitionsManager.instance.talents.Count;
        // A negative everyLevel means one level on each of the first three talents, so three
        // crystals are already spent.
        for (var i = 0; i < (everyLevel >= 0 ? count : 3); i++)
        {
            Talents.SetTalentLevel(i, everyLevel >= 0 ? everyLevel : 1);
        }
        Assert.Equal(available, Talents.GetAvailableUpgradeAmount(false));
        // Coins are compared with the next price only. With three crystals unspent and 100 coins
        // the result is 3, although the second upgrade would cost 500; one coin too few, as with
        // 2499 against 2500, gives 0.
        Assert.Equal(affordable, Talents.GetAvailableUpgradeAmount(true));
        if (available > 0 && everyLevel < 0)
        {
            Assert.Equal(2500, Talents.GetTalentUpgradePrice());
        }
    }

    [Fact]
    public void A_learned_talent_raises_its_stat_by_its_step_per_level()
    {
        using var g = new SignedInGame();
        var talents = DefinitionsManager.instance.talents;
        var index = Enumerable.Range(0, talents.Count).First(i => talents[i].talentStat == statType.InventoryCapacity);
        var before = CollectionManager.instance.GetStat(statType.InventoryCapacity);
        Talents.SetTalentLevel(index, 3);
        // The stat is read straight after the level is set, and the bonus is linear: three levels
        // add three times the talent's step.
        Assert.Equal(before + 3 * talents[index].statsPerTalentLevel, CollectionManager.instance.GetStat(statType.InventoryCapacity));
    }

    [Fact]
    public void The_pickup_screen_stops_the_run_with_the_found_count_until_closed()
    {
        using var g = new SignedInGame(new()
        {
            ["hiscore"] = 0L, [TalentsManager.crystalsKey] = new Dictionary<string, object?> { ["2"] = 2L },
        });
        // The pickup is counted before the screen opens, so its text already includes the new
        // crystal: 2 stored plus 1 gives 3.
        Talents.PickupCrystal(2);
        Talents.OpenCrystalPickupScreen();
        Assert.True(Talents.crystalPickupScreen.ActiveSelf);
        Assert.True(GameManager.instance.gamePaused);
        Assert.Equal("3/55 <sprite=3>", Talents.crystalPickupScreenCollectInfo.Content);

        Talents.CloseCrystalPickupScreen();
        Assert.False(Talents.crystalPickupScreen.ActiveSelf);
        Assert.False(GameManager.instance.gamePaused);
    }
}
