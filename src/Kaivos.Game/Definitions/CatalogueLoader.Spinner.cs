/*
 * Reads the wheel's sections and makes sure that a spin can land on one whatever tier it draws.
 * Each section goes one of two ways, decided by RewardOrOther: an amount kind needs either a fixed
 * amount or a multiple of the best ore's worth, and a chest section needs a chest type from the
 * loaded chest list. Rules about the whole wheel, such as the single jackpot, are checked around
 * that loop. The rewards field must be filled and the chests read beforehand.
 */
using Kaivos.Engine.Content;
using Kaivos.Game.Definitions.Data;

namespace Kaivos.Game.Definitions;

// The daily spinner's sections: each names an amount kind of the reward table or a chest of the chest list.
internal sealed partial class CatalogueLoader
{
    public const string SpinnerPath = "data/spinner.json";

    /// <summary>The wheel is drawn in tenths: ten sections, no more and no fewer.</summary>
    public const int SpinnerSectionCount = 10;

    /// <summary>The highest tier; a spin draws tiers 1 to this one.</summary>
    public const int SpinnerTopTier = 5;

    /// <summary>
    /// The names RewardOrOther answers with null, which is how the loop below recognises a chest
    /// section.
    /// </summary>
    private static readonly string[] SpinnerOthers = [SpinnerSection.ChestKind];

    private IReadOnlyList<SpinnerSection> ReadSpinner(Func<string, string> readText, IReadOnlyList<ChestKind> chests)
    {
        var text = readText(SpinnerPath);
        var data = JsonDataFile.Parse<SpinnerFile>(SpinnerPath, text, Options);
        Begin(SpinnerPath, text, "sections", data.sections);
        var list = data.sections!;
        if (list.Length != SpinnerSectionCount)
        {
            throw new ContentException(file, 0, $"the wheel has {SpinnerSectionCount} sections; 'sections' holds {list.Length}");
        }
        var result = new SpinnerSection[list.Length];
        var jackpots = 0;
        for (var i = 0; i < list.Length; i++)
        {
            var d = list[i] ?? throw Fault(i, $"section {i}", "the entry is null");
            var entry = $"section {i}" + (string.IsNullOrWhiteSpace(d.kind) ? "" : $" '{d.kind}'");
            // Null selects the chest branch below; an unknown kind has already thrown here.
            var reward = RewardOrOther(d.kind, "kind", i, entry, SpinnerOthers);
            var tier = d.tier ?? throw Fault(i, entry, "tier is missing");
            // Tier 0 is accepted although spins start at 1, so such a section sits on the wheel
            // without being drawn.
            if (tier is < 0 or > SpinnerTopTier)
            {
                throw Fault(i, entry, $"tier {tier} is outside 0..{SpinnerTopTier}");
            }
            // These defaults stay in the fields that the section's branch does not fill.
            var chest = ChestType.None;
            var amount = 0;
            var perBestOre = 0d;
            if (reward is null)
            {
                if (d.amount is not null || d.perBestOre is not null)
                {
                    throw Fault(i, entry, "a chest section opens one chest; leave amount and perBestOre out");
                }
                chest = d.chest is null ? throw Fault(i, entry, "chest is missing; a chest section names the chest it opens")
                    : EnumNamed<ChestType>(d.chest, "chest", i, entry);
                // A valid enum name is not enough: the chest list must hold an entry of that type
                // for the section to open.
                if (!chests.Any(c => c.type == chest))
                {
                    throw Fault(i, entry, $"chest {chest} has no chest in {ChestsPath}");
                }
            }
            else
            {
                if (d.chest is not null)
                {
                    throw Fault(i, entry, $"chest belongs to a chest section, not one paying {reward.kind}");
                }
                // Both sides are presence tests, so equality means both were given or neither was.
                if (d.amount is not null == d.perBestOre is not null)
                {
                    throw Fault(i, entry, "give exactly one of amount (fixed) and perBestOre (a multiple of the best ore's worth)");
                }
                if (d.amount is { } fixedAmount)
                {
                    amount = fixedAmount >= 1 ? fixedAmount : throw Fault(i, entry, $"amount {fixedAmount} must be 1 or more");
                }
                else
                {
                    perBestOre = d.perBestOre!.Value;
                    // The first test is negated so that NaN fails. Fractions are fine: 0.5 pays
                    // half the best ore's worth.
                    if (!(perBestOre > 0d) || !double.IsFinite(perBestOre) || perBestOre > 10000d)
                    {
                        throw Fault(i, entry, $"perBestOre {perBestOre} must be above 0 and at most 10000");
                    }
                }
            }
            if (d.jackpot)
            {
                if (reward is null)
                {
                    throw Fault(i, entry, "the jackpot is an amount; a chest section cannot be it");
                }
                jackpots++;
            }
            result[i] = new SpinnerSection { kind = reward?.kind ?? SpinnerSection.ChestKind, amount = amount, perBestOre = perBestOre, chest = chest, tier = tier, jackpot = d.jackpot };
        }
        // Counted over the whole wheel, so none and two are both refused, with no single entry to
        // blame.
        if (jackpots != 1)
        {
            throw new ContentException(file, 0, $"exactly one section is the jackpot; found {jackpots}");
        }
        // Starts at 1 because tier 0 is never drawn and may be absent.
        for (var tier = 1; tier <= SpinnerTopTier; tier++)
        {
            if (!result.Any(s => s.tier == tier))
            {
                // A spin that drew this tier would have nothing to land on.
                throw new ContentException(file, 0, $"no section has tier {tier}; every tier a spin can draw needs one");
            }
        }
        return Array.AsReadOnly(result);
    }
}
