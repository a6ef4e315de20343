namespace Kaivos.Engine.Animation;

/// <summary>How a track moves from one keyframe to the next.</summary>
public enum Easing
{
    Linear,

    /// <summary>Holds the value until the next keyframe.</summary>
    Step,

    /// <summary>Slow at both ends.</summary>
    Smooth,
    EaseOut,
    EaseIn,
}
