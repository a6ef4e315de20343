namespace Kaivos.Engine.Routines;

/// <summary>
/// What a routine can yield. Yielding null waits one frame; yielding another iterator runs it to
/// its end first; yielding a <see cref="Routine"/> waits until that routine ends. The wait objects
/// only hold a duration, so one instance can be kept and yielded again and again.
/// </summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>
/// Waits scaled seconds that its routine sets before each wait: a loop that waits a different time each round
/// keeps one and sets it, where a new <see cref="WaitSeconds"/> each round would allocate. Read when yielded.
/// </summary>
public sealed class WaitVariableSeconds
{
    public float Seconds { get; set; }
}

/// <summary>Waits real seconds, untouched by the time scale.</summary>
public sealed class WaitUnscaledSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes after every per-frame step and routine of this frame, before drawing.</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();

    private WaitEndOfFrame()
    {
    }
}

/// <summary>Waits until the condition holds, checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Shorthands for routines.</summary>
public static class Wait
{
    public static WaitSeconds Seconds(float s) => new(s);

    public static WaitUnscaledSeconds Unscaled(float s) => new(s);

    public static WaitEndOfFrame EndOfFrame => WaitEndOfFrame.Instance;

    public static WaitUntil Until(Func<bool> condition) => new(condition);
}
