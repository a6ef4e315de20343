/*
 * Holds the shipped content to the rules that the game and stored profiles rely on: fixed list
 * positions, rising prices and stats, distinct ores, a text for each cause of death and danger
 * that grows with depth. Each test loads the real catalogue through LoadShipped into its own
 * scene, which Dispose unloads so that the next test can publish its manager. Most checks walk a
 * list and compare an entry with the one before it, so the order of entries in the data is itself
 * under test.
 */
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Tests.Definitions;

public sealed class ShippedCatalogueTests : IDisposable
{
    private readonly Scene scene = new();

    public void Dispose() => scene.Unload();

    /// <summary>
    /// Loading also publishes the manager as DefinitionsManager.instance, so a test calls this once
    /// and keeps the result.
    /// </summary>
    private DefinitionsManager LoadShipped() =>
        DefinitionsManager.Load(scene.CreateObject("Definitions"), CatalogueFixture.ShippedContentRoot, CatalogueFixture.ShippedReferences);

    [Fact]
    public void The_shipped_reward_table_keeps_every_balance_under_its_profile_key_with_its_grant_and_cooldown()
    {
        // Each balance is flattened to "kind field grant cooldown", such as "Booster0 booster0 1
        // 30". A null grant prints as "-", so a missing grant can't pass for a grant of 0. The
        // order of the entries is compared too.
        var rewards = LoadShipped().rewards;

        // Stored profiles name these fields: a change here would lose every player's balances.
        Assert.Equal(
            ["Currency currency - 0", "SpecialCurrency specialCurrency 5 0", "Ticket ticket 5 0", "Booster0 booster0 1 30",
                "Booster1 booster1 1 60", "Booster2 booster2 1 60", "Booster3 booster3 1 30"],
            rewards.amounts.Select(a => $"{a.kind} {a.field} {a.startingGrant?.ToString() ?? "-"} {a.cooldown}"));
        Assert.Equal(["Booster0", "Booster1", "Booster2", "Booster3"], rewards.boosters.Select(b => b.kind));
        Assert.Equal(["<sprite=1>", "<sprite=0>", "<sprite=2>"], rewards.amounts.Take(3).Select(a => a.textIcon));
        Assert.Equal(["Pot", "CoinPile", "Chest", "Crystal"], rewards.treasures.Select(t => t.kind));
        Assert.Equal((5, 1, 6), (rewards.treasures[0].step, rewards.treasures[0].minSteps, rewards.treasures[0].maxSteps));
    }

    [Fact]
    public void The_shipped_catalogue_loads_with_the_real_atlas()
    {
        var d = LoadShipped();

        Assert.Same(d, DefinitionsManager.instance);
        // Exact counts and minimums are mixed here: an eleventh biome or a ninth light fails this
        // test even when appended at the end, while ores, miners, pickaxes, accessories and
        // talents may grow freely.
        Assert.Equal(10, d.biomes.Count);
        Assert.True(d.ores.Count >= 10);
        Assert.True(d.miners.Count >= 6);
        Assert.True(d.pickaxes.Count >= 10);
        Assert.Equal(8, d.lights.Count);
        Assert.Equal(10, d.inventories.Count);
        Assert.Equal(6, d.piggyBanks.Count);
        Assert.True(d.accessories.Count >= 30);
        Assert.True(d.talents.Count >= 8);

        var items = d.miners.Concat(d.pickaxes).Concat(d.accessories).Concat(d.lights).Concat(d.inventories).Concat(d.piggyBanks);
        Assert.All(items, i => Assert.NotNull(i.uiSprite));
        Assert.All(d.accessories, a => Assert.Equal(2, a.descriptions.Count));
        Assert.All(d.accessories, a => Assert.InRange(a.stats.Count, 1, 2));
        // The three sprites are checked in one condition, so the biome's first name is passed as
        // the message to show which one lacks a sprite.
        Assert.All(d.biomes, b => Assert.True(b.backgroundSprite is not null && b.rockSprite is not null && b.spikeSprite is not null, b.names[0]));
        Assert.All(d.talents, t => Assert.NotNull(t.talentImage));
    }

    [Fact]
    public void Every_ore_has_its_own_colour_and_its_own_vein_shape()
    {
        // Veins are turned at random in the world, so shapes are compared under every quarter turn.
        var ores = LoadShipped().ores;
        // Starting j at i + 1 visits each pair once and never compares an ore with itself; twelve
        // ores make 66 pairs.
        for (var i = 0; i < ores.Count; i++)
        {
            for (var j = i + 1; j < ores.Count; j++)
            {
                var (a, b) = (ores[i], ores[j]);
                var colours = ColourDistance(a.color, b.color);
                Assert.True(colours >= 0.2f, $"{a} and {b} are too alike in colour ({colours:0.00})");
                var shapes = ShapeDifference(Mask(a.worldSprite!), Mask(b.worldSprite!));
                Assert.True(shapes >= 12, $"{a} and {b} have veins of nearly one shape ({shapes} pixels apart)");
            }
        }
    }

    // A rough perceptual distance: channels weighted as the eye weighs them, 0..1.
    private static float ColourDistance(Colour a, Colour b)
    {
        // Alpha is left out. The weights add up to 1, so black to white is 1. A gap of 0.3 in
        // green alone gives about 0.23 and passes the 0.2 limit, while the same gap in blue alone
        // gives about 0.10 and fails.
        var (dr, dg, db) = (a.R - b.R, a.G - b.G, a.B - b.B);
        return MathF.Sqrt(0.3f * dr * dr + 0.59f * dg * dg + 0.11f * db * db);
    }

    /// <summary>
    /// Marks the pixels that belong to the sprite's shape, reading only its source rectangle within
    /// the larger texture.
    /// </summary>
    private static bool[,] Mask(Sprite sprite)
    {
        var s = sprite.Source;
        var mask = new bool[s.Width, s.Height];
        for (var y = 0; y < s.Height; y++)
        {
            for (var x = 0; x < s.Width; x++)
            {
                // Only the top eight bits of the packed pixel decide; the lower 24 are ignored, so
                // two veins of one shape in different colours give equal masks.
                mask[x, y] = sprite.Texture[s.X + x, s.Y + y] >> 24 != 0;
            }
        }
        return mask;
    }

    /// <summary>
    /// Counts the differing pixels under each quarter turn and returns the smallest count, so a
    /// shape and its turned copy give 0. Both masks must be square and of one size, because the
    /// width of the first serves as the bound for both axes of both. Mirrored shapes are not tried.
    /// </summary>
    private static int ShapeDifference(bool[,] a, bool[,] b)
    {
        var n = a.GetLength(0);
        var best = int.MaxValue;
        for (var turn = 0; turn < 4; turn++)
        {
            var differ = 0;
            for (var y = 0; y < n; y++)
            {
                for (var x = 0; x < n; x++)
                {
                    // Maps a pixel of the first mask to its turned place in the second. With n =
                    // 4, the corner (0, 0) goes to (0, 0), (3, 0), (3, 3) and (0, 3) for turns 0
                    // to 3.
                    var (tx, ty) = turn switch { 0 => (x, y), 1 => (n - 1 - y, x), 2 => (n - 1 - x, n - 1 - y), _ => (y, n - 1 - x) };
                    differ += a[x, y] != b[tx, ty] ? 1 : 0;
                }
            }
            best = Math.Min(best, differ);
        }
        return best;
    }

    [Fact]
    public void Chests_follow_the_bands_and_each_gives_three_accessories()
    {
        var d = LoadShipped();
        for (var level = 0; level < 10; level++)
        {
            // Chest types are matched from value 1 up: biome 0 has type 1 and biome 9 has type 10.
            // At three accessories each, that accounts for 30 accessories.
            var chest = (ChestType)(level + 1);
            Assert.Equal(chest, d.biomes[level].chestType);
            Assert.Equal(3, d.accessories.Count(a => a.chestSource == chest));
        }
    }

    [Fact]
    public void The_first_miner_is_free_and_the_others_are_revealed_deeper_and_paid_for()
    {
        var d = LoadShipped();
        var first = d.miners[0];
        Assert.Equal((purchaseType.FREE, 0, 0), (first.purchaseType, first.purchaseCost, first.hiscoreRequirement));
        // Run start takes the lives from the stats alone, so the starting miner must bring them.
        Assert.True(first.stats.Where(s => s.statType == statType.Lives).Sum(s => s.statLevel) >= 1);
        for (var i = 1; i < d.miners.Count; i++)
        {
            var m = d.miners[i];
            // FREE is not among the accepted types, so only the first miner can be had without
            // paying.
            Assert.Contains(m.purchaseType, new[] { purchaseType.Currency, purchaseType.SpecialCurrency, purchaseType.Ticket });
            Assert.True(m.purchaseCost > 0, m.itemId);
            // The rise is strict, so no two miners are revealed at the same depth; as the first
            // requires 0, the others all require more than 0.
            Assert.True(m.hiscoreRequirement > d.miners[i - 1].hiscoreRequirement, $"{m.itemId} must be revealed deeper than {d.miners[i - 1].itemId}");
        }
    }

    // Positions are stored in profiles and used by the world: appending is fine, moving an entry is not.
    public static TheoryData<string, string[]> Pinned => new()
    {
        { "miners", ["miner_rookie", "miner_digger", "miner_prospector", "miner_explorer", "miner_veteran", "miner_legend"] },
        { "pickaxes", ["pickaxe_0", "pickaxe_1", "pickaxe_2", "pickaxe_3", "pickaxe_4", "pickaxe_5", "pickaxe_6", "pickaxe_7", "pickaxe_8", "pickaxe_9"] },
        { "accessories", ["acc_lucky_pebble", "acc_work_gloves", "acc_leather_cap", "acc_iron_boots", "acc_miners_belt", "acc_oil_flask",
            "acc_gold_ring", "acc_coin_purse", "acc_treasure_compass", "acc_fur_hood", "acc_frost_charm", "acc_ice_lens", "acc_vine_sandals",
            "acc_antidote", "acc_silk_scarf", "acc_bone_charm", "acc_jade_idol", "acc_temple_mask", "acc_stone_gauntlet", "acc_blast_goggles",
            "acc_granite_plate", "acc_moon_amulet", "acc_sun_amulet", "acc_star_circlet", "acc_crimson_cloak", "acc_fang_necklace",
            "acc_blood_ruby", "acc_magma_boots", "acc_dragon_eye", "acc_phoenix_feather"] },
        { "lights", ["light_0", "light_1", "light_2", "light_3", "light_4", "light_5", "light_6", "light_7"] },
        { "inventories", ["bag_0", "bag_1", "bag_2", "bag_3", "bag_4", "bag_5", "bag_6", "bag_7", "bag_8", "bag_9"] },
        { "piggyBanks", ["piggy_0", "piggy_1", "piggy_2", "piggy_3", "piggy_4", "piggy_5"] },
        { "ores", ["Copper", "Tin", "Iron", "Silver", "Gold", "Sapphire", "Emerald", "Ruby", "Amethyst", "Mythril", "Obsidian", "Dragon Stone"] },
        { "biomes", ["Topsoil", "Clay Beds", "Bedrock", "Glacier", "Jungle Roots", "Sunken Temple", "Granite Halls", "Mythic Depths", "Crimson Caves", "Magma Core"] },
        { "talents", ["Strong Arms", "Quick Feet", "Keen Eyes", "Deep Pockets", "Prospecting", "Haggling", "Treasure Sense", "Tough Skin"] },
    };

    [Theory]
    [MemberData(nameof(Pinned))]
    public void List_positions_stay_where_profiles_expect_them(string list, string[] pinned)
    {
        var d = LoadShipped();
        // Items are identified by itemId, but ores, biomes and talents by their first name, so
        // changing that name fails here just as a move does. A list name in Pinned without a case
        // throws instead of passing unchecked.
        var actual = list switch
        {
            "miners" => d.miners.Select(i => i.itemId),
            "pickaxes" => d.pickaxes.Select(i => i.itemId),
            "accessories" => d.accessories.Select(i => i.itemId),
            "lights" => d.lights.Select(i => i.itemId),
            "inventories" => d.inventories.Select(i => i.itemId),
            "piggyBanks" => d.piggyBanks.Select(i => i.itemId),
            "ores" => d.ores.Select(o => o.names[0]),
            "biomes" => d.biomes.Select(b => b.names[0]),
            "talents" => d.talents.Select(t => t.names[0]),
            _ => throw new ArgumentOutOfRangeException(nameof(list)),
        };
        var names = actual.ToArray();
        // Checked before the loop so that a shortened list is reported as lost entries, not as an
        // index out of range. Entries beyond the pinned ones are not looked at.
        Assert.True(names.Length >= pinned.Length, $"{list} lost entries: {pinned.Length} are stored in profiles, {names.Length} are left");
        for (var i = 0; i < pinned.Length; i++)
        {
            Assert.True(names[i] == pinned[i],
                $"{list} was reordered: position {i} held '{pinned[i]}' and now holds '{names[i]}'. Profiles store these positions; append new entries at the end instead.");
        }
    }

    [Fact]
    public void Prices_start_within_reach_and_rise_with_every_level()
    {
        var d = LoadShipped();
        Assert.InRange(d.pickaxes[0].upgradePrice, 80, 200);
        foreach (var (name, list) in new[] { ("pickaxes", d.pickaxes), ("lights", d.lights), ("inventories", d.inventories), ("piggyBanks", d.piggyBanks) })
        {
            // The last level's price is never charged, so only the levels that can be left count.
            for (var i = 1; i < list.Count - 1; i++)
            {
                // With ten pickaxes i runs from 1 to 8, so the price at position 9 is never
                // compared. Equal prices fail.
                Assert.True(list[i].upgradePrice > list[i - 1].upgradePrice,
                    $"{name} {i} costs {list[i].upgradePrice}, not more than level {i - 1} ({list[i - 1].upgradePrice})");
            }
        }
    }

    [Fact]
    public void Leveled_stats_rise_with_every_level()
    {
        var d = LoadShipped();
        foreach (var (list, stat) in new[] { (d.pickaxes, statType.MiningSpeed), (d.lights, statType.Light), (d.inventories, statType.InventoryCapacity), (d.piggyBanks, statType.ExtraEarningsPercentages) })
        {
            // Matching stat entries are added up, and an item without the stat counts as 0. Unlike
            // the prices, the last level is compared too, since a player can reach it and must
            // gain from it.
            var levels = list.Select(i => i.stats.Where(s => s.statType == stat).Sum(s => s.statLevel)).ToArray();
            for (var i = 1; i < levels.Length; i++)
            {
                Assert.True(levels[i] > levels[i - 1], $"{list[i].itemId} gives {stat} {levels[i]}, not more than {list[i - 1].itemId} ({levels[i - 1]})");
            }
        }
    }

    [Fact]
    public void Deeper_bands_pay_more_for_their_ores()
    {
        var d = LoadShipped();
        // oreIndexes are positions in d.ores, so reordering the ores would silently change what
        // each biome yields.
        Assert.All(d.biomes[0].oreIndexes, o => Assert.InRange(d.ores[o].value, 1, 3));
        // Only the most valuable ore of each biome is compared, so a deep biome may still hold
        // cheap ones. Max throws on an empty list of numbers, so each biome needs at least one
        // ore.
        var best = d.biomes.Select(b => b.oreIndexes.Max(o => d.ores[o].value)).ToArray();
        for (var i = 1; i < best.Length; i++)
        {
            Assert.True(best[i] > best[i - 1], $"biome {i} '{d.biomes[i].names[0]}' tops out at ore value {best[i]}, not above biome {i - 1} ({best[i - 1]})");
        }
        Assert.Equal(0, d.biomes[0].ticketCost);
        for (var i = 1; i < d.biomes.Count; i++)
        {
            Assert.True(d.biomes[i].ticketCost > d.biomes[i - 1].ticketCost, $"biome {i} ticket cost must rise");
        }
    }

    [Fact]
    public void Every_way_a_hazard_can_end_a_run_has_its_own_text_in_both_languages()
    {
        var d = LoadShipped();
        // The general game-over text in language 0, kept to prove below that no cause merely
        // repeats it.
        var gameOver = Kaivos.Game.Shell.TextTable.Load(CatalogueFixture.ShippedContentRoot).Get(Kaivos.Game.Shell.TextKeys.GameOverOtherReason, 0);
        // Every cause the hazards of the data can hurt with: spike cells and traps, the creatures whose tag
        // the miner's hit box reads as a hit, every deadly missile and the liquids that burn.
        var causes = new List<(string Cause, string From)> { ("Spikes", "spike cells") };
        // CauseFor gives null for a tag that doesn't hurt, which leaves harmless creatures out of
        // the list.
        causes.AddRange(d.creatures.Where(c => Kaivos.Game.Hazards.PlayerHitBox.CauseFor(c.tag) is not null)
            .Select(c => (Kaivos.Game.Hazards.PlayerHitBox.CauseFor(c.tag)!, $"creature '{c.name}'")));
        causes.AddRange(d.missiles.Where(m => m.deadlyToPlayer).Select(m => (m.missileType, $"missile '{m.name}'")));
        causes.AddRange(d.liquids.Where(l => l.name == Kaivos.Game.World.LiquidScript.LavaType).Select(l => (l.name, $"liquid '{l.name}'")));
        // Guards the filters above: if they matched nothing, the loop would check the spike cells
        // alone and still pass.
        Assert.Contains(causes, c => c.Cause == "MysticSpell");

        foreach (var (cause, from) in causes)
        {
            Assert.True(d.endReasons.TryGetValue(cause, out var texts), $"{from} ends a run with '{cause}', which has no text of its own");
            Assert.Equal(2, texts!.Count);
            Assert.All(texts, t => Assert.False(string.IsNullOrWhiteSpace(t), $"'{cause}' has an empty text"));
            // U+00B4 is the free-standing acute accent, easily typed where an apostrophe belongs.
            Assert.All(texts, t => Assert.DoesNotContain("\u00b4", t));
            // Compares like with like: both texts are the entry at index 0, so the same language.
            Assert.NotEqual(gameOver, texts[0]);
        }
    }

    [Fact]
    public void Danger_rises_with_depth_without_a_cliff()
    {
        var d = LoadShipped();
        // Every missile of a band flies at each danger event; the last one sets the wait, on average its
        // spawnRateSecs times 0.9025 (a uniform factor about 1, shortened by 0.75 one time in five, twice).
        var perMinute = d.biomes.Select(b =>
        {
            // Danger names that match no missile are dropped, so the last one found sets the wait,
            // even if another name follows it in the data.
            var missiles = b.dangers.Select(n => d.missiles.FirstOrDefault(m => m.name == n)).Where(m => m is not null).ToList();
            // The 0.9025 is 0.95 squared, where 0.95 = 0.8 + 0.2 * 0.75. Two missiles, the last
            // with spawnRateSecs 20, give 2 * 60 / 18.05, about 6.6 a minute. A band without
            // missiles returns 0 first, as it has no last entry to read.
            return missiles.Count == 0 ? 0f : missiles.Count * 60f / (missiles[^1]!.spawnRateSecs * 0.9025f);
        }).ToArray();
        var rates = d.biomes.Select(b => b.npcSpawnRate).ToArray();

        Assert.True(rates[0] > 0f, "the surface has creatures too");
        for (var i = 1; i < d.biomes.Count; i++)
        {
            var name = d.biomes[i].names[0];
            Assert.True(rates[i] >= rates[i - 1], $"{name}: fewer creatures than the band above");
            Assert.True(perMinute[i] >= perMinute[i - 1], $"{name}: {perMinute[i]:0.0} missiles a minute, fewer than the band above");
            // Caps the step between neighbouring bands: going from 2 to 6.6 missiles a minute
            // passes, from 2 to 8 fails. Creature rates have no such cap and need only not fall.
            Assert.True(perMinute[i] - perMinute[i - 1] <= 5f, $"{name}: {perMinute[i]:0.0} missiles a minute after {perMinute[i - 1]:0.0} is a cliff");
        }
        // The first band with missiles must be at position 1, 2 or 3, which keeps the surface free
        // of them. If no band had any, FindIndex would give -1 and fail as well.
        Assert.InRange(Array.FindIndex(perMinute, p => p > 0f), 1, 3);
    }
}
