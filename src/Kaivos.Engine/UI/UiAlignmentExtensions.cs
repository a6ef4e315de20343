namespace Kaivos.Engine.UI;

public static class UiAlignmentExtensions
{
    /// <summary>0 for left, 0.5 for centre, 1 for right.</summary>
    public static float Horizontal(this UiAlignment a) => ((int)a % 3) * 0.5f;

    /// <summary>0 for bottom, 0.5 for middle, 1 for top (y is up).</summary>
    public static float Vertical(this UiAlignment a) => 1f - ((int)a / 3) * 0.5f;
}
