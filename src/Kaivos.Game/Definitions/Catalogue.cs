/*
 * Holds the outcome of one load as init-only lists and tables, so no property can be pointed at
 * another list once the object is built. The members marked required must be set by whoever builds
 * it, or the code does not compile. The others start as empty lists or tables, so a reader can
 * loop over them without a null check.
 */
namespace Kaivos.Game.Definitions;

/// <summary>The lists read from the data files, checked and ready to hand to <see cref="DefinitionsManager"/>.</summary>
internal sealed class Catalogue
{
    public required IReadOnlyList<Item> miners { get; init; }
    public required IReadOnlyList<Item> pickaxes { get; init; }
    public required IReadOnlyList<Item> accessories { get; init; }
    public required IReadOnlyList<Item> lights { get; init; }
    public required IReadOnlyList<Item> inventories { get; init; }
    public required IReadOnlyList<Item> piggyBanks { get; init; }
    public required IReadOnlyList<Ore> ores { get; init; }
    public required IReadOnlyList<Biome> biomes { get; init; }
    public required IReadOnlyList<Talent> talents { get; init; }
    public IReadOnlyList<NpcKind> creatures { get; init; } = [];
    public IReadOnlyList<MissileKind> missiles { get; init; } = [];
    public IReadOnlyList<LiquidKind> liquids { get; init; } = [];
    public IReadOnlyList<ChestKind> chests { get; init; } = [];
    public required ChestCards chestCards { get; init; }
    public required RewardKinds rewards { get; init; }
    public IReadOnlyList<Product> products { get; init; } = [];
    public IReadOnlyList<SpinnerSection> spinnerSections { get; init; } = [];
    /// <summary>
    /// A null clip marks an event that is silent by choice, so a reader must tell a null value from
    /// a missing key.
    /// </summary>
    public IReadOnlyDictionary<string, Kaivos.Engine.Audio.SoundClip?> sounds { get; init; } = new Dictionary<string, Kaivos.Engine.Audio.SoundClip?>();
    public IReadOnlyDictionary<string, IReadOnlyList<string>> endReasons { get; init; } = new Dictionary<string, IReadOnlyList<string>>();
    public IReadOnlyDictionary<string, ParticlePreset> particles { get; init; } = new Dictionary<string, ParticlePreset>();
}
