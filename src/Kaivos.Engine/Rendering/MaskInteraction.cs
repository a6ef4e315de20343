namespace Kaivos.Engine.Rendering;

/// <summary>How a sprite relates to sprite masks.</summary>
public enum MaskInteraction
{
    /// <summary>Drawn normally.</summary>
    None,

    /// <summary>Drawn only where a mask covers it.</summary>
    VisibleInsideMask,

    /// <summary>Drawn only where no mask covers it.</summary>
    VisibleOutsideMask,
}
