using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Hazards;
using Kaivos.Game.World;

namespace Kaivos.Game.Run;

// The live window of block nodes around the miner: reset, streaming, recycling and the miner's light.
public sealed partial class GameManager
{
    // Window filled around the miner's cell (a, b): rows b + 6 down to b - 13, columns a - 4 to a + 5.
    private const int FillRowsAbove = 6;
    private const int FillRowsBelow = 13;
    private const int FillColumnsLeft = 4;
    private const int FillColumnsRight = 5;

    // Live nodes farther than this are recycled: more than 8 rows above the miner or 20 columns aside.
    private const int RecycleRowsAbove = 8;
    private const int RecycleColumns = 20;

    [SceneRef] public SceneObject nodePrefab;
    [SceneRef] public SceneObject nodeHolder;
    [SceneRef] public SceneObject activeNodeHolder;
    [SceneRef] public SceneObject bottomCatcher;
    [SceneRef] public SceneObject playerHolder;
    [SceneRef] public SceneObject cameraHolder;
    public Vector2 cameraWantedPos;
    public float lightStatModifier;
    public Vector2 lastBlockEntered;
    [SceneRef] public Light2D playerLight;
    [SceneRef] public SceneObject miningBarToScale;

    // PERF: streaming runs whenever the miner changes cell; these lists keep it from allocating.
    [SceneRef] private readonly List<SceneObject> nodeScratch = [];
    // Room for a cell crowded with creatures, so entering one never grows the list.
    [SceneRef] private readonly List<Collider2D> enterHits = new(32);
    private PhysicsWorld? worldPhysics;
    private Pool<NodeScript>? nodePool;

    // PERF: the pool can hold hundreds of nodes and a move spawns a column of them; taking the last idle
    // node rather than the first spares shifting the whole idle list on every spawn. Which idle node
    // comes back makes no difference: every spawn sets all of it anew.
    private Pool<NodeScript> NodePool => nodePool ??= new Pool<NodeScript>(nodePrefab.GetRequiredComponent<NodeScript>(), activeNodeHolder, nodeHolder, takeLast: true);

    /// <summary>Empties the world and generates it again around the origin, with the miner and camera there.</summary>
    public void ResetWorld()
    {
        NpcManager.instance.DeactivateAll();
        MissileManager.instance.DeactivateAll();
        NodeManager.instance.OnResetWorld();
        miningBarToScale.Parent?.SetActive(false);

        playerHolder.Position = Vector3.Zero;
        cameraHolder.Position = new Vector3(0f, 2f, 0f);
        cameraWantedPos = new Vector2(0f, 2f);

        // Re-parenting changes the live list, so it is copied first.
        nodeScratch.Clear();
        for (var i = 0; i < activeNodeHolder.ChildCount; i++)
        {
            nodeScratch.Add(activeNodeHolder.GetChild(i));
        }
        foreach (var node in nodeScratch)
        {
            ForgetNode(node);
        }
        NodePool.Release(nodeScratch);
        nodeScratch.Clear();

        GenerateWorld();
    }

    /// <summary>Recycles nodes far from the miner and fills the window around the miner's cell.</summary>
    // PERF: runs on every cell change; no allocation once the node pool has grown to the window.
    public void GenerateWorld()
    {
        var miner = GetPlayerRawPos();
        var a = MathUtil.RoundToInt(miner.X);
        var b = MathUtil.RoundToInt(miner.Y);

        nodeScratch.Clear();
        for (var i = 0; i < activeNodeHolder.ChildCount; i++)
        {
            var node = activeNodeHolder.GetChild(i);
            var p = node.Position;
            if (p.Y - RecycleRowsAbove > b || MathF.Abs(p.X - a) > RecycleColumns)
            {
                nodeScratch.Add(node);
            }
        }
        foreach (var node in nodeScratch)
        {
            ForgetNode(node);
        }
        NodePool.Release(nodeScratch);
        nodeScratch.Clear();
        NpcManager.instance.ReleaseOutside(a, b, RecycleRowsAbove, RecycleColumns);

        var nodes = NodeManager.instance;
        for (var y = b + FillRowsAbove; y >= b - FillRowsBelow; y--)
        {
            if (y < 0)
            {
                for (var x = a - FillColumnsLeft; x <= a + FillColumnsRight; x++)
                {
                    var cell = new Vector2(x, y);
                    if (!nodes.IsCellOccupied(cell))
                    {
                        SpawNodeToPos(cell);
                    }
                }
            }
            bottomCatcher.Position = new Vector3(miner.X, y, bottomCatcher.Position.Z);
        }

        UpdateShapes(8f);
    }

    /// <summary>Puts a node from the pool (or a new copy of the template) at the cell.</summary>
    public void SpawNodeToPos(Vector2 pos)
    {
        // The node stays inactive until its spawn has placed it, so it never enters the scene where it last stood.
        var script = NodePool.TakeIdle();
        script.Spawn(pos, IsUnbreakableCell(MathUtil.RoundToInt(pos.X), MathUtil.RoundToInt(pos.Y)));
    }

    /// <summary>
    /// The start area is walled by a funnel of unbreakable blocks widening towards the surface, with a
    /// few fixed ones on the first row; from six rows down everything can be mined.
    /// </summary>
    internal static bool IsUnbreakableCell(int x, int y)
    {
        if (y < -5)
        {
            return false;
        }
        var ax = Math.Abs(x);
        if (ax > 4 * Math.Abs(y) + 2)
        {
            return true;
        }
        return y == -1 && (x == -5 || x == -2 || x == 3 || x == 5);
    }

    /// <summary>Redraws the live nodes within <paramref name="dist"/> cells of the miner on both axes whose shape is due.</summary>
    public void UpdateShapes(float dist)
    {
        var miner = GetPlayerRawPos();
        NodeManager.instance.ReshapeDue(MathUtil.RoundToInt(miner.X), MathUtil.RoundToInt(miner.Y), dist);
    }

    public Vector2 GetPlayerRawPos()
    {
        var p = playerHolder.Position;
        return new Vector2(p.X, p.Y);
    }

    public Vector2 GetBlockWithRawPos(Vector2 rawPos) => new(MathUtil.RoundToInt(rawPos.X), MathUtil.RoundToInt(rawPos.Y));

    /// <summary>
    /// The per-frame world duty of a run (the caller checks that a run is on): when the miner's cell
    /// changes, tell the nodes there and stream the window.
    /// </summary>
    public void StreamWorldOnCellChange()
    {
        var cell = GetBlockWithRawPos(GetPlayerRawPos());
        if (cell == lastBlockEntered)
        {
            return;
        }
        worldPhysics ??= Scene.GetSystem<PhysicsWorld>();
        if (worldPhysics is not null)
        {
            worldPhysics.OverlapPoint(cell, enterHits);
            for (var i = 0; i < enterHits.Count; i++)
            {
                enterHits[i].SceneObject.GetComponent<NodeScript>()?.EnterBlock("Player");
            }
            enterHits.Clear();
        }
        GenerateWorld();
        lastBlockEntered = GetBlockWithRawPos(GetPlayerRawPos());
    }

    /// <summary>The miner's light narrows with depth down to 75 blocks, less so with the light stats.</summary>
    public void UpdateLight()
    {
        var t = MathF.Min(MathF.Abs(playerHolder.Position.Y) / 75f, 1f);
        var k = 1f - lightStatModifier;
        playerLight.OuterRadius = 18f - 15.4f * k * t;
        playerLight.InnerRadius = 2f - 1.75f * k * t;
    }

    private static void ForgetNode(SceneObject node)
    {
        if (node.GetComponent<NodeScript>() is { } script)
        {
            NodeManager.instance.UnindexNode(script);
        }
    }
}
