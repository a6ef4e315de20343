using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;

namespace Kaivos.Game.World;

/// <summary>
/// One block cell of the grid. Nodes are pooled and spawned again elsewhere, so a spawn sets every
/// field that depends on the cell. For now every spawned node is a plain solid block of its band.
/// </summary>
public sealed class NodeScript : Behaviour
{
    private static readonly Colour SurfaceGrass = Colour.FromHex("#7fbf4a");

    public bool unbreakable;
    public Biome? biome;
    public int biomeLevel;
    public int health;
    public bool empty;

    public SpriteLayer backgroundSr = null!;
    public SpriteLayer solidSr = null!;
    public SpriteLayer groundGrass = null!;
    public BoxCollider2D solidCollider = null!;

    // Looks shared by every copy of the template; read-only once the builder has set them.
    public Sprite[] blockSprites = [];
    public Sprite? rockSprite;
    public Sprite? defaultBackgroundSprite;

    /// <summary>Places the node at the cell <paramref name="pos"/>, activates it and makes it a block of that depth's band.</summary>
    public void Spawn(Vector2 pos, bool unbreak)
    {
        unbreakable = unbreak;
        empty = false;
        SceneObject.Tag = NodeManager.SolidTag;
        solidCollider.IsTrigger = false;
        SceneObject.Position = new Vector3(pos, 0f);

        var biomes = DefinitionsManager.instance.biomes;
        if (biomes.Count == 0)
        {
            Scene.Log.Error("NodeScript: the catalogue holds no biomes; the block is left plain");
            biome = null;
            biomeLevel = 0;
        }
        else
        {
            biomeLevel = Math.Clamp(NodeManager.instance.GetBiomeLevelWithDepth(MathF.Abs(pos.Y)), 0, biomes.Count - 1);
            biome = biomes[biomeLevel];
        }
        health = NodeManager.instance.GetBlockhealth(biomeLevel);

        var tint = biome?.blockColor ?? Colour.White;
        if (unbreak)
        {
            solidSr.Sprite = rockSprite;
            solidSr.Colour = Colour.White;
        }
        else
        {
            solidSr.Sprite = blockSprites.Length == 0 ? null : blockSprites[Variant(pos, blockSprites.Length)];
            solidSr.Colour = tint;
        }
        solidSr.Enabled = true;

        var own = biome?.backgroundSprite;
        backgroundSr.Sprite = own ?? defaultBackgroundSprite;
        backgroundSr.Colour = own is null ? tint.Shade(0.45f) : Colour.White;
        backgroundSr.Enabled = empty;
        groundGrass.Enabled = false;

        SceneObject.SetActive(true);
        NodeManager.instance.IndexNode(this);
    }

    /// <summary>
    /// Redraws the block's edge from its neighbours: a solid block with open space above, or on the
    /// surface row, wears a top strip.
    /// </summary>
    public void UpdateShape()
    {
        var p = SceneObject.Position2;
        var surface = MathUtil.RoundToInt(p.Y) == -1;
        var top = !empty && (surface || NodeManager.instance.IsCellEmpty(new Vector2(p.X, p.Y + 1f)));
        groundGrass.Enabled = top;
        if (top)
        {
            groundGrass.Colour = surface ? SurfaceGrass : (biome?.blockColor ?? Colour.White).Shade(1.15f);
        }
    }

    /// <summary>One hit on the block; true when this hit opened it.</summary>
    public bool Dug(bool explode, bool drill)
    {
        if (!SceneObject.ActiveInHierarchy || empty)
        {
            return false;
        }
        if (unbreakable)
        {
            GameManager.rockStall = true;
            return false;
        }
        health = explode || drill ? 0 : health - 1;
        if (health > 0)
        {
            return false;
        }
        GameManager.instance.AddToDestroyedBlocksCount();
        SceneObject.Tag = NodeManager.EmptyTag;
        solidCollider.IsTrigger = true;
        solidSr.Enabled = false;
        backgroundSr.Enabled = true;
        empty = true;
        return true;
    }

    /// <summary>Something entered the node's cell ("Player", an explosion).</summary>
    public void EnterBlock(string enteringType)
    {
    }

    protected override void RemapReferences(CloneMap map)
    {
        backgroundSr = map.Remap(backgroundSr)!;
        solidSr = map.Remap(solidSr)!;
        groundGrass = map.Remap(groundGrass)!;
        solidCollider = map.Remap(solidCollider)!;
    }

    // The same cell always gets the same look, so a block recycled and spawned again does not flicker.
    private static int Variant(Vector2 pos, int count)
    {
        var h = (uint)(MathUtil.RoundToInt(pos.X) * 73856093) ^ (uint)(MathUtil.RoundToInt(pos.Y) * 19349663);
        h ^= h >> 13;
        return (int)(h % (uint)count);
    }
}
