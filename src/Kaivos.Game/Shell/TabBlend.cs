namespace Kaivos.Game.Shell;

/// <summary>How much a bottom-bar tab stands out at a scroll position: 1 on its own section, falling to 0 one section away.</summary>
public static class TabBlend
{
    public static float Amount(int tabIndex, int sections, float scroll)
    {
        if (sections <= 1)
        {
            return 1f;
        }
        var step = 1f / (sections - 1);
        return Math.Clamp(1f - MathF.Abs(step * tabIndex - scroll) / step, 0f, 1f);
    }
}
