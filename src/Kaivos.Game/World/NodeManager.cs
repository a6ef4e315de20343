using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Talents;

namespace Kaivos.Game.World;

/// <summary>
/// The world manager: depth bands and the biome queries built on them, the cavern state that node
/// generation walks, and the pools of things placed in the world (crystals, chests, pots, coin piles,
/// liquid cells). Block nodes themselves are pooled by the run controller.
/// </summary>
public sealed class NodeManager : Manager<NodeManager>
{
    public const string SolidTag = "Solid";
    public const string EmptyTag = "Empty";

    // Depth in blocks at which each band ends; the last band runs on without end.
    private static readonly float[] BandEnds = [50f, 150f, 300f, 500f, 750f, 1050f, 1400f, 1800f, 2250f, 2750f];


    public List<Sprite> potSprites = [];
    public List<Sprite> coinPileSprites = [];
    public Sprite? nodeMidSprite;
    public List<float> levelTresholds;
    [SceneRef] public SceneObject crystalPool;
    [SceneRef] public SceneObject crystalPrefab;
    [SceneRef] public SceneObject chestsPool;
    [SceneRef] public SceneObject chestPrefab;
    [SceneRef] public SceneObject potsPool;
    [SceneRef] public SceneObject potPrefab;
    [SceneRef] public SceneObject coinPilePool;
    [SceneRef] public SceneObject coinPilePrefab;
    [SceneRef] public SceneObject liquidPool;
    [SceneRef] public SceneObject liquidInactivePool;

    /// <summary>One template per liquid kind the biomes name, the template's name being the kind.</summary>
    [SceneRef] public List<SceneObject> liquidPrefabs = [];

    // PERF: one list for every cell probe; callers read it before the next probe.
    [SceneRef] private readonly List<Collider2D> probeHits = [];

    // PERF: blocks sit at integer cells and are the only colliders tagged "Solid" or "Empty", so the
    // probes of a cell centre read this index instead of querying the physics world (hundreds of probes
    // per streamed cell). An entry is trusted only while its node is live at that very cell, so a node
    // recycled or moved without telling the index is simply not found there.
    private readonly Dictionary<long, NodeScript> nodesByCell = [];

    // PERF: reshaping probes eight neighbours of every node near the miner after each move. The live
    // window spans 41 columns and a few dozen rows, so a 64 x 64 grid wrapped around the cells answers
    // nearly every probe with one array read; a slot taken by another cell falls back to the map.
    private const int GridBits = 6;
    private const int GridMask = (1 << GridBits) - 1;
    private readonly NodeScript?[] nodeGrid = new NodeScript?[1 << (2 * GridBits)];
    [SceneRef] private readonly List<SceneObject> liquidScratch = [];

    // PERF: a node's shape depends only on its eight neighbours and its own state, so a reshape pass
    // visits just the nodes that something changed since their last reshape: a node spawned, recycled
    // or dug beside them, or their own treasure or spikes gone. A node stays due until the miner comes
    // near enough for a pass to reach it.
    [SceneRef] private readonly List<NodeScript> shapesDue = [];
    private bool shapedWithSpikeImmunity;
    private PhysicsWorld? physics;
    private NodeGenerator? generator;
    private Pool<TreasureScript>? pots;
    private Pool<TreasureScript>? coinPiles;
    private Pool<TreasureScript>? chests;
    private Pool<TreasureScript>? crystals;
    private Pool<LiquidScript>? liquids;
    private LiquidFlow? liquidFlow;

    public NodeManager()
    {
        levelTresholds = [];
    }

    /// <summary>The rules that decide what each streamed cell becomes; it keeps the cavern state.</summary>
    public NodeGenerator Generator
    {
        get
        {
            generator ??= new NodeGenerator(DefinitionsManager.instance.biomes, DefinitionsManager.instance.ores, levelTresholds);
            // The looks are authored after the manager exists; the generator always draws from what is there now.
            generator.PotLooks = potSprites.Count;
            generator.CoinPileLooks = coinPileSprites.Count;
            return generator;
        }
    }

    /// <summary>Centre of the current circular cavern; (0, 0) for none yet.</summary>
    public Vector2 currentCavernPos
    {
        get => Generator.Caverns.Centre;
        set => Generator.Caverns.Centre = value;
    }

    public float currentCavernRadius
    {
        get => Generator.Caverns.Radius;
        set => Generator.Caverns.Radius = value;
    }

    /// <summary>Middle of the current cavern line; (0, 0) for none yet.</summary>
    public Vector2 currentCavernLinePos
    {
        get => Generator.Caverns.LinePos;
        set => Generator.Caverns.LinePos = value;
    }

    public float currentCavernLineLength
    {
        get => Generator.Caverns.LineLength;
        set => Generator.Caverns.LineLength = value;
    }

    private Pool<TreasureScript> Pots => pots ??= TreasurePool(potPrefab, potsPool);
    private Pool<TreasureScript> CoinPiles => coinPiles ??= TreasurePool(coinPilePrefab, coinPilePool);
    private Pool<TreasureScript> Chests => chests ??= TreasurePool(chestPrefab, chestsPool);
    private Pool<TreasureScript> Crystals => crystals ??= TreasurePool(crystalPrefab, crystalPool);

    /// <summary>Liquid cells of every kind: flowing ones in the live holder, released ones waiting in the idle one.</summary>
    private Pool<LiquidScript> Liquids => liquids ??= Pool<LiquidScript>.Keyed(LiquidTemplates(), liquidPool, liquidInactivePool);

    protected override void Start() => OnSceneStart();

    /// <summary>
    /// Puts the band thresholds in place. The run controller's first world reset needs them, so it may
    /// call this itself before that reset; a second call changes nothing.
    /// </summary>
    public void OnSceneStart()
    {
        if (levelTresholds.Count > 0)
        {
            return;
        }
        levelTresholds.AddRange(BandEnds);
    }

    // ---- depth bands ---------------------------------------------------------------------------

    /// <summary>The band of a depth in blocks; the sign is ignored so a y coordinate may be passed.</summary>
    public int GetBiomeLevelWithDepth(float depth) => NodeGenerator.BandOf(levelTresholds, depth);

    /// <summary>The position of a biome in the catalogue by identity; 0 when it is not there.</summary>
    public int GetBiomeIndex(Biome? biome)
    {
        var biomes = DefinitionsManager.instance.biomes;
        for (var i = 0; i < biomes.Count; i++)
        {
            if (ReferenceEquals(biomes[i], biome))
            {
                return i;
            }
        }
        return 0;
    }

    /// <summary>The depth at which a band begins: 0, 50, 150, ... 2250; beyond the last band, the last threshold.</summary>
    public float GetBiomeLevelEndingDepth(int biomeLevel)
    {
        if (biomeLevel <= 0 || levelTresholds.Count == 0)
        {
            return 0f;
        }
        return biomeLevel < levelTresholds.Count ? levelTresholds[biomeLevel - 1] : levelTresholds[^1];
    }

    public Biome GetHighestReachedBiome() => GetHighestReachedBiome(BestDepth());

    internal Biome GetHighestReachedBiome(long bestDepth) => DefinitionsManager.instance.biomes[GetBiomeLevelWithDepth(bestDepth)];

    public int GetBiomesHighestOreValue(Biome biome)
    {
        var ores = DefinitionsManager.instance.ores;
        var found = false;
        var best = 0;
        var indexes = biome.oreIndexes;
        for (var i = 0; i < indexes.Count; i++)
        {
            var index = indexes[i];
            if ((uint)index >= (uint)ores.Count)
            {
                continue;
            }
            var value = ores[index].value;
            if (!found || value > best)
            {
                best = value;
                found = true;
            }
        }
        return best;
    }

    /// <summary>
    /// Where a minecart goes: a normal one to the band above the best one reached, a premium one to the
    /// best one itself, and neither to the surface band.
    /// </summary>
    public Biome GetMinecartBiome(bool premium) => GetMinecartBiome(premium, BestDepth());

    internal Biome GetMinecartBiome(bool premium, long bestDepth)
    {
        var level = GetBiomeLevelWithDepth(bestDepth);
        if (!premium)
        {
            level--;
        }
        return DefinitionsManager.instance.biomes[Math.Max(1, level)];
    }

    public float GetDepthForMineCart(bool premium) => GetDepthForMineCart(premium, BestDepth());

    internal float GetDepthForMineCart(bool premium, long bestDepth) =>
        GetBiomeLevelEndingDepth(GetBiomeIndex(GetMinecartBiome(premium, bestDepth)));

    public int GetBiomeEntryCost(Biome biome) => GetBiomeIndex(biome) == 0 ? 0 : 5 * GetBiomesHighestOreValue(biome);

    public int GetBlockhealth(int level) => level + 1;

    private static long BestDepth() => CollectionManager.instance.RequestAmount("Hiscore");

    // ---- cell probes ---------------------------------------------------------------------------

    /// <summary>A node stands at the cell: some collider at its centre is tagged "Solid" or "Empty".</summary>
    public bool IsCellOccupied(Vector2 cell)
    {
        if (IsCellCentre(cell))
        {
            var tag = NodeAtCell(cell)?.solidCollider.Tag;
            return tag is SolidTag or EmptyTag;
        }
        Probe(cell);
        for (var i = 0; i < probeHits.Count; i++)
        {
            var tag = probeHits[i].Tag;
            if (tag == SolidTag || tag == EmptyTag)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The cell is open space: some collider at its centre is tagged "Empty".</summary>
    public bool IsCellEmpty(Vector2 cell)
    {
        if (IsCellCentre(cell))
        {
            return IsCellEmpty((int)cell.X, (int)cell.Y);
        }
        Probe(cell);
        for (var i = 0; i < probeHits.Count; i++)
        {
            if (probeHits[i].Tag == EmptyTag)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The cell centre (x, y) holds an open node.</summary>
    public bool IsCellEmpty(int x, int y) => NodeAtCell(x, y)?.solidCollider.Tag == EmptyTag;

    /// <summary>The live node at a cell centre, or null.</summary>
    public NodeScript? NodeAtCell(Vector2 cell) => NodeAtCell(MathUtil.RoundToInt(cell.X), MathUtil.RoundToInt(cell.Y));

    /// <summary>The live node at the cell (x, y), or null.</summary>
    public NodeScript? NodeAtCell(int x, int y)
    {
        var near = nodeGrid[GridSlot(x, y)];
        if (near is not null && near.cellX == x && near.cellY == y && near.solidCollider.IsLive)
        {
            return near;
        }
        if (!nodesByCell.TryGetValue(CellKey(x, y), out var node))
        {
            return null;
        }
        // A node is placed only by its spawn, which records its cell; a pooled one is no longer live.
        return node.solidCollider is { IsLive: true } && node.cellX == x && node.cellY == y ? node : null;
    }

    /// <summary>A node has just been placed at its cell.</summary>
    internal void IndexNode(NodeScript node)
    {
        nodesByCell[CellKey(node.cellX, node.cellY)] = node;
        nodeGrid[GridSlot(node.cellX, node.cellY)] = node;
        CellChanged(node.cellX, node.cellY);
    }

    /// <summary>A node leaves the grid; its cell is forgotten unless another node stands there now.</summary>
    internal void UnindexNode(NodeScript node)
    {
        var key = CellKey(node.cellX, node.cellY);
        if (nodesByCell.TryGetValue(key, out var there) && ReferenceEquals(there, node))
        {
            nodesByCell.Remove(key);
        }
        var slot = GridSlot(node.cellX, node.cellY);
        if (ReferenceEquals(nodeGrid[slot], node))
        {
            nodeGrid[slot] = null;
        }
        CellChanged(node.cellX, node.cellY);
    }

    /// <summary>What stands at the cell (x, y) changed: it and the nodes around it need a new shape.</summary>
    public void CellChanged(int x, int y)
    {
        for (var dy = -1; dy <= 1; dy++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                if (NodeAtCell(x + dx, y + dy) is { } node)
                {
                    MarkShapeDue(node);
                }
            }
        }
    }

    /// <summary>The node's own look changed (a treasure or spikes gone): the next pass near it redraws it.</summary>
    internal void MarkShapeDue(NodeScript node)
    {
        if (!node.shapeDue)
        {
            node.shapeDue = true;
            shapesDue.Add(node);
        }
    }

    /// <summary>
    /// Redraws every node that is due a new shape and stands within <paramref name="dist"/> cells of
    /// (<paramref name="x"/>, <paramref name="y"/>) on both axes; those farther away stay due.
    /// </summary>
    public void ReshapeDue(int x, int y, float dist)
    {
        // Spikes look different under immunity, so a change of it is due everywhere.
        var immunity = GameManager.spikeImmunityOn;
        if (immunity != shapedWithSpikeImmunity)
        {
            shapedWithSpikeImmunity = immunity;
            foreach (var node in nodesByCell.Values)
            {
                MarkShapeDue(node);
            }
        }

        var kept = 0;
        for (var i = 0; i < shapesDue.Count; i++)
        {
            var node = shapesDue[i];
            if (!ReferenceEquals(NodeAtCell(node.cellX, node.cellY), node))
            {
                // Recycled: its next spawn makes it due again.
                node.shapeDue = false;
                continue;
            }
            if (MathF.Abs(node.cellX - x) <= dist && MathF.Abs(node.cellY - y) <= dist)
            {
                node.shapeDue = false;
                node.UpdateShape();
                continue;
            }
            shapesDue[kept++] = node;
        }
        shapesDue.RemoveRange(kept, shapesDue.Count - kept);
    }

    private static int GridSlot(int x, int y) => ((x & GridMask) << GridBits) | (y & GridMask);

    private static long CellKey(int x, int y) => ((long)x << 32) | (uint)y;

    private static bool IsCellCentre(Vector2 p) => p.X == MathF.Round(p.X) && p.Y == MathF.Round(p.Y);

    private void Probe(Vector2 cell)
    {
        physics ??= Scene.GetSystem<PhysicsWorld>();
        if (physics is null)
        {
            probeHits.Clear();
            return;
        }
        physics.OverlapPoint(cell, probeHits);
    }

    // ---- world-side pools ----------------------------------------------------------------------

    public void SpawnCrystal(Vector2 spawnPos)
    {
        Scene.Log.Info("Spawning crystal");
        var crystal = Crystals.Take().SceneObject;
        var floating = crystal.GetComponent<FloatingItemScript>();
        if (floating is null)
        {
            Scene.Log.Warning($"NodeManager: crystal '{crystal.Name}' has no FloatingItemScript");
            return;
        }
        floating.OnSpawn(spawnPos);
    }

    /// <summary>
    /// Places a treasure of <paramref name="type"/> at <paramref name="pos"/> for a cell of band
    /// <paramref name="biomeLevel"/>; <paramref name="look"/> picks a pot's or coin pile's look. Chests and
    /// crystals are capped by what the band still has to give; null when none is placed.
    /// </summary>
    public SceneObject? PlaceTreasure(string type, Vector2 pos, Biome biome, int biomeLevel, int look)
    {
        switch (type)
        {
            case NodeScript.Pot:
                return Place(Pots, pos, potSprites, look).SceneObject;
            case NodeScript.CoinPile:
                return Place(CoinPiles, pos, coinPileSprites, look).SceneObject;
            case NodeScript.Chest:
            {
                var chestManager = ChestManager.instance;
                var kind = biome.chestType;
                var missing = chestManager.GetChestItemCount(kind, false) - chestManager.GetChestItemCount(kind, true);
                if (Chests.CountActive(BandName(biomeLevel)) >= missing)
                {
                    return null;
                }
                var chest = Place(Chests, pos, null, 0);
                chest.SceneObject.Name = BandName(biomeLevel);
                if (chestManager.GetChestWithType(kind)?.worldSprite is { } sprite)
                {
                    chest.sr.Sprite = sprite;
                }
                return chest.SceneObject;
            }
            case NodeScript.Crystal:
            {
                var talents = TalentsManager.instance;
                var missing = talents.GetBiomeMaxCrystalAmount(biomeLevel) - talents.GetCrystalAmount(biomeLevel);
                if (Crystals.CountActive(BandName(biomeLevel)) >= missing)
                {
                    return null;
                }
                var crystal = Place(Crystals, pos, null, 0);
                crystal.SceneObject.Name = BandName(biomeLevel);
                crystal.GetComponent<FloatingItemScript>()?.Rest(pos);
                return crystal.SceneObject;
            }
            default:
                return null;
        }
    }

    /// <summary>Live liquid cells.</summary>
    public int LiveLiquidCells => liquidPool.ChildCount;

    /// <summary>Starts a liquid cell of <paramref name="kind"/> at <paramref name="position"/>; false when no such liquid is authored.</summary>
    public bool StartLiquid(string kind, Vector3 position)
    {
        var cell = Liquids.TakeIdle(kind);
        if (cell is null)
        {
            Scene.Log.Warning($"NodeManager: no liquid template named '{kind}'");
            return false;
        }
        var o = cell.SceneObject;
        cell.liquidType = kind;
        o.Position = new Vector3(position.X, position.Y, o.Position.Z);
        o.SetActive(true);
        cell.OnSpawn();
        return true;
    }

    /// <summary>An idle liquid cell of that kind (or a new copy of its template) moved to the live holder, still inactive; null when no such liquid is authored.</summary>
    public LiquidScript? TakeLiquid(string kind) => Liquids.TakeIdle(kind);

    /// <summary>The liquid tick over the live cells.</summary>
    public LiquidFlow LiquidFlow => liquidFlow ??= new LiquidFlow(this);

    /// <summary>A liquid cell made outside the pool joins it, the holders making room for it.</summary>
    public LiquidScript AdoptLiquid(LiquidScript cell)
    {
        Liquids.ReserveHolders();
        return cell;
    }

    /// <summary>Sends a liquid cell back to the idle holder.</summary>
    public void ReleaseLiquid(LiquidScript cell) => Liquids.Release(cell);

    public void OnResetWorld()
    {
        Crystals.ReleaseAll();
        Chests.ReleaseAll();
        Pots.ReleaseAll();
        CoinPiles.ReleaseAll();

        // Disabling moves a cell out of the live pool, so the children are collected first.
        liquidScratch.Clear();
        for (var i = 0; i < liquidPool.ChildCount; i++)
        {
            liquidScratch.Add(liquidPool.GetChild(i));
        }
        foreach (var cell in liquidScratch)
        {
            var liquid = cell.GetComponent<LiquidScript>();
            if (liquid is null)
            {
                Scene.Log.Warning($"NodeManager: liquid cell '{cell.Name}' has no LiquidScript");
                cell.SetActive(false);
                continue;
            }
            liquid.Disable();
        }
        liquidScratch.Clear();

        Generator.Caverns.Clear();
    }

    /// <summary>The liquid template of that kind, or null when none is authored.</summary>
    public SceneObject? GetLiquidTemplate(string kind) => Liquids.TemplateFor(kind)?.SceneObject;

    private static TreasureScript Place(Pool<TreasureScript> pool, Vector2 pos, List<Sprite>? looks, int look)
    {
        var t = pool.TakeIdle();
        var o = t.SceneObject;
        o.Position = new Vector3(pos, o.Position.Z);
        o.SetActive(true);
        if (looks is { Count: > 0 })
        {
            t.sr.Sprite = looks[Math.Clamp(look, 0, looks.Count - 1)];
        }
        return t;
    }

    private static Pool<TreasureScript> TreasurePool(SceneObject template, SceneObject holder) =>
        new(template.GetRequiredComponent<TreasureScript>(), holder);

    private IEnumerable<LiquidScript> LiquidTemplates()
    {
        foreach (var t in liquidPrefabs)
        {
            yield return t.GetRequiredComponent<LiquidScript>();
        }
    }

    // PERF: chests and crystals are named after their band; the names are built once, not per spawn.
    private static readonly string[] BandNames = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private static string BandName(int band) => (uint)band < (uint)BandNames.Length ? BandNames[band] : band.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
