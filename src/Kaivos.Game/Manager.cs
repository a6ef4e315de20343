using System.Diagnostics.CodeAnalysis;
using Kaivos.Engine.Scene;

namespace Kaivos.Game;

/// <summary>
/// A manager: the one object of its kind in a scene, reachable by every other part as <see cref="instance"/>.
/// It publishes itself as soon as it is added (or copied), so a manager built later may call it at once;
/// a second copy while the first is still live is refused, logged and left switched off; and it withdraws
/// itself when destroyed (a scene that ends takes its managers with it), unless another has taken its place.
/// </summary>
public abstract class Manager<T> : Behaviour where T : Manager<T>
{
    private static T? live;

    /// <summary>
    /// The live manager of this kind. Reaching it when none is live (before its scene is built, after it
    /// ended, or in a scene built without it) throws a <see cref="MissingManagerException"/> naming it: a
    /// missing manager is a broken scene, never a call that quietly does nothing. A link that is truly
    /// optional says so where it is used, with <see cref="TryGet"/>.
    /// </summary>
    public static T instance => live ?? throw new MissingManagerException(typeof(T).Name);

    /// <summary>The live manager of this kind, or false when there is none.</summary>
    public static bool TryGet([NotNullWhen(true)] out T? manager)
    {
        manager = live;
        return manager is not null;
    }

    /// <summary>Whether a manager of this kind is live.</summary>
    public static bool isLive => live is not null;

    protected sealed override void Awake()
    {
        if (live is { } other && !ReferenceEquals(other, this))
        {
            Scene.Log.Error($"A second {typeof(T).Name} on '{SceneObject.Name}' was refused: the one on '{other.SceneObject.Name}' is live");
            Enabled = false;
            return;
        }
        live = (T)this;
        OnPublished();
    }

    protected sealed override void OnDestroy()
    {
        if (!ReferenceEquals(live, this))
        {
            return;
        }
        OnWithdrawing();
        live = null;
    }

    /// <summary>Runs once, right after this manager became <see cref="instance"/>.</summary>
    protected virtual void OnPublished()
    {
    }

    /// <summary>Runs when this manager, still <see cref="instance"/>, is destroyed; others can still reach it.</summary>
    protected virtual void OnWithdrawing()
    {
    }
}

/// <summary>A manager reached (or checked for at start-up) while none of its kind is live; the message names each one.</summary>
public sealed class MissingManagerException(IReadOnlyList<string> managers)
    : InvalidOperationException(managers.Count == 1
        ? $"no {managers[0]} is live in the scene"
        : "the scene is missing managers: " + string.Join(", ", managers))
{
    public MissingManagerException(string manager) : this([manager])
    {
    }

    /// <summary>The names of the managers that were missing.</summary>
    public IReadOnlyList<string> Managers { get; } = managers;
}
