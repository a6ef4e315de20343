/*
 * Holds what a routine needs between two resumptions, namely the iterators it is inside and what
 * it waits for, while callers use it to watch or stop it.
 */
using System.Collections;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.Routines;

/// <summary>A running time-sliced routine; the handle by which it can be stopped.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> stack = new();
    /// <summary>
    /// Decides which of the fields below counts; the others may still hold values from earlier
    /// waits.
    /// </summary>
    internal WaitKind wait;
    internal double resumeAt;
    internal Func<bool>? condition;
    internal Routine? awaited;

    internal Routine(Behaviour? owner, string name)
    {
        Owner = owner;
        Name = name;
    }

    public Behaviour? Owner { get; }
    public string Name { get; }
    public bool IsRunning { get; internal set; } = true;

    public override string ToString() => Name;
}

internal enum WaitKind
{
    NextFrame,
    ScaledTime,
    UnscaledTime,
    EndOfFrame,
    Condition,
    Routine,
}
