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
        return detailed ? StatLine(stat.statType, amount) : Signed(amount) + StatUnit(stat.statType);
    }

    /// <summary>The display word of a stat in the selected language.</summary>
    public static string StatWord(statType stat) =>
        (uint)stat < (uint)Shell.TextKeys.StatWords.Length ? Shell.SettingsManager.Text(Shell.TextKeys.StatWords[(int)stat]) : stat.ToString();

    /// <summary>
    /// What a stat entry gives, as an item's stat row reads it: "+1 life", "+10% mining speed", "double coins",
    /// "+5% coins", "+4 capacity"; see <see cref="StatLine"/>.
    /// </summary>
    public static string GetStatDesc(Stat stat) => StatLine(stat.statType, stat.statLevel);

    /// <summary>
    /// One stat line, the one form every screen shows: the amount with its sign and unit, then the stat's word in
    /// lower case ("+10% mining speed", "+1 movement speed", "-2 cheaper tickets"); lives counted in the
    /// language ("+1 life", "+3 lives"); a stat that is had or not (an immunity, double coins) by its word alone.
    /// </summary>
    public static string StatLine(statType stat, int amount)
    {
        var n = Signed(amount);
        switch (stat)
        {
            case statType.Lives:
                return Shell.SettingsManager.Text(Math.Abs(amount) == 1 ? Shell.TextKeys.StatDescLives : Shell.TextKeys.StatDescLivesMany).Replace("{0}", n, StringComparison.Ordinal);
            case statType.MiningSpeedPercentages:
                return Shell.SettingsManager.Text(Shell.TextKeys.StatDescMiningSpeed).Replace("{0}", n, StringComparison.Ordinal);
            case statType.ExtraEarningsPercentages:
                return Shell.SettingsManager.Text(Shell.TextKeys.StatDescExtraEarnings).Replace("{0}", n, StringComparison.Ordinal);
            case statType.DoubleCoins:
                return Shell.SettingsManager.Text(Shell.TextKeys.StatDescDoubleCoins);
        }
        var word = StatWord(stat).ToLowerInvariant();
        return IsHadOrNot(stat) ? word : n + StatUnit(stat) + " " + word;
    }

    /// <summary>"%" for a stat counted in hundredths, else nothing.</summary>
    public static string StatUnit(statType stat)
    {
        var name = stat.ToString();
        return name.EndsWith("Percentages", StringComparison.Ordinal) || name.EndsWith("Percent", StringComparison.Ordinal) || ModifierFactor(stat) == 0.01f ? "%" : "";
    }

    // Immunities, the ore highlight and double coins are had or not: a level says nothing to the player.
    private static bool IsHadOrNot(statType stat) =>
        stat is statType.OreHighlight or statType.DoubleCoins || stat.ToString().EndsWith("Immunity", StringComparison.Ordinal);

    // The sign the texts templates leave out: "+5" and "-5" (a hyphen, which every font of the game has).
    private static string Signed(int amount) =>
        (amount < 0 ? "-" : "+") + Math.Abs(amount).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The stat lines an upgrade from <paramref name="current"/> to <paramref name="next"/> adds, in the next
    /// item's order: one per stat it lists higher, a stat the current item lacks counting from nothing (the
    /// first piggy bank gives no bonus, the second its first one).
    /// </summary>
    public static List<string> UpgradeGainLines(Item current, Item next)
    {
        var lines = new List<string>();
        var seen = new HashSet<statType>();
        foreach (var entry in next.stats)
        {
            if (!seen.Add(entry.statType))
            {
                continue;
            }
            var had = LastLevelOf(current, entry.statType, 0);
            var gain = LastLevelOf(next, entry.statType, had) - had;
            if (gain > 0)
            {
                lines.Add(StatLine(entry.statType, gain));
            }
        }
        return lines;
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
