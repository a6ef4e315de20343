namespace Kaivos.Game.Definitions;

/// <summary>
/// The table of reward kinds: every amount kind in counter order and every treasure kind, with look-ups by name
/// that allocate nothing, so a kind named in a per-frame path is found without building anything.
/// </summary>
public sealed class RewardKinds
{
    /// <summary>The kinds the game itself names in its rules: a table without one of them cannot run the game.</summary>
    public static readonly IReadOnlyList<string> Required =
        [Currency, SpecialCurrency, Ticket, "Booster0", "Booster1", "Booster2", "Booster3"];

    public const string Currency = "Currency";
    public const string SpecialCurrency = "SpecialCurrency";
    public const string Ticket = "Ticket";

    /// <summary>Read-only: the best depth, which <c>RequestAmount</c> also answers.</summary>
    public const string Hiscore = "Hiscore";

    private readonly Dictionary<string, RewardKind> byName;
    private readonly Dictionary<string, TreasureKind> treasuresByName;

    internal RewardKinds(IReadOnlyList<RewardKind> amounts, IReadOnlyList<TreasureKind> treasures)
    {
        this.amounts = amounts;
        this.treasures = treasures;
        byName = new Dictionary<string, RewardKind>(amounts.Count, StringComparer.Ordinal);
        var boosterList = new List<RewardKind>();
        foreach (var a in amounts)
        {
            byName.Add(a.kind, a);
            if (a.isBooster)
            {
                boosterList.Add(a);
            }
        }
        boosters = boosterList.AsReadOnly();
        treasuresByName = new Dictionary<string, TreasureKind>(treasures.Count, StringComparer.Ordinal);
        foreach (var t in treasures)
        {
            treasuresByName.Add(t.kind, t);
        }
    }

    /// <summary>Every amount kind; position = <see cref="RewardKind.index"/>.</summary>
    public IReadOnlyList<RewardKind> amounts { get; }

    /// <summary>The boosters; position = <see cref="RewardKind.boosterIndex"/>.</summary>
    public IReadOnlyList<RewardKind> boosters { get; }

    public IReadOnlyList<TreasureKind> treasures { get; }

    /// <summary>The amount kind of that exact name.</summary>
    public bool TryGet(string? name, out RewardKind kind)
    {
        if (name is not null && byName.TryGetValue(name, out var found))
        {
            kind = found;
            return true;
        }
        kind = null!;
        return false;
    }

    /// <summary>The position of the amount kind of that name; -1 when there is none.</summary>
    public int IndexOf(string? name) => TryGet(name, out var kind) ? kind.index : -1;

    /// <summary>The amount kind of a name the game's own rules use (one of <see cref="Required"/>), which the load made sure of.</summary>
    public RewardKind this[string name] => byName[name];

    /// <summary>The treasure kind of that exact name.</summary>
    public bool TryGetTreasure(string? name, out TreasureKind kind)
    {
        if (name is not null && treasuresByName.TryGetValue(name, out var found))
        {
            kind = found;
            return true;
        }
        kind = null!;
        return false;
    }
}
