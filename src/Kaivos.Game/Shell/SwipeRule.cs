namespace Kaivos.Game.Shell;

/// <summary>
/// When a released swipe of a <see cref="MenuSystem"/> moves it a section. A swipe moves exactly one section
/// at most; a quick flick needs less travel than a slow drag (0.01 of the whole row for an instant flick,
/// rising to 0.07 for drags of 0.6 s or longer), so a slow drag that only looks is not taken for a swipe.
/// </summary>
public static class SwipeRule
{
    /// <summary>The travel (in the row's normalised scroll) a swipe lasting <paramref name="swipeDuration"/> seconds must pass.</summary>
    public static float Threshold(float swipeDuration) => MathF.Min(swipeDuration / 10f, 0.06f) + 0.01f;

    /// <summary>
    /// The section after a swipe that began at scroll <paramref name="startHori"/> and was let go at
    /// <paramref name="released"/>, <paramref name="swipeDuration"/> seconds later, kept within the row's
    /// <paramref name="sections"/>.
    /// </summary>
    public static int IndexAfterSwipe(int index, int sections, float startHori, float released, float swipeDuration, bool allowMoving)
    {
        if (allowMoving && MathF.Abs(startHori - released) > Threshold(swipeDuration))
        {
            index += released > startHori ? 1 : -1;
        }
        return Math.Clamp(index, 0, Math.Max(0, sections - 1));
    }
}
