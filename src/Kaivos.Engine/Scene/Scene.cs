using Kaivos.Engine.Audio;
using Kaivos.Engine.Input;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Routines;
using Kaivos.Engine.Timing;

namespace Kaivos.Engine.Scene;

/// <summary>
/// The world of objects and the frame loop that drives them. One frame:
/// fixed physics steps as the scaled time needs, early systems (input events), behaviours' Start and
/// Update, routines, late systems (layout, animation), end-of-frame routines. The host then draws.
/// A scene ends with <see cref="Unload"/>: every root is destroyed and every destroy hook has run.
/// </summary>
public sealed class Scene : IDisposable
{
    private readonly List<SceneObject> roots = [];
    // PERF: only behaviours that have per-frame (or per-step) code are on these lists, so a frame costs
    // what runs, not how many behaviours are live: a streamed world's blocks have none.
    private readonly LiveSet<Behaviour> updaters = new(LiveSlot.Update);
    private readonly LiveSet<Behaviour> fixedUpdaters = new(LiveSlot.FixedUpdate);
    private readonly List<Behaviour> toStart = [];
    private readonly List<IFrameSystem> systems = [];
    // Objects with live physics components whose transform or shape changed since the physics world last looked.
    internal readonly List<SceneObject> physicsChanged = [];
    private readonly Dictionary<Type, object> sets = [];
    private readonly List<ILiveSet> setList = [];
    private double fixedAccumulator;

    public Scene(EngineLog? log = null, IRandomSource? random = null, IClock? clock = null)
    {
        Log = log ?? new EngineLog(new ConsoleLogSink());
        Time = new FrameTime();
        Routines = new RoutineRunner(Time, Log);
        Random = random ?? new SeededRandom(1);
        Clock = clock ?? SystemClock.Instance;
        SpriteGrid = new SpriteGrid();
    }

    public EngineLog Log { get; }
    public FrameTime Time { get; }
    public RoutineRunner Routines { get; }
    public IRandomSource Random { get; set; }
    public IClock Clock { get; set; }
    public IInput Input { get; set; } = new InputState();
    public IAudioOutput Audio { get; set; } = new SilentAudioOutput();
    public WorldLighting Lighting { get; } = new();

    /// <summary>The live sprite layers filed by where they stand, for drawing only what a view can see.</summary>
    public SpriteGrid SpriteGrid { get; }

    /// <summary>Called for each physics step of <see cref="FrameTime.FixedDeltaTime"/> (set by the physics world).</summary>
    public Action<float>? PhysicsStep { get; set; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Set by <see cref="Unload"/>; an ended scene takes no new objects and steps no more frames.</summary>
    public bool IsUnloaded { get; private set; }

    internal long objectsMade;

    /// <summary>
    /// Objects ever made in this scene, copies included. Pools only grow, so a stretch of frames in which this
    /// stays the same is one in which no pool had to grow: what it allocates is the frames' own.
    /// </summary>
    public long ObjectsMade => objectsMade;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (IsUnloaded)
        {
            throw new InvalidOperationException($"the scene has ended; '{name}' cannot be created in it");
        }
        return new(this, name, parent);
    }

    /// <summary>
    /// Ends the scene. Roots go last-created first, so what was built on top of earlier objects goes
    /// before them. Each root is switched off (OnDisable, routines stopped), then its children are
    /// destroyed depth-first, then its own components' OnDestroy runs; a hook that throws is logged and
    /// the rest still run. Routines that outlived their objects are stopped. Calling it again does nothing.
    /// </summary>
    public void Unload()
    {
        if (IsUnloaded)
        {
            return;
        }
        IsUnloaded = true;
        while (roots.Count > 0)
        {
            roots[^1].Destroy();
        }
        Routines.StopEverything();
        toStart.Clear();
    }

    /// <summary>The same as <see cref="Unload"/>, for <c>using</c>.</summary>
    public void Dispose() => Unload();

    public void AddSystem(IFrameSystem system) => systems.Add(system);

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in systems)
        {
            if (s is T t)
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>The live components of one kind, kept by the engine system that owns that kind.</summary>
    public LiveSet<T> LiveSetOf<T>() where T : Component
    {
        if (!sets.TryGetValue(typeof(T), out var s))
        {
            var set = new LiveSet<T>();
            sets[typeof(T)] = set;
            setList.Add(set);
            s = set;
        }
        return (LiveSet<T>)s;
    }

    /// <summary>Finds an active root-level or nested object by path ("Canvas/Menu/Play").</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? path : path[..slash];
        foreach (var r in roots)
        {
            if (r.Name == first)
            {
                return slash < 0 ? r : r.Find(path[(slash + 1)..]);
            }
        }
        return null;
    }

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds of real time.</summary>
    public void Step(float realDelta)
    {
        if (IsUnloaded)
        {
            return;
        }
        Time.Advance(realDelta);

        // Pooled objects switched off and on (a streamed world does this every few frames) leave gaps in
        // the kind sets; closing them once a frame keeps every set as long as what is live, not as long
        // as everything that ever went live.
        // Sprite layers that moved are refiled once a frame even when nothing draws, so the queue stays short.
        SpriteGrid.Sync();
        for (var i = 0; i < setList.Count; i++)
        {
            setList[i].Compact();
        }

        fixedAccumulator += Time.DeltaTime;
        const double eps = 1e-6;
        while (fixedAccumulator + eps >= FrameTime.FixedDeltaTime)
        {
            fixedAccumulator -= FrameTime.FixedDeltaTime;
            Time.FixedTime += FrameTime.FixedDeltaTime;
            RunFixedUpdates();
            PhysicsStep?.Invoke(FrameTime.FixedDeltaTime);
        }

        foreach (var s in systems)
        {
            s.EarlyUpdate();
        }

        RunStarts();
        updaters.Compact();
        var n = updaters.Count;
        for (var i = 0; i < n; i++)
        {
            var b = updaters[i];
            if (b is null || !b.started || !b.IsLive)
            {
                continue;
            }
            try
            {
                b.Update();
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name} on '{b.SceneObject.Name}' failed in Update: {e}");
            }
        }

        Routines.ResumeFrame();

        foreach (var s in systems)
        {
            s.LateUpdate();
        }

        Routines.ResumeEndOfFrame();
    }

    private void RunFixedUpdates()
    {
        fixedUpdaters.Compact();
        var n = fixedUpdaters.Count;
        for (var i = 0; i < n; i++)
        {
            var b = fixedUpdaters[i];
            if (b is null || !b.started || !b.IsLive)
            {
                continue;
            }
            try
            {
                b.FixedUpdate();
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name} on '{b.SceneObject.Name}' failed in FixedUpdate: {e}");
            }
        }
    }

    private void RunStarts()
    {
        // Start may enable further behaviours; they start in the same pass.
        for (var i = 0; i < toStart.Count; i++)
        {
            var b = toStart[i];
            if (b.started || !b.IsLive)
            {
                continue;
            }
            b.started = true;
            try
            {
                b.Start();
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name} on '{b.SceneObject.Name}' failed in Start: {e}");
            }
        }
        toStart.Clear();
    }

    internal void AttachBehaviour(Behaviour b)
    {
        if (b.hasUpdate)
        {
            updaters.Add(b);
        }
        if (b.hasFixedUpdate)
        {
            fixedUpdaters.Add(b);
        }
        if (!b.started)
        {
            toStart.Add(b);
        }
    }

    internal void DetachBehaviour(Behaviour b)
    {
        updaters.Remove(b);
        fixedUpdaters.Remove(b);
    }

    internal void AddRoot(SceneObject o) => roots.Add(o);

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal int RootIndexOf(SceneObject o) => roots.IndexOf(o);

    internal void SetRootIndex(SceneObject o, int index)
    {
        roots.Remove(o);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }
}
