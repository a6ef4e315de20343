using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.Rendering;

/// <summary>
/// Draws a sprite in the world at its object's transform. Higher <see cref="SortingOrder"/> draws on top;
/// equal orders draw in the order the layers went live.
/// </summary>
public sealed class SpriteLayer : Component, IColourTarget
{
    public Sprite? Sprite { get; set; }
    public Colour Colour { get; set; } = Colour.White;
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public MaskInteraction MaskInteraction { get; set; }

    /// <summary>When set, the sprite is stretched to this size in world units instead of its natural size.</summary>
    public Vector2? DrawSize { get; set; }

    internal override void Attach() => Scene.LiveSetOf<SpriteLayer>().Add(this);

    internal override void Detach() => Scene.LiveSetOf<SpriteLayer>().Remove(this);
}
