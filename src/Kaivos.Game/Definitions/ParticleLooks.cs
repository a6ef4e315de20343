namespace Kaivos.Game.Definitions;

/// <summary>The particle looks the scene dresses its emitters in; the particles data file must define each.</summary>
public static class ParticleLooks
{
    /// <summary>Chips thrown by a hit on a block, in the block's colour.</summary>
    public const string BlockHit = "blockHit";

    /// <summary>Sparks of a treasure being picked up.</summary>
    public const string TreasureBurst = "treasureBurst";

    /// <summary>Dust puffed where the miner lands.</summary>
    public const string FloorDust = "floorDust";

    /// <summary>Dust and stones falling from the ceiling after a blast underground.</summary>
    public const string ExplosionDebris = "explosionDebris";

    /// <summary>Chips thrown up while the drill bores.</summary>
    public const string DrillChips = "drillChips";

    /// <summary>The flash a destroyed creature leaves, in the colour of its glow.</summary>
    public const string CreaturePop = "creaturePop";

    public static readonly IReadOnlyList<string> All = [BlockHit, TreasureBurst, FloorDust, CreaturePop, ExplosionDebris, DrillChips];
}
