using Kaivos.Engine.Scene;

namespace Kaivos.Game.Talents;

/// <summary>Talent levels and the crystals that buy them.</summary>
public sealed class TalentsManager : Manager<TalentsManager>
{

    public int GetTotalCrystalAmount(bool owned) => 0;

    public int GetAvailableUpgradeAmount(bool onlyAffordable) => 0;

    /// <summary>Each band holds one crystal more than the band above it: band 0 one, band 9 ten.</summary>
    public int GetBiomeMaxCrystalAmount(int biomeIndex) => biomeIndex + 1;

    /// <summary>Crystals found in a band; they come with the profile.</summary>
    public int GetCrystalAmount(int biomeIndex) => 0;

    public void PickupCrystal(int biomeIndex)
    {
    }

    public void OpenCrystalPickupScreen()
    {
    }

    /// <summary>The level the player has learned a talent to.</summary>
    public int GetTalentLevel(Definitions.Talent talent) => 0;
}
