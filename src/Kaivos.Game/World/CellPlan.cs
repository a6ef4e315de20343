using Kaivos.Engine.Rendering;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.World;

/// <summary>What a generated cell becomes: the node only shows it.</summary>
public struct CellPlan
{
    /// <summary>Band index, clamped to the biome list; <see cref="Biome"/> is null only when there are no biomes.</summary>
    public int BiomeLevel;
    public Biome? Biome;

    /// <summary>Quarter turns of the crack overlay, 0..3.</summary>
    public int CrackTurns;

    public bool CeilingExtras;
    public Sprite? GroundExtras;

    /// <summary>A band border row: rail and border decoration shown, always open.</summary>
    public bool BorderRow;

    /// <summary>Within three rows of a border: no spikes, liquid or danger creatures.</summary>
    public bool NearBorder;

    public float Health;

    /// <summary>The vein's ore, or null for none.</summary>
    public Ore? Ore;
    public float VeinRotation;

    public bool Rock;
    public float RockRotation;
    public float RockScale;

    public bool Open;
    public bool Spike;

    /// <summary>A solid cell's middle decoration.</summary>
    public bool MiddleExtras;

    /// <summary>The treasure an open, unspiked floor holds: "", "Pot", "CoinPile", "Chest" or "Crystal".</summary>
    public string Treasure;

    /// <summary>Which of the pot or coin-pile looks it wears.</summary>
    public int TreasureLook;

    public bool LiquidSource;

    /// <summary>One of the band's dangers is asked for.</summary>
    public bool Danger;

    /// <summary>One of the band's other creatures is asked for.</summary>
    public bool Misc;
}
