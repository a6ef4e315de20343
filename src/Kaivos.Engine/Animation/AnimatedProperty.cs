namespace Kaivos.Engine.Animation;

/// <summary>What a track of an animation clip drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX,
    PositionY,
    ScaleX,
    ScaleY,

    /// <summary>Both scale axes at once.</summary>
    Scale,
    Rotation,
    ColourR,
    ColourG,
    ColourB,

    /// <summary>The opacity group's alpha when the target has one, else the colour's alpha.</summary>
    Alpha,

    /// <summary>The target object is active while the value is at least 0.5.</summary>
    Active,

    /// <summary>The target's sprite layer shows the track's frame at the value's index (a flip-book).</summary>
    Frame,
}
