using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;

namespace Kaivos.Game.Definitions;

/// <summary>
/// The game's read-only catalogue of items, ores, biomes and talents. A position in any list is an identity
/// kept in profiles and used by the world, so the data files only ever append. Records are shared by
/// reference and compared by identity.
/// </summary>
public sealed class DefinitionsManager : Manager<DefinitionsManager>
{
    internal DefinitionsManager(Catalogue catalogue)
    {
        miners = catalogue.miners;
        pickaxes = catalogue.pickaxes;
        accessories = catalogue.accessories;
        lights = catalogue.lights;
        inventories = catalogue.inventories;
        piggyBanks = catalogue.piggyBanks;
        ores = catalogue.ores;
        biomes = catalogue.biomes;
        talents = catalogue.talents;
        creatures = catalogue.creatures;
        missiles = catalogue.missiles;
        liquids = catalogue.liquids;
        chests = catalogue.chests;
        chestCards = catalogue.chestCards;
        rewards = catalogue.rewards;
        products = catalogue.products;
        spinnerSections = catalogue.spinnerSections;
        sounds = catalogue.sounds;
        endReasons = catalogue.endReasons;
        particles = catalogue.particles;
    }

    /// <summary>Entry 0 is the starting miner every profile owns.</summary>
    public IReadOnlyList<Item> miners { get; }

    /// <summary>Position = level.</summary>
    public IReadOnlyList<Item> pickaxes { get; }

    public IReadOnlyList<Item> accessories { get; }

    /// <summary>Position = level.</summary>
    public IReadOnlyList<Item> lights { get; }

    /// <summary>Bags; position = level.</summary>
    public IReadOnlyList<Item> inventories { get; }

    /// <summary>Position = level.</summary>
    public IReadOnlyList<Item> piggyBanks { get; }

    /// <summary>Position = ore index, as named by <see cref="Biome.oreIndexes"/>.</summary>
    public IReadOnlyList<Ore> ores { get; }

    /// <summary>Position = biome level, 0 at the surface.</summary>
    public IReadOnlyList<Biome> biomes { get; }

    /// <summary>Position = talent index, the key a talent's level is stored under.</summary>
    public IReadOnlyList<Talent> talents { get; }

    /// <summary>The creature kinds the biomes' dangers and miscs name.</summary>
    public IReadOnlyList<NpcKind> creatures { get; }

    /// <summary>The missile kinds the biomes' dangers name.</summary>
    public IReadOnlyList<MissileKind> missiles { get; }

    /// <summary>The liquid kinds the biomes name.</summary>
    public IReadOnlyList<LiquidKind> liquids { get; }

    /// <summary>The chest kinds; position = tier.</summary>
    public IReadOnlyList<ChestKind> chests { get; }

    /// <summary>What a chest's cards pay besides an accessory.</summary>
    public ChestCards chestCards { get; }

    /// <summary>Every amount kind (currencies and boosters) and every treasure kind.</summary>
    public RewardKinds rewards { get; }

    /// <summary>The store's products, in the data's order.</summary>
    public IReadOnlyList<Product> products { get; }
    /// <summary>The daily spinner's sections, in wheel order.</summary>
    public IReadOnlyList<SpinnerSection> spinnerSections { get; }

    /// <summary>The sound of each event of <see cref="SoundEvents"/> the data maps; null for one left silent.</summary>
    public IReadOnlyDictionary<string, Engine.Audio.SoundClip?> sounds { get; }

    /// <summary>The end-of-run text (English, Finnish) of each cause.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<string>> endReasons { get; }

    /// <summary>The particle looks, by name.</summary>
    public IReadOnlyDictionary<string, ParticlePreset> particles { get; }

    /// <summary>
    /// Reads and checks the catalogue in <paramref name="contentRoot"/>, adds it to <paramref name="host"/> and
    /// publishes it as <see cref="instance"/>. Bad data throws a <see cref="Engine.Content.ContentException"/>
    /// naming the file and entry, before anything is published.
    /// </summary>
    public static DefinitionsManager Load(SceneObject host, string contentRoot, CatalogueReferences references) =>
        host.AddComponent(new DefinitionsManager(CatalogueLoader.Load(contentRoot, references)));

    /// <summary>The sound mapped to an event; null when the data leaves it silent or does not map it.</summary>
    public Engine.Audio.SoundClip? Sound(string soundEvent) => sounds.TryGetValue(soundEvent, out var clip) ? clip : null;

    /// <summary>The particle look of that name, one of <see cref="ParticleLooks"/>: the load has made sure each is there.</summary>
    public ParticlePreset Particles(string name) => particles[name];

    /// <summary>The creature kind of that name, or null.</summary>
    public NpcKind? GetCreature(string name)
    {
        for (var i = 0; i < creatures.Count; i++)
        {
            if (creatures[i].name == name)
            {
                return creatures[i];
            }
        }
        return null;
    }

    /// <summary>The missile kind of that name, or null.</summary>
    public MissileKind? GetMissile(string name)
    {
        for (var i = 0; i < missiles.Count; i++)
        {
            if (missiles[i].name == name)
            {
                return missiles[i];
            }
        }
        return null;
    }

    /// <summary>The first item with that id, searching miners, lights, piggy banks, pickaxes, bags, accessories; null when none has it.</summary>
    public Item? GetItemWithId(string? id)
    {
        if (id is null)
        {
            return null;
        }
        // PERF: called from screens and profile reads; plain loops, no dictionary built per call.
        return Find(miners, id) ?? Find(lights, id) ?? Find(piggyBanks, id) ?? Find(pickaxes, id) ?? Find(inventories, id) ?? Find(accessories, id);
    }

    /// <summary>The list holding items of that kind; null for a value outside the enumeration.</summary>
    public IReadOnlyList<Item>? GetItemList(itemType type) => type switch
    {
        itemType.Pickaxe => pickaxes,
        itemType.Light => lights,
        itemType.Inventory => inventories,
        itemType.Accessory => accessories,
        itemType.Miner => miners,
        itemType.PiggyBank => piggyBanks,
        _ => null,
    };

    /// <summary>The item's position in the list of its kind; -1 when it is not there.</summary>
    public int GetItemIndex(Item? item) => item is null || GetItemList(item.itemType) is not { } list ? -1 : IndexOf(list, item);

    /// <summary>The first position holding that biome record; 0 when it is not in the list.</summary>
    public int GetBiomeIndex(Biome? biome)
    {
        var index = biome is null ? -1 : IndexOf(biomes, biome);
        return index < 0 ? 0 : index;
    }

    /// <summary>The talent's position, which is its stored key; -1 when it is not in the list.</summary>
    public int GetTalentIndex(Talent? talent) => talent is null ? -1 : IndexOf(talents, talent);

    private static Item? Find(IReadOnlyList<Item> list, string id)
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i].itemId, id, StringComparison.Ordinal))
            {
                return list[i];
            }
        }
        return null;
    }

    // Identity, never value: two entries may hold equal numbers and still be different definitions.
    private static int IndexOf<T>(IReadOnlyList<T> list, T record) where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], record))
            {
                return i;
            }
        }
        return -1;
    }
}
