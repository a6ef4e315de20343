using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.World;

/// <summary>
/// The world manager: depth bands and the biome queries built on them, the cavern state that node
/// generation walks, and the pools of things placed in the world (crystals, chests, pots, coin piles,
/// liquid cells). Block nodes themselves are pooled by the run controller.
/// </summary>
public sealed class NodeManager : Behaviour
{
    public const string SolidTag = "Solid";
    public const string EmptyTag = "Empty";

    // Depth in blocks at which each band ends; the last band runs on without end.
    private static readonly float[] BandEnds = [50f, 150f, 300f, 500f, 750f, 1050f, 1400f, 1800f, 2250f, 2750f];

    public static NodeManager instance = null!;

    public List<Sprite> potSprites = [];
    public List<Sprite> coinPileSprites = [];
    public Sprite? nodeMidSprite;
    public List<float> levelTresholds;
    public Vector2 currentCavernPos;
    public float currentCavernRadius;
    public Vector2 currentCavernLinePos;
    public float currentCavernLineLength;
    public SceneObject crystalPool = null!;
    public SceneObject crystalPrefab = null!;
    public SceneObject chestsPool = null!;
    public SceneObject chestPrefab = null!;
    public SceneObject potsPool = null!;
    public SceneObject potPrefab = null!;
    public SceneObject coinPilePool = null!;
    public SceneObject coinPilePrefab = null!;
    public SceneObject liquidPool = null!;
    public SceneObject liquidInactivePool = null!;

    /// <summary>One template per liquid kind the biomes name, the template's name being the kind.</summary>
    public List<SceneObject> liquidPrefabs = [];

    // PERF: one list for every cell probe; callers read it before the next probe.
    private readonly List<Collider2D> probeHits = [];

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
    private readonly List<SceneObject> liquidScratch = [];
    private PhysicsWorld? physics;

    public NodeManager()
    {
        levelTresholds = [];
        currentCavernPos = Vector2.Zero;
        currentCavernLinePos = Vector2.Zero;
    }

    protected override void Awake() => instance = this;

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
    public int GetBiomeLevelWithDepth(float depth)
    {
        var d = MathUtil.RoundToInt(MathF.Abs(depth));
        for (var i = 0; i < levelTresholds.Count; i++)
        {
            if (d < (int)levelTresholds[i])
            {
                return i;
            }
        }
        return Math.Max(0, levelTresholds.Count - 1);
    }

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
        foreach (var index in biome.oreIndexes)
        {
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

    private static long BestDepth() => CollectionManager.instance?.RequestAmount("Hiscore") ?? 0;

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
        var crystal = FirstInactiveChild(crystalPool) ?? SceneObject.Instantiate(crystalPrefab, crystalPool);
        crystal.SetActive(true);
        var floating = crystal.GetComponent<FloatingItemScript>();
        if (floating is null)
        {
            Scene.Log.Warning($"NodeManager: crystal '{crystal.Name}' has no FloatingItemScript");
            return;
        }
        floating.OnSpawn(spawnPos);
    }

    public void OnResetWorld()
    {
        DeactivateChildren(crystalPool);
        DeactivateChildren(chestsPool);
        DeactivateChildren(potsPool);
        DeactivateChildren(coinPilePool);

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

        currentCavernPos = Vector2.Zero;
        currentCavernLinePos = Vector2.Zero;
    }

    /// <summary>An idle liquid cell of that kind (cells are told apart by name), or null.</summary>
    public LiquidScript? TryGetLiquidFromInactivePool(string kind)
    {
        for (var i = 0; i < liquidInactivePool.ChildCount; i++)
        {
            var cell = liquidInactivePool.GetChild(i);
            if (cell.Name == kind)
            {
                return cell.GetComponent<LiquidScript>();
            }
        }
        return null;
    }

    /// <summary>The liquid template of that kind, or null when none is authored.</summary>
    public SceneObject? GetLiquidTemplate(string kind)
    {
        for (var i = 0; i < liquidPrefabs.Count; i++)
        {
            if (liquidPrefabs[i].Name == kind)
            {
                return liquidPrefabs[i];
            }
        }
        return null;
    }

    /// <summary>The last inactive child: taking it leaves the sibling list without a shift.</summary>
    internal static SceneObject? LastInactiveChild(SceneObject holder)
    {
        for (var i = holder.ChildCount - 1; i >= 0; i--)
        {
            var child = holder.GetChild(i);
            if (!child.ActiveSelf)
            {
                return child;
            }
        }
        return null;
    }

    internal static SceneObject? FirstInactiveChild(SceneObject holder)
    {
        for (var i = 0; i < holder.ChildCount; i++)
        {
            var child = holder.GetChild(i);
            if (!child.ActiveSelf)
            {
                return child;
            }
        }
        return null;
    }

    private static void DeactivateChildren(SceneObject holder)
    {
        for (var i = 0; i < holder.ChildCount; i++)
        {
            holder.GetChild(i).SetActive(false);
        }
    }
}
