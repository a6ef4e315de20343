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
    /// <summary>The live manager of this kind; null before its scene is built and after it ends.</summary>
    public static T instance { get; private set; } = null!;

    protected sealed override void Awake()
    {
        if (instance is { } live && !ReferenceEquals(live, this))
        {
            Scene.Log.Error($"A second {typeof(T).Name} on '{SceneObject.Name}' was refused: the one on '{live.SceneObject.Name}' is live");
            Enabled = false;
            return;
        }
        instance = (T)this;
        OnPublished();
    }

    protected sealed override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this))
        {
            return;
        }
        OnWithdrawing();
        instance = null!;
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
