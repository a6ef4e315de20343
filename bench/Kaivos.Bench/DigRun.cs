using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kaivos.Engine.Input;
using Kaivos.Engine.UI;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Bench;

/// <summary>
/// A headless scripted run timed frame by frame: the miner digs straight down 300 blocks and then 100
/// blocks sideways, steering round whatever will not break; then a long fall down an opened shaft. The
/// menu's idle frame, timed once the runtime has optimised it, is the baseline. Prints median and 99th
/// percentile frame cost and the bytes allocated per frame once warm. Last, a hazard run in the deepest
/// band (<c>dig hazards</c> runs only that one) and dynamite blasts there (<c>dig blast</c> only those).
/// </summary>
public static partial class DigRun
{
    private const float Dt = 1f / 60f;

    public static int Run(TextWriter output, bool hazardsOnly = false, bool blastOnly = false)
    {
        var input = new InputState();
        var root = BenchHost.ReturningPlayer(input);
        // Screen pixels equal canvas units at the reference size, so the stick is pressed where it is laid out.
        input.ScreenSize = new Vector2(1080f, 1920f);
        var game = GameManager.instance;
        var stick = game.joystickHolder!.GetComponentInChildren<VirtualJoystick>(includeInactive: true)!;

        // Baseline: the menu standing still, stepped for long enough in real time that the runtime has moved
        // its code off the first, unoptimised compilation (a few hundred frames take only milliseconds).
        WarmUp(root, input, TimeSpan.FromSeconds(3));
        var menu = Measure(root, input, 1200, () => true, out var menuBytes);
        output.WriteLine("menu measured; digging...");

        game.StartGame(0, false);
        while (!GameManager.gameOn)
        {
            Step(root, input);
        }
        var centre = stick.backgroundImage!.SceneObject.GetComponent<UiRect>()!.WorldRect.Center;
        var half = stick.backgroundImage.SceneObject.GetComponent<UiRect>()!.WorldRect.Width / 2f;
        if (blastOnly)
        {
            Blast(root, input, game, measure: false);
            var blast = Blast(root, input, game, measure: true);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"menu idle: {Summary(menu, menuBytes)}"));
            output.WriteLine(BlastReport(blast, menu));
            return 0;
        }
        if (hazardsOnly)
        {
            Hazards(root, input, game, centre, half, measure: false);
            var only = Hazards(root, input, game, centre, half, measure: true);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"menu idle: {Summary(menu, menuBytes)}"));
            output.WriteLine(HazardReport(only, menu));
            return 0;
        }
        // Warm-up: the whole script twice, unmeasured, so the node pool, the treasure pools, glyph caches and
        // the physics library's buffers reach the size such a run needs. Then the world is reset and the
        // same script is run again and timed.
        for (var pass = 0; pass < 2; pass++)
        {
            var warm = new Bot(game, input, centre, half);
            for (var i = 0; i < 400000 && warm.Steer(300, 100); i++)
            {
                Step(root, input);
            }
            input.PointerUp();
            Step(root, input);
            game.ResetWorld();
            Step(root, input);
        }
        var bot = new Bot(game, input, centre, half);
        // DIG_ALLOC=1 also samples what the timed pass allocates, by type.
        using var allocations = Environment.GetEnvironmentVariable("DIG_ALLOC") is null ? null : new AllocationSampler();
        // A cap keeps a miner stuck for good from running forever; the report shows how far it got.
        var frames = Measure(root, input, 400000, () => bot.Steer(300, 100), out var runBytes);

        var digDug = game.blocksDestroyedThisRun;
        var (digDepth, digSideways) = (bot.Depth, bot.Sideways);
        var target = Kaivos.Game.World.NodeManager.instance.NodeAtCell(game.currentPosToMine);
        var digEnd = string.Create(CultureInfo.InvariantCulture,
            $"ended at {game.GetPlayerRawPos()} pushing {game.currentDirectionToMine} at {game.currentPosToMine}: health {target?.blockHealth}, rock {target?.rockSr.Enabled}, unbreakable {target?.unbreakable}, open {target?.empty}; paused {game.gamePaused}, lives {game.lives}, game on {GameManager.gameOn}, scale {root.Scene.Time.TimeScale}");
        input.PointerUp();
        Step(root, input);

        // A long fall down an opened shaft: the miner changes cell every frame or two, so the world streams
        // on nearly every frame. A few times unmeasured to grow the pools that deep (the creatures met on the
        // way differ from fall to fall, and a pool grows to the most of a kind alive at once) and to show every
        // text the fall shows, then timed.
        for (var warm = 0; warm < FallWarmUps; warm++)
        {
            LongFall(root, input, game, measure: false);
        }
        var fall = LongFall(root, input, game, measure: true);

        // Everything that hurts, in the deepest band.
        Hazards(root, input, game, centre, half, measure: false);
        var hazards = Hazards(root, input, game, centre, half, measure: true);

        // Dynamite at its largest square, deep down in a crowd.
        Blast(root, input, game, measure: false);
        var blasts = Blast(root, input, game, measure: true);

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"menu idle: {Summary(menu, menuBytes)}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"dig run:   {Summary(frames, runBytes)}; reached depth {digDepth}, {digSideways} blocks sideways, {digDug} blocks dug"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"long fall: {Summary(fall.Frames, fall.Bytes)}, mean {fall.Frames.Average():F1} us; down a {ShaftDepth}-block shaft, came to rest on row {fall.RestRow} over the first solid block at row {fall.FirstSolidRow}"));
        output.WriteLine(HazardReport(hazards, menu));
        output.WriteLine(BlastReport(blasts, menu));
        output.WriteLine(digEnd);
        if (allocations is not null)
        {
            output.WriteLine("allocation samples: " + allocations.Report());
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratios: dig median {Percentile(frames, 0.5) / Percentile(menu, 0.5):F2} x, p99 {Percentile(frames, 0.99) / Percentile(menu, 0.99):F2} x; fall median {Percentile(fall.Frames, 0.5) / Percentile(menu, 0.5):F2} x, p99 {Percentile(fall.Frames, 0.99) / Percentile(menu, 0.99):F2} x the menu's idle frame"));
        return fall.RestRow - 1 == fall.FirstSolidRow ? 0 : 1;
    }

    private const int ShaftDepth = 1500;
    private const int FallWarmUps = 4;

    // The scripts go straight through whatever lies in their way, spikes included: hits still cost what
    // they cost, but the lives are filled again before each frame so the run never ends early; and the
    // screens a find pauses the run over (a crystal, a chest) are tapped through at once.
    private static void KeepRunGoing(GameManager game)
    {
        game.lives = Math.Max(game.lives, game.maxLives);
        var chests = Kaivos.Game.Collection.ChestManager.instance;
        if (game.gamePaused && chests.chestScreen.ActiveSelf)
        {
            var cards = new List<Kaivos.Game.Collection.ChestCard>();
            chests.rewardCardPool.GetComponentsInChildren(cards);
            foreach (var card in cards)
            {
                card.ClaimThisCard();
            }
            chests.CloseChestScreen();
        }
        var talents = Kaivos.Game.Talents.TalentsManager.instance;
        if (game.gamePaused && talents.crystalPickupScreen.ActiveSelf)
        {
            talents.CloseCrystalPickupScreen();
        }
    }

    private static string Summary(List<double> frames, Allocated bytes) => string.Create(CultureInfo.InvariantCulture,
        $"{frames.Count} frames, median {Percentile(frames, 0.5):F1} us, p99 {Percentile(frames, 0.99):F1} us, {bytes.PerFrame:F1} B/frame{bytes.Grown}");

    /// <summary>
    /// What timed frames allocated. A frame that made a scene object is mostly a pool growing (pools only
    /// grow: a creature of a kind more than ever alive at once before, a bigger crowd), which is warming, not
    /// the frame's own cost: its bytes are kept apart from the per-frame figure, and both how many such frames
    /// there were and what they allocated in all are said, so an object made every few frames still shows.
    /// </summary>
    private readonly record struct Allocated(long Bytes, int Counted, int MadeObjects, long MadeBytes)
    {
        public double PerFrame => Counted == 0 ? 0 : Bytes / (double)Counted;

        public string Grown => MadeObjects == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
            $" (and {MadeObjects} frames that made scene objects, {MadeBytes} B in all)");
    }

    // Ten seconds of game time spread over a few seconds of real time, with room for the background compiler.
    private static void WarmUp(GameRoot root, InputState input, TimeSpan atLeast)
    {
        const int frames = 600;
        var pause = (int)Math.Ceiling(atLeast.TotalMilliseconds / frames);
        for (var i = 0; i < frames; i++)
        {
            Step(root, input);
            Thread.Sleep(pause);
        }
    }

    private sealed record Fall(List<double> Frames, Allocated Bytes, int RestRow, int FirstSolidRow);

    /// <summary>
    /// From the surface down column 0, opened ahead of the miner as the window streams down with him to
    /// <see cref="ShaftDepth"/> blocks, until he lies still on what is below.
    /// </summary>
    private static Fall LongFall(GameRoot root, InputState input, GameManager game, bool measure)
    {
        game.ResetWorld();
        game.playerRb!.Velocity = Vector2.Zero;
        var shaft = new Shaft(game, ShaftDepth);
        var resting = 0;
        var frames = Measure(root, input, measure ? 100000 : 0, () =>
        {
            KeepRunGoing(game);
            shaft.OpenAhead();
            resting = game.GetPlayerRawPos().Y < -ShaftDepth && MathF.Abs(game.playerRb.Velocity.Y) < 0.01f ? resting + 1 : 0;
            return resting < 10;
        }, out var bytes);
        if (!measure)
        {
            for (var i = 0; i < 100000 && resting < 10; i++)
            {
                KeepRunGoing(game);
                shaft.OpenAhead();
                Step(root, input);
                resting = game.GetPlayerRawPos().Y < -ShaftDepth && MathF.Abs(game.playerRb.Velocity.Y) < 0.01f ? resting + 1 : 0;
            }
        }
        var row = (int)MathF.Round(game.GetPlayerRawPos().Y);
        var solid = -ShaftDepth - 1;
        while (solid > row - 20 && Kaivos.Game.World.NodeManager.instance.NodeAtCell(new Vector2(0f, solid)) is not { empty: false })
        {
            solid--;
        }
        return new Fall(frames, bytes, row, solid);
    }

    /// <summary>
    /// Digs out the live cells of column 0 near the miner, down to the shaft's bottom row, as a shaft dug
    /// before the fall would be: nothing is left lying in it, so the fall is falling, not chest and crystal
    /// screens (which stop the run) and the profile saves their finds make.
    /// </summary>
    private sealed class Shaft(GameManager game, int depth)
    {
        public void OpenAhead()
        {
            var row = (int)MathF.Round(game.GetPlayerRawPos().Y);
            for (var y = Math.Min(-1, row + 8); y >= Math.Max(-depth, row - 14); y--)
            {
                var cell = Kaivos.Game.World.NodeManager.instance.NodeAtCell(new Vector2(0f, y));
                if (cell?.connectedTreasure is { } treasure)
                {
                    treasure.SetActive(false);
                    cell.connectedTreasure = null;
                    cell.connectedTreasureType = "";
                }
                if (cell is { empty: false } node)
                {
                    // Opened as a dug shaft would be, without the ore paying into the bag on the way.
                    node.veinSr.Enabled = false;
                    node.unbreakable = false;
                    node.Dug(false, true);
                }
            }
        }
    }

    /// <summary>
    /// Starts a run and digs it as the timed script does, <paramref name="depth"/> blocks down and then
    /// <paramref name="sideways"/> to the right, leaving the scene where the miner stopped.
    /// </summary>
    public static void Dig(GameRoot root, InputState input, int depth, int sideways)
    {
        var game = GameManager.instance;
        var screen = input.ScreenSize;
        input.ScreenSize = new Vector2(1080f, 1920f);
        var stick = game.joystickHolder!.GetComponentInChildren<VirtualJoystick>(includeInactive: true)!;
        game.StartGame(0, false);
        while (!GameManager.gameOn)
        {
            Step(root, input);
        }
        var rect = stick.backgroundImage!.SceneObject.GetComponent<UiRect>()!.WorldRect;
        var bot = new Bot(game, input, rect.Center, rect.Width / 2f);
        for (var i = 0; i < 100000 && bot.Steer(depth, sideways); i++)
        {
            Step(root, input);
        }
        input.PointerUp();
        input.ScreenSize = screen;
        // The camera catches up with the miner.
        for (var i = 0; i < 120; i++)
        {
            Step(root, input);
        }
    }

    private static void Step(GameRoot root, InputState input)
    {
        root.Step(Dt);
        input.BeginFrame();
    }

    // Times each frame while keepGoing holds, and counts what the frames themselves allocate (see Allocated).
    private static List<double> Measure(GameRoot root, InputState input, int limit, Func<bool> keepGoing, out Allocated bytes)
    {
        var times = new List<double>(limit == int.MaxValue ? 1 << 16 : Math.Min(limit, 1 << 19));
        var watch = new Stopwatch();
        long counted = 0;
        long madeBytes = 0;
        var grew = 0;
        for (var i = 0; i < limit; i++)
        {
            if (!keepGoing())
            {
                break;
            }
            var made = root.Scene.ObjectsMade;
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            root.Step(Dt);
            watch.Stop();
            input.BeginFrame();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            times.Add(watch.Elapsed.TotalMicroseconds);
            if (root.Scene.ObjectsMade == made)
            {
                counted += allocated;
            }
            else
            {
                grew++;
                madeBytes += allocated;
            }
        }
        bytes = new Allocated(counted, times.Count - grew, grew, madeBytes);
        return times;
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// Holds the stick the way a player would, looking at the blocks around the miner: down until the
    /// target depth, then right. A rock or an unbreakable block in the way is gone round: sideways when
    /// heading down, down (or back and down) when heading right.
    /// </summary>
    private sealed class Bot(GameManager game, InputState input, Vector2 centre, float half)
    {
        private static readonly Vector2 PushDown = new(0.05f, -0.9f);
        private static readonly Vector2 PushRight = new(0.9f, 0.05f);
        private static readonly Vector2 PushLeft = new(-0.9f, 0.05f);

        private int startX = int.MinValue;
        private int side = 1;
        private int needDownFrom = int.MinValue;

        public int Depth => -(int)MathF.Round(game.GetPlayerRawPos().Y);
        public int Sideways => startX == int.MinValue ? 0 : (int)MathF.Round(game.GetPlayerRawPos().X) - startX;

        public bool Steer(int depth, int sideways)
        {
            if (!GameManager.gameOn)
            {
                return false;
            }
            KeepRunGoing(game);
            var p = game.GetPlayerRawPos();
            var x = (int)MathF.Round(p.X);
            var y = (int)MathF.Round(p.Y);
            var down = Depth < depth;
            if (!down && startX == int.MinValue)
            {
                startX = x;
            }
            if (!down && Sideways >= sideways)
            {
                input.PointerUp();
                return false;
            }

            // Rock on both sides and below, where the pick only bounces: a player would blast his way on,
            // so the bot blows the block below open, as the bomb does, and goes on down from there.
            if (!Passable(x - 1, y) && !Passable(x + 1, y) && !Passable(x, y - 1)
                && Kaivos.Game.World.NodeManager.instance.NodeAtCell(new Vector2(x, y - 1)) is { unbreakable: false } below)
            {
                below.Dug(true, false);
                needDownFrom = int.MinValue;
            }

            Vector2 push;
            if (down)
            {
                if (Passable(x, y - 1))
                {
                    push = PushDown;
                }
                else
                {
                    if (!Passable(x + side, y))
                    {
                        side = -side;
                    }
                    push = side > 0 ? PushRight : PushLeft;
                }
            }
            else
            {
                if (needDownFrom != int.MinValue && y < needDownFrom)
                {
                    needDownFrom = int.MinValue;
                }
                if (needDownFrom == int.MinValue && Passable(x + 1, y))
                {
                    push = PushRight;
                }
                else if (Passable(x, y - 1))
                {
                    push = PushDown;
                }
                else
                {
                    // Boxed in on the right and below: back off one cell and go down from there.
                    needDownFrom = y;
                    push = PushLeft;
                }
            }

            // Half over an open cell and half on a block: step over the middle of the cell before digging down.
            var off = p.X - x;
            if (push.Y < -0.5f && MathF.Abs(off) > 0.1f)
            {
                push = new Vector2(off > 0f ? -0.9f : 0.9f, 0.05f);
            }

            var at = centre + push * half;
            if (input.PointerHeld)
            {
                input.PointerMove(at);
            }
            else
            {
                input.PointerDown(at);
            }
            return true;
        }

        // A cell the miner can enter or dig: open, or a block without a rock.
        private static bool Passable(int x, int y)
        {
            var node = Kaivos.Game.World.NodeManager.instance.NodeAtCell(new Vector2(x, y));
            return node is null || node.empty || !(node.unbreakable || node.rockSr.Enabled);
        }
    }
}

/// <summary>Samples what the run allocates, by type, from the runtime's allocation ticks (about one per 100 KB).</summary>
internal sealed class AllocationSampler : System.Diagnostics.Tracing.EventListener
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, int> types = new();

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
        }
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName?.StartsWith("GCAllocationTick", StringComparison.Ordinal) == true && e.PayloadNames is { } names)
        {
            var i = names.IndexOf("TypeName");
            types.AddOrUpdate(i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?", 1, (_, v) => v + 1);
        }
    }

    public string Report() => string.Join(", ", types.OrderByDescending(kv => kv.Value).Select(kv => kv.Key + " " + kv.Value));
}

