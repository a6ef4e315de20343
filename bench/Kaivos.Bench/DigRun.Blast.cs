using System.Diagnostics;
using System.Globalization;
using Kaivos.Engine.Input;
using Kaivos.Game.Collection;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;
using Kaivos.Game.World;

namespace Kaivos.Bench;

public static partial class DigRun
{
    /// <summary>The catalogue's most an explosion's area grows by (one accessory gives it): dynamite then clears 7 x 7.</summary>
    private const float LargestAreaBonus = 1f;

    private const int BlastDepth = 2300;
    private const int Blasts = 120;

    /// <summary>Frames between two blasts: each blast's effects are gone again before the next, as a cooldown makes them.</summary>
    private const int BlastGap = 70;

    private sealed record BlastPass(List<double> Frames, Allocated Bytes, int Cells, int Opened, long BlastBytes, long SpendBytes);

    /// <summary>
    /// Dynamite at its largest square in the deepest band, deep in a cave crowded with creatures and
    /// missiles: before each blast the square is made solid again, then the frame whose key press sets the
    /// dynamite off is timed. The frames between blasts are not timed. Once unmeasured to grow the pools.
    /// </summary>
    private static BlastPass Blast(GameRoot root, InputState input, GameManager game, bool measure)
    {
        // Worn for the largest square there is.
        var collection = CollectionManager.instance;
        collection.selectedAccessory0 = Kaivos.Game.Definitions.DefinitionsManager.instance.accessories
            .First(a => a.stats.Any(s => s.statType == Kaivos.Game.Definitions.statType.ExplosionArea));
        game.StartGame(HazardBand, false);
        for (var i = 0; i < 120 || !GameManager.gameOn; i++)
        {
            Step(root, input);
        }
        game.playerHolder.Position = new System.Numerics.Vector3(0f, -BlastDepth, 0f);
        game.playerRb.Position = new System.Numerics.Vector2(0f, -BlastDepth);
        game.cameraHolder.Position = new System.Numerics.Vector3(0f, -BlastDepth, game.cameraHolder.Position.Z);
        game.GenerateWorld();
        var crowd = new Crowd(game, root.Scene.Random);
        var radius = GameManager.DynamiteRadius(LargestAreaBonus);
        var times = new List<double>(Blasts);
        var watch = new Stopwatch();
        long bytes = 0;
        var grew = 0;
        long madeBytes = 0;
        var opened = 0;
        using var allocations = measure && Environment.GetEnvironmentVariable("DIG_ALLOC") is not null ? new AllocationSampler() : null;
        for (var blast = 0; blast < Blasts; blast++)
        {
            for (var i = 0; i < BlastGap; i++)
            {
                KeepRunGoing(game);
                crowd.KeepUp();
                Step(root, input);
            }
            // The miner in the middle of solid ground again, the dynamite ready and held.
            KeepRunGoing(game);
            game.playerHolder.Position = new System.Numerics.Vector3(0f, -BlastDepth, 0f);
            game.playerRb.Position = new System.Numerics.Vector2(0f, -BlastDepth);
            game.playerRb.Velocity = System.Numerics.Vector2.Zero;
            game.GenerateWorld();
            Solidify(0, -BlastDepth, radius);
            game.booster1cooldown = 0f;
            if (CollectionManager.instance.RequestAmount("Booster1") < 1)
            {
                CollectionManager.instance.ModifyAmount("Booster1", 100, null);
            }
            input.SetKey(Key.Digit2, false);
            input.BeginFrame();
            input.SetKey(Key.Digit2, true);
            var made = root.Scene.ObjectsMade;
            var before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            root.Step(Dt);
            watch.Stop();
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (root.Scene.ObjectsMade == made)
            {
                bytes += allocated;
            }
            else
            {
                grew++;
                madeBytes += allocated;
            }
            input.BeginFrame();
            input.SetKey(Key.Digit2, false);
            times.Add(watch.Elapsed.TotalMicroseconds);
            opened += CountOpen(0, -BlastDepth, radius);
        }
        // The blast alone, without the spend's profile save: the same square, solid again, blown up directly.
        long blastBytes = 0;
        for (var i = 0; i < 20; i++)
        {
            for (var f = 0; f < BlastGap; f++)
            {
                Step(root, input);
            }
            Solidify(0, -BlastDepth, radius);
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            game.ExplodeArea(new System.Numerics.Vector2(0f, -BlastDepth), radius);
            game.GenerateWorld();
            blastBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        // And the spend alone: taking one from the balance writes the profile and restarts its save.
        long spendBytes = 0;
        for (var i = 0; i < 20; i++)
        {
            for (var f = 0; f < BlastGap; f++)
            {
                Step(root, input);
            }
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            CollectionManager.instance.ModifyAmount("Booster1", -1, null);
            spendBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        if (allocations is not null)
        {
            Console.WriteLine("blast allocation samples: " + allocations.Report());
        }
        return new BlastPass(times, new Allocated(measure ? bytes : 0, times.Count - grew, grew, measure ? madeBytes : 0), (2 * radius + 1) * (2 * radius + 1), opened / Blasts, blastBytes / 20, spendBytes / 20);
    }

    // Every live cell of the square solid, breakable and whole, as ground the blast has not reached.
    private static void Solidify(int x, int y, int radius)
    {
        var nodes = NodeManager.instance;
        for (var cy = y - radius; cy <= y + radius; cy++)
        {
            for (var cx = x - radius; cx <= x + radius; cx++)
            {
                if (nodes.NodeAtCell(cx, cy) is not { } n)
                {
                    continue;
                }
                n.SceneObject.Tag = NodeManager.SolidTag;
                n.solidCollider.IsTrigger = false;
                n.empty = false;
                n.dug = false;
                n.unbreakable = false;
                n.blockHealth = n.blockMaxHealth;
                n.solidSr.Enabled = true;
                nodes.CellChanged(cx, cy);
            }
        }
    }

    private static int CountOpen(int x, int y, int radius)
    {
        var nodes = NodeManager.instance;
        var open = 0;
        for (var cy = y - radius; cy <= y + radius; cy++)
        {
            for (var cx = x - radius; cx <= x + radius; cx++)
            {
                open += nodes.IsCellEmpty(cx, cy) ? 1 : 0;
            }
        }
        return open;
    }

    private static string BlastReport(BlastPass blast, List<double> menu) => string.Create(CultureInfo.InvariantCulture,
        $"dynamite:  {Summary(blast.Frames, blast.Bytes)}; a {blast.Cells}-cell square in band {HazardBand} at depth {BlastDepth}, {blast.Opened} cells open after each, the blast alone {blast.BlastBytes} B, the spend alone {blast.SpendBytes} B; median {Percentile(blast.Frames, 0.5) / Percentile(menu, 0.5):F2} x, p99 {Percentile(blast.Frames, 0.99) / Percentile(menu, 0.99):F2} x the menu's idle frame");
}
