using System.Globalization;
using Kaivos.Engine.Platform;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Store;

/// <summary>
/// The daily spinner's rules, apart from any wheel: the reward entries of the sections for a player's best ore,
/// the tier a spin draws and the section it lands on.
/// </summary>
public static class SpinnerRules
{
    /// <summary>The smallest best-ore worth coin sections scale with, so a new player's rewards are still worth a spin.</summary>
    public const int MinBestOre = 100;

    /// <summary>The worth the coin sections scale with: the best ore of the deepest band reached, at least <see cref="MinBestOre"/>.</summary>
    public static int BestOre(int highestOreValue) => Math.Max(MinBestOre, highestOreValue);

    /// <summary>What a section pays for best-ore worth <paramref name="b"/>: its fixed amount, its multiple of b (rounded down), or the chest's type number.</summary>
    public static int Amount(SpinnerSection section, int b)
    {
        if (section.kind == SpinnerSection.ChestKind)
        {
            return (int)section.chest;
        }
        if (section.perBestOre <= 0d)
        {
            return section.amount;
        }
        return (int)Math.Min(Math.Floor(b * section.perBestOre), int.MaxValue);
    }

    /// <summary>A section's entry as the wheel shows it: type, amount and tier joined by "_" ("Currency_20000_5").</summary>
    public static string Entry(SpinnerSection section, int b) =>
        section.kind + "_" + Amount(section, b).ToString(CultureInfo.InvariantCulture) + "_" + section.tier.ToString(CultureInfo.InvariantCulture);

    /// <summary>Splits an entry into its type, amount and tier; false for text that is not one.</summary>
    public static bool TryParse(string entry, out string type, out int amount, out int tier)
    {
        type = "";
        amount = 0;
        tier = 0;
        var last = entry.LastIndexOf('_');
        var middle = last > 0 ? entry.LastIndexOf('_', last - 1) : -1;
        if (middle <= 0)
        {
            return false;
        }
        type = entry[..middle];
        return int.TryParse(entry.AsSpan(middle + 1, last - middle - 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out amount)
               && int.TryParse(entry.AsSpan(last + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out tier);
    }

    /// <summary>The tier for a roll <paramref name="r"/> in [0, 1000]: 1 below 100, 2 below 400, 3 below 985, 4 below 999.5, else 5. Tier 0 is never drawn.</summary>
    public static int TierOf(float r) => r < 100f ? 1 : r < 400f ? 2 : r < 985f ? 3 : r < 999.5f ? 4 : 5;

    /// <summary>Draws a spin's tier with the fixed odds: 10 %, 30 %, 58.5 %, 1.45 % and 0.05 % for tiers 1 to 5.</summary>
    public static int DrawTier(IRandomSource random) => TierOf(random.Range(0f, 1000f));

    /// <summary>
    /// One section of <paramref name="tier"/>, each equally likely; -1 when the wheel has none of that tier (the
    /// catalogue refuses such a wheel for every tier a spin draws).
    /// </summary>
    public static int PickSection(IReadOnlyList<SpinnerSection> sections, int tier, IRandomSource random)
    {
        var count = 0;
        for (var i = 0; i < sections.Count; i++)
        {
            if (sections[i].tier == tier)
            {
                count++;
            }
        }
        if (count == 0)
        {
            return -1;
        }
        var pick = random.Range(0, count);
        for (var i = 0; i < sections.Count; i++)
        {
            if (sections[i].tier == tier && pick-- == 0)
            {
                return i;
            }
        }
        return -1;
    }
}
