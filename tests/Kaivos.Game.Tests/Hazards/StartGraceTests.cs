using System.Numerics;
using Kaivos.Engine.Platform;
using Kaivos.Game.Hazards;
using Kaivos.Game.Run;

namespace Kaivos.Game.Tests.Hazards;

/// <summary>A run's first seconds: nothing placed on or beside the start, nothing launched at a miner still there.</summary>
public sealed class StartGraceTests
{
    public static TheoryData<int, ulong> BiomesAndSeeds()
    {
        var rows = new TheoryData<int, ulong>();
        for (var biome = 0; biome < 10; biome++)
        {
            foreach (var seed in new ulong[] { 3, 29, 101, 4242, 77777 })
            {
                rows.Add(biome, seed);
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(BiomesAndSeeds))]
    public void The_start_cells_stay_free_of_creatures_and_missiles_for_the_grace(int biome, ulong seed)
    {
        using var h = new GameHarness(adjust: s => s with { Random = new SeededRandom(seed) });
        h.Frame();
        var game = GameManager.instance;
        game.StartGame(biome, false);
        h.Until(() => GameManager.gameOn);
        var start = game.startCell;
        Assert.Equal(new Vector2(0f, -Kaivos.Game.World.NodeManager.instance.GetBiomeLevelEndingDepth(biome)), start);

        // The miner stands still on the start cell, as a player reading the start offers does, longer than the
        // grace; then takes one step and stands again: the grace counts from that first move.
        var stood = 0f;
        while (true)
        {
            h.Frame();
            stood += GameHarness.Dt;
            if (stood >= GameManager.StartGraceSeconds + 1f && !game.hasMoved)
            {
                Assert.Equal(0f, game.runSeconds);
                h.Input.SetKey(Kaivos.Engine.Input.Key.Left, true);
                h.Frame();
                h.Input.SetKey(Kaivos.Engine.Input.Key.Left, false);
                Assert.True(game.hasMoved, "a key press is a move");
            }
            var t = game.runSeconds;
            if (game.hasMoved && t >= GameManager.StartGraceSeconds)
            {
                break;
            }
            foreach (var c in NpcManager.instance.Creatures)
            {
                if (c.SceneObject.ActiveSelf && PlayerHitBox.CauseFor(c.kind.tag) is not null)
                {
                    Assert.False(Beside(c.SceneObject.Position2, start), $"a {c.kind.name} came to {c.SceneObject.Position2} at {t:0.0} s of play, {stood:0.0} s in");
                }
            }
            var missiles = MissileManager.instance.missilePool;
            for (var i = 0; i < missiles.ChildCount; i++)
            {
                var m = missiles.GetChild(i);
                Assert.False(m.ActiveSelf, $"a {m.Name} was launched at {t:0.0} s of play, {stood:0.0} s in");
            }
        }

        Assert.Equal(game.maxLives, game.lives);
        Assert.True(GameManager.gameOn);
    }

    // The start cell and the cells around it.
    private static bool Beside(Vector2 p, Vector2 start) => MathF.Abs(p.X - start.X) <= 1.5f && MathF.Abs(p.Y - start.Y) <= 1.5f;
}
