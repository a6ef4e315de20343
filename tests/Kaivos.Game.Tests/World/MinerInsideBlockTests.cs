using System.Globalization;
using System.Numerics;
using Kaivos.Engine.Input;
using Kaivos.Engine.Platform;
using Kaivos.Game.Collection;
using Kaivos.Game.Hazards;
using Kaivos.Game.Run;
using Kaivos.Game.Talents;
using Kaivos.Game.World;

namespace Kaivos.Game.Tests.World;

/// <summary>
/// A miner digging down through a band, with creatures, missiles, lava and blasts about him, never stands
/// inside a solid block: after every frame the cell at his centre holds exactly one node, and it is open.
/// </summary>
public sealed class MinerInsideBlockTests
{
    private const int Rows = 40;

    public static TheoryData<int, ulong> BandsAndSeeds()
    {
        var rows = new TheoryData<int, ulong>();
        foreach (var band in new[] { 9, 8, 5, 2 })
        {
            foreach (var seed in new ulong[] { 7919, 15838, 23757 })
            {
                rows.Add(band, seed);
            }
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(BandsAndSeeds))]
    public void Digging_down_with_hazards_and_blasts_never_leaves_the_miner_inside_a_block(int band, ulong seed)
    {
        using var h = new GameHarness(adjust: s => s with { Random = new SeededRandom(seed) },
            profile: new Dictionary<string, object?> { ["hiscore"] = 3000L, ["played"] = 5L });
        h.Frame();
        var game = GameManager.instance;
        game.StartGame(band, false);
        h.Until(() => GameManager.gameOn);
        var nodes = NodeManager.instance;
        var random = new Random((int)seed);
        var top = (int)MathF.Round(game.GetPlayerRawPos().Y);
        var here = new List<NodeScript>();
        for (var f = 0; f < 60 * 180; f++)
        {
            var p = game.GetPlayerRawPos();
            var x = (int)MathF.Round(p.X);
            var y = (int)MathF.Round(p.Y);
            if (top - y >= Rows)
            {
                return;
            }
            KeepGoing(game);
            Hazards(game, nodes, random, f, p);
            if (f % 300 == 150)
            {
                // A bomb or a dynamite stick, ready and held, set off where the miner stands.
                var booster = random.Next(2);
                var id = "Booster" + booster.ToString(CultureInfo.InvariantCulture);
                CollectionManager.instance.ModifyAmount(id, 1, null);
                game.HandleBoosterCooldown(id, "Ready", false);
                game.UseBooster(booster);
            }
            // Down while the block below gives way to the pick; round a rock or an unbreakable block sideways.
            var key = Passable(nodes, x, y - 1) ? Key.Down : Passable(nodes, x + 1, y) ? Key.Right : Key.Left;
            h.Input.SetKey(Key.Down, key == Key.Down);
            h.Input.SetKey(Key.Left, key == Key.Left);
            h.Input.SetKey(Key.Right, key == Key.Right);
            h.Frame();

            p = game.GetPlayerRawPos();
            var cell = (X: (int)MathF.Round(p.X), Y: (int)MathF.Round(p.Y));
            here.Clear();
            for (var i = 0; i < game.activeNodeHolder.ChildCount; i++)
            {
                if (game.activeNodeHolder.GetChild(i).GetComponent<NodeScript>() is { } n && n.cellX == cell.X && n.cellY == cell.Y)
                {
                    here.Add(n);
                }
            }
            if (here.Count != 1 || !here[0].empty)
            {
                var found = string.Join(", ", here.Select(n => n.empty ? "open" : $"solid ({n.hitCount} hits)"));
                Assert.Fail(string.Create(CultureInfo.InvariantCulture,
                    $"band {band}, seed {seed}, frame {f}: the miner at ({p.X:0.00}, {p.Y:0.00}) is in cell {cell} with {here.Count} node(s) there: {found}"));
            }
        }
        Assert.Fail($"band {band}, seed {seed}: the miner dug only {top - (int)MathF.Round(game.GetPlayerRawPos().Y)} of {Rows} rows in three minutes");
    }

    // A rock or an unbreakable block only bounces the pick.
    private static bool Passable(NodeManager nodes, int x, int y) =>
        nodes.NodeAtCell(x, y) is not { } n || n.empty || !(n.unbreakable || n.rockSr.Enabled);

    // A well-upgraded pick, lives kept up, and the screens a find pauses the run over tapped through.
    private static void KeepGoing(GameManager game)
    {
        game.lives = Math.Max(game.lives, game.maxLives);
        game.miningCooldownMax = 0.12f;
        if (!game.gamePaused)
        {
            return;
        }
        var chests = ChestManager.instance;
        if (chests.chestScreen.ActiveSelf)
        {
            var cards = new List<ChestCard>();
            chests.rewardCardPool.GetComponentsInChildren(cards);
            foreach (var card in cards)
            {
                card.ClaimThisCard();
            }
            chests.CloseChestScreen();
        }
        if (TalentsManager.instance.crystalPickupScreen.ActiveSelf)
        {
            TalentsManager.instance.CloseCrystalPickupScreen();
        }
    }

    // Creatures of the moving kinds in the open cells about the miner, lava let out over some, a missile every two seconds.
    private static void Hazards(GameManager game, NodeManager nodes, Random random, int frame, Vector2 miner)
    {
        if (frame % 10 == 0 && NpcManager.instance.liveCount < 12)
        {
            var open = new List<NodeScript>();
            for (var i = 0; i < game.activeNodeHolder.ChildCount; i++)
            {
                if (game.activeNodeHolder.GetChild(i).GetComponent<NodeScript>() is { empty: true } n
                    && MathF.Abs(n.cellX - miner.X) <= 6f && n.cellY - miner.Y is >= -10f and <= 3f)
                {
                    open.Add(n);
                }
            }
            if (open.Count > 0)
            {
                var node = open[random.Next(open.Count)];
                int[] bands = [5, 7, 4, 1];
                NpcManager.instance.SpawnNpc(node, true, node.SceneObject.Position2, bands[random.Next(bands.Length)], random.Next(2) == 0);
                if (frame % 50 == 0)
                {
                    nodes.StartLiquid(LiquidScript.LavaType, node.SceneObject.Position);
                }
            }
        }
        var missiles = MissileManager.instance;
        if (frame % 120 == 0 && missiles.missileTemplates.Count > 0)
        {
            missiles.SpawnMissile(null, missiles.missileTemplates[random.Next(missiles.missileTemplates.Count)]);
        }
    }
}
