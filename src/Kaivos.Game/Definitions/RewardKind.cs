using Kaivos.Engine.Audio;
using Kaivos.Engine.Rendering;

namespace Kaivos.Game.Definitions;

/// <summary>
/// One amount kind the player holds a balance of: a currency, or a booster when it has a cooldown. Its name is
/// what every other part passes around ("Currency", "Booster0"); its field is the profile key it is stored under
/// and the prefix of its counter's fields.
/// </summary>
public sealed class RewardKind
{
    /// <summary>The kind's name, exact and case-sensitive.</summary>
    public required string kind { get; init; }

    /// <summary>Position in the table: the order the counters load and run in.</summary>
    public required int index { get; init; }

    /// <summary>The profile key of the balance.</summary>
    public required string field { get; init; }

    /// <summary>The kind's word (English, Finnish) on reward cards; empty for a kind that goes by its name.</summary>
    public IReadOnlyList<string> names { get; init; } = [];

    /// <summary>Granted to a profile that lacks the key when it loads; null grants nothing and leaves the key absent.</summary>
    public int? startingGrant { get; init; }

    /// <summary>The kind's picture on reward cards; null for none.</summary>
    public Sprite? icon { get; init; }

    /// <summary>The inline icon tag that stands for the kind in texts; empty for none.</summary>
    public string textIcon { get; init; } = "";

    /// <summary>Played as a flying symbol of the kind lands on its counter; null for silence.</summary>
    public SoundClip? sound { get; init; }

    /// <summary>Seconds a booster waits between uses; 0 for a currency.</summary>
    public float cooldown { get; init; }

    /// <summary>The booster's number ("Booster" followed by it is its name); -1 for a currency.</summary>
    public int boosterIndex { get; init; } = -1;

    /// <summary>An empty balance greys its counter out; otherwise zero keeps the counter's look.</summary>
    public bool dimWhenEmpty { get; init; }

    /// <summary>How much larger than its goal a flying symbol starts.</summary>
    public float symbolGrowth { get; init; } = 2f;

    /// <summary>The start of the error logged when a change leaves the balance below zero.</summary>
    public required string negativeLog { get; init; }

    public bool isBooster => boosterIndex >= 0;

    public override string ToString() => kind;
}
