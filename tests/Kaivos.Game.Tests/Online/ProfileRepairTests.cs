/*
 * Checks that a player profile with impossible or unreadable values is put right when it is
 * loaded, that the result is saved, and that the player is told once. Most tests build a profile
 * with Profile and Owning, sign in with it through SignedInGame, and then compare the values in
 * memory, the values in the store and the text of the StorageNotice panel. Numbers out of range
 * move to the nearest limit, while values that are no usable number count from 0 and leave their
 * old text under ProfileRepair.keptKey. Two tests call ProfileRepair or ProfileRepairTexts
 * directly with their own input.
 */
using System.Collections;
using System.Numerics;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;
using Kaivos.Game.Shell;
using Kaivos.Game.Tests.Collection;

namespace Kaivos.Game.Tests.Online;

public sealed class ProfileRepairTests
{
    /// <summary>
    /// Looked up again on each use, so a test gets the manager of the game it has just built and
    /// not one held over from an earlier test.
    /// </summary>
    private static CollectionManager Collection => CollectionManager.instance;

    /// <summary>
    /// Held in a static field so the ten million characters are built once; both the damaged value
    /// and its expected shortened form stand for this text.
    /// </summary>
    private static readonly string TenMillionDigits = new('9', 10_000_000);

    /// <summary>
    /// A damaged profile as a player or another program could leave it, the values the game must play with
    /// after loading it, what is kept aside, and the words the player reads on the notice (English | Finnish).
    /// </summary>
    public sealed record Damage(string Name, Dictionary<string, object?> Profile, (string Key, object? Now)[] After, (string Key, string Text)[] Kept,
        string English, string Finnish)
    {
        /// <summary>
        /// A record's generated text would list each property. The name alone tells the rows apart
        /// in the test results.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Builds a profile that is sound but for the values given, starting from a best depth of 10.
    /// </summary>
    private static Dictionary<string, object?> Profile(params (string Key, object? Value)[] values)
    {
        var p = new Dictionary<string, object?>(StringComparer.Ordinal) { ["hiscore"] = 10L };
        foreach (var (k, v) in values)
        {
            // Assigning through the indexer lets a row replace the starting value: the row with
            // hiscore -5 ends with -5, where Add would throw on the second "hiscore".
            p[k] = v;
        }
        return p;
    }

    /// <summary>
    /// An inventory that holds the rookie miner and one of each accessory named. Without arguments
    /// the Accessories map is present but empty, so anything worn in a slot is not owned. Naming an
    /// accessory twice throws.
    /// </summary>
    private static Dictionary<string, object?> Owning(params string[] accessories) => new(StringComparer.Ordinal)
    {
        ["Miners"] = new Dictionary<string, object?> { ["miner_rookie"] = 1L },
        ["Accessories"] = accessories.ToDictionary(a => a, object? (_) => 1L),
    };

    /// <summary>
    /// After lists only the keys a row cares about, and null there means the slot must end up
    /// empty. The English and Finnish texts are searched for inside the notice, so a row may give
    /// just a part. A level of 40 becomes 7 and one of -3 becomes 0, with nothing kept aside, since
    /// the number could be read. The diamonds row holds 2^63, one more than a 64-bit signed integer
    /// can hold, so it is treated as no number and its text is kept.
    /// </summary>
    public static TheoryData<Damage> Damages => new()
    {
        new("negative coins", Profile(("currency", -50L)), [("currency", 0)], [], "Coins: -50 is not possible, now 0.", "Kolikot: -50 ei ole mahdollinen, nyt 0."),
        new("pickaxe level -3", Profile(("PickaxeLevel", -3L)), [("PickaxeLevel", 0)], [], "Pickaxe level: -3 is not possible, now 0.",
            "Hakun taso: -3 ei ole mahdollinen, nyt 0."),
        new("light level past the last", Profile(("LightLevel", 40L)), [("LightLevel", 7)], [], "Light level: 40 is not possible, now 7.",
            "Valon taso: 40 ei ole mahdollinen, nyt 7."),
        new("coins of 1e400", Profile(("currency", new NumberText("1e400"))), [("currency", 0)], [("currency", "1e400")],
            "Coins: \"1e400\" is not a number; it is kept aside and counts from 0.", "Kolikot: \"1e400\" ei ole luku; se on tallessa sivussa"),
        new("diamonds of 2^63", Profile(("specialCurrency", 9223372036854775808d)), [("specialCurrency", 0)], [("specialCurrency", "9.223372036854776E+18")],
            "Diamonds: \"9.223372036854776E+18\" is not a number", "Timantit: \"9.223372036854776E+18\" ei ole luku"),
        new("tickets of \"NaN\"", Profile(("ticket", "NaN")), [("ticket", 0)], [("ticket", "NaN")], "Tickets: \"NaN\" is not a number",
            "Liput: \"NaN\" ei ole luku"),
        new("coins of ten million digits", Profile(("currency", new NumberText(TenMillionDigits))), [("currency", 0)],
            [("currency", new string('9', ProfileRepair.keptTextLength) + "… (10,000,000 characters)")], "Coins: \"999999999999999999999999...\" is not a number",
            "Kolikot: \"999999999999999999999999...\" ei ole luku"),
        new("bombs held as a map", Profile(("booster0", new Dictionary<string, object?> { ["x"] = 1L })), [("booster0", 0)], [("booster0", "{\"x\":1}")],
            "Bombs: \"{\"x\":1}\" is not a number", "Pommit: \"{\"x\":1}\" ei ole luku"),
        new("a negative best depth", Profile(("hiscore", -5L)), [("hiscore", 0)], [], "Best depth: -5 is not possible, now 0.",
            "Paras syvyys: -5 ei ole mahdollinen, nyt 0."),
        new("a miner worn but not owned", Profile(("Inventory", Owning()), ("selectedMiner", "miner_legend")), [("selectedMiner", "miner_rookie")], [],
            "Legend was worn but is not yours, so it is taken off.", "oli käytössä, vaikka se ei ole sinun, joten se riisuttiin."),
        new("an accessory worn but not owned", Profile(("Inventory", Owning("acc_work_gloves")), ("selectedAccessory1", "acc_dragon_eye")),
            [("selectedAccessory1", null)], [], "Dragon Eye was worn but is not yours, so it is taken off.", "oli käytössä, vaikka se ei ole sinun"),
        new("an accessory the catalogue does not know", Profile(("Inventory", Owning()), ("selectedAccessory0", "acc_made_up")), [("selectedAccessory0", null)], [],
            "acc_made_up was worn but is not yours, so it is taken off.", "acc_made_up oli käytössä, vaikka se ei ole sinun"),
        new("a miner in an accessory slot", Profile(("Inventory", Owning()), ("selectedAccessory2", "miner_rookie")), [("selectedAccessory2", null)], [],
            "was worn but is not yours", "oli käytössä, vaikka se ei ole sinun"),
        new("one accessory in two slots", Profile(("Inventory", Owning("acc_work_gloves")), ("selectedAccessory0", "acc_work_gloves"),
            ("selectedAccessory3", "acc_work_gloves")), [("selectedAccessory0", "acc_work_gloves"), ("selectedAccessory3", null)], [],
            "was worn in two slots; one slot is emptied.", "oli käytössä kahdessa paikassa; toinen paikka tyhjennettiin."),
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_profile_is_repaired_at_load_saved_and_told_once_in_both_languages(Damage damage)
    {
        // Signing in loads the profile, so the repair is over before the first check; no frame is
        // run in between.
        using var g = new SignedInGame(damage.Profile);
        var notice = g.Game.Scene.Find("Canvas/Storage Watch")!.GetRequiredComponent<StorageNotice>();

        var stored = g.Stored();
        foreach (var (key, now) in damage.After)
        {
            // Memory and store are both checked, because a repair made only in memory would come
            // back at the next load. Normal lets the int 0 of a row equal the 64-bit 0 that is
            // stored.
            Assert.Equal(Normal(now), Normal(SignedInGame.Cloud.Read(key)));
            // A missing key reads as null here, so an emptied slot passes whether its key was
            // removed or holds null.
            Assert.Equal(Normal(now), Normal(stored.GetValueOrDefault(key)));
        }
        // A profile whose values could all be read has no kept map at all, which counts as 0
        // entries. The count is compared first, so the loop below only meets a map that exists.
        var kept = stored.GetValueOrDefault(ProfileRepair.keptKey) as IDictionary;
        Assert.Equal(damage.Kept.Length, kept?.Count ?? 0);
        foreach (var (key, text) in damage.Kept)
        {
            Assert.Equal(text, kept![key]);
        }
        Assert.Contains(g.Log.Lines, l => l.Message.StartsWith("Profile of player-1 repaired: ", StringComparison.Ordinal));

        Assert.True(notice.panel.ActiveSelf, "the player was not told");
        Assert.Equal("Your profile was repaired", notice.heading.Content);
        Assert.Contains(damage.English, notice.message.Content, StringComparison.Ordinal);
        // The language changes while the panel is open, and one frame later the same notice must
        // read in Finnish. The text therefore has to be made again from the repairs, not fixed
        // when the panel opens.
        SettingsManager.instance.selectedLanguage = 1;
        g.Frame();
        Assert.Equal("Profiilisi korjattiin", notice.heading.Content);
        Assert.Contains(damage.Finnish, notice.message.Content, StringComparison.Ordinal);
        SettingsManager.instance.selectedLanguage = 0;
        notice.Dismiss();
        // Gives the notice a few frames in which it could wrongly open again after being
        // dismissed.
        g.Frames(3);
        Assert.False(notice.panel.ActiveSelf, "told twice");

        // Loaded again, the repaired profile has nothing left to repair or tell.
        Assert.Empty(ProfileRepair.Repair(g.Stored(), ProfileShape.Of(DefinitionsManager.instance)));
    }

    [Fact]
    public void After_an_unreadable_balance_gains_and_spends_count_from_zero_and_the_old_text_stays_aside()
    {
        // Two kinds of unreadable balance: a number too large to hold, and a text that is no
        // number.
        using var g = new SignedInGame(Profile(("currency", new NumberText("1e400")), ("specialCurrency", "NaN")));
        Assert.Equal(0, Collection.currencyAmount);

        // Coins go 0 + 70 - 20 = 50 and diamonds 0 + 3 = 3. The spend of 20 can only succeed if
        // the gain before it counted.
        Assert.True(Collection.ModifyAmount("Currency", 70, null));
        Assert.True(Collection.ModifyAmount("Currency", -20, null));
        Assert.True(Collection.ModifyAmount("SpecialCurrency", 3, null));
        g.Frames(3);

        var stored = g.Stored();
        Assert.Equal(50L, stored["currency"]);
        Assert.Equal(3L, stored["specialCurrency"]);
        Assert.Equal(50, Collection.RequestAmount("Currency"));
        var kept = (IDictionary)stored[ProfileRepair.keptKey]!;
        Assert.Equal("1e400", kept["currency"]);
        Assert.Equal("NaN", kept["specialCurrency"]);
        // This message would mean that a gain met a stored value it could not add to. The repair
        // at load has already put 0 there, so it must not appear.
        Assert.DoesNotContain(g.Log.Lines, l => l.Message.Contains("not a whole number the game can add to", StringComparison.Ordinal));
    }

    [Fact]
    public void An_upgrade_at_a_level_the_line_does_not_have_charges_nothing_and_stores_nothing()
    {
        using var g = new SignedInGame(Profile(("currency", 5000L)));
        // One level below the range, the first one past it, and the largest int, where adding one
        // would overflow. Level 9 is accepted as sound in the next test, so 10 is just outside.
        foreach (var bad in new[] { -3, 10, int.MaxValue })
        {
            SignedInGame.Cloud.Write("PickaxeLevel", bad); // damaged while playing, after the load's repair
            Collection.Upgrade("Pickaxe");
            g.Frames(3);
            Assert.Equal(5000, Collection.RequestAmount("Currency"));
            Assert.Equal(5000L, g.Stored()["currency"]);
            // The bad level stays as written: a refused upgrade neither raises nor corrects it.
            // Stored integers are read back as 64-bit, hence the cast.
            Assert.Equal((long)bad, g.Stored()["PickaxeLevel"]);
            Assert.False(Collection.upgradeAnimScreen.ActiveSelf, $"an upgrade was shown at level {bad}");
        }
    }

    [Fact]
    public void A_sound_profile_is_left_exactly_as_it_was()
    {
        // Values that look unusual but must pass: a balance held as the text "7", a whole number
        // held as 3.0, the last pickaxe level, an empty slot, two different owned accessories in
        // separate slots, and a key the game does not know.
        var sound = Profile(("currency", 12L), ("specialCurrency", "7"), ("PickaxeLevel", 9L), ("selectedMiner", "miner_rookie"),
            ("Inventory", Owning("acc_work_gloves", "acc_iron_boots")), ("selectedAccessory0", "acc_iron_boots"), ("selectedAccessory1", null),
            ("selectedAccessory4", "acc_work_gloves"), ("somethingElse", 1.5), ("ticket", 3.0));
        // Taken before the game starts, because the game is handed this same dictionary and Repair
        // edits the one it is given.
        var before = Copy(sound);
        using var g = new SignedInGame(sound);
        Assert.Empty(ProfileRepair.Repair(sound, ProfileShape.Of(DefinitionsManager.instance)));
        // Comparing the keys shows that nothing was removed and also that no kept map was added.
        Assert.Equal(before.Keys.Order(), sound.Keys.Order());
        Assert.All(before, e => Assert.Equal(Normal(e.Value), Normal(sound[e.Key])));
        Assert.False(g.Game.Scene.Find("Canvas/Storage Watch")!.GetRequiredComponent<StorageNotice>().panel.ActiveSelf);
    }

    [Fact]
    public void Many_repairs_list_the_first_and_count_the_rest()
    {
        // Seven entries for one key, with the old values -0 to -6, are more than the notice lists.
        var repairs = Enumerable.Range(0, 7).Select(i => new ProfileRepairEntry("currency", ProfileRepairKind.OutOfRange, "-" + i, "0")).ToList();
        using var g = new SignedInGame();
        var text = ProfileRepairTexts.Describe(repairs, 0);
        // Of 7 repairs 3 are only counted, so 4 are listed. The text then has 4 + 2 = 6 lines: the
        // listed repairs, the closing count and one more.
        Assert.Equal(ProfileRepairTexts.listed + 2, text.Split('\n').Length);
        Assert.EndsWith("...and 3 more.", text, StringComparison.Ordinal);
        Assert.EndsWith("...ja 3 muuta.", ProfileRepairTexts.Describe(repairs, 1), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_repair_of_the_same_key_keeps_both_texts()
    {
        // A hand-made shape with a single balance key is enough here, so the test needs no running
        // game or loaded definitions.
        var shape = new ProfileShape
        {
            balanceKeys = ["currency"],
            levelMaxima = new Dictionary<string, int>(),
            minerIds = new HashSet<string>(),
            accessoryIds = new HashSet<string>(),
        };
        var profile = new Dictionary<string, object?> { ["currency"] = "NaN" };
        ProfileRepair.Repair(profile, shape);
        // 2^64 is 18446744073709551616, too large for a 64-bit integer. It stands in for damage
        // that comes after the first repair set the balance to 0.
        profile["currency"] = new NumberText(BigInteger.Pow(2, 64).ToString());
        ProfileRepair.Repair(profile, shape);
        var kept = (IDictionary)profile[ProfileRepair.keptKey]!;
        Assert.Equal("NaN", kept["currency"]);
        // The name "currency" is already taken in the kept map, so the later text goes under
        // "currency 2" and the first is not overwritten.
        Assert.Equal("18446744073709551616", kept["currency 2"]);
    }

    /// <summary>
    /// Copies the top level only; a nested map such as Inventory is the same object in both
    /// dictionaries.
    /// </summary>
    private static Dictionary<string, object?> Copy(Dictionary<string, object?> p) => new(p, StringComparer.Ordinal);

    // Stored integers come back as 64-bit ones; maps are compared by their entries.
    private static object? Normal(object? v) => v switch
    {
        int i => (long)i,
        IDictionary d => string.Join(",", d.Keys.Cast<string>().Order().Select(k => k + "=" + Normal(d[k]))),
        _ => v,
    };
}
