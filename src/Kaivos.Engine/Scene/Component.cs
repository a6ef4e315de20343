namespace Kaivos.Engine.Scene;

/// <summary>
/// A piece of behaviour or data attached to one <see cref="SceneObject"/>. A component is live
/// (registered with the scene's systems) while it is enabled and its object is active in the hierarchy.
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private bool live;
    internal bool awoken;
    // Slots on the scene's live lists: one on the list of its kind (sprites, lights, ...) and one on each
    // per-frame list (frames, physics steps), so a behaviour that is also drawn can sit on all of them.
    internal int liveIndex = -1;
    internal int updateIndex = -1;
    internal int fixedUpdateIndex = -1;
    internal long liveOrder;

    public SceneObject SceneObject { get; internal set; } = null!;

    public Scene Scene => SceneObject.Scene;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            RefreshLive();
        }
    }

    /// <summary>Enabled, and its object active with all its parents.</summary>
    public bool IsLive => live;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Called once, right after the component is added or copied from a template.</summary>
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Engine systems hook in here to put the component on their lists while it is live.</summary>
    internal virtual void Attach()
    {
    }

    internal virtual void Detach()
    {
    }

    /// <summary>
    /// Makes the copy used by <see cref="SceneObject.Instantiate"/>. The default is a shallow copy:
    /// a component holding mutable lists or buffers must give the copy its own.
    /// </summary>
    protected internal virtual Component CloneForCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy.live = false;
        copy.awoken = false;
        copy.liveIndex = -1;
        copy.updateIndex = -1;
        copy.fixedUpdateIndex = -1;
        copy.SceneObject = null!;
        return copy;
    }

    /// <summary>
    /// Runs on a copy once its <see cref="SceneRefAttribute"/> fields point into the copied hierarchy: for
    /// state derived from them (bindings, caches), not for the references themselves.
    /// </summary>
    protected internal virtual void RemapReferences(CloneMap map)
    {
    }

    internal void RunAwake()
    {
        if (awoken)
        {
            return;
        }
        awoken = true;
        Awake();
    }

    internal void RefreshLive()
    {
        var shouldBeLive = enabled && SceneObject is { ActiveInHierarchy: true, IsDestroyed: false };
        if (shouldBeLive == live)
        {
            return;
        }
        live = shouldBeLive;
        if (live)
        {
            RunAwake();
            Attach();
            OnEnable();
        }
        else
        {
            try
            {
                OnDisable();
            }
            finally
            {
                // No longer live either way: a hook that threw must not leave the component in its frame lists.
                Detach();
            }
        }
    }

    internal void RunDestroy()
    {
        OnDestroy();
    }
}
