using System.Globalization;
using System.Numerics;
using Kaivos.Engine.Input;
using Kaivos.Engine.Platform;
using Kaivos.Engine.UI;
using Kaivos.Game.Hazards;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;
using Kaivos.Game.World;

namespace Kaivos.Bench;

public static partial class DigRun
{
    private const int HazardBand = 9;
    private const int HazardDepth = 60;
    private const int HazardSideways = 30;

    /// <summary>
    /// Fifteen minutes of game time at most: a miner held up for good still gives a full sample. A fresh
    /// player's pick lands a hit every 0.8 s and the band's blocks take ten, so the 90 blocks of the script
    /// alone take some twelve minutes; ten left the sideways leg unfinished in some worlds.
    /// </summary>
    private const int HazardFrames = 54000;

    /// <summary>Creatures and missiles kept alive around the miner through the hazard run.</summary>
    private const int CrowdCreatures = 20;
    private const int CrowdMissiles = 4;

    private sealed record HazardPass(List<double> Frames, Allocated Bytes, int FewestAlive, double MeanAlive, int MostLiquid, double MeanLiquid, int Depth);

    /// <summary>
    /// The deepest band with everything that hurts: the miner digs down and sideways while creatures of
    /// every moving kind crowd round him, missiles keep falling and lava, let out of pockets and poured
    /// over his shaft, flows after him. Once unmeasured to grow the pools, then timed.
    /// </summary>
    private static HazardPass Hazards(GameRoot root, InputState input, GameManager game, Vector2 centre, float half, bool measure)
    {
        game.StartGame(HazardBand, false);
        for (var i = 0; i < 120 || !GameManager.gameOn; i++)
        {
            Step(root, input);
        }
        var crowd = new Crowd(game, root.Scene.Random);
        crowd.PourLava();
        // The crowd gathers before the clock starts.
        for (var i = 0; i < 30; i++)
        {
            crowd.KeepUp();
            Step(root, input);
        }
        var bot = new Bot(game, input, centre, half);
        var top = bot.Depth;
        var alive = new List<int>();
        var liquid = new List<int>();
        // DIG_ALLOC=1 also samples what the timed pass allocates, by type.
        using var allocations = measure && Environment.GetEnvironmentVariable("DIG_ALLOC") is not null ? new AllocationSampler() : null;
        var frames = Measure(root, input, measure ? HazardFrames : 0, () =>
        {
            crowd.KeepUp();
            alive.Add(crowd.Alive);
            liquid.Add(NodeManager.instance.LiveLiquidCells);
            return bot.Steer(top + HazardDepth, HazardSideways);
        }, out var bytes);
        if (!measure)
        {
            for (var i = 0; i < HazardFrames && bot.Steer(top + HazardDepth, HazardSideways); i++)
            {
                crowd.KeepUp();
                Step(root, input);
            }
        }
        if (allocations is not null)
        {
            Console.Out.WriteLine("hazard allocation samples: " + allocations.Report());
            var target = NodeManager.instance.NodeAtCell(game.currentPosToMine);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"hazard run ended at {game.GetPlayerRawPos()} pushing {game.currentDirectionToMine} at {game.currentPosToMine}: health {target?.blockHealth}, rock {target?.rockSr.Enabled}, open {target?.empty}; paused {game.gamePaused}, lives {game.lives}, game on {GameManager.gameOn}"));
        }
        input.PointerUp();
        Step(root, input);
        return new HazardPass(frames, bytes, alive.Count == 0 ? 0 : alive.Min(), alive.Count == 0 ? 0 : alive.Average(),
            liquid.Count == 0 ? 0 : liquid.Max(), liquid.Count == 0 ? 0 : liquid.Average(), bot.Depth - top);
    }

    private static string HazardReport(HazardPass h, List<double> menu) => string.Create(CultureInfo.InvariantCulture,
        $"hazards:   {Summary(h.Frames, h.Bytes)}; {h.Depth} blocks dug down in band {HazardBand}, creatures and missiles alive at least {h.FewestAlive} (mean {h.MeanAlive:F1}), liquid cells up to {h.MostLiquid} (mean {h.MeanLiquid:F1}); ratios median {Percentile(h.Frames, 0.5) / Percentile(menu, 0.5):F2} x, p99 {Percentile(h.Frames, 0.99) / Percentile(menu, 0.99):F2} x the menu's idle frame");

    /// <summary>
    /// Keeps the crowd up between frames, as generation and the danger timer would in a busier band: open
    /// cells near the miner get creatures from the bands that have each moving kind, and missiles launch
    /// whenever fewer than a few are in the air.
    /// </summary>
    private sealed class Crowd(GameManager game, IRandomSource random)
    {
        // Bands whose lists hold the moving kinds: the temple's dangers and others, the mythic band's others, the jungle's dangers.
        private static readonly (int Band, bool Misc)[] Sources = [(5, false), (5, true), (7, true), (4, false), (1, false)];
        private readonly List<NodeScript> open = [];
        private int next;

        public int Alive => NpcManager.instance.liveCount + Missiles();

        public void KeepUp()
        {
            if (NpcManager.instance.liveCount < CrowdCreatures)
            {
                OpenCellsNear();
                for (var i = 0; i < 4 && open.Count > 0 && NpcManager.instance.liveCount < CrowdCreatures; i++)
                {
                    var node = open[random.Range(0, open.Count)];
                    var (band, misc) = Sources[next++ % Sources.Length];
                    NpcManager.instance.SpawnNpc(node, true, node.SceneObject.Position2, band, misc);
                }
            }
            var missiles = MissileManager.instance;
            for (var i = Missiles(); i < CrowdMissiles && missiles.missileTemplates.Count > 0; i++)
            {
                missiles.SpawnMissile(null, missiles.missileTemplates[next++ % missiles.missileTemplates.Count]);
            }
        }

        /// <summary>Lava sources over the first rows of the shaft, to flow down it after the miner.</summary>
        public void PourLava()
        {
            OpenCellsNear();
            for (var i = 0; i < open.Count && i < 6; i++)
            {
                NodeManager.instance.StartLiquid(LiquidScript.LavaType, open[i].SceneObject.Position);
            }
        }

        private void OpenCellsNear()
        {
            open.Clear();
            var p = game.GetPlayerRawPos();
            var holder = game.activeNodeHolder;
            for (var i = 0; i < holder.ChildCount; i++)
            {
                if (holder.GetChild(i).GetComponent<NodeScript>() is { empty: true } n
                    && MathF.Abs(n.cellX - p.X) <= 6f && n.cellY - p.Y is >= -10f and <= 3f)
                {
                    open.Add(n);
                }
            }
        }

        private static int Missiles()
        {
            var pool = MissileManager.instance.missilePool;
            var n = 0;
            for (var i = 0; i < pool.ChildCount; i++)
            {
                n += pool.GetChild(i).ActiveSelf ? 1 : 0;
            }
            return n;
        }
    }
}
