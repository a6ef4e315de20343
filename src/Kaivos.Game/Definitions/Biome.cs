using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;

namespace Kaivos.Game.Definitions;

/// <summary>
/// One depth band of the world. The rates are chances in 0..1 drawn for each generated block. The
/// templates (dangers, liquids, miscs) are named here and turned into scene templates by the world.
/// </summary>
public sealed class Biome
{
    public required IReadOnlyList<string> names { get; init; }

    /// <summary>Tickets to start a run here from the treasure map.</summary>
    public int ticketCost { get; init; }

    /// <summary>Every solid block of the band, and its particles and health bar.</summary>
    public Colour blockColor { get; init; } = Colour.White;

    public Sprite? backgroundSprite { get; init; }

    /// <summary>Chance that an ordinary block is generated empty.</summary>
    public float emptyBlocks { get; init; }

    /// <summary>Chance that a block gets a floor decoration.</summary>
    public float groundExtras { get; init; }

    public IReadOnlyList<Sprite> groundExtrasSprites { get; init; } = [];

    /// <summary>Hung under a solid ceiling; null when the band has none.</summary>
    public Sprite? ceilingExtrasSprite { get; init; }

    /// <summary>Positions in the ore list; one is picked uniformly, so a repeated index weighs more.</summary>
    public IReadOnlyList<int> oreIndexes { get; init; } = [];

    /// <summary>Chance that a block is rock the pickaxe cannot break.</summary>
    public float rocks { get; init; }

    public Sprite? rockSprite { get; init; }

    /// <summary>Rocks keep rotation 0 instead of a random one.</summary>
    public bool staticRocks { get; init; }

    /// <summary>Chance that an empty block has floor spikes.</summary>
    public float spikes { get; init; }

    public Sprite? spikeSprite { get; init; }

    /// <summary>Chance per block of placing one of <see cref="dangers"/>.</summary>
    public float npcSpawnRate { get; init; }

    /// <summary>Creature and missile template names.</summary>
    public IReadOnlyList<string> dangers { get; init; } = [];

    /// <summary>Chance that an empty block becomes a liquid source; nothing flows when <see cref="liquids"/> is empty.</summary>
    public float liquidsRate { get; init; }

    /// <summary>Liquid template names.</summary>
    public IReadOnlyList<string> liquids { get; init; } = [];

    public ChestType chestType { get; init; }

    /// <summary>Creature template names placed regardless of <see cref="npcSpawnRate"/>.</summary>
    public IReadOnlyList<string> miscs { get; init; } = [];

    public bool coinPiles { get; init; }

    /// <summary>Cavern strength: 0 disables circular caverns, larger makes them bigger and closer.</summary>
    public float caverns { get; init; }

    public override string ToString() => names.Count > 0 ? names[0] : "biome";
}
