/*
 * Keeps each routine as a stack of iterators plus one current wait, and advances it through Step,
 * which runs the top iterator until something has to be waited for. Start takes that first step at
 * once; ResumeFrame and ResumeEndOfFrame take the later ones when Ready or the wait kind allows.
 * Stopping, failing and running out all end in Finish, which only marks the routine, so the
 * running list can be walked while routines end. The marked entries are swept out by
 * RemoveFinished at the end of each resume pass.
 */
using System.Collections;
using System.Collections.Concurrent;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Scene;
using Kaivos.Engine.Timing;

namespace Kaivos.Engine.Routines;

/// <summary>
/// Runs routines (C# iterators) on the main thread. A routine runs up to its first wait when it is
/// started; afterwards it is resumed once a frame after the per-frame steps, or at the end of the
/// frame for <see cref="WaitEndOfFrame"/>.
/// </summary>
public sealed class RoutineRunner(FrameTime time, EngineLog log)
{
    private static readonly ConcurrentDictionary<Type, string> Names = new();
    private readonly List<Routine> running = [];
    private readonly List<Routine> endOfFrame = [];

    /// <summary>
    /// Includes routines that have ended since the last sweep.
    /// </summary>
    public int Count => running.Count;

    /// <summary>"StartGameOrder" for the iterator of a method named StartGameOrder.</summary>
    public static string NameOf(IEnumerator routine) =>
        Names.GetOrAdd(routine.GetType(), static t =>
        {
            var n = t.Name;
            // An iterator type named "<StartGameOrder>d__5" has its brackets at 0 and 15, so the
            // slice 1..15 gives "StartGameOrder". A name without brackets, or with nothing between
            // them, is kept whole.
            var open = n.IndexOf('<', StringComparison.Ordinal);
            var close = n.IndexOf('>', StringComparison.Ordinal);
            return open >= 0 && close > open + 1 ? n[(open + 1)..close] : n;
        });

    public Routine Start(Behaviour? owner, IEnumerator body, string name)
    {
        var r = new Routine(owner, name);
        r.stack.Push(body);
        if (owner is not null)
        {
            if (!owner.IsLive)
            {
                log.Warning($"Routine {name} not started: '{owner.SceneObject.Name}' is inactive");
                // Set directly rather than through Finish, which would lower a routineCount that
                // was never raised. A routine that yields this one carries straight on, as it
                // counts as ended.
                r.IsRunning = false;
                return r;
            }
            owner.routineCount++;
        }
        // Listed before its first step, so a stop by owner or name made inside that step finds it.
        running.Add(r);
        Step(r);
        return r;
    }

    public void Stop(Routine? r)
    {
        if (r is null || !r.IsRunning)
        {
            return;
        }
        Finish(r);
    }

    public void Stop(Behaviour owner, string name)
    {
        foreach (var r in running)
        {
            if (r.IsRunning && r.Owner == owner && r.Name == name)
            {
                Finish(r);
            }
        }
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in running)
        {
            if (r.IsRunning && r.Owner == owner)
            {
                Finish(r);
            }
        }
    }

    /// <summary>Stops every routine, owned or not: the scene they ran in has ended.</summary>
    internal void StopEverything()
    {
        foreach (var r in running)
        {
            if (r.IsRunning)
            {
                Finish(r);
            }
        }
    }

    private static void Finish(Routine r)
    {
        // The entry stays in the running list: callers may be in the middle of walking it, and
        // removing here would break their loop or shift its indexes.
        r.IsRunning = false;
        r.stack.Clear();
        if (r.Owner is not null)
        {
            r.Owner.routineCount--;
        }
    }

    /// <summary>Resumes every routine whose wait is over; routines started meanwhile wait for the next frame.</summary>
    internal void ResumeFrame()
    {
        // Routines started during the pass are appended past n, and nothing is removed until the
        // loop ends, so the indexes hold.
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var r = running[i];
            // Ready comes last because it may call a routine's condition, which must not run for
            // one that has ended.
            if (!r.IsRunning || r.wait == WaitKind.EndOfFrame || !Ready(r))
            {
                continue;
            }
            Step(r);
        }
        RemoveFinished();
    }

    internal void ResumeEndOfFrame()
    {
        // Stepping a routine can start others and grow the running list, which would break a
        // foreach over it, so the waiting ones are copied out first. One that yields end of frame
        // again waits for the next call.
        endOfFrame.Clear();
        foreach (var r in running)
        {
            if (r.IsRunning && r.wait == WaitKind.EndOfFrame)
            {
                endOfFrame.Add(r);
            }
        }
        foreach (var r in endOfFrame)
        {
            // An earlier routine in this pass may have stopped this one.
            if (r.IsRunning)
            {
                Step(r);
            }
        }
        endOfFrame.Clear();
        RemoveFinished();
    }

    private bool Ready(Routine r) => r.wait switch
    {
        WaitKind.NextFrame => true,
        WaitKind.ScaledTime => time.Time >= r.resumeAt,
        WaitKind.UnscaledTime => time.UnscaledTime >= r.resumeAt,
        WaitKind.Condition => r.condition!(),
        WaitKind.Routine => !r.awaited!.IsRunning,
        _ => false,
    };

    private void Step(Routine r)
    {
        while (r.IsRunning)
        {
            var top = r.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // A failure in a nested iterator ends the whole routine; the outer iterators never
                // see the exception.
                log.Error($"Routine {r.Name} failed: {e}");
                Finish(r);
                return;
            }
            // Must come before the pop below, since Finish has already emptied the stack.
            if (!r.IsRunning)
            {
                // Stopped from inside its own step.
                return;
            }
            if (!moved)
            {
                r.stack.Pop();
                if (r.stack.Count == 0)
                {
                    Finish(r);
                    return;
                }
                // The nested iterator is done, so the one that yielded it continues without losing
                // a frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.wait = WaitKind.NextFrame;
                    return;
                case WaitSeconds w:
                    r.wait = WaitKind.ScaledTime;
                    // An absolute time: 0.5 seconds yielded at 10 is ready in the first pass where
                    // the time is at least 10.5.
                    r.resumeAt = time.Time + w.Seconds;
                    return;
                case WaitVariableSeconds w:
                    r.wait = WaitKind.ScaledTime;
                    r.resumeAt = time.Time + w.Seconds;
                    return;
                case WaitUnscaledSeconds w:
                    r.wait = WaitKind.UnscaledTime;
                    r.resumeAt = time.UnscaledTime + w.Seconds;
                    return;
                case WaitEndOfFrame:
                    r.wait = WaitKind.EndOfFrame;
                    return;
                case WaitUntil w:
                    if (w.Condition())
                    {
                        // Already true, so no frame is spent waiting.
                        continue;
                    }
                    r.wait = WaitKind.Condition;
                    r.condition = w.Condition;
                    return;
                case Routine other:
                    if (!other.IsRunning)
                    {
                        continue;
                    }
                    r.wait = WaitKind.Routine;
                    r.awaited = other;
                    return;
                case IEnumerator nested:
                    r.stack.Push(nested);
                    continue;
                default:
                    r.wait = WaitKind.NextFrame;
                    return;
            }
        }
    }

    private void RemoveFinished()
    {
        // Closes the gaps in place and keeps the order, so routines go on resuming in the order
        // they started.
        var w = 0;
        for (var i = 0; i < running.Count; i++)
        {
            if (running[i].IsRunning)
            {
                running[w++] = running[i];
            }
        }
        if (w < running.Count)
        {
            running.RemoveRange(w, running.Count - w);
        }
    }
}
