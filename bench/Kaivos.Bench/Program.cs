/*
 * Picks a run by its first argument, matched case-sensitively: four words start a run of their own
 * and return its exit code, while anything else, including no arguments, passes unchanged to the
 * BenchmarkDotNet switcher.
 */
using BenchmarkDotNet.Running;

namespace Kaivos.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["dig", ..])
        {
            return DigRun.Run(Console.Out, hazardsOnly: args is [_, "hazards", ..], blastOnly: args is [_, "blast", ..]);
        }
        if (args is ["board", ..])
        {
            return BoardBenchmark.Run(Console.Out);
        }
        if (args is ["render", ..])
        {
            return RendererBenchmarks.Interleaved(Console.Out);
        }
        if (args is ["stream", ..])
        {
            // A plain loop of one-cell moves, for a profiler to watch.
            var root = BenchHost.ReturningPlayer(new Kaivos.Engine.Input.InputState());
            var game = Kaivos.Game.Run.GameManager.instance;
            for (var step = 0; step < 60000; step++)
            {
                // Sweeps 0 to 40 and back in an 80-step cycle without a jump at either turn: steps
                // 39, 40 and 41 give 39, 40 and 39, and steps 79 and 80 give 1 and 0.
                var x = step % 80 < 40 ? step % 40 : 40 - step % 40;
                game.playerHolder.Position = new System.Numerics.Vector3(x, -40f, 0f);
                game.GenerateWorld();
                // A full frame runs only on every fourth move, so GenerateWorld is called four
                // times per frame.
                if (step % 4 == 0)
                {
                    root.Step(1f / 60f);
                }
            }
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
