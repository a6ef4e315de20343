namespace Kaivos.Game.Shell;

/// <summary>
/// Tells leaving the game from a glance elsewhere. Minimising the window is leaving at once; the window
/// without the focus is leaving only once it has stayed so for <see cref="GraceSeconds"/>, so an alt-tab
/// to another window and back, or a notification taking the focus for a moment, is not. Coming back is
/// the window shown with the focus again after the player had left.
/// </summary>
public sealed class LeavingRule
{
    /// <summary>How long the window may be without the focus before the player counts as gone.</summary>
    public const float DefaultGraceSeconds = 3f;

    private float awayFor;

    public LeavingRule(float graceSeconds = DefaultGraceSeconds)
    {
        GraceSeconds = graceSeconds;
    }

    public float GraceSeconds { get; }

    /// <summary>Whether the player is away now.</summary>
    public bool Left { get; private set; }

    /// <summary>One frame: the window's focus and whether it is minimised, and the real time since the last frame.</summary>
    public LeavingChange Step(bool focused, bool minimized, float unscaledSeconds)
    {
        var away = minimized || !focused;
        if (Left)
        {
            if (away)
            {
                return LeavingChange.None;
            }
            Left = false;
            awayFor = 0f;
            return LeavingChange.Returned;
        }
        if (!away)
        {
            awayFor = 0f;
            return LeavingChange.None;
        }
        awayFor += unscaledSeconds;
        if (!minimized && awayFor < GraceSeconds)
        {
            return LeavingChange.None;
        }
        Left = true;
        return LeavingChange.Left;
    }
}
