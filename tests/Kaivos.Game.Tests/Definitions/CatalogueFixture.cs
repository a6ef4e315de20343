using Kaivos.Engine.Content;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Rendering;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Tests.Definitions;

/// <summary>A tiny valid catalogue, one entry per line so a test can break one entry and know its line.</summary>
internal static class CatalogueFixture
{
    public const string Sprite = "s";

    private static readonly Lazy<ContentLibrary> Shipped = new(() =>
        ContentLibrary.Load(ShippedContentRoot, new EngineLog(new MemoryLogSink())));

    public static string ShippedContentRoot => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The real content, loaded once: the atlas alone is what the catalogue needs of it.</summary>
    public static SpriteAtlas ShippedAtlas => Shipped.Value.Atlas;

    public static SpriteAtlas Atlas()
    {
        var atlas = new SpriteAtlas("fixture");
        atlas.Add(new Sprite(Sprite, new TextureData("page", 4, 4), new PixelRect(0, 0, 4, 4)));
        return atlas;
    }

    public static string BiomeLine(int i) =>
        $$"""    {"names": ["B{{i}}", "B{{i}} fi"], "oreIndexes": [0, 2], "rocks": 0.1, "ticketCost": {{i}}, "blockColor": "#808080", "backgroundSprite": "s", "rockSprite": "s", "spikeSprite": "s", "chestType": "Wooden", "dangers": ["Slime"], "liquids": ["Water"]}""";

    public const string LightLine = """    {"itemId": "l0", "names": ["Lamp", "Lamppu"], "uiSprite": "s", "stats": [{"statType": "Light", "statLevel": 1}]}""";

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
        [CatalogueLoader.TalentsPath] = """
            {
              "talents": [
                {"names": ["Talent", "Kyky"], "talentImage": "s", "talentStat": "MiningSpeed", "statsPerTalentLevel": 1}
              ]
            }
            """,
    };

    public static Catalogue Load(Dictionary<string, string> files) => CatalogueLoader.Load(path => files[path], Atlas());
}
