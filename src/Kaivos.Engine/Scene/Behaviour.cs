using System.Collections;
using System.Collections.Concurrent;
using Kaivos.Engine.Routines;

namespace Kaivos.Engine.Scene;

/// <summary>A component with per-frame steps and time-sliced routines.</summary>
public abstract class Behaviour : Component
{
    private static readonly ConcurrentDictionary<Type, (bool update, bool fixedUpdate)> Overrides = new();

    internal bool started;
    internal int routineCount;
    internal bool hasUpdate;
    internal bool hasFixedUpdate;

    protected Behaviour()
    {
        (hasUpdate, hasFixedUpdate) = Overrides.GetOrAdd(GetType(), static t =>
        (
            t.GetMethod(nameof(Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)!.DeclaringType != typeof(Behaviour),
            t.GetMethod(nameof(FixedUpdate), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)!.DeclaringType != typeof(Behaviour)
        ));
    }

    /// <summary>Called once, before the first <see cref="Update"/> after the behaviour first goes live.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Once per rendered frame while live.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Once per physics step while live, before the step.</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    internal override void Attach() => Scene.AttachBehaviour(this);

    internal override void Detach() => Scene.DetachBehaviour(this);

    /// <summary>
    /// Starts a routine and runs it up to its first wait. Its name, for <see cref="StopRoutine(string)"/>,
    /// is the iterator method's name unless one is given.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine, string? name = null) =>
        Scene.Routines.Start(this, routine, name ?? RoutineRunner.NameOf(routine));

    public void StopRoutine(Routine? routine) => Scene.Routines.Stop(routine);

    /// <summary>Stops every running routine of this behaviour with that name.</summary>
    public void StopRoutine(string name) => Scene.Routines.Stop(this, name);

    public void StopAllRoutines() => Scene.Routines.StopAll(this);
}
