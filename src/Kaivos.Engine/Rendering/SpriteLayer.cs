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
    private Sprite? sprite;
    private Vector2? drawSize;

    // Where the scene's sprite grid has this layer filed while it is live.
    internal SpriteGrid.Cell? gridHome;
    internal int gridIndex;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite != value)
            {
                sprite = value;
                NoteReachChange();
            }
        }
    }

    public Colour Colour { get; set; } = Colour.White;
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public MaskInteraction MaskInteraction { get; set; }

    /// <summary>When set, the sprite is stretched to this size in world units instead of its natural size.</summary>
    public Vector2? DrawSize
    {
        get => drawSize;
        set
        {
            if (drawSize != value)
            {
                drawSize = value;
                NoteReachChange();
            }
        }
    }

    internal override void Attach()
    {
        Scene.LiveSetOf<SpriteLayer>().Add(this);
        Scene.SpriteGrid.Add(this);
    }

    internal override void Detach()
    {
        Scene.LiveSetOf<SpriteLayer>().Remove(this);
        Scene.SpriteGrid.Remove(this);
    }

    // A new sprite or size can reach further than the cell the layer is filed in allows for.
    private void NoteReachChange()
    {
        if (gridHome is not null)
        {
            SceneObject.NoteRenderChange();
        }
    }

    protected internal override Component CloneForCopy()
    {
        var copy = (SpriteLayer)base.CloneForCopy();
        copy.gridHome = null;
        return copy;
    }
}
