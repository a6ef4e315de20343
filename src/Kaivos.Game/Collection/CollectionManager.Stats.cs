using Kaivos.Game.Definitions;
using Kaivos.Game.Talents;

namespace Kaivos.Game.Collection;

// Stats: the totals of what the miner wears and has learned, and the fractions the game logic uses.
public sealed partial class CollectionManager
{
    /// <summary>The total of a stat: the four item lines at their levels, the worn miner, the five accessory slots, then the talents.</summary>
    // PERF: read at run start and at each pickup; plain loops over short lists.
    public int GetStat(statType wantedStat)
    {
        var definitions = DefinitionsManager.instance;
        var total = 0;
        total += FromLine(definitions.pickaxes, itemType.Pickaxe, wantedStat);
        total += FromLine(definitions.lights, itemType.Light, wantedStat);
        total += FromLine(definitions.piggyBanks, itemType.PiggyBank, wantedStat);
        total += FromLine(definitions.inventories, itemType.Inventory, wantedStat);
        total += FromItem(selectedMiner, wantedStat);
        total += FromItem(selectedAccessory0, wantedStat);
        total += FromItem(selectedAccessory1, wantedStat);
        total += FromItem(selectedAccessory2, wantedStat);
        total += FromItem(selectedAccessory3, wantedStat);
        total += FromItem(selectedAccessory4, wantedStat);
        var talents = definitions.talents;
        var levels = TalentsManager.instance;
        for (var i = 0; i < talents.Count; i++)
        {
            if (talents[i].talentStat == wantedStat && levels is not null)
            {
                total += levels.GetTalentLevel(talents[i]) * talents[i].statsPerTalentLevel;
            }
        }
        return total;
    }

    /// <summary>The stat as the fraction, multiplier or seconds the game logic uses; 0 for a stat that has none.</summary>
    public float GetStatModifier(statType entryStat)
    {
        var factor = ModifierFactor(entryStat);
        if (factor is null)
        {
            Scene.Log.Error("Getting stat modifier with unidentified type: " + entryStat);
            return 0f;
        }
        return factor.Value * GetStat(entryStat);
    }

    /// <summary>The fixed factor that turns a stat's total into what its reader uses, or null.</summary>
    public static float? ModifierFactor(statType stat) => stat switch
    {
        statType.MiningSpeed => 0.05f,
        statType.MiningPower => 1f,
        statType.MovementSpeed => 0.1f,
        statType.Light => 0.06f,
        statType.ChestSpawns => 0.01f,
        statType.DoubleOreChance => 0.01f,
        statType.OreSpawns => 0.01f,
        statType.ExplosionArea => 1f,
        statType.MiningSpeedPercentages => 0.01f,
        statType.TripleOreChance => 0.01f,
        statType.OreValueBonus => 1f,
        statType.MovementSpeedPercentages => 0.01f,
        statType.VisibilityPercentages => 0.01f,
        statType.ExtraEarningsPercentages => 0.01f,
        statType.InvincibilityAfterExplosion => 0.5f,
        _ => null,
    };

    /// <summary>The gain of a stat entry of <paramref name="item"/> in the next entry of its list; 0 at the last entry.</summary>
    public int GetStatUpgradeAmount(Stat stat, Item item)
    {
        var list = DefinitionsManager.instance.GetItemList(item.itemType);
        var i = DefinitionsManager.instance.GetItemIndex(item);
        if (list is null || i < 0 || i + 1 >= list.Count)
        {
            return 0;
        }
        return LastLevelOf(list[i + 1], stat.statType, stat.statLevel) - stat.statLevel;
    }

    /// <summary>
    /// The gain of a stat entry of <paramref name="item"/> at the next level of the item's line, or
    /// <paramref name="customUpgradeAmount"/> when above 0: "+1 " short, "+1 Capacity" with
    /// <paramref name="detailed"/>; "%" for a percentage stat. Empty for a miner or no gain.
    /// </summary>
    public string GetStatUpgradeDesc(Stat stat, Item item, int customUpgradeAmount, bool detailed)
    {
        var amount = customUpgradeAmount;
        if (amount <= 0)
        {
            var list = DefinitionsManager.instance.GetItemList(item.itemType);
            var level = GetItemLevel(item.itemType);
            var next = list is not null && level >= 0 && level < list.Count - 1 ? LastLevelOf(list[level + 1], stat.statType, stat.statLevel) : stat.statLevel;
            amount = next - stat.statLevel;
        }
        if (item.itemType == itemType.Miner || amount <= 0)
        {
            return "";
        }
        var name = stat.statType.ToString();
        return "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + (name.Contains("Percentages", StringComparison.Ordinal) ? "%" : "")
               + " " + (detailed ? StatWord(stat.statType) : "");
    }

    /// <summary>The display word of a stat in the selected language.</summary>
    public static string StatWord(statType stat) =>
        (uint)stat < (uint)Shell.TextKeys.StatWords.Length ? Shell.SettingsManager.Text(Shell.TextKeys.StatWords[(int)stat]) : stat.ToString();

    /// <summary>
    /// What a stat entry gives, as an item's stat row reads it: "extra life", "+10% mining speed",
    /// "double coins", "+5% coins", or the stat's word and its level ("Capacity 4").
    /// </summary>
    public static string GetStatDesc(Stat stat)
    {
        var n = stat.statLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return stat.statType switch
        {
            statType.Lives => Shell.SettingsManager.Text(Shell.TextKeys.StatDescLives),
            statType.MiningSpeedPercentages => Shell.SettingsManager.Text(Shell.TextKeys.StatDescMiningSpeed).Replace("{0}", n, StringComparison.Ordinal),
            statType.DoubleCoins => Shell.SettingsManager.Text(Shell.TextKeys.StatDescDoubleCoins),
            statType.ExtraEarningsPercentages => Shell.SettingsManager.Text(Shell.TextKeys.StatDescExtraEarnings).Replace("{0}", n, StringComparison.Ordinal),
            _ => StatWord(stat.statType) + " " + n,
        };
    }

    // The level an item lists for a stat, the last entry winning; the fallback when it lists none.
    private static int LastLevelOf(Item item, statType type, int fallback)
    {
        var level = fallback;
        var stats = item.stats;
        for (var i = 0; i < stats.Count; i++)
        {
            if (stats[i].statType == type)
            {
                level = stats[i].statLevel;
            }
        }
        return level;
    }

    private int FromLine(IReadOnlyList<Item> list, itemType type, statType wanted)
    {
        var level = GetItemLevel(type);
        if (level < 0 || level >= list.Count)
        {
            Scene.Log.Error($"{type} level {level} is outside its list of {list.Count}");
            return 0;
        }
        return FromItem(list[level], wanted);
    }

    private static int FromItem(Item? item, statType wanted)
    {
        if (item is null)
        {
            return 0;
        }
        var total = 0;
        var stats = item.stats;
        for (var i = 0; i < stats.Count; i++)
        {
            if (stats[i].statType == wanted)
            {
                total += stats[i].statLevel;
            }
        }
        return total;
    }
}
