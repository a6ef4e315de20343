namespace Kaivos.Engine.UI;

public enum ScrollMovement
{
    /// <summary>Content can be pulled past its ends and springs back.</summary>
    Elastic,

    /// <summary>Content stops at its ends.</summary>
    Clamped,
}
