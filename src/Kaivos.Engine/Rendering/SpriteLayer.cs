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
    private Colour colour = Colour.White;
    private int sortingOrder;
    private bool flipX;
    private bool flipY;
    private MaskInteraction maskInteraction;

    // Where the scene's sprite grid has this layer filed while it is live, and the slot of what it draws with.
    internal SpriteGrid.Cell? gridHome;
    internal int gridIndex;
    internal int gridSlot = -1;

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

    public Colour Colour
    {
        get => colour;
        set
        {
            colour = value;
            Restate();
        }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            sortingOrder = value;
            Restate();
        }
    }

    public bool FlipX
    {
        get => flipX;
        set
        {
            flipX = value;
            Restate();
        }
    }

    public bool FlipY
    {
        get => flipY;
        set
        {
            flipY = value;
            Restate();
        }
    }

    public MaskInteraction MaskInteraction
    {
        get => maskInteraction;
        set
        {
            maskInteraction = value;
            Restate();
        }
    }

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

    // The grid keeps what a filed layer draws with; a new tint, flip, order or mask is passed on as it is set.
    private void Restate()
    {
        if (gridHome is not null)
        {
            Scene.SpriteGrid.Restate(this);
        }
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
        copy.gridSlot = -1;
        return copy;
    }
}
