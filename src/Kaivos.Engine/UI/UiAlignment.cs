namespace Kaivos.Engine.UI;

/// <summary>Where text sits in its rectangle, or where a layout puts its block of children.</summary>
public enum UiAlignment
{
    TopLeft,
    TopCenter,
    TopRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
