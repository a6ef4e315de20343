using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kaivos.Engine.Input;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Bench;

/// <summary>
/// The world window of the game scene, no drawing: streaming after the miner moves one cell against
/// emptying and refilling the whole window. Both run at the menu's world under the surface.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class WorldBenchmarks
{
    private GameRoot root = null!;
    private GameManager game = null!;
    private int step;

    [GlobalSetup]
    public void Setup()
    {
        root = BenchHost.ReturningPlayer(new InputState());
        game = GameManager.instance;
        // Walk the ground the benchmark walks until the pools (and the physics library's buffers) are full.
        for (var i = 0; i < 2000; i++)
        {
            MoveOneCell();
        }
    }

    /// <summary>The miner steps one cell along a 40-cell walk at 20 m; one column comes in, one goes out.</summary>
    [Benchmark]
    public void GenerateWorldAfterOneCellMove() => MoveOneCell();

    [Benchmark(Baseline = true)]
    public void ResetWorld() => game.ResetWorld();

    private void MoveOneCell()
    {
        step++;
        var x = step % 80 < 40 ? step % 40 : 40 - step % 40;
        game.playerHolder.Position = new Vector3(x, -40f, 0f);
        game.GenerateWorld();
    }
}
