/*
 * Supplies a complete small set of catalogue data files as text, together with the sprites, sound
 * and behaviour they refer to, so that loader tests need none of the shipped content. A test takes
 * a dictionary from Files, may replace or edit one text, and passes it to Load, which hands the
 * texts to CatalogueLoader along with References. Names in the texts have to match the constants
 * here and the entries of the other texts, so a rename in one place has to be carried through.
 * Separately, the Shipped members load the real content once, for tests that check the shipped
 * data files against it.
 */
using Kaivos.Engine.Audio;
using Kaivos.Engine.Content;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Rendering;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Tests.Definitions;

/// <summary>A tiny valid catalogue, one entry per line so a test can break one entry and know its line.</summary>
internal static class CatalogueFixture
{
    /// <summary>
    /// The data texts write this name out as "s" and do not insert the constant, so changing the
    /// value here also means changing it in the texts.
    /// </summary>
    public const string Sprite = "s";

    /// <summary>A second sprite as large as <see cref="Sprite"/>, and one of another size.</summary>
    public const string Frame = "s2";
    public const string TallSprite = "tall";

    /// <summary>
    /// Loading waits for the first use, and the result is then shared by the tests in the process,
    /// so nothing should alter it. If the load throws, Lazy keeps the exception and throws it again
    /// on later uses, so one broken content folder shows up as many failing tests.
    /// </summary>
    private static readonly Lazy<ContentLibrary> Shipped = new(() =>
        ContentLibrary.Load(ShippedContentRoot, new EngineLog(new MemoryLogSink())));

    /// <summary>
    /// Looks beside the test binaries, so the content folder has to be copied to the output
    /// directory before the tests run.
    /// </summary>
    public static string ShippedContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The real content, loaded once: the atlas alone is what the catalogue needs of it.</summary>
    public static SpriteAtlas ShippedAtlas => Shipped.Value.Atlas;

    /// <summary>What the shipped data files may name: the shipped art and sounds, and the game's creature behaviours.</summary>
    public static CatalogueReferences ShippedReferences =>
        new(Shipped.Value.Atlas, Shipped.Value.Sounds, Kaivos.Game.Hazards.NpcBehaviours.Settings);

    /// <summary>A world object's picture, on the head.</summary>
    public const string WornSprite = "worn_head_fixture";

    /// <summary>
    /// Builds a new atlas on each call, so a test may add sprites to its own copy without touching
    /// another test's.
    /// </summary>
    public static SpriteAtlas Atlas()
    {
        var atlas = new SpriteAtlas("fixture");
        // No pixels are filled in, because these sprites are here for their names and sizes. The
        // page is 4 wide and 8 high, just enough for two 4 by 4 sprites, one above the other.
        var page = new TextureData("page", 4, 8);
        atlas.Add(new Sprite(Sprite, page, new PixelRect(0, 0, 4, 4)));
        atlas.Add(new Sprite(Frame, page, new PixelRect(0, 4, 4, 4)));
        // Covers the whole page and so overlaps the two sprites above. Its 4 by 8 size differs
        // from their 4 by 4, which is what a test of mismatched sizes needs.
        atlas.Add(new Sprite(TallSprite, page, new PixelRect(0, 0, 4, 8)));
        // Shares the rectangle of the first sprite; only the name differs.
        atlas.Add(new Sprite(WornSprite, page, new PixelRect(0, 0, 4, 4)));
        return atlas;
    }

    /// <summary>
    /// Makes one biome entry on a single line. With the doubled dollar sign only double braces are
    /// filled in and single ones stay as JSON, so 3 gives the names "B3" and "B3 fi" and a ticket
    /// cost of 3. The ore indexes 0 and 2 lie within the three ores of the fixture, and Wooden,
    /// Slime and Water are entries in the chests, creatures and liquids texts. Removing one of
    /// those breaks the reference in all ten biomes, not just one.
    /// </summary>
    public static string BiomeLine(int i) =>
        $$"""    {"names": ["B{{i}}", "B{{i}} fi"], "oreIndexes": [0, 2], "rocks": 0.1, "ticketCost": {{i}}, "blockColor": "#808080", "backgroundSprite": "s", "rockSprite": "s", "spikeSprite": "s", "chestType": "Wooden", "dangers": ["Slime"], "liquids": ["Water"]}""";

    /// <summary>
    /// Kept as a constant so a test can find this exact text in the rewards file and replace it.
    /// The four leading spaces belong to the text and line it up with its neighbours. It stands
    /// last among the amounts, so it has no trailing comma; an entry added after it would need one.
    /// The Hammers1 product pays out this kind, so removing the line also leaves that product
    /// without its amount.
    /// </summary>
    public const string Booster3Line = """    {"kind": "Booster3", "field": "booster3", "names": ["Hammer", "Vasara"], "cooldown": 30}""";
    /// <summary>
    /// The last of the treasures, and for that reason without a comma at its end. Unlike the pot
    /// and the coin pile it names no amount to pay, only its payout.
    /// </summary>
    public const string CrystalLine = """    {"kind": "Crystal", "payout": "Crystal"}""";

    /// <summary>
    /// The only light in the items file, so a test that takes it out leaves that list empty. It can
    /// be swapped for a broken entry without moving any other line.
    /// </summary>
    public const string LightLine = """    {"itemId": "l0", "names": ["Lamp", "Lamppu"], "uiSprite": "s", "stats": [{"statType": "Light", "statLevel": 1}]}""";

    /// <summary>
    /// Builds a new dictionary on each call, so a test can change its copy freely. The raw texts
    /// lose the indentation of their closing quotes and do not end in a line break, which is why
    /// "\n" is added around the constant lines; without it they would join their neighbours and the
    /// line numbers would shift. The texts depend on each other: the missile's trail is the
    /// particle "dust", the spinner and biomes name the Wooden chest, and products and cards name
    /// kinds from the rewards file. Biomes are numbered 0 to 9, and the spinner has ten sections.
    /// </summary>
    public static Dictionary<string, string> Files() => new(StringComparer.Ordinal)
    {
        [CatalogueLoader.ItemsPath] = """
            {
              "miners": [
                {"itemId": "m0", "purchaseType": "FREE", "names": ["Miner", "Kaivaja"], "uiSprite": "s", "stats": [{"statType": "Lives", "statLevel": 3}]}
              ],
              "pickaxes": [
                {"itemId": "p0", "names": ["Pick 0", "Hakku 0"], "upgradePrice": 100, "uiSprite": "s"},
                {"itemId": "p1", "names": ["Pick 1", "Hakku 1"], "uiSprite": "s"}
              ],
              "accessories": [
                {"itemId": "a0", "chestSource": "Wooden", "names": ["Ring", "Sormus"], "descriptions": ["Shiny", "Kiiltävä"], "uiSprite": "s"}
              ],
              "lights": [
            """ + "\n" + LightLine + "\n" + """
              ],
              "inventories": [
                {"itemId": "i0", "names": ["Bag", "Reppu"], "uiSprite": "s"}
              ],
              "piggyBanks": [
                {"itemId": "g0", "names": ["Piggy", "Possu"], "uiSprite": "s"}
              ]
            }
            """,
        [CatalogueLoader.OresPath] = """
            {
              "ores": [
                {"names": ["Ore 0", "Malmi 0"], "worldSprite": "s", "uiSprite": "s", "value": 1, "color": "#ff8000"},
                {"names": ["Ore 1", "Malmi 1"], "worldSprite": "s", "uiSprite": "s", "value": 2},
                {"names": ["Ore 2", "Malmi 2"], "worldSprite": "s", "uiSprite": "s", "value": 3}
              ]
            }
            """,
        [CatalogueLoader.BiomesPath] = "{\n  \"biomes\": [\n" + string.Join(",\n", Enumerable.Range(0, 10).Select(BiomeLine)) + "\n  ]\n}\n",
        [CatalogueLoader.CreaturesPath] = """
            {
              "creatures": [
                {"name": "Slime", "sprite": "s", "tag": "Slime", "requiresEmptyBlock": true, "immunityStat": "SlimeImmunity", "destroyedSounds": ["snd"]},
                {"name": "Ball", "sprite": "s", "tag": "SpikeBall", "behaviour": "Spin", "settings": {"speed": 2}, "size": [0.5, 0.4], "looks": {"frameSeconds": 0.2, "idle": ["s", "s2"], "hit": ["s2"], "glow": {"color": "#ff0000", "intensity": 0.5, "radius": 1}, "color": "#ff8000", "tints": [{"biome": 3, "color": "#8080ff"}]}}
              ]
            }
            """,
        [CatalogueLoader.MissilesPath] = """
            {
              "missiles": [
                {"name": "Rock", "missileType": "Boulder", "sprite": "s", "tag": "Boulder", "spawnRateSecs": 5, "movingSound": "snd", "trail": "dust"}
              ]
            }
            """,
        [CatalogueLoader.LiquidsPath] = """
            {
              "liquids": [
                {"name": "Water", "sprite": "s", "surface": ["s", "s2"], "color": "#3a8ad8", "light": {"color": "#ffffff", "radius": 2}}
              ]
            }
            """,
        [CatalogueLoader.ChestsPath] = """
            {
              "chests": [
                {"type": "Wooden", "names": ["Chest", "Arkku"], "worldSprite": "s", "uiSprite": "s"}
              ],
              "coinCard": "Currency",
              "boosterCard": [
                {"kind": "Booster0", "amount": 1, "below": 50},
                {"kind": "Booster1", "amount": 1, "below": 75},
                {"kind": "SpecialCurrency", "amount": 2}
              ]
            }
            """,
        [CatalogueLoader.SpinnerPath] = """
            {
              "sections": [
                {"kind": "Currency", "perBestOre": 0.5, "tier": 0},
                {"kind": "Booster1", "amount": 2, "tier": 3},
                {"kind": "Currency", "perBestOre": 5, "tier": 2},
                {"kind": "SpecialCurrency", "amount": 5, "tier": 1},
                {"kind": "Currency", "perBestOre": 50, "tier": 4},
                {"kind": "Currency", "perBestOre": 0.5, "tier": 0},
                {"kind": "Booster2", "amount": 2, "tier": 3},
                {"kind": "Currency", "perBestOre": 5, "tier": 2},
                {"kind": "Chest", "chest": "Wooden", "tier": 1},
                {"kind": "Currency", "perBestOre": 200, "tier": 5, "jackpot": true}
              ]
            }
            """,
        [CatalogueLoader.RewardsPath] = """
            {
              "amounts": [
                {"kind": "Currency", "field": "currency", "names": ["Coins", "Kolikot"], "icon": "s", "textIcon": "<sprite=1>", "sound": "snd", "symbolGrowth": 0.3},
                {"kind": "SpecialCurrency", "field": "specialCurrency", "names": ["Gems", "Timantit"], "startingGrant": 5},
                {"kind": "Ticket", "field": "ticket", "names": ["Tickets", "Liput"], "startingGrant": 5, "dimWhenEmpty": true},
                {"kind": "Booster0", "field": "booster0", "names": ["Bomb", "Pommi"], "startingGrant": 1, "cooldown": 30},
                {"kind": "Booster1", "field": "booster1", "names": ["Dynamite", "Dynamiitti"], "cooldown": 60},
                {"kind": "Booster2", "field": "booster2", "names": ["Drill", "Pora"], "cooldown": 60},
            """ + "\n" + Booster3Line + "\n" + """
              ],
              "treasures": [
                {"kind": "Pot", "payout": "Steps", "pays": "Currency", "step": 5, "steps": [1, 6], "sound": "snd"},
                {"kind": "CoinPile", "payout": "BandCoins", "pays": "Currency"},
                {"kind": "Chest", "payout": "Chest"},
            """ + "\n" + CrystalLine + "\n" + """
              ]
            }
            """,
        // Every product the game asks for, one a line: coin, diamond, free and advert prices, each item kind once.
        [CatalogueLoader.ProductsPath] = """
            {
              "products": [
                {"id": "Diamonds0", "names": ["Gems", "Timantit"], "productSprite": "s", "purchaseType": "Ad", "attachedTimerType": "DiamondAd", "items": [{"itemType": "SpecialCurrency", "itemAmount": 3, "productSprite": "s"}]},
                {"id": "Bombs1", "names": ["Bombs", "Pommit"], "productSprite": "s", "purchaseType": "Currency", "purchaseCost": 500, "items": [{"itemType": "Booster0", "itemAmount": 3, "productSprite": "s"}, {"itemType": "Currency", "itemAmount": 1000, "productSprite": "s"}]},
                {"id": "Dynamites1", "names": ["Dynamite", "Dynamiitit"], "productSprite": "s", "purchaseType": "Currency", "purchaseCost": 900, "items": [{"itemType": "Booster1", "itemAmount": 3, "productSprite": "s"}]},
                {"id": "Drills1", "names": ["Drills", "Porat"], "productSprite": "s", "purchaseType": "Currency", "purchaseCost": 900, "items": [{"itemType": "Booster2", "itemAmount": 3, "productSprite": "s"}]},
                {"id": "Hammers1", "names": ["Hammers", "Vasarat"], "productSprite": "s", "purchaseType": "Currency", "purchaseCost": 600, "items": [{"itemType": "Booster3", "itemAmount": 3, "productSprite": "s"}]},
                {"id": "Tickets0", "names": ["Ticket", "Lippu"], "productSprite": "s", "purchaseType": "Ad", "attachedTimerType": "DiamondAd", "items": [{"itemType": "Ticket", "productSprite": "s"}]},
                {"id": "Tickets1", "names": ["Tickets", "Liput"], "productSprite": "s", "purchaseType": "SpecialCurrency", "purchaseCost": 10, "items": [{"itemType": "Ticket", "itemAmount": 5, "productSprite": "s"}]},
                {"id": "Tickets2", "names": ["Tickets", "Liput"], "productSprite": "s", "purchaseType": "SpecialCurrency", "purchaseCost": 20, "items": [{"itemType": "Ticket", "itemAmount": 12, "productSprite": "s"}]},
                {"id": "Tickets3", "names": ["Tickets", "Liput"], "productSprite": "s", "purchaseType": "SpecialCurrency", "purchaseCost": 40, "items": [{"itemType": "Ticket", "itemAmount": 30, "productSprite": "s"}]},
                {"id": "MineCart", "names": ["Minecart", "Vaunu"], "productSprite": "s", "purchaseType": "Currency", "purchaseCost": 500, "items": [{"itemType": "MineCart", "productSprite": "s"}]},
                {"id": "MiningBoost", "names": ["Boost", "Vauhti"], "productSprite": "s", "purchaseType": "SpecialCurrency", "purchaseCost": 3, "items": [{"itemType": "MiningBoost", "productSprite": "s"}]},
                {"id": "ExtraLife", "names": ["Life", "Elämä"], "productSprite": "s", "purchaseType": "SpecialCurrency", "purchaseCost": 3, "items": [{"itemType": "ExtraLife", "productSprite": "s"}]},
                {"id": "FreeSpinner", "names": ["Spin", "Pyöräytys"], "productSprite": "s", "purchaseType": "FREE", "attachedTimerType": "FreeSpinner", "items": [{"itemType": "FreeSpinner", "productSprite": "s"}]},
                {"id": "AdSpinner", "names": ["Spin", "Pyöräytys"], "productSprite": "s", "purchaseType": "Ad", "attachedTimerType": "AdSpinner", "items": [{"itemType": "AdSpinner", "productSprite": "s"}]},
                {"id": "Chest", "names": ["Chest", "Arkku"], "productSprite": "s", "purchaseType": "SpecialCurrency", "purchaseCost": 20, "items": [{"itemType": "Chest0", "productSprite": "s"}]}
              ]
            }
            """,
        // Every event mapped, one a line: click to the sound, the others left silent.
        [CatalogueLoader.SoundsPath] = "{\n  \"sounds\": [\n"
            + string.Join(",\n", SoundEvents.All.Select(e => $$"""    {"event": "{{e}}", "sound": {{(e == SoundEvents.Click ? "\"snd\"" : "null")}}}"""))
            + "\n  ]\n}\n",
        [CatalogueLoader.EndReasonsPath] = """
            {
              "endReasons": [
                {"cause": "Spikes", "texts": ["Spiked!", "Piikit!"]}
              ]
            }
            """,
        [CatalogueLoader.ParticlesPath] = """
            {
              "particles": [
                {"name": "dust", "sprite": "s", "startSize": [0.1, 0.3], "gravity": [0, -2]},
                {"name": "blockHit", "sprite": "s"},
                {"name": "treasureBurst", "sprite": "s"},
                {"name": "floorDust", "sprite": "s"},
                {"name": "creaturePop", "sprite": "s"},
                {"name": "explosionDebris", "sprite": "s"},
                {"name": "drillChips", "sprite": "s"}
              ]
            }
            """,
        [CatalogueLoader.TalentsPath] = """
            {
              "talents": [
                {"names": ["Talent", "Kyky"], "talentImage": "s", "talentStat": "MiningSpeed", "statsPerTalentLevel": 1}
              ]
            }
            """,
    };

    /// <summary>
    /// Written out as "snd" in the creature, missile and reward texts, while the sounds text gives
    /// it to the click event alone and null to the others. The clip made for it below holds eight
    /// zero samples, enough for the name to resolve without a sound file.
    /// </summary>
    public const string SoundName = "snd";

    /// <summary>The sprite "s", the sound "snd" and a behaviour "Spin" that reads the setting "speed".</summary>
    public static CatalogueReferences References() => new(
        Atlas(),
        new Dictionary<string, SoundClip> { [SoundName] = new(SoundName, new short[8], 22050) },
        new Dictionary<string, IReadOnlyCollection<string>> { ["Spin"] = ["speed"] });

    /// <summary>
    /// Each path the loader asks for is looked up in the given dictionary, so a removed key throws
    /// KeyNotFoundException instead of acting like an empty file. To test broken data, replace a
    /// text and keep its key. The references are made anew for each load, so two catalogues do not
    /// share an atlas. Nothing is caught here, so an error raised by the loader reaches the test as
    /// it is.
    /// </summary>
    public static Catalogue Load(Dictionary<string, string> files) => CatalogueLoader.Load(path => files[path], References());
}
