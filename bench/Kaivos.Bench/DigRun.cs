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
/// blocks sideways, steering round whatever will not break. The menu's idle frame is the baseline.
/// Prints median and 99th percentile frame cost and the bytes allocated per frame once warm.
/// </summary>
public static class DigRun
{
    private const float Dt = 1f / 60f;

    public static int Run(TextWriter output)
    {
        var input = new InputState();
        var root = BenchHost.ReturningPlayer(input);
        // Screen pixels equal canvas units at the reference size, so the stick is pressed where it is laid out.
        input.ScreenSize = new Vector2(1080f, 1920f);
        var game = GameManager.instance;
        var stick = game.joystickHolder!.GetComponentInChildren<VirtualJoystick>(includeInactive: true)!;

        // Baseline: the menu standing still.
        for (var i = 0; i < 300; i++)
        {
            Step(root, input);
        }
        var menu = Measure(root, input, 1200, () => true, out var menuBytes);
        output.WriteLine("menu measured; digging...");

        game.StartGame(0, false);
        while (!GameManager.gameOn)
        {
            Step(root, input);
        }
        var centre = stick.backgroundImage!.SceneObject.GetComponent<UiRect>()!.WorldRect.Center;
        var half = stick.backgroundImage.SceneObject.GetComponent<UiRect>()!.WorldRect.Width / 2f;
        var bot = new Bot(game, input, centre, half);

        // Warm up on the first 20 blocks (pools, glyph caches, physics buffers), then time the rest.
        for (var i = 0; i < 20000 && bot.Depth < 20; i++)
        {
            bot.Steer(300, 0);
            Step(root, input);
        }
        // A cap keeps a miner stuck for good from running forever; the report shows how far it got.
        var frames = Measure(root, input, 200000, () => bot.Steer(300, 100), out var runBytes);

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"menu idle: {menu.Count} frames, median {Percentile(menu, 0.5):F1} us, p99 {Percentile(menu, 0.99):F1} us, {menuBytes / (double)menu.Count:F1} B/frame"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"dig run:   {frames.Count} frames, median {Percentile(frames, 0.5):F1} us, p99 {Percentile(frames, 0.99):F1} us, {runBytes / (double)frames.Count:F1} B/frame; reached depth {bot.Depth}, {bot.Sideways} blocks sideways, {game.blocksDestroyedThisRun} blocks dug"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratios: median {Percentile(frames, 0.5) / Percentile(menu, 0.5):F2} x, p99 {Percentile(frames, 0.99) / Percentile(menu, 0.99):F2} x the menu's idle frame"));
        return 0;
    }

    private static void Step(GameRoot root, InputState input)
    {
        root.Step(Dt);
        input.BeginFrame();
    }

    // Times each frame while keepGoing holds; allocation is counted over the whole stretch.
    private static List<double> Measure(GameRoot root, InputState input, int limit, Func<bool> keepGoing, out long bytes)
    {
        var times = new List<double>(40000);
        var watch = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        long botBytes = 0;
        for (var i = 0; i < limit; i++)
        {
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            var more = keepGoing();
            botBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            if (!more)
            {
                break;
            }
            watch.Restart();
            root.Step(Dt);
            watch.Stop();
            input.BeginFrame();
            times.Add(watch.Elapsed.TotalMicroseconds);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before - botBytes - times.Capacity * 0L;
        return times;
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>Holds the stick the way a player would: down until the target depth, then right, sidestepping what stalls.</summary>
    private sealed class Bot(GameManager game, InputState input, Vector2 centre, float half)
    {
        private float stuckFor;
        private int lastDepth;
        private int lastX;
        private int startX = int.MinValue;
        private int dodge;
        private int lastDug;

        public int Depth => -(int)MathF.Round(game.GetPlayerRawPos().Y);
        public int Sideways => startX == int.MinValue ? 0 : (int)MathF.Round(game.GetPlayerRawPos().X) - startX;

        public bool Steer(int depth, int sideways)
        {
            if (!GameManager.gameOn)
            {
                return false;
            }
            var x = (int)MathF.Round(game.GetPlayerRawPos().X);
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

            // Deep blocks take several hits, so a dug block counts as progress as much as a new cell.
            var progressed = (down ? Depth != lastDepth : x != lastX) || game.blocksDestroyedThisRun != lastDug;
            lastDug = game.blocksDestroyedThisRun;
            stuckFor = progressed ? 0f : stuckFor + Dt;
            lastDepth = Depth;
            lastX = x;
            if (stuckFor > 12f)
            {
                // Something will not break: step aside for a while (down when going sideways).
                dodge = 90;
                stuckFor = 0f;
                input.PointerUp();
                return true;
            }

            Vector2 push;
            if (dodge > 0)
            {
                dodge--;
                push = down ? new Vector2(0.9f, 0.05f) : new Vector2(0.05f, -0.9f);
            }
            else
            {
                push = down ? new Vector2(0.05f, -0.9f) : new Vector2(0.9f, 0.05f);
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
    }
}
