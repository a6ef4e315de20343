using Kaivos.Engine.Scene;

namespace Kaivos.Game.Talents;

/// <summary>Talent levels and the crystals that buy them.</summary>
public sealed class TalentsManager : Behaviour
{
    public static TalentsManager instance = null!;

    public int GetTotalCrystalAmount(bool owned) => 0;

    public int GetAvailableUpgradeAmount(bool onlyAffordable) => 0;
}
