using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Hazards;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Game.World;

/// <summary>
/// One block cell of the grid. Nodes are pooled and spawned again elsewhere: a spawn decides everything
/// the cell is for the rest of its life (open or solid, health, ore or rock, decorations, spikes, a
/// treasure, a liquid source, creatures); digging, entering and reshaping change it from there.
/// </summary>
public sealed class NodeScript : Behaviour
{
    public const string Pot = "Pot";
    public const string CoinPile = "CoinPile";
    public const string Chest = "Chest";
    public const string Crystal = "Crystal";

    private const float CrackAlphaMax = 0.65f;
    private const float ImmuneSpikeAlpha = 0.12f;
    private const int HitParticles = 2;
    private const int BreakParticles = 5;
    private static readonly Vector2 CreatureProbeHalf = new(0.25f, 0.25f);

    public bool unbreakable;
    public Biome? biome;
    public int biomeLevel;
    [SceneRef] public SpriteLayer backgroundSr;
    [SceneRef] public SceneObject backgroundDivider;
    [SceneRef] public SpriteLayer solidSr;

    /// <summary>The outline around the block, beneath every block body: it shows only where the block meets open space.</summary>
    [SceneRef] public SpriteLayer edgeSr;
    [SceneRef] public Animator minedAnim;
    [SceneRef] public SpriteLayer darkenerSr;
    [SceneRef] public SpriteLayer topLeftCornerSr;
    [SceneRef] public SpriteLayer topRightCornerSr;
    [SceneRef] public SpriteLayer botLeftCornerSr;
    [SceneRef] public SpriteLayer botRightCornerSr;
    [SceneRef] public SpriteLayer veinSr;
    [SceneRef] public SpriteLayer oreHighlight;
    public Ore? ore;
    public Colour solidColor = Colour.White;
    public Colour emptyColor = Colour.Black;
    public bool empty;
    public bool dug;
    [SceneRef] public SpriteLayer crackSr;
    public float blockHealth = 1f;
    public float blockMaxHealth = 1f;
    public int hitCount;
    [SceneRef] public ParticleEmitter breakPs;
    [SceneRef] public SceneObject healthBar;
    [SceneRef] public SceneObject healthBarToScale;
    [SceneRef] public SpriteLayer rockSr;
    [SceneRef] public SpriteLayer spikeSr;
    public bool spike;
    public bool liquid;
    public bool spawnedLiquid;
    [SceneRef] public BoxCollider2D solidCollider;
    [SceneRef] public SceneObject cartRail;
    [SceneRef] public SpriteLayer cartRailBridgeSupportRight;
    [SceneRef] public SpriteLayer cartRailBridgeSupportLegt;
    [SceneRef] public SpriteLayer groundGrass;
    [SceneRef(Optional = true)] public NpcScript? connectedNpc;
    [SceneRef(Optional = true)] public SceneObject? connectedTreasure;
    public string connectedTreasureType = "";
    [SceneRef] public SpriteLayer ceilingExtrasSr;
    [SceneRef] public SpriteLayer groundExtrasSr;
    [SceneRef] public SpriteLayer middleExtrasSr;
    public Sprite? groundExtras;
    public bool ceilingExtras;
    public bool middleExtras;
    [SceneRef] public SpriteLayer walkingSurfaceExtrasSr;

    // Looks shared by every copy of the template; read-only once the builder has set them.
    public Sprite[] blockSprites = [];
    public Sprite? defaultBackgroundSprite;

    /// <summary>Corner pieces in the order top-left, top-right, bottom-left, bottom-right: square corners of a solid block.</summary>
    public Sprite?[] outerCornerSprites = new Sprite?[4];

    /// <summary>The same corners as fillets inside an open cell where two solid sides meet.</summary>
    public Sprite?[] innerCornerSprites = new Sprite?[4];

    [SceneRef] public SpriteLayer healthBarFill;

    // The cell this node was last spawned at; the cell index and the neighbour probes read it.
    internal int cellX;
    internal int cellY;

    // What the last reshape saw (neighbours, openness, spikes); a reshape that sees the same changes nothing.
    private int shapeKey = -1;

    // Waiting in the node manager's list for a reshape pass to reach it.
    internal bool shapeDue;

    // ---- spawning ------------------------------------------------------------------------------

    /// <summary>Places the node at the cell <paramref name="pos"/>, activates it and decides what the cell is.</summary>
    // PERF: runs for every streamed cell; no allocation, every random draw from the scene's source.
    public void Spawn(Vector2 pos, bool unbreak)
    {
        var nodes = NodeManager.instance;
        var minerX = GameManager.instance.GetPlayerRawPos().X;
        var odds = new GenerationOdds(GameManager.oreSpawnLikeliness, GameManager.chestSpawnLikeliness, GameManager.nodeHealthDecreaser);
        var plan = nodes.Generator.Plan(pos, unbreak, minerX, nodes.LiveLiquidCells, odds, Scene.Random);
        Place(pos, unbreak, plan);
        if (plan.Biome is null)
        {
            Scene.Log.Error("NodeScript: the catalogue holds no biomes; the block is left plain");
        }
        else
        {
            ShowPlan(pos, plan, plan.Biome);
            PlaceContents(pos, plan, plan.Biome);
        }
        Activate();
    }

    // The cell's own state from the plan; what the last life of this node left behind goes.
    private void Place(Vector2 pos, bool unbreak, in CellPlan plan)
    {
        dug = false;
        unbreakable = unbreak;
        ceilingExtras = plan.CeilingExtras;
        hitCount = 0;
        SceneObject.Position = new Vector3(pos, 0f);
        cellX = MathUtil.RoundToInt(pos.X);
        cellY = MathUtil.RoundToInt(pos.Y);
        shapeKey = -1;
        spike = false;
        connectedNpc = null;
        connectedTreasure = null;
        connectedTreasureType = "";
        blockHealth = blockMaxHealth = plan.Health;
        biomeLevel = plan.BiomeLevel;
        biome = plan.Biome;
        groundExtras = plan.GroundExtras;
        ore = plan.Ore ?? ore;
        liquid = plan.LiquidSource;
        spawnedLiquid = false;
        if (plan.Biome is not null)
        {
            middleExtras = plan.Open ? middleExtras : plan.MiddleExtras;
            spike = plan.Open && plan.Spike;
        }

        healthBar.SetActive(false);
        crackSr.SceneObject.LocalRotation = 90f * plan.CrackTurns;
        veinSr.Enabled = false;
        oreHighlight.Enabled = false;
        rockSr.Enabled = false;
        spikeSr.Enabled = false;
        minedAnim.Stop();
        minedAnim.SceneObject.SetActive(false);
        topLeftCornerSr.Enabled = false;
        topRightCornerSr.Enabled = false;
        botLeftCornerSr.Enabled = false;
        botRightCornerSr.Enabled = false;
        // The decorations are redrawn by the next reshape, which only reaches cells near the miner;
        // hiding them here keeps a recycled node from showing its last life's in the rows beyond.
        HideDecorations();
        breakPs.Clear();
        // Sizes the particle buffer on a node's first spawn rather than at its first hit.
        breakPs.Emit(0);
        breakPs.Enabled = false;
        crackSr.Colour = emptyColor.WithAlpha(0f);
        // PERF: an unhit block keeps its crack layer out of the scene's lists, so streaming handles fewer layers.
        crackSr.Enabled = false;
        SetOpen(false);
        backgroundDivider.SetActive(plan.BorderRow);
        cartRail.SetActive(plan.BorderRow);
    }

    // The look of the planned cell: its band's colours, the block body, the vein and the rock.
    private void ShowPlan(Vector2 pos, in CellPlan plan, Biome b)
    {
        var background = b.backgroundSprite ?? defaultBackgroundSprite;
        backgroundSr.Sprite = background;
        backgroundSr.Colour = BackgroundTint(b.blockColor);
        backgroundSr.Enabled = background is not null;
        darkenerSr.Enabled = (pos.X % 2f == 0f) != (pos.Y % 2f == 0f);

        solidColor = b.blockColor;
        solidSr.Sprite = blockSprites.Length == 0 ? null : blockSprites[Variant(pos.X, pos.Y, blockSprites.Length)];
        solidSr.Colour = solidColor;
        edgeSr.Colour = solidColor;
        topLeftCornerSr.Colour = solidColor;
        topRightCornerSr.Colour = solidColor;
        botLeftCornerSr.Colour = solidColor;
        botRightCornerSr.Colour = solidColor;

        if (plan.Ore is { } o)
        {
            veinSr.Sprite = o.worldSprite;
            // The vein art is near-white so every ore shows in its own colour.
            veinSr.Colour = o.color;
            veinSr.SceneObject.LocalRotation = plan.VeinRotation;
            veinSr.Enabled = true;
            if (GameManager.oreHighlightOn)
            {
                oreHighlight.Colour = o.color;
                oreHighlight.Enabled = true;
            }
        }
        if (plan.Rock)
        {
            rockSr.Sprite = b.rockSprite;
            var rock = rockSr.SceneObject;
            rock.LocalRotation = plan.RockRotation;
            rock.LocalScale = new Vector3(plan.RockScale, plan.RockScale, 1f);
            rockSr.Enabled = true;
        }
        if (plan.Open)
        {
            SetOpen(true);
        }
    }

    // What the cell brings into the world beyond itself: its treasure, the creatures it crushes or holds.
    private void PlaceContents(Vector2 pos, in CellPlan plan, Biome b)
    {
        if (plan.Open)
        {
            if (plan.Treasure.Length > 0)
            {
                connectedTreasureType = plan.Treasure;
                connectedTreasure = NodeManager.instance.PlaceTreasure(plan.Treasure, pos, b, biomeLevel, plan.TreasureLook);
            }
        }
        else
        {
            // A new block crushes whatever creature stood in its cell.
            NpcManager.instance.DestroyCreaturesIn(pos, CreatureProbeHalf);
        }
        var npcs = NpcManager.instance;
        if (plan.Danger)
        {
            npcs.SpawnNpc(this, empty, pos, biomeLevel, false);
        }
        if (plan.Misc)
        {
            npcs.SpawnNpc(this, empty, pos, biomeLevel, true);
        }
    }

    /// <summary>Open space (a trigger that cell probes still find) or a solid block.</summary>
    private void SetOpen(bool open)
    {
        SceneObject.Tag = open ? NodeManager.EmptyTag : NodeManager.SolidTag;
        solidCollider.IsTrigger = open;
        empty = open;
        solidSr.Enabled = !open;
        edgeSr.Enabled = !open;
    }

    private void Activate()
    {
        SceneObject.SetActive(true);
        NodeManager.instance.IndexNode(this);
    }

    private static Colour BackgroundTint(Colour block)
    {
        // Dug-out space is a darker, greyer echo of the band's colour.
        var grey = (block.R + block.G + block.B) / 3f;
        return Colour.Lerp(block, new Colour(grey, grey, grey), 0.35f).Shade(0.75f);
    }

    // ---- digging -------------------------------------------------------------------------------

    /// <summary>
    /// One hit on the block: the pickaxe (<paramref name="drill"/> while the drill is on) or an explosion.
    /// Returns true exactly when this hit opened the block.
    /// </summary>
    public bool Dug(bool explode, bool drill)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return false;
        }
        var holds = connectedNpc is { SceneObject.ActiveInHierarchy: true } npc && !npc.requiresSolidBlockMineable;
        var hit = BlockHit.Of(unbreakable, rockSr.Enabled, veinSr.Enabled, blockHealth, holds, explode, drill);
        if (hit.Result == HitResult.Ignored)
        {
            return false;
        }
        if (explode)
        {
            // A blast takes what lay in the cell as if the miner had walked in.
            EnterBlock("Explosion");
        }
        if (hit.PaysVein)
        {
            Payouts.PayVein(ore, Scene.Random, SceneObject);
        }
        ShowHit(hit, explode);
        if (hit.Result == HitResult.Stalled)
        {
            GameManager.rockStall = true;
            return false;
        }
        if (hit.Result == HitResult.Worn)
        {
            return false;
        }
        Break();
        return true;
    }

    // The look of a hit: the vein gone once paid, the sound, the health bar, the crack and the chips.
    private void ShowHit(in BlockHit hit, bool explode)
    {
        var audio = AudioManager.instance;
        if (hit.PaysVein)
        {
            veinSr.Enabled = false;
            oreHighlight.Enabled = false;
        }
        blockHealth = hit.Health;
        if (!explode)
        {
            audio.MiningSound(hitCount);
        }
        hitCount++;
        healthBarToScale.LocalScale = new Vector3(blockHealth / blockMaxHealth, 1f, 1f);
        healthBarFill.Colour = solidColor;
        if (hit.Result == HitResult.Stalled)
        {
            audio.RockHitSound();
            return;
        }
        // Whatever breaks the block goes through its rock too.
        rockSr.Enabled = false;
        healthBar.SetActive(true);
        crackSr.Colour = emptyColor.WithAlpha((1f - blockHealth / blockMaxHealth) * CrackAlphaMax);
        crackSr.Enabled = true;
        if (!empty)
        {
            breakPs.Enabled = true;
            breakPs.StartColour = solidColor;
            breakPs.Clear();
            breakPs.Emit(HitParticles);
        }
    }

    // The block opens: its count, what stood on it, its collider and look, and a creature inside it.
    private void Break()
    {
        GameManager.instance.AddToDestroyedBlocksCount();
        healthBar.SetActive(false);
        // A treasure standing on this block goes with its floor.
        NodeManager.instance.NodeAtCell(cellX, cellY + 1)?.CollectTreasure();
        if (!empty)
        {
            breakPs.Emit(BreakParticles);
        }
        SceneObject.Tag = NodeManager.EmptyTag;
        solidCollider.IsTrigger = true;
        NodeManager.instance.CellChanged(cellX, cellY);
        crackSr.Colour = emptyColor.WithAlpha(0f);
        crackSr.Enabled = false;
        if (!empty)
        {
            solidSr.Enabled = false;
            edgeSr.Enabled = false;
            minedAnim.SceneObject.SetActive(true);
            minedAnim.Play(WorldBuilder.MinedClip);
        }
        if (connectedNpc is { SceneObject.ActiveInHierarchy: true } creature)
        {
            creature.NpcDestroyed(false);
        }
        empty = true;
        dug = true;
    }

    /// <summary>Something entered the node's cell: "Player" or "Explosion".</summary>
    public void EnterBlock(string enteringType)
    {
        var player = enteringType == "Player";
        var explosion = enteringType == "Explosion";
        if (player || explosion)
        {
            CollectTreasure();
        }
        if (player)
        {
            if (GameManager.instance.drillOn && spikeSr.Enabled)
            {
                RemoveSpikes();
            }
            if (spikeSr.Enabled)
            {
                GameManager.instance.LoseLife("Spikes");
            }
        }
        if (explosion && spikeSr.Enabled)
        {
            RemoveSpikes();
        }
    }

    private void RemoveSpikes()
    {
        spike = false;
        spikeSr.Enabled = false;
        NodeManager.instance.MarkShapeDue(this);
    }

    /// <summary>Pays out and clears the treasure placed in this cell, if any.</summary>
    public void CollectTreasure()
    {
        var treasure = connectedTreasure;
        if (treasure is null)
        {
            return;
        }
        Payouts.PayTreasure(connectedTreasureType, biome, biomeLevel, Scene.Random, SceneObject);
        treasure.GetComponent<TreasureScript>()?.Collect();
        connectedTreasure = null;
        connectedTreasureType = "";
        NodeManager.instance.MarkShapeDue(this);
    }

    // A pooled node takes no treasure with it into the pool.
    protected override void OnDisable()
    {
        if (connectedTreasure is not null)
        {
            connectedTreasure.SetActive(false);
            connectedTreasure = null;
            connectedTreasureType = "";
        }
    }

    // ---- shape ---------------------------------------------------------------------------------

    /// <summary>Redraws the node's outline, decorations, spikes and rail from its eight neighbours.</summary>
    // PERF: runs for every node near the miner after each hit and each streamed cell; cell probes only.
    public void UpdateShape()
    {
        var nodes = NodeManager.instance;
        var x = cellX;
        var y = cellY;
        var around = SolidAround(nodes, x, y);
        var surface = y == -1;

        // PERF: most reshapes find a node as it was; only a change of what it sees redraws it.
        var key = (int)around
            | (empty ? 256 : 0) | (spike ? 512 : 0) | (GameManager.spikeImmunityOn ? 1024 : 0) | (middleExtras ? 2048 : 0)
            | (liquid && !spawnedLiquid ? 4096 : 0) | (connectedTreasure is not null ? 8192 : 0);
        if (key == shapeKey)
        {
            return;
        }
        shapeKey = key;
        var u = (around & SolidNeighbours.Up) != 0;
        var d = (around & SolidNeighbours.Down) != 0;
        var outline = BlockOutline.Of(around, empty, surface);

        // Every state below is set once, so layers that keep their state do not leave and rejoin the scene's lists.
        var walking = false;
        var grass = false;
        var middle = false;
        var ceiling = false;
        var floor = false;
        if (!empty)
        {
            walking = !u;
            middle = middleExtras;
            grass = surface;
            SetCornerLooks(outerCornerSprites);
        }
        else
        {
            if (u && !surface && ceilingExtras && biome?.ceilingExtrasSprite is { } hanging)
            {
                ceilingExtrasSr.Sprite = hanging;
                ceiling = true;
            }
            if (d)
            {
                if (groundExtras is not null)
                {
                    groundExtrasSr.Sprite = groundExtras;
                    floor = true;
                }
                if (spike)
                {
                    spikeSr.Sprite = biome?.spikeSprite;
                    spikeSr.Colour = GameManager.spikeImmunityOn ? Colour.White.WithAlpha(ImmuneSpikeAlpha) : Colour.White;
                }
                spikeSr.Enabled = spike;
            }
            else
            {
                DropUnsupportedTreasure();
                spikeSr.Enabled = false;
            }
            darkenerSr.Enabled = false;
            if (cartRail.ActiveSelf)
            {
                cartRailBridgeSupportLegt.Enabled = (around & SolidNeighbours.DownLeft) != 0;
                cartRailBridgeSupportRight.Enabled = (around & SolidNeighbours.DownRight) != 0;
            }
            SetCornerLooks(innerCornerSprites);
            const SolidNeighbours pocket = SolidNeighbours.Left | SolidNeighbours.Right | SolidNeighbours.Down;
            if (liquid && !spawnedLiquid && (around & pocket) == pocket && !dug)
            {
                StartLiquid();
            }
        }
        topLeftCornerSr.Enabled = outline.TopLeft;
        topRightCornerSr.Enabled = outline.TopRight;
        botLeftCornerSr.Enabled = outline.BottomLeft;
        botRightCornerSr.Enabled = outline.BottomRight;
        walkingSurfaceExtrasSr.Enabled = walking;
        groundGrass.Enabled = grass;
        ceilingExtrasSr.Enabled = ceiling;
        groundExtrasSr.Enabled = floor;
        if (middle)
        {
            middleExtrasSr.Sprite = nodes.nodeMidSprite;
        }
        middleExtrasSr.Enabled = middle;
    }

    /// <summary>The solid neighbours of a cell; a cell with no node counts as solid.</summary>
    private static SolidNeighbours SolidAround(NodeManager nodes, int x, int y)
    {
        var n = SolidNeighbours.None;
        n |= nodes.IsCellEmpty(x, y + 1) ? 0 : SolidNeighbours.Up;
        n |= nodes.IsCellEmpty(x, y - 1) ? 0 : SolidNeighbours.Down;
        n |= nodes.IsCellEmpty(x + 1, y) ? 0 : SolidNeighbours.Right;
        n |= nodes.IsCellEmpty(x - 1, y) ? 0 : SolidNeighbours.Left;
        n |= nodes.IsCellEmpty(x - 1, y + 1) ? 0 : SolidNeighbours.UpLeft;
        n |= nodes.IsCellEmpty(x + 1, y + 1) ? 0 : SolidNeighbours.UpRight;
        n |= nodes.IsCellEmpty(x - 1, y - 1) ? 0 : SolidNeighbours.DownLeft;
        n |= nodes.IsCellEmpty(x + 1, y - 1) ? 0 : SolidNeighbours.DownRight;
        return n;
    }

    private void SetCornerLooks(Sprite?[] looks)
    {
        topLeftCornerSr.Sprite = looks[0];
        topRightCornerSr.Sprite = looks[1];
        botLeftCornerSr.Sprite = looks[2];
        botRightCornerSr.Sprite = looks[3];
    }

    private void HideDecorations()
    {
        walkingSurfaceExtrasSr.Enabled = false;
        groundExtrasSr.Enabled = false;
        ceilingExtrasSr.Enabled = false;
        middleExtrasSr.Enabled = false;
        groundGrass.Enabled = false;
        cartRailBridgeSupportLegt.Enabled = false;
        cartRailBridgeSupportRight.Enabled = false;
    }

    /// <summary>A pot, chest or coin pile with nothing under it is gone; a crystal floats on.</summary>
    private void DropUnsupportedTreasure()
    {
        if (connectedTreasure is null || connectedTreasureType is not (Pot or Chest or CoinPile))
        {
            return;
        }
        connectedTreasure.SetActive(false);
        connectedTreasure = null;
        connectedTreasureType = "";
    }

    private void StartLiquid()
    {
        var kinds = biome!.liquids;
        var kind = kinds[Scene.Random.Range(0, kinds.Count)];
        spawnedLiquid = true;
        NodeManager.instance.StartLiquid(kind, SceneObject.Position);
    }

    // The same cell always gets the same body, so a block recycled and spawned again does not flicker.
    private static int Variant(float x, float y, int count)
    {
        var h = (uint)(MathUtil.RoundToInt(x) * 73856093) ^ (uint)(MathUtil.RoundToInt(y) * 19349663);
        h ^= h >> 13;
        return (int)(h % (uint)count);
    }
}
