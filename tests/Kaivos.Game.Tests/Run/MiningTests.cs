/*
 * Checks how pushes become hits on blocks: their timing, the stall on rock, the reach, the way the
 * miner faces and the arrow keys. Run starts a game and measures the stick, and Under prepares a
 * cell so the generated world cannot affect the result. Some tests hold the stick or a key and
 * step frames, which takes the cooldowns into account; others call Move directly to try a single
 * push.
 */
using System.Numerics;
using Kaivos.Engine.UI;
using Kaivos.Game.Run;
using Kaivos.Game.World;

namespace Kaivos.Game.Tests.Run;

public sealed class MiningTests : IDisposable
{
    // The run a helper below started, ended with the test.
    private GameHarness? run;

    public void Dispose() => run?.Dispose();

    private (GameHarness H, GameManager Game, Vector2 Stick, float Half) Run()
    {
        var h = GameHarness.InRun();
        run = h;
        var game = GameManager.instance;
        var stick = game.joystickHolder!.GetComponentInChildren<VirtualJoystick>()!;
        var rect = stick.backgroundImage!.SceneObject.GetRequiredComponent<UiRect>().WorldRect;
        // The centre and half width let a test give a push as a share of the stick's radius.
        return (h, game, rect.Center, rect.Width / 2f);
    }

    private static NodeScript Under(int x, int y)
    {
        var node = NodeManager.instance.NodeAtCell(new Vector2(x, y))!;
        // Makes the cell an ordinary block; the rock test sets this back to true afterwards.
        node.unbreakable = false;
        node.rockSr.Enabled = false;
        return node;
    }

    [Fact]
    public void Holding_down_on_a_three_hit_block_hits_after_the_start_delay_then_every_cooldown_and_the_miner_falls()
    {
        var (h, game, stick, half) = Run();
        game.miningCooldownMax = 0.5f;
        var block = Under(0, -1);
        block.blockHealth = block.blockMaxHealth = 3f;

        var hits = new List<float>();
        var t = 0f;
        h.Input.PointerDown(stick + new Vector2(6f, -half * 0.8f));
        // Runs about half a second past the third hit. A hit is noted on the frame in which the
        // count changes, so the times are good to one frame.
        while (t < 1.6f)
        {
            var before = block.hitCount;
            h.Frame();
            t += GameHarness.Dt;
            if (block.hitCount != before)
            {
                hits.Add(t);
            }
        }

        Assert.Equal(3, hits.Count);
        // The start delay is about 0.1 s, and each later hit comes 0.5 s after the one before:
        // near 0.1, 0.6 and 1.1. The windows leave room for whole frames.
        Assert.InRange(hits[0], 0.09f, 0.14f);
        Assert.InRange(hits[1], 0.58f, 0.66f);
        Assert.InRange(hits[2], 1.08f, 1.17f);
        Assert.True(block.empty && block.dug, "the third hit digs the block");
        Assert.True(game.GetPlayerRawPos().Y < -0.5f, "the miner falls into the hole");
    }

    [Fact]
    public void A_rock_takes_one_hit_then_nothing_until_a_new_touch()
    {
        var (h, game, stick, half) = Run();
        game.miningCooldownMax = 0.2f;
        var rock = Under(0, -1);
        rock.unbreakable = true;
        var down = stick + new Vector2(6f, -half * 0.8f);

        h.Input.PointerDown(down);
        h.Seconds(1.5f);
        // At a cooldown of 0.2 s an ordinary block could take several hits in this time, so a
        // count of one shows the stall.
        Assert.Equal(1, rock.hitCount);
        Assert.True(GameManager.rockStall);
        Assert.False(rock.empty);

        h.Input.PointerUp();
        // This frame lets the game see the release; without it the new press could pass for the
        // old touch.
        h.Frame();
        h.Input.PointerDown(down);
        h.Seconds(0.5f);
        Assert.Equal(2, rock.hitCount);
    }

    [Fact]
    public void A_block_out_of_reach_takes_no_hit_but_the_push_still_walks()
    {
        var (h, game, _, _) = Run();
        var block = Under(1, -1);
        // Both cooldowns are cleared so that only the distance can prevent the hit.
        game.miningCooldown = 0f;
        game.miningStartingCooldown = 0f;

        // At (-0.49, -1.49) the miner's cell is (0, -1); the block to its right is 1.57 away.
        game.playerRb!.Position = new Vector2(-0.49f, -1.49f);
        game.Move("Right");
        Assert.Equal(0, block.hitCount);
        Assert.Equal(game.movementSpeed, game.playerRb.Velocity.X, 3);
        Assert.Equal(new Vector2(1f, -1f), game.currentPosToMine);

        // Within reach the same push hits.
        game.playerRb.Position = new Vector2(0.1f, -1.2f);
        // From (0.1, -1.2) the block is about 0.92 away. No frame runs between the two pushes, so
        // only the position has changed.
        game.Move("Right");
        Assert.Equal(1, block.hitCount);
    }

    [Theory]
    [InlineData("Left", 1f)]
    [InlineData("Right", -1f)]
    public void Facing_follows_left_and_right_and_stays_for_down_and_up(string dir, float scale)
    {
        var (_, game, _, _) = Run();
        game.Move(dir);
        // The vertical pushes come last, so the scale checked is what they left in place.
        game.Move("Down");
        game.Move("Up");
        Assert.Equal(scale, game.playerRotated!.LocalScale.X);
    }

    [Fact]
    public void The_arrow_keys_push_once_per_press_and_nothing_moves_outside_a_run()
    {
        var (h, game, _, _) = Run();
        h.Input.SetKey(Engine.Input.Key.Right, true);
        h.Frame();
        Assert.Equal("Right", game.currentDirectionToMine);
        // Cleared by hand so that a repeat from the held key would show up as a new value.
        game.currentDirectionToMine = null;
        h.Frame(); // held: no repeat
        Assert.Null(game.currentDirectionToMine);
        h.Input.SetKey(Engine.Input.Key.Right, false);

        // Ends the run by its flag alone, which leaves the rest of the game in place, so the flag
        // must be what stops Move.
        GameManager.gameOn = false;
        game.Move("Left");
        Assert.Null(game.currentDirectionToMine);
    }
}
