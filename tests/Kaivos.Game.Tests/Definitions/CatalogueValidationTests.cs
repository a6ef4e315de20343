/*
 * Checks how the game's catalogue is loaded from its data files, in both good and broken
 * condition. One test loads the intact texts from CatalogueFixture and compares values from the
 * different lists with what those texts say. A theory then takes each row of a table, spoils one
 * text with a single edit, and expects a ContentException that names the file, the entry and the
 * line. The last test writes the texts to a temporary folder without the biomes file and calls
 * CatalogueLoader on that folder. The table quotes the fixture's text literally, so a change to
 * the fixture's wording or spacing can make a row fail before the loader is reached.
 */
using Kaivos.Engine.Content;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Tests.Definitions;

/// <summary>
/// The tests keep no state in the class; each one asks CatalogueFixture.Files() for its texts. The
/// theory writes its edit back into the dictionary it receives, so it relies on every call
/// returning a new one. A shared dictionary would carry one row's broken text into the next row and
/// into the other tests.
/// </summary>
public class CatalogueValidationTests
{
    /// <summary>
    /// The intact fixture has to pass every check in the loader, so this test is also the baseline
    /// for the broken rows: if it fails, their failures say little. Values are picked so that a
    /// skipped field shows up, because most expected ones differ from the type's default. When the
    /// loader gains a field, give it a value in the fixture and an assertion here.
    /// </summary>
    [Fact]
    public void The_fixture_loads_with_every_field_read()
    {
        var c = CatalogueFixture.Load(CatalogueFixture.Files());

        // Sequences are compared element by element and in order, so this pins the file's order of
        // entries as well as the ids.
        Assert.Equal(["p0", "p1"], c.pickaxes.Select(i => i.itemId));
        Assert.All(c.pickaxes, i => Assert.Equal(itemType.Pickaxe, i.itemType));
        // Enum fields are written in the data by name. The table holds the opposite case: a
        // chestSource of "3" is refused as an unknown ChestType, so a number in quotes does not
        // pass for a member.
        Assert.Equal(ChestType.Wooden, c.accessories[0].chestSource);
        // The order of the texts carries the language: index 0 is English and index 1 is Finnish.
        Assert.Equal(["Shiny", "Kiiltävä"], c.accessories[0].descriptions);
        // An item may do without descriptions, and then the list is empty, not null. One text
        // alone is refused, as a row of the table shows, so the count is either 0 or 2.
        Assert.Empty(c.inventories[0].descriptions);
        Assert.Equal(statType.Lives, c.miners[0].stats[0].statType);
        Assert.Equal(3, c.miners[0].stats[0].statLevel);
        Assert.Equal(1f, c.ores[0].color.R);
        // The third argument compares to two decimals. A two-digit hex channel cannot be exactly
        // one half: 0x80 gives 128/255, about 0.502, which rounds to 0.50.
        Assert.Equal(0.5f, c.ores[0].color.G, 2);
        // Ore indexes count from 0 into the ore list. The fixture has three ores, so 2 is the last
        // valid index, and the table's row with 3 is refused as outside 0..2.
        Assert.Equal([0, 2], c.biomes[4].oreIndexes);
        // Assert.Same compares references. A biome and an ore that name the same sprite must
        // receive the one object, so a loader that built a new sprite for each mention would fail
        // here even with equal contents.
        Assert.Same(c.biomes[0].rockSprite, c.ores[0].worldSprite);
        // An optional sprite that is not given stays null and does not stop the load, whereas a
        // sprite name that is given but unknown is refused.
        Assert.Null(c.biomes[0].ceilingExtrasSprite);
        Assert.Equal(statType.MiningSpeed, c.talents[0].talentStat);

        Assert.Equal(statType.SlimeImmunity, c.creatures[0].immunityStat);
        // Assert.Single fails unless the list has exactly one element and returns that element, so
        // the count and the sound's name are checked together.
        Assert.Equal(CatalogueFixture.SoundName, Assert.Single(c.creatures[0].destroyedSounds).Name);
        // The 0f handed to Setting differs from the 2 in the fixture's {"speed": 2}, so the
        // assertion cannot pass by merely getting that argument back.
        Assert.Equal(("Spin", 2f), (c.creatures[1].behaviour, c.creatures[1].Setting("speed", 0f)));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.4f), c.creatures[1].size);
        // The looks block is optional. Creature 0 has none and must give null, while creature 1
        // has one, which is why the next line can use the null-forgiving operator.
        Assert.Null(c.creatures[0].looks);
        var look = c.creatures[1].looks!;
        Assert.Equal(["s", "s2"], look.idle.Select(f => f.Name));
        Assert.Same(look.idle, look.move); // an unnamed clip borrows the idle frames; death borrows the hit's
        Assert.Equal(["s2"], look.death.Select(f => f.Name));
        Assert.Equal((0.2f, 1f, 0.5f), (look.frameSeconds, look.glow!.Value.Radius, look.glow.Value.Intensity));
        // The argument is a biome index. The fixture gives biome 3 the tint #8080ff, whose red is
        // 0x80, or about 0.502, hence the comparison to two decimals.
        Assert.Equal(0.5f, look.TintIn(3).R, 2);
        // Biome 4 has no tint of its own, so the answer comes from #ff8000: red is 255/255 = 1 and
        // green 128/255, about 0.502. Tuples are compared exactly, with no precision argument, so
        // green is rounded to one decimal first.
        Assert.Equal((1f, 0.5f), (look.TintIn(4).R, MathF.Round(look.TintIn(4).G, 1))); // elsewhere, the kind's own colour
        Assert.Equal(5f, c.missiles[0].spawnRateSecs);
        Assert.Equal(2f, c.liquids[0].light!.Value.Radius);
        Assert.Equal(["s", "s2"], c.liquids[0].surface.Select(f => f.Name));
        Assert.Equal(ChestType.Wooden, Assert.Single(c.chests).type);
        Assert.NotNull(c.sounds["click"]);
        // The event transitionOut is mapped to null on purpose, which means silence. That differs
        // from an event with no entry at all: the table removes newArea and expects the load to be
        // refused. Reading the null here must therefore return it and not throw.
        Assert.Null(c.sounds["transitionOut"]);
        Assert.Equal(["Spiked!", "Piikit!"], c.endReasons["Spikes"]);
        // A range such as "startSize": [0.1, 0.3] is split into a minimum and a maximum field.
        // Checking both ends catches a swap; a pair written the wrong way round, like [0.4, 0.3],
        // is refused at load.
        Assert.Equal((0.1f, 0.3f, -2f), (c.particles["dust"].StartSizeMin, c.particles["dust"].StartSizeMax, c.particles["dust"].Gravity.Y));

        var rewards = c.rewards;
        Assert.Equal((0.3f, "<sprite=1>", CatalogueFixture.SoundName), (rewards["Currency"].symbolGrowth, rewards["Currency"].textIcon, rewards["Currency"].sound!.Name));
        // The expected log text ends in a space, so the loader has to keep texts as written,
        // without trimming.
        Assert.Equal((2f, "Negative ticket?? with adding "), (rewards["Ticket"].symbolGrowth, rewards["Ticket"].negativeLog));
        // Without a starting grant the value is null and not 0, so the two cases can be told
        // apart. The other amount shows that a given grant, 5, is kept.
        Assert.Equal((null, 5), (rewards["Currency"].startingGrant, rewards["SpecialCurrency"].startingGrant));
        // Boosters are the amounts with a cooldown, in the order Booster0, Booster1 and so on, and
        // the loader refuses a name that breaks the numbering. A position in this list is thus the
        // number in the name: index 1 is Booster1 with 60.
        Assert.Equal([30f, 60f, 60f, 30f], rewards.boosters.Select(b => b.cooldown));
        Assert.True(rewards["Ticket"].dimWhenEmpty && !rewards["Currency"].dimWhenEmpty);
        // Looking up an unknown kind with IndexOf reports -1 and does not throw.
        Assert.Equal(-1, rewards.IndexOf("Gold"));
        // The && order matters, since pot is only worth reading once TryGetTreasure has returned
        // true. The file writes pays as the name "Currency"; after loading it is the amount
        // itself, so it can be compared with the table's entry.
        Assert.True(rewards.TryGetTreasure("Pot", out var pot) && pot.pays == rewards["Currency"] && pot.payout == TreasurePayout.Steps);
        // The coinCard name in the chests file is resolved against the rewards file, and the
        // result must be the very same object as the reward table's entry.
        Assert.Same(rewards["Currency"], c.chestCards.coins);
        // Each outcome is flattened to "kind amount bound" so that one comparison covers all three
        // and their order. Bounds must rise and the last outcome has none, which is read as
        // positive infinity: with 50 and 75, a roll of 60 is past Booster0 and falls to Booster1,
        // and 80 is left for SpecialCurrency. Infinity is spelled out as a symbol and the numbers
        // use the invariant culture, so the text does not depend on the machine's settings.
        Assert.Equal(["Booster0 1 50", "Booster1 1 75", "SpecialCurrency 2 ∞"],
            c.chestCards.boosterCard.Select(d => $"{d.kind} {d.amount} {(float.IsPositiveInfinity(d.below) ? "∞" : d.below.ToString(System.Globalization.CultureInfo.InvariantCulture))}"));
    }

    // file, text to find (on the broken entry's line, or "" for a fault of the whole file), its replacement, what the reason says
    public static TheoryData<string, string, string, string> Broken => new()
    {
        { CatalogueLoader.ItemsPath, "\"statType\": \"Lives\"", "\"statType\": \"Livez\"", "miners 0 'm0': unknown statType 'Livez' for stat 0" },
        { CatalogueLoader.ItemsPath, "\"purchaseType\": \"FREE\"", "\"purchaseType\": \"Gratis\"", "miners 0 'm0': unknown purchaseType 'Gratis'" },
        { CatalogueLoader.ItemsPath, "\"chestSource\": \"Wooden\"", "\"chestSource\": \"3\"", "accessories 0 'a0': unknown ChestType '3'" },
        { CatalogueLoader.ItemsPath, "\"itemId\": \"p1\"", "\"itemId\": \"m0\"", "pickaxes 1 'm0': itemId 'm0' is already used by miners 0 'm0'" },
        { CatalogueLoader.ItemsPath, "\"upgradePrice\": 100", "\"upgradePrice\": -100", "pickaxes 0 'p0': upgradePrice -100 is negative" },
        { CatalogueLoader.ItemsPath, "[\"Bag\", \"Reppu\"]", "[\"Bag\"]", "inventories 0 'i0': names needs exactly 2 entries (English, Finnish), found 1" },
        { CatalogueLoader.ItemsPath, "[\"Shiny\", \"Kiiltävä\"]", "[\"Shiny\"]", "accessories 0 'a0': descriptions must be empty or hold an English and a Finnish text" },
        { CatalogueLoader.ItemsPath, "\"purchaseType\": \"FREE\", ", "", "miners 0 'm0': purchaseType is missing" },
        { CatalogueLoader.ItemsPath, "\"upgradePrice\": 100", "\"upgradeprise\": 100", "upgradeprise" },
        { CatalogueLoader.ItemsPath, "", CatalogueFixture.LightLine, "the list 'lights' is empty" },
        { CatalogueLoader.ItemsPath, "\"Kiiltävä\"], \"uiSprite\": \"s\"", "\"Kiiltävä\"], \"uiSprite\": \"s\", \"worldObject\": \"s\"", "accessories 0 'a0': worldObject 's' sits nowhere on the character" },
        { CatalogueLoader.ItemsPath, "\"Kiiltävä\"], \"uiSprite\": \"s\"", "\"Kiiltävä\"], \"uiSprite\": \"s\", \"worldObject\": \"worn_head_ring\"", "accessories 0 'a0': unknown sprite 'worn_head_ring' for worldObject" },
        { CatalogueLoader.ItemsPath, "\"Kaivaja\"], \"uiSprite\": \"s\"", "\"Kaivaja\"], \"uiSprite\": \"s\", \"connectedAtlas\": \"m_\"", "miners 0 'm0': connectedAtlas 'm_' has no sprite 'm_head'" },
        { CatalogueLoader.ItemsPath, "\"Kiiltävä\"], \"uiSprite\": \"s\"", "\"Kiiltävä\"], \"uiSprite\": \"s\", \"worldObject\": \"worn_head_fixture\"", "accessories 0 'a0': worldObject 'worn_head_fixture' needs a wornSpot: one of hat, plume, goggles, lamp" },
        { CatalogueLoader.ItemsPath, "\"Kiiltävä\"], \"uiSprite\": \"s\"", "\"Kiiltävä\"], \"uiSprite\": \"s\", \"worldObject\": \"worn_head_fixture\", \"wornSpot\": \"feet\"", "accessories 0 'a0': wornSpot 'feet' is not a spot of the head; it has hat, plume, goggles, lamp" },
        { CatalogueLoader.ItemsPath, "\"Kiiltävä\"], \"uiSprite\": \"s\"", "\"Kiiltävä\"], \"uiSprite\": \"s\", \"wornSpot\": \"hat\"", "accessories 0 'a0': wornSpot 'hat' without a worldObject" },
        { CatalogueLoader.OresPath, "[\"Ore 1\", \"Malmi 1\"]", "[\"\", \"Malmi 1\"]", "ore 1: the English name is empty" },
        { CatalogueLoader.OresPath, "\"value\": 3", "\"value\": 3.5", "value" },
        { CatalogueLoader.BiomesPath, "\"B4 fi\"], \"oreIndexes\": [0, 2]", "\"B4 fi\"], \"oreIndexes\": [0, 3]", "biome 4 'B4': ore index 3 is outside the ore list (0..2)" },
        { CatalogueLoader.BiomesPath, "[\"B3\", \"B3 fi\"]", "[\"B3\"]", "biome 3 'B3': names needs exactly 2 entries (English, Finnish), found 1" },
        { CatalogueLoader.BiomesPath, "\"B2 fi\"], \"oreIndexes\": [0, 2], \"rocks\": 0.1", "\"B2 fi\"], \"oreIndexes\": [0, 2], \"rocks\": 1.5", "biome 2 'B2': rocks 1.5 is outside 0..1" },
        { CatalogueLoader.BiomesPath, "\"ticketCost\": 7", "\"ticketCost\": -7", "biome 7 'B7': ticketCost -7 is negative" },
        { CatalogueLoader.BiomesPath, "\"B6 fi\"], \"oreIndexes\": [0, 2], \"rocks\": 0.1, \"ticketCost\": 6, \"blockColor\": \"#808080\", \"backgroundSprite\": \"s\", \"rockSprite\": \"s\", \"spikeSprite\": \"s\", \"chestType\": \"Wooden\"",
          "\"B6 fi\"], \"oreIndexes\": [0, 2], \"rocks\": 0.1, \"ticketCost\": 6, \"blockColor\": \"#808080\", \"backgroundSprite\": \"s\", \"rockSprite\": \"s\", \"spikeSprite\": \"s\", \"chestType\": \"Wood\"",
          "biome 6 'B6': unknown ChestType 'Wood' for chestType" },
        { CatalogueLoader.BiomesPath, "", ",\n" + CatalogueFixture.BiomeLine(9), "10 biomes are needed, one per depth band; found 9" },
        { CatalogueLoader.TalentsPath, "\"talentImage\": \"s\"", "\"talentImage\": \"nope\"", "talent 0 'Talent': unknown sprite 'nope' for talentImage" },
        { CatalogueLoader.TalentsPath, "\"statsPerTalentLevel\": 1", "\"statsPerTalentLevel\": -1000000", "talent 0 'Talent': statsPerTalentLevel -1000000 is outside 1..100" },
        // The kinds the biomes name, and every name in them.
        { CatalogueLoader.CreaturesPath, "\"behaviour\": \"Spin\"", "\"behaviour\": \"Fly\"", "creature 1 'Ball': unknown behaviour 'Fly'; known: Spin" },
        { CatalogueLoader.CreaturesPath, "\"behaviour\": \"Spin\"", "\"parts\": {\"stem\": \"vine\"}, \"behaviour\": \"Spin\"", "creature 1 'Ball': unknown sprite 'vine' for part 'stem'" },
        { CatalogueLoader.CreaturesPath, "{\"speed\": 2}", "{\"sped\": 2}", "creature 1 'Ball': behaviour 'Spin' has no setting 'sped'; it reads: speed" },
        { CatalogueLoader.CreaturesPath, "\"destroyedSounds\": [\"snd\"]", "\"destroyedSounds\": [\"boom\"]", "creature 0 'Slime': unknown sound 'boom' for destroyedSounds" },
        { CatalogueLoader.CreaturesPath, "\"tag\": \"Slime\", ", "", "creature 0 'Slime': tag is missing" },
        { CatalogueLoader.CreaturesPath, "\"name\": \"Ball\"", "\"name\": \"Slime\"", "creature 1 'Slime': the name 'Slime' is used twice" },
        { CatalogueLoader.CreaturesPath, "\"SlimeImmunity\"", "\"Slimy\"", "creature 0 'Slime': unknown statType 'Slimy' for immunityStat" },
        { CatalogueLoader.CreaturesPath, "\"sprite\": \"s\", \"tag\": \"SpikeBall\"", "\"sprite\": \"ball\", \"tag\": \"SpikeBall\"", "creature 1 'Ball': unknown sprite 'ball' for sprite" },
        { CatalogueLoader.CreaturesPath, "\"requiresEmptyBlock\": true", "\"requiresEmptyBlock\": true, \"requiresSolidBlock\": true", "creature 0 'Slime': requiresSolidBlock and requiresEmptyBlock cannot both hold" },
        { CatalogueLoader.CreaturesPath, "\"idle\": [\"s\", \"s2\"]", "\"idle\": [\"s\", \"s3\"]", "creature 1 'Ball': unknown sprite 's3' for looks idle" },
        { CatalogueLoader.CreaturesPath, "\"hit\": [\"s2\"]", "\"hit\": [\"tall\"]", "creature 1 'Ball': looks hit frame 'tall' is 4x8, the sprite is 4x4" },
        { CatalogueLoader.CreaturesPath, "\"hit\": [\"s2\"]", "\"hit\": []", "creature 1 'Ball': looks hit has no frames" },
        { CatalogueLoader.CreaturesPath, "\"frameSeconds\": 0.2", "\"frameSeconds\": 0", "creature 1 'Ball': looks frameSeconds 0 must be above 0" },
        { CatalogueLoader.CreaturesPath, "\"intensity\": 0.5, \"radius\": 1", "\"intensity\": 0.5, \"radius\": 0", "creature 1 'Ball': a looks glow needs a radius and an intensity above 0" },
        { CatalogueLoader.CreaturesPath, "\"biome\": 3", "\"biome\": 10", "creature 1 'Ball': looks tint biome 10 is outside the biome list (0..9)" },
        { CatalogueLoader.CreaturesPath, "{\"biome\": 3, \"color\": \"#8080ff\"}", "{\"biome\": 3, \"color\": \"#8080ff\"}, {\"biome\": 3, \"color\": \"#ffffff\"}", "creature 1 'Ball': looks tint for biome 3 is given twice" },
        { CatalogueLoader.LiquidsPath, "[\"s\", \"s2\"]", "[\"s\", \"tall\"]", "liquid 0 'Water': surface frame 'tall' is 4x8, the first frame is 4x4" },
        { CatalogueLoader.CreaturesPath, "\"#ff8000\"", "\"orange\"", "creature 1 'Ball': looks color 'orange' is not a colour" },
        { CatalogueLoader.CreaturesPath, "\"#8080ff\"", "\"blue\"", "creature 1 'Ball': looks tint color 'blue' is not a colour" },
        { CatalogueLoader.MissilesPath, "\"name\": \"Rock\"", "\"name\": \"Slime\"", "missile 0 'Slime': the name is also a creature's" },
        { CatalogueLoader.MissilesPath, "\"spawnRateSecs\": 5", "\"spawnRateSecs\": 0", "missile 0 'Rock': spawnRateSecs 0 must be above 0" },
        { CatalogueLoader.MissilesPath, "\"movingSound\": \"snd\"", "\"movingSound\": \"rumble\"", "missile 0 'Rock': unknown sound 'rumble' for movingSound" },
        { CatalogueLoader.MissilesPath, "\"trail\": \"dust\"", "\"trail\": \"dust\", \"pieces\": 3", "missile 0 'Rock': pieces 3 must be 1 to 4 and divide the sprite's" },
        { CatalogueLoader.MissilesPath, "\"trail\": \"dust\"", "\"trail\": \"dust\", \"frames\": [\"s\"], \"frameSeconds\": 0", "missile 0 'Rock': frameSeconds 0 must be above 0" },
        { CatalogueLoader.MissilesPath, "\"trail\": \"dust\"", "\"trail\": \"smoke\"", "missile 0 'Rock': unknown trail 'smoke': no particle look of that name in data/particles.json" },
        { CatalogueLoader.LiquidsPath, "\"color\": \"#3a8ad8\"", "\"color\": \"blue\"", "liquid 0 'Water': color 'blue' is not a colour" },
        { CatalogueLoader.LiquidsPath, "\"radius\": 2", "\"radius\": 0", "liquid 0 'Water': a light needs a radius and an intensity above 0" },
        { CatalogueLoader.ChestsPath, "\"type\": \"Wooden\"", "\"type\": \"None\"", "chest 0 'Chest': type None is no chest kind" },
        { CatalogueLoader.SoundsPath, "\"event\": \"click\"", "\"event\": \"clack\"", "sound 0 'clack': unknown event 'clack'" },
        { CatalogueLoader.SoundsPath, "\"event\": \"transitionOut\"", "\"event\": \"click\"", "sound 2 'click': event 'click' is mapped twice" },
        { CatalogueLoader.SoundsPath, "", ",\n    {\"event\": \"newArea\", \"sound\": null}", "event 'newArea' has no sound; map it to one, or to null to keep it silent" },
        { CatalogueLoader.EndReasonsPath, "[\"Spiked!\", \"Piikit!\"]", "[\"Spiked!\", \"\"]", "end reason 0 'Spikes': the Finnish name is empty" },
        { CatalogueLoader.ParticlesPath, "\"startSize\": [0.1, 0.3]", "\"startSize\": [0.4, 0.3]", "particles 0 'dust': startSize must be [min, max]" },
        { CatalogueLoader.ParticlesPath, "", ",\n    {\"name\": \"floorDust\", \"sprite\": \"s\"}", "no particle look named 'floorDust', and the game dresses emitters in it" },
        // The reward table, and every name of a kind in it.
        { CatalogueLoader.RewardsPath, "\"kind\": \"Booster1\"", "\"kind\": \"Booster5\"", "amount 4 'Booster5': a kind with a cooldown is a booster, named 'Booster1' as the next in order" },
        { CatalogueLoader.RewardsPath, "\"Dynamiitti\"], \"cooldown\": 60", "\"Dynamiitti\"], \"cooldown\": 0", "amount 4 'Booster1': cooldown 0 must be above 0" },
        { CatalogueLoader.RewardsPath, "\"field\": \"ticket\"", "\"field\": \"hiscore\"", "amount 2 'Ticket': field 'hiscore' is a profile key the game keeps other progress under" },
        { CatalogueLoader.RewardsPath, "\"field\": \"specialCurrency\"", "\"field\": \"currency\"", "amount 1 'SpecialCurrency': field 'currency' is already the field of amount 0 'Currency'" },
        { CatalogueLoader.RewardsPath, "\"kind\": \"Ticket\"", "\"kind\": \"Currency\"", "amount 2 'Currency': the name 'Currency' is used twice" },
        { CatalogueLoader.RewardsPath, "\"kind\": \"SpecialCurrency\"", "\"kind\": \"Hiscore\"", "amount 1 'Hiscore': 'Hiscore' is the best depth" },
        { CatalogueLoader.RewardsPath, "\"icon\": \"s\"", "\"icon\": \"coin\"", "amount 0 'Currency': unknown sprite 'coin' for icon" },
        { CatalogueLoader.RewardsPath, "\"sound\": \"snd\", \"symbolGrowth\"", "\"sound\": \"ching\", \"symbolGrowth\"", "amount 0 'Currency': unknown sound 'ching' for sound" },
        { CatalogueLoader.RewardsPath, "\"startingGrant\": 5, \"dimWhenEmpty\"", "\"startingGrant\": -5, \"dimWhenEmpty\"", "amount 2 'Ticket': startingGrant -5 is negative" },
        { CatalogueLoader.RewardsPath, "", ",\n" + CatalogueFixture.Booster3Line, "the amount kind 'Booster3' is missing; the game credits and spends it by name" },
        { CatalogueLoader.RewardsPath, "\"pays\": \"Currency\", \"step\"", "\"pays\": \"Curency\", \"step\"", "treasure 0 'Pot': unknown reward kind 'Curency' for pays" },
        { CatalogueLoader.RewardsPath, "\"payout\": \"Crystal\"", "\"payout\": \"Gem\"", "treasure 3 'Crystal': unknown TreasurePayout 'Gem' for payout" },
        { CatalogueLoader.RewardsPath, "\"payout\": \"Chest\"", "\"payout\": \"Chest\", \"pays\": \"Currency\"", "treasure 2 'Chest': a Chest payout pays no amount; leave pays out" },
        { CatalogueLoader.RewardsPath, "[1, 6]", "[6, 1]", "treasure 0 'Pot': steps must be [min, max] with 1 <= min < max" },
        { CatalogueLoader.RewardsPath, "", ",\n" + CatalogueFixture.CrystalLine, "the treasure 'Crystal' is missing; the world places it by name" },
        { CatalogueLoader.ChestsPath, "{\"kind\": \"Booster1\", \"amount\": 1", "{\"kind\": \"Boster1\", \"amount\": 1", "booster card 1 'Boster1': unknown reward kind 'Boster1' for kind" },
        { CatalogueLoader.ChestsPath, "\"coinCard\": \"Currency\"", "\"coinCard\": \"Coins\"", "coinCard: unknown reward kind 'Coins' for coinCard" },
        { CatalogueLoader.ChestsPath, "\"below\": 75", "\"below\": 40", "booster card 1 'Booster1': below 40 must rise above the previous bound (50) and stay within 100" },
        { CatalogueLoader.ChestsPath, "{\"kind\": \"SpecialCurrency\", \"amount\": 2}", "{\"kind\": \"SpecialCurrency\", \"amount\": 2, \"below\": 100}", "booster card 2 'SpecialCurrency': the last outcome takes every roll left" },
        { CatalogueLoader.ChestsPath, "{\"kind\": \"Booster0\", \"amount\": 1", "{\"kind\": \"Booster0\", \"amount\": 0", "booster card 0 'Booster0': amount 0 must be 1 or more" },
        // Products: every price is one the store can take, and every item credits something.
        { CatalogueLoader.ProductsPath, "{\"itemType\": \"Booster1\", \"itemAmount\": 3", "{\"itemType\": \"Bombs\", \"itemAmount\": 3", "product 2 'Dynamites1': unknown reward kind 'Bombs' for item 0's itemType" },
        { CatalogueLoader.ProductsPath, "{\"itemType\": \"Chest0\"", "{\"itemType\": \"Chest1\"", "product 14 'Chest': unknown reward kind 'Chest1' for item 0's itemType" },
        { CatalogueLoader.ProductsPath, "[{\"itemType\": \"Chest0\", \"productSprite\": \"s\"}]", "[]", "product 14 'Chest': items is missing or empty; a product credits at least one item" },
        { CatalogueLoader.ProductsPath, "\"purchaseType\": \"SpecialCurrency\", \"purchaseCost\": 10", "\"purchaseType\": \"Ticket\", \"purchaseCost\": 10", "product 6 'Tickets1': a product cannot be priced in tickets" },
        { CatalogueLoader.ProductsPath, "\"purchaseType\": \"SpecialCurrency\", \"purchaseCost\": 10", "\"purchaseType\": \"Diamonds\", \"purchaseCost\": 10", "product 6 'Tickets1': unknown purchaseType 'Diamonds' for purchaseType" },
        { CatalogueLoader.ProductsPath, "\"purchaseType\": \"SpecialCurrency\", \"purchaseCost\": 10", "\"purchaseType\": \"SpecialCurrency\", \"purchaseCost\": -10", "product 6 'Tickets1': purchaseCost -10 is negative" },
        { CatalogueLoader.ProductsPath, "\"purchaseType\": \"Ad\", \"attachedTimerType\": \"DiamondAd\", \"items\": [{\"itemType\": \"Ticket\"", "\"purchaseType\": \"Ad\", \"purchaseCost\": 5, \"attachedTimerType\": \"DiamondAd\", \"items\": [{\"itemType\": \"Ticket\"", "product 5 'Tickets0': a Ad product costs nothing; leave purchaseCost out" },
        { CatalogueLoader.ProductsPath, "\"attachedTimerType\": \"DiamondAd\", \"items\": [{\"itemType\": \"Ticket\"", "\"attachedTimerType\": \"Hourly\", \"items\": [{\"itemType\": \"Ticket\"", "product 5 'Tickets0': unknown attachedTimerType 'Hourly'" },
        { CatalogueLoader.ProductsPath, "{\"itemType\": \"Ticket\", \"itemAmount\": 5", "{\"itemType\": \"Ticket\", \"itemAmount\": 0", "product 6 'Tickets1': item 0's itemAmount 0 must be 1 or more" },
        { CatalogueLoader.ProductsPath, "\"id\": \"Drills1\"", "\"id\": \"Bombs1\"", "product 3 'Bombs1': the name 'Bombs1' is used twice" },
        { CatalogueLoader.ProductsPath, "\"purchaseType\": \"FREE\", \"attachedTimerType\": \"FreeSpinner\"", "\"purchaseType\": \"FREE\", \"attachedTimerType\": \"AdSpinner\"", "product 12 'FreeSpinner': the spinner needs it as a FREE product rationed by 'FreeSpinner' with the one item 'FreeSpinner'" },
        // A name in one file that points at nothing in another.
        { CatalogueLoader.BiomesPath, CatalogueFixture.BiomeLine(5), CatalogueFixture.BiomeLine(5).Replace("[\"Slime\"]", "[\"Ghost\"]"), "biome 5 'B5': danger 'Ghost' is neither a creature in data/creatures.json nor a missile in data/missiles.json" },
        { CatalogueLoader.BiomesPath, CatalogueFixture.BiomeLine(6), CatalogueFixture.BiomeLine(6).Replace("[\"Water\"]", "[\"Water\"], \"miscs\": [\"Rock\"]"), "biome 6 'B6': misc 'Rock' is no creature in data/creatures.json" },
        { CatalogueLoader.BiomesPath, CatalogueFixture.BiomeLine(7), CatalogueFixture.BiomeLine(7).Replace("[\"Water\"]", "[\"Tar\"]"), "biome 7 'B7': liquid 'Tar' is not in data/liquids.json" },
        { CatalogueLoader.BiomesPath, CatalogueFixture.BiomeLine(8), CatalogueFixture.BiomeLine(8).Replace("\"Wooden\"", "\"Iron\""), "biome 8 'B8': chestType Iron has no chest in data/chests.json" },
        { CatalogueLoader.ItemsPath, "\"chestSource\": \"Wooden\"", "\"chestSource\": \"Gold\"", "accessories 0 'a0': chestSource Gold has no chest in data/chests.json" },
    };

    /// <summary>
    /// Runs once per row of Broken. For example, the row that turns "ticketCost": 7 into -7 edits
    /// the biomes text and expects that file, the line holding the edit, and a reason containing
    /// "biome 7 'B7': ticketCost -7 is negative". To add a row, choose a text that occurs once in
    /// its file and starts on the line the loader should report, and break only one rule, since the
    /// load ends with a single exception.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_entry_is_refused_naming_file_entry_and_line(string file, string find, string replace, string reason)
    {
        var files = CatalogueFixture.Files();
        var text = files[file];
        int line;
        // An empty text marks a row with nothing to search for. It needs its own branch because
        // string.Replace throws on an empty search text.
        if (find.Length == 0)
        {
            // A fault of the whole list or file: the text is taken out, and no line is named.
            Assert.Contains(replace, text);
            // Rows that remove an entry from the end of a list include the comma and newline
            // before it, so the remaining JSON still parses and the load gets as far as the
            // missing entry. Taking out BiomeLine(9) this way leaves nine biomes, and the reason
            // says "found 9".
            files[file] = text.Replace(replace, "", StringComparison.Ordinal);
            // Zero is the value of Line when the fault belongs to no single line; real lines count
            // from 1.
            line = 0;
        }
        else
        {
            // The search is ordinal, as is the replacement below, so both match the same
            // characters whatever the culture of the machine.
            var at = text.IndexOf(find, StringComparison.Ordinal);
            // Replace changes every occurrence, while the line is worked out from the first, so a
            // second match would break two entries and blur which one is meant. Starting the
            // second search at at + 1 finds overlapping matches too. This is why some rows quote a
            // long run of neighbouring fields: a short piece like "chestType": "Wooden" would not
            // single out one biome.
            Assert.True(at >= 0 && text.IndexOf(find, at + 1, StringComparison.Ordinal) < 0, $"the fixture must hold '{find}' exactly once");
            files[file] = text.Replace(find, replace, StringComparison.Ordinal);
            line = 1 + text[..at].Count(c => c == '\n');
        }

        // Throws accepts exactly this type, not a derived or different one, so malformed values
        // such as 3.5 for a whole number must also surface as a ContentException.
        var e = Assert.Throws<ContentException>(() => CatalogueFixture.Load(files));

        // For a name that points at nothing in another file, the file reported is the one holding
        // the name. A biome that lists the danger 'Ghost' is reported in the biomes file, not in
        // creatures or missiles.
        Assert.Equal(file, e.File);
        // Only a part of the reason has to match, so a row can give just the telling piece, such
        // as the misspelt field "upgradeprise".
        Assert.Contains(reason, e.Reason, StringComparison.Ordinal);
        Assert.Equal(line, e.Line);
        // File holds the path relative to the content folder, while the message puts "content/" in
        // front of it.
        Assert.StartsWith($"content/{file}", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Loads from a real folder through CatalogueLoader.Load, because an absent file cannot be
    /// expressed as an edit to a text. All the other files are present, so the missing one is the
    /// only cause of the failure.
    /// </summary>
    [Fact]
    public void A_missing_data_file_is_named()
    {
        // The random part of the name gives each run its own folder, so runs at the same time or
        // leftovers from an earlier one cannot supply the missing file.
        var root = Path.Combine(Path.GetTempPath(), "kaivos-catalogue-" + Guid.NewGuid().ToString("N"));
        // WriteAllText does not create folders, so data has to exist before the files are written.
        // This call creates the root along with it.
        Directory.CreateDirectory(Path.Combine(root, "data"));
        try
        {
            foreach (var (path, text) in CatalogueFixture.Files())
            {
                if (path != CatalogueLoader.BiomesPath)
                {
                    // The keys are relative paths that already include the data folder, so joining
                    // them to the root is enough.
                    File.WriteAllText(Path.Combine(root, path), text);
                }
            }
            var e = Assert.Throws<ContentException>(() => CatalogueLoader.Load(root, CatalogueFixture.Atlas()));
            Assert.Equal(CatalogueLoader.BiomesPath, e.File);
            Assert.Contains("not found", e.Reason, StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assertion above has thrown. The true makes the deletion recursive,
            // which is required because the folder still holds the written files.
            Directory.Delete(root, true);
        }
    }
}
