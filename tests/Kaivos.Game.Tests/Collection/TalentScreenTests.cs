/*
 * Checks the talents screen in a running game scene: what its slots show, how an upgrade charges
 * coins and plays its lighting steps, when a purchase is refused, and how the menu travels there
 * and back. A test starts a scene through WithCrystals, which puts coins and found crystals in the
 * stored profile, then sets levels on the static talents manager and reads the texts and flags of
 * the scene's objects. The scene has to be built before Talents or Slots is used. Levels and coins
 * change within the call, while the lighting and the menu's movement need frames run with Seconds.
 */
using Kaivos.Engine.Platform;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;
using Kaivos.Game.Talents;
using Kaivos.Game.Tests.World;

namespace Kaivos.Game.Tests.Collection;

public sealed class TalentScreenTests
{
    private static TalentsManager Talents => TalentsManager.instance;

    /// <summary>
    /// Follows the child order of the holder, so an index here can be compared with the same index
    /// in the catalogue.
    /// </summary>
    private static List<TalentElement> Slots() => Talents.talentsHolder.Children.Select(c => c.GetRequiredComponent<TalentElement>()).ToList();

    /// <summary>
    /// Found crystals are stored as a map from a crystal's number to a count; the whole count is
    /// put under 9 here. The best depth is present so that the menu stays up.
    /// </summary>
    private static SignedInGame WithCrystals(int coins, int crystals) => new(new()
    {
        ["hiscore"] = 0L, ["currency"] = coins, [TalentsManager.crystalsKey] = new Dictionary<string, object?> { ["9"] = crystals },
    });

    [Fact]
    public void The_screen_has_one_slot_per_talent_in_catalogue_order()
    {
        using var g = WithCrystals(0, 1);
        Talents.SetTalentLevel(1, 2);
        Talents.SetTalentLevel(3, 5);
        Talents.OpenTalentsScreen();
        var talents = DefinitionsManager.instance.talents;
        var slots = Slots();
        // Slots 1 and 3 have a level, so their names end in a suffix such as " (2)", which is cut
        // off before comparing. The others are compared whole, so a suffix on an unlearned talent
        // fails.
        Assert.Equal(talents.Select(t => t.names[0]), slots.Select((s, i) => i is 1 or 3 ? s.nameText.Content[..s.nameText.Content.IndexOf(" (", StringComparison.Ordinal)] : s.nameText.Content));
        Assert.Equal(talents[1].names[0] + " (2)", slots[1].nameText.Content);
        Assert.Equal(("2", "level"), (slots[1].levelAmountText.Content, slots[1].levelText.Content));
        Assert.Equal(("max", ""), (slots[3].levelAmountText.Content, slots[3].levelText.Content));
        Assert.Equal(("", ""), (slots[0].levelAmountText.Content, slots[0].levelText.Content));
        // Level 2 of 5 fills two fifths of the slot.
        Assert.Equal(0.4f, slots[1].currentFill, 3);
        // one crystal found, seven levels learned: nothing to buy
        Assert.False(Talents.upgradeButton.ActiveSelf);
        Assert.True(Talents.upgradeLocked.ActiveSelf);
        Assert.Equal("you have found 1/55 <sprite=3>", Talents.talentScreenCrystalCount.Content);
    }

    [Fact]
    public void The_screen_drawn_again_follows_a_new_level_a_found_crystal_and_the_language()
    {
        using var g = WithCrystals(0, 1);
        Talents.SetTalentLevel(1, 2);
        Talents.OpenTalentsScreen();
        Talents.UpdateTalentsScreen(true);
        var talents = DefinitionsManager.instance.talents;

        // No redraw is asked for between these two calls and the checks, so an open screen has to
        // refresh itself. Crystal 9 is already held once, which makes the count 2.
        Talents.SetTalentLevel(1, 3);
        Talents.PickupCrystal(9);
        Assert.Equal(talents[1].names[0] + " (3)", Slots()[1].nameText.Content);
        Assert.Equal("you have found 2/55 <sprite=3>", Talents.talentScreenCrystalCount.Content);

        SettingsManager.instance.selectedLanguage = 1;
        Talents.UpdateTalentsScreen(true);
        Assert.Equal(talents[1].names[1] + " (3)", Slots()[1].nameText.Content);
        Assert.Equal(SettingsManager.Text(TextKeys.TalentsFound) + " 2/55 <sprite=3>", Talents.talentScreenCrystalCount.Content);
        // Guards the line above: if both languages had the same wording, that comparison would
        // pass without any change of language.
        Assert.NotEqual("you have found 2/55 <sprite=3>", Talents.talentScreenCrystalCount.Content);
    }

    [Theory]
    // random value, slots lit in order (the last is the talent learned)
    [InlineData(0f, new[] { 0, 1, 0, 1, 0, 1, 0, 1, 2, 0 })]
    [InlineData(0.99f, new[] { 7, 6, 7, 6, 7, 6, 7, 6, 5, 7 })]
    public void An_upgrade_lights_nine_other_slots_then_settles_on_the_talent_learned(float random, int[] lit)
    {
        // In both rows no slot follows itself, and the ninth differs from the eighth and from the
        // final one. With 0 the order swings between 0 and 1, then takes 2 because 1 was just lit
        // and 0 comes last. The learned slot may still appear among the first eight.
        using var g = WithCrystals(1000, 2);
        g.Game.Scene.Random = new ConstantRandom(random);
        Talents.OpenTalentsScreen();
        var slots = Slots();
        var chosen = slots[lit[^1]];
        Talents.BuildTeaseOrder(slots, chosen);
        Assert.Equal(lit, Talents.teaseOrder.Select(s => slots.IndexOf(s)));

        Talents.UpgradeTalent();
        // The first upgrade costs 100, so 1000 coins become 900 as soon as the call returns,
        // before the lighting has played.
        Assert.Equal(900, Kaivos.Game.Collection.CollectionManager.instance.RequestAmount("Currency"));
        Assert.Equal(1, Talents.GetTalentLevel(DefinitionsManager.instance.talents[lit[^1]]));
        Assert.True(Talents.upgrading.ActiveSelf);
        Assert.False(Talents.upgradeButton.ActiveSelf);
        Assert.Equal(1, g.Game.Services.LocalSettings.GetInt(SettingsManager.tutorialPrefTalentUpgrade));

        // The nine waits add up to 2.25 seconds, which leaves a quarter of a second to spare.
        g.Seconds(2.5f); // 0.05 + 0.10 + ... + 0.45 between the ten steps
        Assert.Equal(10, Talents.teaseCounter);
        Assert.False(Talents.upgrading.ActiveSelf);
        Assert.True(Talents.upgradeButton.ActiveSelf); // the second crystal is still to spend
        Assert.Equal("<sprite=1> 500", Talents.upgradePriceSlot.priceText.Content);
        Assert.True(chosen.guideHand.ActiveSelf);
        Assert.Equal(0.2f, chosen.wantedFill, 3);
        chosen.PressThisTalent();
        Assert.False(chosen.guideHand.ActiveSelf);
        Assert.Equal(1, g.Game.Services.LocalSettings.GetInt(SettingsManager.tutorialPrefTalentTap));
    }

    [Fact]
    public void With_one_talent_left_every_step_lights_it()
    {
        using var g = WithCrystals(10_000_000, 50);
        var count = DefinitionsManager.instance.talents.Count;
        for (var i = 0; i < count; i++)
        {
            // Only talent 3 can still grow, so the upgrade below has to choose it whatever the
            // random value.
            Talents.SetTalentLevel(i, i == 3 ? 2 : Talents.maxLevel);
        }
        Talents.OpenTalentsScreen();
        var slots = Slots();
        Talents.BuildTeaseOrder([slots[3]], slots[3]);
        // Assert.All passes on an empty list, so the count of ten below is needed to give this
        // check its weight.
        Assert.All(Talents.teaseOrder, s => Assert.Same(slots[3], s));
        Assert.Equal(10, Talents.teaseOrder.Count);

        Talents.UpgradeTalent();
        Assert.Equal(3, Talents.GetTalentLevel(DefinitionsManager.instance.talents[3]));
    }

    [Theory]
    // every talent at the top, or no crystal left to spend, or too few coins
    [InlineData(5, 50, 10_000_000)]
    [InlineData(0, 0, 10_000_000)]
    [InlineData(0, 3, 99)]
    public void An_upgrade_that_cannot_be_bought_changes_nothing(int everyLevel, int crystals, int coins)
    {
        // In the last row 99 coins fall one short of the first upgrade's price of 100.
        using var g = WithCrystals(coins, crystals);
        var count = DefinitionsManager.instance.talents.Count;
        for (var i = 0; i < count; i++)
        {
            Talents.SetTalentLevel(i, everyLevel);
        }
        Talents.OpenTalentsScreen();
        var before = Talents.GetPreviousUpgradesCount();

        Talents.UpgradeTalent();

        Assert.Equal(before, Talents.GetPreviousUpgradesCount());
        Assert.Equal(coins, Kaivos.Game.Collection.CollectionManager.instance.RequestAmount("Currency"));
        Assert.False(Talents.upgrading.ActiveSelf);
        // The pop-up has to appear exactly when no upgrade is available. When one is available and
        // only coins are short, this message must stay away.
        var refused = Talents.GetAvailableUpgradeAmount(false) <= 0;
        Assert.Equal(refused, GameManager.instance.popUpMessage.ActiveSelf && GameManager.instance.popUpMessageText.Content == "Check back later for more upgrades!");
    }

    [Theory]
    // stat, level, tooltip
    [InlineData(statType.InventoryCapacity, 0, "increases inventory capacity")]
    [InlineData(statType.InventoryCapacity, 2, "+4 inventory capacity")]
    [InlineData(statType.MiningSpeedPercentages, 3, "+6% mining speed")]
    [InlineData(statType.OreSpawns, 2, "OreSpawns")] // a stat with no wording of its own
    public void A_slot_tells_what_its_talent_does_now(statType stat, int level, string text)
    {
        using var g = WithCrystals(0, 0);
        var talents = DefinitionsManager.instance.talents;
        // First throws if the catalogue has no talent with this stat, so a removed talent fails
        // here and not at the tooltip. The expected texts imply 2 per level: level 2 gives +4 and
        // level 3 gives +6%.
        var index = Enumerable.Range(0, talents.Count).First(i => talents[i].talentStat == stat);
        Talents.SetTalentLevel(index, level);
        Talents.OpenTalentsScreen();

        Slots()[index].PressThisTalent();

        Assert.True(GameManager.instance.toolTip.SceneObject.ActiveSelf);
        Assert.Equal(text, GameManager.instance.toolTip.descText.Content);
    }

    [Fact]
    public void The_talents_tab_shows_from_the_first_crystal_moves_the_menu_there_and_closing_goes_home()
    {
        using var g = WithCrystals(0, 1);
        var game = GameManager.instance;
        Assert.True(game.menuTalentsButton.ActiveSelf);
        // The click goes to the parent, because that is the object holding the Button component.
        game.menuTalentsButton.Parent!.GetRequiredComponent<Engine.UI.Button>().Click();
        g.Seconds(1f);
        Assert.Equal(Kaivos.Game.Shell.MenuSections.Talents, game.menuSystem.currentHoriIndex);
        Assert.True(Talents.talentsScreen.ActiveInHierarchy);
        Talents.CloseTalentsScreen();
        g.Seconds(1f);
        Assert.Equal(Kaivos.Game.Shell.MenuSections.Home, game.menuSystem.currentHoriIndex);
        Assert.False(Talents.talentsScreen.ActiveInHierarchy, "the talents fade out of drawing once the menu is home");
        Assert.True(game.mainmenuUi.ActiveSelf);
    }
}
