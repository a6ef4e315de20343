/*
 * Loads the reward table and the chest card odds, and turns reward names used in other lists into
 * RewardKind objects. ReadRewards works in two passes over one text: it checks the amounts and
 * stores a table of them in the rewards field, then reads the treasures, whose pays names are
 * looked up in that table, and stores the complete one. ReadChestCards, RewardNamed and
 * RewardOrOther all depend on that field, so ReadRewards has to run before them. Faults take their
 * position from the shared file and lines fields, which must match the list being read.
 */
using Kaivos.Engine.Content;
using Kaivos.Game.Definitions.Data;

namespace Kaivos.Game.Definitions;

// The reward kinds: every balance the player holds (currencies and boosters) and every treasure the world
// places, and the checks every list that names one of them goes through.
internal sealed partial class CatalogueLoader
{
    public const string RewardsPath = "data/rewards.json";

    /// <summary>The treasures the world places by name; a table without one would leave it paying nothing.</summary>
    public static readonly IReadOnlyList<string> RequiredTreasures = ["Pot", "CoinPile", "Chest", "Crystal"];

    // Profile keys the other parts keep their progress under: a balance stored there would overwrite it.
    private static readonly HashSet<string> TakenProfileKeys = new(StringComparer.Ordinal)
    {
        "userId", "hiscore", "Inventory", "selectedMiner", "selectedAccessory0", "selectedAccessory1", "selectedAccessory2",
        "selectedAccessory3", "selectedAccessory4", "PickaxeLevel", "LightLevel", "InventoryLevel", "PiggyBankLevel", "Talents",
        "Crystals", "Timers", "spinnerWin", "unopenedChests", "stats", "kusettaja", "OneLifeMode", "deleted", "unreadableValues",
    };

    /// <summary>
    /// Followed by a number counted from 0, so the boosters are Booster0, Booster1 and so on in
    /// file order.
    /// </summary>
    private const string BoosterPrefix = "Booster";

    /// <summary>
    /// Null until ReadRewards has stored its first table; RewardNamed and RewardOrOther dereference
    /// it without a check, so a list that names reward kinds cannot be read earlier. While the
    /// treasures are being read it holds the amounts alone.
    /// </summary>
    private RewardKinds rewards = null!;

    /// <summary>
    /// Returns the finished table and also leaves it in the rewards field for the lists read later.
    /// The first fault ends the load, so a caller never receives a half-checked table.
    /// </summary>
    private RewardKinds ReadRewards(Func<string, string> readText)
    {
        var text = readText(RewardsPath);
        var data = JsonDataFile.Parse<RewardsFile>(RewardsPath, text, Options);
        // Begin throws when the list is absent, which is what makes the null-forgiving operator on
        // the next line sound. The text is kept because the treasures need a second line lookup in
        // it.
        Begin(RewardsPath, text, "amounts", data.amounts);
        var list = data.amounts!;
        var amounts = new RewardKind[list.Length];
        var names = new HashSet<string>(StringComparer.Ordinal);
        // Maps each profile key to the label of the entry that claimed it, so a duplicate can be
        // reported together with its first owner.
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        // Counts the boosters accepted so far, which is also the number the next one must carry.
        var boosters = 0;
        for (var i = 0; i < list.Length; i++)
        {
            var d = list[i] ?? throw Fault(i, $"amount {i}", "the entry is null");
            // The names set is handed over here and nowhere else in the loop; the check for
            // required kinds after the loop depends on it.
            var entry = KindEntry("amount", i, d.kind, names);
            var kind = d.kind!;
            if (kind == RewardKinds.Hiscore)
            {
                throw Fault(i, entry, $"'{RewardKinds.Hiscore}' is the best depth, read from the profile; it is no balance");
            }
            var field = Required(d.field, "field", i, entry);
            if (TakenProfileKeys.Contains(field))
            {
                throw Fault(i, entry, $"field '{field}' is a profile key the game keeps other progress under");
            }
            // A failed TryAdd leaves the first owner in the dictionary, so the message below names
            // the earlier entry and not this one. Two kinds sharing a field would share one stored
            // balance.
            if (!fields.TryAdd(field, entry))
            {
                throw Fault(i, entry, $"field '{field}' is already the field of {fields[field]}");
            }
            // An index of -1 with a cooldown of 0 is what a kind that is no booster ends up with.
            var boosterIndex = -1;
            var cooldown = 0f;
            // The presence of a cooldown makes the entry a booster, and its name must then agree.
            // After Booster0 and Booster1 the counter is 2, so the next entry with a cooldown must
            // be Booster2; Booster3 would fault. Plain amounts may stand in between, as they leave
            // the counter alone.
            if (d.cooldown is { } seconds)
            {
                // A booster's name is its number: the side buttons, the cooldowns and the run statistics all count by it.
                if (kind != BoosterPrefix + boosters)
                {
                    throw Fault(i, entry, $"a kind with a cooldown is a booster, named '{BoosterPrefix}{boosters}' as the next in order");
                }
                // Written as a negated comparison so that NaN fails too; infinity passes the first
                // half and is caught by IsFinite.
                if (!(seconds > 0f) || !float.IsFinite(seconds))
                {
                    throw Fault(i, entry, $"cooldown {Text(seconds)} must be above 0");
                }
                // The old count becomes the index and the counter moves on, so the first booster
                // gets 0 and boosterIndex always equals the number in the name.
                boosterIndex = boosters++;
                cooldown = seconds;
            }
            else if (kind.StartsWith(BoosterPrefix, StringComparison.Ordinal))
            {
                // Without this, a kind such as Booster0 with no cooldown would load as a plain
                // amount with boosterIndex -1.
                throw Fault(i, entry, "a booster needs its cooldown");
            }
            // Only an absent value becomes 2; a written one goes unchanged to the check below.
            var growth = d.symbolGrowth ?? 2f;
            // Absent optional fields keep different marks: startingGrant and sound stay null, so
            // no grant can be told from a grant of 0, while names becomes an empty list and
            // textIcon an empty string. A missing negativeLog is built from the field name.
            amounts[i] = new RewardKind
            {
                kind = kind,
                index = i,
                field = field,
                names = d.names is null ? [] : Names(d.names, i, entry),
                startingGrant = d.startingGrant is { } grant ? NotNegative(grant, "startingGrant", i, entry) : null,
                icon = SpriteNamed(d.icon, "icon", false, i, entry),
                textIcon = d.textIcon is null ? "" : OptionalName(d.textIcon, "textIcon", i, entry)!,
                sound = d.sound is null ? null : SoundNamed(d.sound, "sound", i, entry),
                cooldown = cooldown,
                boosterIndex = boosterIndex,
                dimWhenEmpty = d.dimWhenEmpty,
                symbolGrowth = NotNegative(growth, "symbolGrowth", i, entry),
                negativeLog = d.negativeLog is null ? $"Negative {field}?? with adding " : OptionalName(d.negativeLog, "negativeLog", i, entry)!,
            };
        }
        foreach (var required in RewardKinds.Required)
        {
            if (!names.Contains(required))
            {
                throw new ContentException(file, 0, $"the amount kind '{required}' is missing; the game credits and spends it by name");
            }
        }
        // The treasures below resolve pays through RewardNamed, which reads the rewards field, so
        // the amounts must be published before that loop starts. The treasure list is still empty
        // at this point.
        var table = new RewardKinds(Array.AsReadOnly(amounts), []);
        rewards = table;

        // Moves the line table to the second list; without it a fault in treasure 2 would be
        // reported at the line of amount 2.
        Begin(RewardsPath, text, "treasures", data.treasures);
        var treasureList = data.treasures!;
        var treasures = new TreasureKind[treasureList.Length];
        var treasureNames = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < treasureList.Length; i++)
        {
            var d = treasureList[i] ?? throw Fault(i, $"treasure {i}", "the entry is null");
            var entry = KindEntry("treasure", i, d.kind, treasureNames);
            var payout = d.payout is null ? throw Fault(i, entry, "payout is missing") : EnumNamed<TreasurePayout>(d.payout, "payout", i, entry);
            // Only these two payouts name an amount kind. For the others pays has to be absent and
            // stays null in the result.
            var paysCoins = payout is TreasurePayout.BandCoins or TreasurePayout.Steps;
            RewardKind? pays = null;
            if (paysCoins)
            {
                pays = d.pays is null ? throw Fault(i, entry, $"pays is missing; a {payout} payout names the amount kind it pays") : RewardNamed(d.pays, "pays", i, entry);
            }
            else if (d.pays is not null)
            {
                throw Fault(i, entry, $"a {payout} payout pays no amount; leave pays out");
            }
            // Payouts other than Steps keep 0 for both bounds.
            var (min, max) = (0, 0);
            if (payout == TreasurePayout.Steps)
            {
                if (d.step < 1)
                {
                    throw Fault(i, entry, $"step {d.step} must be 1 or more");
                }
                // The pattern also turns away a null array and one without exactly two numbers.
                // [2, 5] gives minSteps 2 and maxSteps 5, so 2, 3 or 4 can be drawn; [3, 3] faults
                // because it would leave nothing to draw.
                if (d.steps is not [var lo, var hi] || lo < 1 || hi <= lo)
                {
                    throw Fault(i, entry, "steps must be [min, max] with 1 <= min < max (max itself is never drawn)");
                }
                (min, max) = (lo, hi);
            }
            else if (d.step != 0 || d.steps is not null)
            {
                // Stray values are refused so that an entry cannot carry numbers its payout does
                // not use.
                throw Fault(i, entry, $"step and steps belong to a Steps payout, not {payout}");
            }
            treasures[i] = new TreasureKind
            {
                kind = d.kind!,
                payout = payout,
                pays = pays,
                step = d.step,
                minSteps = min,
                maxSteps = max,
                sound = d.sound is null ? null : SoundNamed(d.sound, "sound", i, entry),
            };
        }
        foreach (var required in RequiredTreasures)
        {
            if (!treasureNames.Contains(required))
            {
                throw new ContentException(file, 0, $"the treasure '{required}' is missing; the world places it by name");
            }
        }
        // The final table takes over the amounts of the first and adds the treasures; later name
        // lookups go through this one.
        rewards = new RewardKinds(table.amounts, Array.AsReadOnly(treasures));
        return rewards;
    }

    /// <summary>
    /// Expects the file field to name the chests file already, since only lines is set here, and
    /// expects the rewards field to be filled, since both cards resolve their kinds through
    /// RewardNamed.
    /// </summary>
    private ChestCards ReadChestCards(string text, ChestsFile data)
    {
        if (data.coinCard is null)
        {
            throw new ContentException(file, 0, "coinCard is missing; it names the amount kind a chest's coin card pays");
        }
        // A table of one line, so that index 0 in a fault points at the coinCard property; it is
        // replaced before the booster cards are read.
        lines = [EntryLines.OfProperty(text, "coinCard")];
        var coins = RewardNamed(data.coinCard, "coinCard", 0, "coinCard");
        lines = EntryLines.Of(text, "boosterCard");
        var list = data.boosterCard ?? throw new ContentException(file, 0, "the list 'boosterCard' is missing");
        if (list.Length == 0)
        {
            throw new ContentException(file, 0, "the list 'boosterCard' is empty; a chest's second card needs at least one outcome");
        }
        var draws = new ChestCardDraw[list.Length];
        // The highest bound so far. It starts at 0, so the first outcome needs a bound above 0.
        var last = 0f;
        for (var i = 0; i < list.Length; i++)
        {
            var d = list[i] ?? throw Fault(i, $"booster card {i}", "the entry is null");
            var entry = $"booster card {i}" + (string.IsNullOrWhiteSpace(d.kind) ? "" : $" '{d.kind}'");
            var kind = RewardNamed(d.kind, "kind", i, entry);
            var amount = d.amount ?? throw Fault(i, entry, "amount is missing");
            if (amount < 1)
            {
                throw Fault(i, entry, $"amount {amount} must be 1 or more");
            }
            float below;
            // Three outcomes with bounds 50, 80 and none are stored as 50, 80 and positive
            // infinity. A list with a single outcome goes straight to this branch and must not
            // give a bound.
            if (i == list.Length - 1)
            {
                // The roll reaches 100 itself: the last outcome takes whatever the others leave.
                below = d.below is null ? float.PositiveInfinity : throw Fault(i, entry, "the last outcome takes every roll left; leave below out");
            }
            else
            {
                below = d.below ?? throw Fault(i, entry, "below is missing; every outcome but the last needs its bound");
                // The negated comparison also catches NaN. A bound equal to the previous one is
                // refused, since its outcome could not be reached; after a bound of 100 only the
                // last outcome can follow.
                if (!(below > last) || below > 100f)
                {
                    throw Fault(i, entry, $"below {Text(below)} must rise above the previous bound ({Text(last)}) and stay within 100");
                }
                last = below;
            }
            draws[i] = new ChestCardDraw(kind, amount, below);
        }
        return new ChestCards { coins = coins, boosterCard = Array.AsReadOnly(draws) };
    }

    // ---- names of reward kinds ----------------------------------------------------------------
    // Every list that names a reward kind (chest cards, treasures, store products, offers, spinner sections)
    // resolves the name here, with the fault pointing at the entry being read.

    /// <summary>The amount kind <paramref name="name"/> stands for; a fault naming the entry when the table has none.</summary>
    private RewardKind RewardNamed(string? name, string field, int index, string entry)
    {
        // Blank is reported as missing, because an unknown-kind message quoting an empty name
        // would mislead.
        if (string.IsNullOrWhiteSpace(name))
        {
            throw Fault(index, entry, $"{field} is missing");
        }
        return rewards.TryGet(name, out var kind) ? kind
            : throw Fault(index, entry, $"unknown reward kind '{name}' for {field}; {RewardsPath} has {Known(rewards.amounts.Select(a => a.kind))}");
    }

    /// <summary>
    /// For a list whose entries also name things that are no balance (a product's minecart, a spinner's chest):
    /// the amount kind, or null when <paramref name="name"/> is one of <paramref name="others"/>.
    /// </summary>
    private RewardKind? RewardOrOther(string? name, string field, int index, string entry, IReadOnlyCollection<string> others)
    {
        // The other names are tested first, so a name found in both places counts as the other
        // thing. Null therefore means a known name that is no amount, never a failed lookup.
        if (name is not null && others.Contains(name))
        {
            return null;
        }
        // A blank name is passed on as well, so that RewardNamed raises its usual fault for a
        // missing field.
        if (string.IsNullOrWhiteSpace(name) || rewards.TryGet(name, out _))
        {
            return RewardNamed(name, field, index, entry);
        }
        throw Fault(index, entry, $"unknown reward kind '{name}' for {field}; {RewardsPath} has {Known(rewards.amounts.Select(a => a.kind))}, "
            + $"and the game also knows {Known(others)}");
    }
}
