namespace Kaivos.Game.Shell;

/// <summary>
/// The plain numbers of a swipe menu: how wide a section is, the row's end padding, where the scroll
/// stands for a section, the per-frame easing towards it, and how the background, the tab highlight and a
/// section's content follow the scroll. <see cref="MenuSystem"/>, <see cref="MenuElement"/> and
/// <see cref="BottomBarButtonScript"/> only show what these say.
/// </summary>
public static class MenuGeometry
{
    /// <summary>The share of the remaining distance the scroll covers each frame on its way to a section.</summary>
    public const float EasePerFrame = 0.18816f;

    /// <summary>How far the background grows or shrinks either side of the middle of the row.</summary>
    public const float BackgroundScaleRange = 0.2f;

    /// <summary>Content this close to the screen's centre (canvas units) counts as standing on it.</summary>
    public const float SelectedDistance = 15f;

    /// <summary>A section's content fades out of drawing below this opacity.</summary>
    public const float ShownOpacity = 0.04f;

    public static float SectionWidth(float screenWidth, float widthModifier) => screenWidth * widthModifier;

    /// <summary>The padding at each end of the row, in whole canvas units.</summary>
    public static int RowPadding(float sectionWidth, float widthModifier) => (int)MathF.Round(sectionWidth * (1f - widthModifier) * 0.5f);

    /// <summary>The normalised scroll (0 at the first section, 1 at the last) that shows section <paramref name="index"/>.</summary>
    public static float ScrollFor(int index, int sections) => sections > 1 ? index / (float)(sections - 1) : 0f;

    /// <summary>One frame of easing from <paramref name="current"/> towards <paramref name="wanted"/>.</summary>
    public static float Ease(float current, float wanted) => current + (wanted - current) * EasePerFrame;

    /// <summary>The background's sideways offset at scroll <paramref name="scroll"/>.</summary>
    public static float BackgroundX(float scroll, float moveAmount) => -(0.5f - scroll) * moveAmount;

    /// <summary>The background's scale on both axes at scroll <paramref name="scroll"/>.</summary>
    public static float BackgroundScale(float scroll) => 1f + (0.5f - scroll) * BackgroundScaleRange;

    /// <summary>Where the tab highlight stands (its offset from the bar's middle), one tab wide, at scroll <paramref name="scroll"/>.</summary>
    public static float HighlightX(float scroll, float barWidth, int sections) =>
        sections > 0 ? (scroll - 0.5f) * (barWidth - barWidth / sections) : 0f;

    /// <summary>The scale of content <paramref name="distance"/> from the screen's centre on a screen <paramref name="screenWidth"/> wide.</summary>
    public static float ContentScale(float distance, float screenWidth) =>
        screenWidth > 0f ? MathF.Max(1f - 0.2f * distance / screenWidth, 0.8f) : 1f;

    /// <summary>The opacity of content <paramref name="distance"/> from the screen's centre: gone one screen away.</summary>
    public static float ContentOpacity(float distance, float screenWidth) =>
        screenWidth > 0f ? Math.Clamp(1f - distance / screenWidth, 0f, 1f) : 1f;
}
