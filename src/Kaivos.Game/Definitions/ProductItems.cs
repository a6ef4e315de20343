using System.Globalization;

namespace Kaivos.Game.Definitions;

/// <summary>
/// The names a product item may have besides the amount kinds of the reward table: the run's boosts, the
/// spinner's spins and chests. A chest is "Chest" followed by its position in the chest list.
/// </summary>
public static class ProductItems
{
    public const string MineCart = "MineCart";
    public const string MineCartPremium = "MineCartPremium";
    public const string MiningBoost = "MiningBoost";
    public const string ExtraLife = "ExtraLife";
    public const string FreeSpinner = "FreeSpinner";
    public const string AdSpinner = "AdSpinner";
    public const string ChestPrefix = "Chest";

    /// <summary>Every effect name for a catalogue with <paramref name="chests"/> chest kinds.</summary>
    public static IReadOnlyList<string> Effects(int chests)
    {
        var names = new List<string> { MineCart, MineCartPremium, MiningBoost, ExtraLife, FreeSpinner, AdSpinner };
        for (var i = 0; i < chests; i++)
        {
            names.Add(ChestPrefix + i.ToString(CultureInfo.InvariantCulture));
        }
        return names;
    }

    /// <summary>The chest position a "ChestN" item names; -1 for any other name.</summary>
    public static int ChestPosition(string itemType)
    {
        if (itemType.Length > ChestPrefix.Length && itemType.StartsWith(ChestPrefix, StringComparison.Ordinal)
            && int.TryParse(itemType.AsSpan(ChestPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            && n.ToString(CultureInfo.InvariantCulture).Length == itemType.Length - ChestPrefix.Length)
        {
            return n;
        }
        return -1;
    }
}
