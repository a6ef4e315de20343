using Kaivos.Engine.Animation;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Collection;

/// <summary>
/// The balance of one amount kind and the counter that shows it: the balance itself, two followers that ease
/// towards it (the fast one sends the flying symbols, the slow one is the number shown), and the scene nodes
/// its symbols fly from and to. A kind without a counter in the scene still keeps its balance.
/// </summary>
public sealed class AmountCounter
{
    internal AmountCounter(RewardKind kind) => this.kind = kind;

    public RewardKind kind { get; }

    /// <summary>The counter has not reached the balance yet.</summary>
    public bool updating;

    /// <summary>Fast follower of the balance; drives the flying symbols.</summary>
    public float fast;

    /// <summary>Slow follower of the balance; the number shown.</summary>
    public float slow;

    public int balance;

    /// <summary>Seconds left before the next flying symbol may start.</summary>
    public float symbolWait;

    /// <summary>The counter; its object also carries the opacity group that greys an empty balance.</summary>
    public Text? text;

    /// <summary>Seconds left before the shown number starts to move.</summary>
    public float delay;

    /// <summary>The bounce of the counter's icon as a symbol lands on it.</summary>
    public Animator? bounce;

    /// <summary>Where a symbol lands (the counter's icon); null for a kind with no counter.</summary>
    public SceneObject? goal;

    /// <summary>Where the last change came from.</summary>
    public SceneObject? source;

    // The number the counter shows now, so a counter that has not moved by a whole unit makes no new text.
    internal int shown = int.MinValue;
}
