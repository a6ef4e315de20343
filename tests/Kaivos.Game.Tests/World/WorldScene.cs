using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;
using Kaivos.Game.World;

namespace Kaivos.Game.Tests.World;

/// <summary>
/// The whole game scene standing at the menu, seen from the world's side: the live nodes, the pools,
/// and the miner moved by hand as a run would move it.
/// </summary>
internal sealed class WorldScene : IDisposable
{
    private WorldScene(GameHarness harness)
    {
        Harness = harness;
    }

    public GameHarness Harness { get; }
    public Scene Scene => Harness.Scene;
    public MemoryLogSink Log => Harness.Log;
    public GameManager Game => GameManager.instance;
    public NodeManager Nodes => NodeManager.instance;
    public DefinitionsManager Definitions => DefinitionsManager.instance;
    public SceneObject Miner => Game.playerHolder;
    public SceneObject MiningBar => Game.miningBarToScale.Parent!;

    /// <summary>The menu's world: reset once by entering the menu.</summary>
    public static WorldScene Build() => new(new GameHarness());

    public void Dispose() => Harness.Dispose();

    public IEnumerable<NodeScript> LiveNodes()
    {
        var holder = Game.activeNodeHolder;
        for (var i = 0; i < holder.ChildCount; i++)
        {
            yield return holder.GetChild(i).GetRequiredComponent<NodeScript>();
        }
    }

    public HashSet<(int X, int Y)> LiveCells() => [.. LiveNodes().Select(Cell)];

    public NodeScript NodeAt(int x, int y) => LiveNodes().Single(n => Cell(n) == (x, y));

    /// <summary>Every node ever made: the live ones and the pooled ones.</summary>
    public int NodesMade => Game.activeNodeHolder.ChildCount + Game.nodeHolder.ChildCount;

    /// <summary>Every object the world's pools hold, live or idle: nodes, treasures, liquid cells and creatures.</summary>
    public int PooledObjects =>
        NodesMade + Nodes.potsPool.ChildCount + Nodes.coinPilePool.ChildCount + Nodes.chestsPool.ChildCount + Nodes.crystalPool.ChildCount
        + Nodes.liquidPool.ChildCount + Nodes.liquidInactivePool.ChildCount + Kaivos.Game.Hazards.NpcManager.instance.npcPool.ChildCount;

    public void MoveMiner(float x, float y) => Miner.Position = new Vector3(x, y, 0f);

    /// <summary>Moves the miner and runs the streaming duty as a frame of a run would.</summary>
    public void StepMinerTo(float x, float y)
    {
        MoveMiner(x, y);
        Game.StreamWorldOnCellChange();
    }

    public static (int X, int Y) Cell(NodeScript n) =>
        (MathUtil.RoundToInt(n.SceneObject.Position.X), MathUtil.RoundToInt(n.SceneObject.Position.Y));

    /// <summary>What digging will do to a node: open space, passable, still found by cell probes.</summary>
    public static void Dig(NodeScript n)
    {
        n.SceneObject.Tag = NodeManager.EmptyTag;
        n.solidCollider.IsTrigger = true;
        n.empty = true;
        NodeManager.instance.CellChanged(n.cellX, n.cellY);
    }

    /// <summary>Draws a patch of the world: rows top to bottom, '#' solid, '.' open, from the cell (left, top).</summary>
    public void Carve(int left, int top, string[] rows)
    {
        for (var r = 0; r < rows.Length; r++)
        {
            for (var c = 0; c < rows[r].Length; c++)
            {
                var n = NodeAt(left + c, top - r);
                if (rows[r][c] == '.')
                {
                    Dig(n);
                }
                else
                {
                    Fill(n);
                }
            }
        }
    }

    /// <summary>Makes a node a plain solid block again, as a spawn that opened nothing leaves it.</summary>
    public static void Fill(NodeScript n)
    {
        n.SceneObject.Tag = NodeManager.SolidTag;
        n.solidCollider.IsTrigger = false;
        n.empty = false;
        NodeManager.instance.CellChanged(n.cellX, n.cellY);
    }

    /// <summary>
    /// Spawns the node at a cell with the scene's random source fixed at <paramref name="v"/>, the
    /// wandering cavern shapes kept far away so only the rules under test open cells.
    /// </summary>
    public NodeScript SpawnAt(int x, int y, float v, bool unbreak = false)
    {
        CalmCaverns();
        var random = Scene.Random;
        Scene.Random = new ConstantRandom(v);
        try
        {
            var node = Nodes.NodeAtCell(new Vector2(x, y)) ?? TakePooledNode();
            node.Spawn(new Vector2(x, y), unbreak);
            return node;
        }
        finally
        {
            Scene.Random = random;
        }
    }

    /// <summary>Cavern and tunnel far below whatever a test spawns, so neither carves nor is replaced.</summary>
    public void CalmCaverns()
    {
        Nodes.currentCavernPos = new Vector2(0f, -100000f);
        Nodes.currentCavernRadius = 2f;
        Nodes.currentCavernLinePos = new Vector2(0f, -100000f);
        Nodes.currentCavernLineLength = 1f;
    }

    private NodeScript TakePooledNode()
    {
        var o = SceneObject.Instantiate(Game.nodePrefab, Game.activeNodeHolder);
        return o.GetRequiredComponent<NodeScript>();
    }

    /// <summary>Gives the audio manager the shipped sounds for the world's operations, as the scene will.</summary>
    public void WireWorldSounds()
    {
        var sounds = Harness.Services.Content.Sounds;
        var audio = AudioManager.instance;
        audio.miningSound = sounds["dig"];
        audio.miningSound2 = sounds["ore"];
        audio.rockHit = sounds["dig"];
        audio.potBreak = sounds["chest"];
        audio.coinPilePickup = sounds["coin"];
    }

    /// <summary>Takes a node out of the grid the way recycling does.</summary>
    public void Recycle(NodeScript n)
    {
        n.SceneObject.SetParent(Game.nodeHolder);
        n.SceneObject.SetActive(false);
    }
}
