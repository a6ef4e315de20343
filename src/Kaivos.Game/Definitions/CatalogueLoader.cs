/*
 * Builds the whole Catalogue from the data files, or throws at the first fault. Load creates one
 * loader, parses each file and calls the Read methods in dependency order: ores before the biomes
 * that index them, reward kinds and chests before the products and spinner that name them. Each
 * Read method first points the shared file and lines fields at its list, then checks entry by
 * entry with the small field helpers at the end, which return the accepted value or throw what
 * Fault builds. The arrays are wrapped read-only before they go into the result.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kaivos.Engine.Content;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Game.Definitions.Data;

namespace Kaivos.Game.Definitions;

/// <summary>
/// Reads the catalogue's data files and checks every entry. Any fault stops the load with a
/// <see cref="ContentException"/> naming the file, the entry and, where it can be found, the line.
/// </summary>
internal sealed partial class CatalogueLoader
{
    public const string ItemsPath = "data/items.json";
    public const string OresPath = "data/ores.json";
    public const string BiomesPath = "data/biomes.json";
    public const string TalentsPath = "data/talents.json";

    /// <summary>One per depth band of the world; the band queries index the list directly.</summary>
    public const int RequiredBiomes = 10;

    // A misspelt key would otherwise be dropped without a word and leave its field at the default.
    private static readonly JsonSerializerOptions Options = new(JsonDataFile.DefaultOptions)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>
    /// Taken from the references once, since the sprite checks below use it directly.
    /// </summary>
    private readonly SpriteAtlas atlas;
    private readonly CatalogueReferences references;
    /// <summary>
    /// The path that faults report. It must be set before a list is checked, or a fault would name
    /// the file read before.
    /// </summary>
    private string file = "";
    /// <summary>
    /// Element i is the source line of entry i in the list being read. It changes with every list,
    /// so checks on an earlier list must not be run after the next has begun.
    /// </summary>
    private int[] lines = [];

    // Creature tints name biomes by level; the biomes are read before the kinds.
    private int biomeCount;

    /// <summary>
    /// Private because an instance carries the state of one load; Load is the way in.
    /// </summary>
    private CatalogueLoader(CatalogueReferences references)
    {
        this.references = references;
        atlas = references.Atlas;
    }

    /// <summary>Reads the data files through <paramref name="readText"/>, which maps a content-relative path to its text.</summary>
    public static Catalogue Load(Func<string, string> readText, SpriteAtlas atlas) => Load(readText, CatalogueReferences.SpritesOnly(atlas));

    /// <summary>
    /// Reads the data files through <paramref name="readText"/>, checking every name they use against
    /// each other and against <paramref name="references"/>.
    /// </summary>
    public static Catalogue Load(Func<string, string> readText, CatalogueReferences references)
    {
        // A fresh loader for each call, so no position, biome count or reward table is carried
        // over from an earlier load.
        var loader = new CatalogueLoader(references);

        // The ores come first because their count is the limit for the biomes' ore indexes. The
        // text is held on to as well as parsed: the parsed objects carry no line numbers.
        var oresText = readText(OresPath);
        var ores = loader.ReadOres(oresText, JsonDataFile.Parse<OresFile>(OresPath, oresText, Options));

        var itemsText = readText(ItemsPath);
        var itemsFile = JsonDataFile.Parse<ItemsFile>(ItemsPath, itemsText, Options);
        // Shared by the six item lists, so an itemId must be unique across all of them and not
        // just within its own list.
        var ids = new Dictionary<string, string>(StringComparer.Ordinal);
        var miners = loader.ReadItems(itemsText, "miners", itemsFile.miners, itemType.Miner, true, ids);
        var pickaxes = loader.ReadItems(itemsText, "pickaxes", itemsFile.pickaxes, itemType.Pickaxe, true, ids);
        // The one item list that may be missing or empty; the others pass true and need at least
        // one entry.
        var accessories = loader.ReadItems(itemsText, "accessories", itemsFile.accessories, itemType.Accessory, false, ids);
        var lights = loader.ReadItems(itemsText, "lights", itemsFile.lights, itemType.Light, true, ids);
        var inventories = loader.ReadItems(itemsText, "inventories", itemsFile.inventories, itemType.Inventory, true, ids);
        var piggyBanks = loader.ReadItems(itemsText, "piggyBanks", itemsFile.piggyBanks, itemType.PiggyBank, true, ids);

        var biomesText = readText(BiomesPath);
        var biomes = loader.ReadBiomes(biomesText, JsonDataFile.Parse<BiomesFile>(BiomesPath, biomesText, Options), ores.Count);

        var talentsText = readText(TalentsPath);
        var talents = loader.ReadTalents(talentsText, JsonDataFile.Parse<TalentsFile>(TalentsPath, talentsText, Options));

        // Has to be stored before ReadKinds runs; until then it is 0.
        loader.biomeCount = biomes.Count;
        // The reward kinds come first: chest cards and treasures name them.
        var rewards = loader.ReadRewards(readText);
        var kinds = loader.ReadKinds(readText);
        // Waits until the biomes, accessories and kinds all exist, because it is given all of
        // them. The two texts go along so that faults can still be placed in files read earlier.
        loader.CheckReferences(biomesText, biomes, itemsText, accessories, kinds);
        // Products name reward kinds and chests, so they come after both.
        var products = loader.ReadProducts(readText, kinds.Chests.Count);
        // Needs the chest list as an argument and the reward table through the rewards field.
        var spinner = loader.ReadSpinner(readText, kinds.Chests);

        // Reached only when every list has passed, so a partly filled catalogue is never handed
        // out.
        return new Catalogue
        {
            creatures = kinds.Creatures,
            missiles = kinds.Missiles,
            liquids = kinds.Liquids,
            chests = kinds.Chests,
            chestCards = kinds.ChestCards,
            rewards = rewards,
            products = products,
            spinnerSections = spinner,
            sounds = kinds.Sounds,
            endReasons = kinds.EndReasons,
            particles = kinds.Particles,
            miners = miners,
            pickaxes = pickaxes,
            accessories = accessories,
            lights = lights,
            inventories = inventories,
            piggyBanks = piggyBanks,
            ores = ores,
            biomes = biomes,
            talents = talents,
        };
    }

    /// <summary>Reads from a content folder on disk.</summary>
    public static Catalogue Load(string contentRoot, SpriteAtlas atlas) => Load(path => ReadFile(contentRoot, path), atlas);

    /// <summary>Reads from a content folder on disk.</summary>
    public static Catalogue Load(string contentRoot, CatalogueReferences references) => Load(path => ReadFile(contentRoot, path), references);

    /// <summary>
    /// Turns the usual disk failures into ContentException, so a caller handles a missing file like
    /// a fault in the data. The original exception is kept as the inner one.
    /// </summary>
    internal static string ReadFile(string contentRoot, string relativePath)
    {
        try
        {
            return File.ReadAllText(Path.Combine(contentRoot, relativePath));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // This catch must stay above the next: both exception types derive from IOException
            // and would otherwise get the general message.
            throw new ContentException(relativePath, 0, "file not found", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(relativePath, 0, "cannot read file: " + e.Message, e);
        }
    }

    // ---- lists --------------------------------------------------------------------------------

    private IReadOnlyList<Ore> ReadOres(string text, OresFile data)
    {
        Begin(OresPath, text, "ores", data.ores);
        var list = data.ores!;
        var ores = new Ore[list.Length];
        for (var i = 0; i < list.Length; i++)
        {
            var d = list[i] ?? throw Fault(i, $"ore {i}", "the entry is null");
            var entry = $"ore {i}{Quoted(d.names)}";
            // The value is nullable in the data so that an ore without one faults, while a written
            // 0 is accepted. The colour may be left out and is then white.
            ores[i] = new Ore
            {
                names = Names(d.names, i, entry),
                worldSprite = SpriteNamed(d.worldSprite, "worldSprite", true, i, entry),
                uiSprite = SpriteNamed(d.uiSprite, "uiSprite", true, i, entry),
                value = NotNegative(d.value ?? throw Fault(i, entry, "value is missing"), "value", i, entry),
                color = ColourOf(d.color, "color", i, entry),
            };
        }
        return Array.AsReadOnly(ores);
    }

    /// <summary>
    /// Reads one of the item lists. The kind comes from the caller and not from the entry, and ids
    /// collects the itemIds of all lists read so far.
    /// </summary>
    private IReadOnlyList<Item> ReadItems(string text, string listName, ItemData[]? list, itemType kind, bool needsEntries, Dictionary<string, string> ids)
    {
        // Sets the position by hand instead of through Begin, which would throw for a missing list
        // even where needsEntries is false.
        file = ItemsPath;
        lines = EntryLines.Of(text, listName);
        if (list is null)
        {
            if (needsEntries)
            {
                throw new ContentException(file, 0, $"the list '{listName}' is missing");
            }
            return Array.Empty<Item>();
        }
        // Where entries are not required, an empty list runs through the loop zero times and gives
        // an empty result.
        if (needsEntries && list.Length == 0)
        {
            throw new ContentException(file, 0, $"the list '{listName}' is empty; the game needs at least its first entry");
        }

        var items = new Item[list.Length];
        for (var i = 0; i < list.Length; i++)
        {
            var d = list[i] ?? throw Fault(i, $"{listName} {i}", "the entry is null");
            // The label is made before itemId is checked, so an entry without one can still be
            // named by its list and number, such as 'miners 3'.
            var entry = $"{listName} {i}" + (string.IsNullOrWhiteSpace(d.itemId) ? "" : $" '{d.itemId}'");
            if (string.IsNullOrWhiteSpace(d.itemId))
            {
                throw Fault(i, entry, "itemId is missing");
            }
            // The stored label tells where the id was first used. A pickaxe repeating a miner's id
            // is reported with the miner's list, number and id.
            if (!ids.TryAdd(d.itemId, entry))
            {
                throw Fault(i, entry, $"itemId '{d.itemId}' is already used by {ids[d.itemId]}");
            }
            // An entry may leave itemType out, since its list already decides it; when given, it
            // must agree with the list.
            if (d.itemType is not null && EnumNamed<itemType>(d.itemType, "itemType", i, entry) != kind)
            {
                throw Fault(i, entry, $"itemType {d.itemType} does not belong in the list '{listName}' ({kind})");
            }
            // Other kinds fall back to FREE below. A miner must say it outright, so that a
            // forgotten key does not give it away.
            if (kind == itemType.Miner && d.purchaseType is null)
            {
                throw Fault(i, entry, "purchaseType is missing; a miner needs a way to be bought");
            }

            // The initialisers run from top to bottom, so the first bad field is the one reported,
            // and worldObject has been checked by the time wornSpot relies on it. An absent
            // chestSource becomes None.
            items[i] = new Item
            {
                itemId = d.itemId,
                itemType = kind,
                purchaseType = d.purchaseType is null ? purchaseType.FREE : EnumNamed<purchaseType>(d.purchaseType, "purchaseType", i, entry),
                purchaseCost = NotNegative(d.purchaseCost, "purchaseCost", i, entry),
                hiscoreRequirement = NotNegative(d.hiscoreRequirement, "hiscoreRequirement", i, entry),
                chestSource = d.chestSource is null ? ChestType.None : EnumNamed<ChestType>(d.chestSource, "chestSource", i, entry),
                names = Names(d.names, i, entry),
                descriptions = Descriptions(d.descriptions, i, entry),
                upgradePrice = NotNegative(d.upgradePrice, "upgradePrice", i, entry),
                uiSprite = SpriteNamed(d.uiSprite, "uiSprite", true, i, entry),
                worldObject = WornObject(d.worldObject, i, entry),
                wornSpot = WornSpot(d.worldObject, d.wornSpot, i, entry),
                connectedAtlas = MinerAtlas(d.connectedAtlas, i, entry),
                customColor0 = ColourOf(d.customColor0, "customColor0", i, entry),
                stats = Stats(d.stats, i, entry),
            };
        }
        return Array.AsReadOnly(items);
    }

    /// <summary>
    /// Takes the number of ores because the biomes refer to them by position. Reordering the ore
    /// list would change what these indexes mean without any fault.
    /// </summary>
    private IReadOnlyList<Biome> ReadBiomes(string text, BiomesFile data, int oreCount)
    {
        Begin(BiomesPath, text, "biomes", data.biomes);
        var list = data.biomes!;
        // A minimum only: more biomes than bands are accepted and loaded.
        if (list.Length < RequiredBiomes)
        {
            throw new ContentException(file, 0, $"{RequiredBiomes} biomes are needed, one per depth band; found {list.Length}");
        }
        var biomes = new Biome[list.Length];
        for (var i = 0; i < list.Length; i++)
        {
            var d = list[i] ?? throw Fault(i, $"biome {i}", "the entry is null");
            var entry = $"biome {i}{Quoted(d.names)}";
            // A biome without ore indexes gets an empty list, not a fault.
            var oreIndexes = d.oreIndexes ?? [];
            foreach (var index in oreIndexes)
            {
                // With 5 ores the valid indexes are 0 to 4, so 5 faults here and not later when
                // the ore is looked up.
                if (index < 0 || index >= oreCount)
                {
                    throw Fault(i, entry, $"ore index {index} is outside the ore list (0..{oreCount - 1})");
                }
            }
            var extras = d.groundExtrasSprites ?? [];
            var extraSprites = new Sprite[extras.Length];
            for (var k = 0; k < extras.Length; k++)
            {
                // The null-forgiving operator holds because SpriteNamed throws instead of
                // returning null when the sprite is required.
                extraSprites[k] = SpriteNamed(extras[k], "groundExtrasSprites", true, i, entry)!;
            }
            // NaN is not below 0, so it needs the IsFinite test. Unlike the rates below, caverns
            // has no upper limit of 1.
            if (d.caverns < 0 || !float.IsFinite(d.caverns))
            {
                throw Fault(i, entry, $"caverns {d.caverns} must be 0 or more");
            }

            // blockColor is tested for null first because ColourOf would quietly make it white.
            // ceilingExtrasSprite is the only sprite here that may be left out. The index array is
            // cloned so that the biome does not share it with the parsed data.
            biomes[i] = new Biome
            {
                names = Names(d.names, i, entry),
                ticketCost = NotNegative(d.ticketCost, "ticketCost", i, entry),
                blockColor = d.blockColor is null ? throw Fault(i, entry, "blockColor is missing") : ColourOf(d.blockColor, "blockColor", i, entry),
                backgroundSprite = SpriteNamed(d.backgroundSprite, "backgroundSprite", true, i, entry),
                emptyBlocks = Rate(d.emptyBlocks, "emptyBlocks", i, entry),
                groundExtras = Rate(d.groundExtras, "groundExtras", i, entry),
                groundExtrasSprites = Array.AsReadOnly(extraSprites),
                ceilingExtrasSprite = SpriteNamed(d.ceilingExtrasSprite, "ceilingExtrasSprite", false, i, entry),
                oreIndexes = Array.AsReadOnly((int[])oreIndexes.Clone()),
                rocks = Rate(d.rocks, "rocks", i, entry),
                rockSprite = SpriteNamed(d.rockSprite, "rockSprite", true, i, entry),
                staticRocks = d.staticRocks,
                spikes = Rate(d.spikes, "spikes", i, entry),
                spikeSprite = SpriteNamed(d.spikeSprite, "spikeSprite", true, i, entry),
                npcSpawnRate = Rate(d.npcSpawnRate, "npcSpawnRate", i, entry),
                dangers = TemplateNames(d.dangers, "dangers", i, entry),
                liquidsRate = Rate(d.liquidsRate, "liquidsRate", i, entry),
                liquids = TemplateNames(d.liquids, "liquids", i, entry),
                chestType = d.chestType is null ? throw Fault(i, entry, "chestType is missing") : EnumNamed<ChestType>(d.chestType, "chestType", i, entry),
                miscs = TemplateNames(d.miscs, "miscs", i, entry),
                coinPiles = d.coinPiles,
                caverns = d.caverns,
            };
        }
        return Array.AsReadOnly(biomes);
    }

    private IReadOnlyList<Talent> ReadTalents(string text, TalentsFile data)
    {
        Begin(TalentsPath, text, "talents", data.talents);
        var list = data.talents!;
        var talents = new Talent[list.Length];
        for (var i = 0; i < list.Length; i++)
        {
            var d = list[i] ?? throw Fault(i, $"talent {i}", "the entry is null");
            var entry = $"talent {i}{Quoted(d.names)}";
            // The number is checked inside the initialiser: null faults as missing, 1 to 100 is
            // taken as it is, and 0, negative or larger numbers fault as out of range.
            talents[i] = new Talent
            {
                names = Names(d.names, i, entry),
                talentImage = SpriteNamed(d.talentImage, "talentImage", true, i, entry),
                talentStat = d.talentStat is null ? throw Fault(i, entry, "talentStat is missing") : EnumNamed<statType>(d.talentStat, "talentStat", i, entry),
                statsPerTalentLevel = d.statsPerTalentLevel is not { } per ? throw Fault(i, entry, "statsPerTalentLevel is missing")
                    // A level that takes away, or adds more than a whole stat's worth, is a typing slip.
                    : per is >= 1 and <= MaxStatsPerTalentLevel ? per
                    : throw Fault(i, entry, $"statsPerTalentLevel {per} is outside 1..{MaxStatsPerTalentLevel}"),
            };
        }
        return Array.AsReadOnly(talents);
    }

    // ---- fields -------------------------------------------------------------------------------

    private void Begin(string path, string text, string listName, Array? list)
    {
        // Both fields are set before the null test, so the exception names the new file, and the
        // faults that follow point into this list.
        file = path;
        lines = EntryLines.Of(text, listName);
        if (list is null)
        {
            throw new ContentException(file, 0, $"the list '{listName}' is missing");
        }
    }

    private ContentException Fault(int index, string entry, string reason) =>
        new(file, (uint)index < (uint)lines.Length ? lines[index] : 0, $"{entry}: {reason}");

    /// <summary>
    /// Used for labels before the names are checked, so it has to cope with null, empty and blank
    /// input. ["Gold", "Kulta"] gives " 'Gold'" with its leading space; bad input gives an empty
    /// string and the label keeps only its number.
    /// </summary>
    private static string Quoted(string[]? names) =>
        names is { Length: > 0 } && !string.IsNullOrWhiteSpace(names[0]) ? $" '{names[0]}'" : "";

    private IReadOnlyList<string> Names(string[]? names, int index, string entry)
    {
        if (names is null)
        {
            throw Fault(index, entry, "names is missing; it needs the English and the Finnish name");
        }
        // The order carries the language, English at 0 and Finnish at 1, so a single name or a
        // third one cannot be placed.
        if (names.Length != 2)
        {
            throw Fault(index, entry, $"names needs exactly 2 entries (English, Finnish), found {names.Length}");
        }
        for (var k = 0; k < 2; k++)
        {
            if (string.IsNullOrWhiteSpace(names[k]))
            {
                throw Fault(index, entry, k == 0 ? "the English name is empty" : "the Finnish name is empty");
            }
        }
        // A read-only wrapper still shows changes to the array beneath it, so a copy is wrapped
        // and the parsed data can no longer alter the result.
        return Array.AsReadOnly((string[])names.Clone());
    }

    /// <summary>
    /// Optional, but all or nothing: null and empty both give an empty list, while one text without
    /// its translation faults.
    /// </summary>
    private IReadOnlyList<string> Descriptions(string[]? descriptions, int index, string entry)
    {
        if (descriptions is null || descriptions.Length == 0)
        {
            return Array.Empty<string>();
        }
        // The length test has to come first; it keeps the two index reads from running past a
        // shorter array.
        if (descriptions.Length != 2 || string.IsNullOrWhiteSpace(descriptions[0]) || string.IsNullOrWhiteSpace(descriptions[1]))
        {
            throw Fault(index, entry, "descriptions must be empty or hold an English and a Finnish text");
        }
        return Array.AsReadOnly((string[])descriptions.Clone());
    }

    /// <summary>
    /// The index is that of the owning entry and k counts within it, so a fault gives the entry's
    /// line and names the stat by its number. A null or empty array simply means no stats.
    /// </summary>
    private IReadOnlyList<Stat> Stats(StatData[]? stats, int index, string entry)
    {
        if (stats is null || stats.Length == 0)
        {
            return Array.Empty<Stat>();
        }
        var result = new Stat[stats.Length];
        for (var k = 0; k < stats.Length; k++)
        {
            var s = stats[k] ?? throw Fault(index, entry, $"stat {k} is null");
            result[k] = new Stat
            {
                statType = s.statType is null ? throw Fault(index, entry, $"stat {k} has no statType") : EnumNamed<statType>(s.statType, $"stat {k}", index, entry),
                statLevel = s.statLevel ?? throw Fault(index, entry, $"stat {k} has no statLevel"),
            };
        }
        return Array.AsReadOnly(result);
    }

    /// <summary>
    /// Turns a name from the data into an enum value. The match is exact in case, and the fault
    /// lists the accepted names.
    /// </summary>
    private T EnumNamed<T>(string text, string field, int index, string entry) where T : struct, Enum
    {
        // Only names count: a number would silently mean whatever value sits there today.
        if (text.Length > 0 && char.IsLetter(text[0]) && Enum.TryParse<T>(text, false, out var value) && Enum.IsDefined(value))
        {
            return value;
        }
        throw Fault(index, entry, $"unknown {typeof(T).Name} '{text}' for {field}; expected one of {string.Join(", ", Enum.GetNames<T>())}");
    }

    /// <summary>
    /// Null comes back only for a blank name that is not required. A name that is given must exist
    /// in the atlas even when the field is optional, so a typing slip is not taken for an absent
    /// sprite.
    /// </summary>
    private Sprite? SpriteNamed(string? name, string field, bool required, int index, string entry)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return required ? throw Fault(index, entry, $"{field} is missing") : null;
        }
        return atlas.TryGet(name, out var sprite) ? sprite : throw Fault(index, entry, $"unknown sprite '{name}' for {field}");
    }

    /// <summary>
    /// Only null stands for white; any other text must parse. A caller for whom the colour is
    /// required has to test for null itself, as ReadBiomes does.
    /// </summary>
    private Colour ColourOf(string? text, string field, int index, string entry)
    {
        if (text is null)
        {
            return Colour.White;
        }
        return Colour.TryParseHex(text, out var c) ? c : throw Fault(index, entry, $"{field} '{text}' is not a colour (#rrggbb)");
    }

    private const int MaxStatsPerTalentLevel = 100;

    /// <summary>
    /// Hands the value back so that it can be checked in the middle of an initialiser; 0 is
    /// allowed.
    /// </summary>
    private int NotNegative(int value, string field, int index, string entry) =>
        value >= 0 ? value : throw Fault(index, entry, $"{field} {value} is negative");

    /// <summary>
    /// Both ends are included. NaN fails the pattern because its comparisons are false. The number
    /// is written with the invariant culture so that the message shows 1.5 with a point on any
    /// system.
    /// </summary>
    private float Rate(float value, string field, int index, string entry) =>
        value is >= 0f and <= 1f ? value : throw Fault(index, entry, $"{field} {value.ToString(System.Globalization.CultureInfo.InvariantCulture)} is outside 0..1");

    // A world object is drawn from the sprite of its name, on the part of the character the name gives.
    private string? WornObject(string? name, int index, string entry)
    {
        if (OptionalName(name, "worldObject", index, entry) is not { } worn)
        {
            return null;
        }
        // The place is tested before the atlas, so a name with an unknown beginning is told which
        // beginnings are allowed, even when no such sprite exists.
        if (WornPlaces.Of(worn) == WornPlace.None)
        {
            throw Fault(index, entry, $"worldObject '{worn}' sits nowhere on the character; its name starts with one of {WornPlaces.Known()}");
        }
        return atlas.Contains(worn) ? worn : throw Fault(index, entry, $"unknown sprite '{worn}' for worldObject");
    }

    // A world object takes one spot of its place; an item without one takes none.
    private string? WornSpot(string? worn, string? spot, int index, string entry)
    {
        // Null is the only accepted spot when there is no world object; a spot alone is a fault,
        // because there is nothing to put on it.
        if (string.IsNullOrEmpty(worn))
        {
            return spot is null ? null : throw Fault(index, entry, $"wornSpot '{spot}' without a worldObject");
        }
        // The place comes from the object's name, as in WornObject, which has already thrown for a
        // name that gives none. Calling this method first would lose that guarantee.
        var place = WornPlaces.Of(worn);
        var spots = WornPlaces.SpotsOf(place);
        if (spot is null)
        {
            throw Fault(index, entry, $"worldObject '{worn}' needs a wornSpot: one of {string.Join(", ", spots)}");
        }
        // The comparison is ordinal, so a spot in the wrong case is refused and the message lists
        // the valid ones.
        return spots.Contains(spot, StringComparer.Ordinal)
            ? spot
            : throw Fault(index, entry, $"wornSpot '{spot}' is not a spot of the {place.ToString().ToLowerInvariant()}; it has {string.Join(", ", spots)}");
    }

    // A miner's look is its body parts, the sprites whose names start with the atlas name. Without an atlas
    // the character keeps the look it has.
    private string? MinerAtlas(string? prefix, int index, string entry)
    {
        if (OptionalName(prefix, "connectedAtlas", index, entry) is not { } name)
        {
            return null;
        }
        // Every required part is looked up as prefix plus part name, and the first one absent is
        // reported by its full sprite name. This way an incomplete set stops the load instead of
        // leaving a character with a part missing.
        foreach (var part in MinerParts.Required)
        {
            if (!atlas.Contains(name + part))
            {
                throw Fault(index, entry, $"connectedAtlas '{name}' has no sprite '{name + part}'");
            }
        }
        // The prefix itself is returned, not the sprites; whoever draws the miner has to join it
        // with the part names again.
        return name;
    }

    /// <summary>
    /// Separates a field left out, which is null and accepted, from one written as blank, which
    /// faults.
    /// </summary>
    private string? OptionalName(string? name, string field, int index, string entry)
    {
        if (name is null)
        {
            return null;
        }
        // Trim serves the test only. The name is returned as written, so surrounding spaces stay
        // and will count in later lookups.
        return name.Trim().Length > 0 ? name : throw Fault(index, entry, $"{field} is blank; leave it out instead");
    }

    /// <summary>
    /// Checks only that no name is blank. The biomes are read before the kinds, so there is nothing
    /// to look the names up in yet; Load passes the biomes to CheckReferences once the kinds exist.
    /// </summary>
    private IReadOnlyList<string> TemplateNames(string[]? names, string field, int index, string entry)
    {
        if (names is null || names.Length == 0)
        {
            return Array.Empty<string>();
        }
        foreach (var n in names)
        {
            if (string.IsNullOrWhiteSpace(n))
            {
                throw Fault(index, entry, $"{field} holds a blank template name");
            }
        }
        // Copied for the same reason as in Names: the biome must not share its list with the
        // parsed data.
        return Array.AsReadOnly((string[])names.Clone());
    }
}
