using System.Numerics;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.Rendering;

/// <summary>
/// A shape (the opaque pixels of its sprite) inside which <see cref="MaskInteraction.VisibleInsideMask"/>
/// sprites appear. The mask itself is never drawn.
/// </summary>
public sealed class SpriteMask : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Pixels with alpha below this are outside the mask.</summary>
    public float AlphaCutoff { get; set; } = 0.2f;

    public Vector2? DrawSize { get; set; }

    internal override void Attach() => Scene.LiveSetOf<SpriteMask>().Add(this);

    internal override void Detach() => Scene.LiveSetOf<SpriteMask>().Remove(this);
}
