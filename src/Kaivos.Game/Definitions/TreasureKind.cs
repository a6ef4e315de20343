using Kaivos.Engine.Audio;

namespace Kaivos.Game.Definitions;

/// <summary>What a treasure lying in a cell pays when the miner reaches it.</summary>
public enum TreasurePayout
{
    /// <summary>Coins into the run's loot: 2 to 4 times the band's best ore value, at least 50.</summary>
    BandCoins,

    /// <summary>A few steps of coins into the run's loot.</summary>
    Steps,

    /// <summary>The band's chest, opened at once.</summary>
    Chest,

    /// <summary>A crystal of the band, on its pickup screen.</summary>
    Crystal,
}

/// <summary>One kind of treasure the world places; its name is the cell's treasure.</summary>
public sealed class TreasureKind
{
    public required string kind { get; init; }
    public required TreasurePayout payout { get; init; }

    /// <summary>The amount kind a coin payout is collected as; null for a chest or a crystal.</summary>
    public RewardKind? pays { get; init; }

    /// <summary>For <see cref="TreasurePayout.Steps"/>: coins per step, and the steps drawn from [min, max).</summary>
    public int step { get; init; }
    public int minSteps { get; init; }
    public int maxSteps { get; init; }

    /// <summary>Played as it is picked up; null for silence.</summary>
    public SoundClip? sound { get; init; }

    public override string ToString() => kind;
}
