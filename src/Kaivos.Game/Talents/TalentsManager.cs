using System.Collections;
using System.Globalization;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;
using Kaivos.Game.Run;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Talents;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>
/// Talent levels and the crystals that buy them. Both live only in the profile: "Crystals" maps a biome band
/// to the crystals found there, "Talents" a talent's position in the catalogue to its level. Nothing is cached,
/// so every read sees the last write.
/// </summary>
public sealed partial class TalentsManager : Manager<TalentsManager>
{
    public const string crystalsKey = "Crystals";
    public const string talentsKey = "Talents";

    /// <summary>Shown over the run when a crystal is picked up; the run waits while it is open.</summary>
    [SceneRef] public SceneObject crystalPickupScreen;

    /// <summary>The found/total line of the pickup screen.</summary>
    [SceneRef] public Text crystalPickupScreenCollectInfo;

    /// <summary>The highest level a talent reaches.</summary>
    public int maxLevel = 5;

    /// <summary>Seconds the miner cannot be hurt once the pickup screen closes.</summary>
    public const float pickupInvincibility = 2f;

    /// <summary>Found crystals over every band when <paramref name="owned"/>, else all the bands hold (55 for ten bands).</summary>
    public int GetTotalCrystalAmount(bool owned)
    {
        var bands = DefinitionsManager.instance.biomes.Count;
        var total = 0;
        for (var band = 0; band < bands; band++)
        {
            total += owned ? GetCrystalAmount(band) : GetBiomeMaxCrystalAmount(band);
        }
        return total;
    }

    /// <summary>Each band holds one crystal more than the band above it: band 0 one, band 9 ten.</summary>
    public int GetBiomeMaxCrystalAmount(int biomeIndex) => biomeIndex + 1;

    /// <summary>Crystals found in a band; 0 when the profile has none recorded.</summary>
    public int GetCrystalAmount(int biomeIndex) => ReadCount(crystalsKey, biomeIndex);

    /// <summary>A crystal collected in the world: one more found in its band, kept for good.</summary>
    public void PickupCrystal(int biomeIndex)
    {
        WriteCount(crystalsKey, biomeIndex, GetCrystalAmount(biomeIndex) + 1);
        UpdateTalentsScreen(true);
    }

    /// <summary>Pauses the run over the pickup screen with the found/total count.</summary>
    public void OpenCrystalPickupScreen()
    {
        // The screen pauses the run while it is open.
        ScreenStack.instance.Open(crystalPickupScreen);
        crystalPickupScreenCollectInfo.Content = FoundOfTotal();
        var audio = AudioManager.instance;
        audio.PlayRequestedClip(audio.crystalPickupSound1, 0.5f);
        audio.PlayRequestedClip(audio.crystalPickupSound2, 0.5f);
    }

    /// <summary>The pickup screen's button: the run goes on, the miner safe for a moment.</summary>
    public void CloseCrystalPickupScreen()
    {
        ScreenStack.instance.Close(crystalPickupScreen);
        GameManager.instance.AddInvincibility(pickupInvincibility);
    }

    /// <summary>The level the player has learned a talent to; 0 for a talent not in the catalogue.</summary>
    public int GetTalentLevel(Talent talent)
    {
        var index = GetTalentIndex(talent);
        return index < 0 ? 0 : ReadCount(talentsKey, index);
    }

    /// <summary>Stores a talent's level (written as text, as the profile has always held it).</summary>
    public void SetTalentLevel(int talentIndex, int talentLevel) =>
        WriteCount(talentsKey, talentIndex, talentLevel.ToString(CultureInfo.InvariantCulture));

    /// <summary>The talent's position in the catalogue, which is the key its level is stored under; -1 when absent.</summary>
    public int GetTalentIndex(Talent talent)
    {
        var talents = DefinitionsManager.instance.talents;
        for (var i = 0; i < talents.Count; i++)
        {
            if (ReferenceEquals(talents[i], talent))
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The price of an upgrade beyond the list: never affordable.</summary>
    public const int priceBeyondList = 999999999;

    /// <summary>
    /// Coins for each upgrade in turn: a steep start, then 25 000 more for every further one (59 prices).
    /// </summary>
    public static readonly IReadOnlyList<int> upgradePrices = BuildPrices();

    private static int[] BuildPrices()
    {
        int[] start = [100, 500, 1250, 2500, 5000, 7500, 10000, 15000, 25000];
        var prices = new int[start.Length + 50];
        start.CopyTo(prices, 0);
        for (var i = 0; i < 50; i++)
        {
            prices[start.Length + i] = 50000 + 25000 * i;
        }
        return prices;
    }

    /// <summary>All talent levels learned so far: one crystal spent on each.</summary>
    public int GetPreviousUpgradesCount()
    {
        var talents = DefinitionsManager.instance.talents;
        var sum = 0;
        for (var i = 0; i < talents.Count; i++)
        {
            sum += ReadCount(talentsKey, i);
        }
        return sum;
    }

    /// <summary>The talents still below <see cref="maxLevel"/>, in catalogue order.</summary>
    public List<Talent> GetAvailableTalents()
    {
        var talents = DefinitionsManager.instance.talents;
        var available = new List<Talent>(talents.Count);
        for (var i = 0; i < talents.Count; i++)
        {
            if (ReadCount(talentsKey, i) < maxLevel)
            {
                available.Add(talents[i]);
            }
        }
        return available;
    }

    // Counted by the notification balls each time the menu moves: no list is made for a yes or no.
    private bool AnyTalentBelowTop()
    {
        var count = DefinitionsManager.instance.talents.Count;
        for (var i = 0; i < count; i++)
        {
            if (ReadCount(talentsKey, i) < maxLevel)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Crystals found and not yet spent; 0 once every talent is at its top level, or (with
    /// <paramref name="onlyAffordable"/>) while the coins do not cover the next price.
    /// </summary>
    public int GetAvailableUpgradeAmount(bool onlyAffordable)
    {
        if (!AnyTalentBelowTop())
        {
            return 0;
        }
        if (onlyAffordable && CollectionManager.instance.RequestAmount("Currency") < GetTalentUpgradePrice())
        {
            return 0;
        }
        return Math.Max(0, GetTotalCrystalAmount(true) - GetPreviousUpgradesCount());
    }

    /// <summary>Coins for the next upgrade: the list entry for the upgrades made so far.</summary>
    public int GetTalentUpgradePrice()
    {
        var n = GetPreviousUpgradesCount();
        return n < upgradePrices.Count ? upgradePrices[n] : priceBeyondList;
    }

    /// <summary>"found/total" and the crystal icon.</summary>
    private string FoundOfTotal() =>
        GetTotalCrystalAmount(true).ToString(CultureInfo.InvariantCulture) + "/" + GetTotalCrystalAmount(false).ToString(CultureInfo.InvariantCulture)
        + " " + UtilitiesManager.GetTextSymbol("Crystal");

    // A count under a decimal key of one of the two maps; 0 when the map, the key or a readable number is missing.
    private static int ReadCount(string mapKey, int index)
    {
        if (CloudManager.instance.Read(mapKey) is not IDictionary map)
        {
            return 0;
        }
        var key = index.ToString(CultureInfo.InvariantCulture);
        return map.Contains(key) && ProfileValues.TryParseInt(map[key], out var v) ? Math.Max(0, v) : 0;
    }

    private static void WriteCount(string mapKey, int index, object count)
    {
        var cloud = CloudManager.instance;
        var map = cloud.Read(mapKey) is IDictionary stored ? ProfileValues.CopyMap(stored) : [];
        map[index.ToString(CultureInfo.InvariantCulture)] = count;
        cloud.Write(mapKey, map);
    }
}
