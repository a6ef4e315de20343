using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kaivos.Engine.Input;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Bench;

/// <summary>
/// Frames of a run in which the miner stands still, no drawing, with the live grid grown to
/// <see cref="LiveNodes"/> blocks by whole columns beside the window. Nothing in the world changes, so a
/// frame should cost the same however many blocks are live.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class IdleFrameBenchmarks
{
    private const int FramesPerOp = 600;

    private GameRoot root = null!;
    private InputState input = null!;

    [Params(130, 260, 520)]
    public int LiveNodes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        input = new InputState();
        root = BenchHost.ReturningPlayer(input);
        var game = GameManager.instance;
        game.StartGame(0, false);
        for (var i = 0; i < 600 && !GameManager.gameOn; i++)
        {
            Frame();
        }
        // Columns of the run's 13 rows to the right of the window, then to the left, all within the 20
        // columns that streaming keeps.
        var live = game.activeNodeHolder;
        for (var k = 0; live.ChildCount < LiveNodes && k < 31; k++)
        {
            var x = k < 15 ? 6 + k : -5 - (k - 15);
            for (var y = -1; y >= -13; y--)
            {
                game.SpawNodeToPos(new Vector2(x, y));
            }
        }
        if (live.ChildCount != LiveNodes)
        {
            throw new InvalidOperationException($"{live.ChildCount} live nodes, not {LiveNodes}");
        }
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [Benchmark(OperationsPerInvoke = FramesPerOp)]
    public void IdleRunFrame()
    {
        for (var i = 0; i < FramesPerOp; i++)
        {
            Frame();
        }
    }

    private void Frame()
    {
        input.BeginFrame();
        root.Step(1f / 60f);
    }
}
