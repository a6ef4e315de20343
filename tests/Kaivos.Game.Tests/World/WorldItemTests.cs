/*
 * Runs a floating crystal and a mine cart in the full game scene and checks where they end up.
 * Each test places its object by hand, then lets the harness run for a time or until the object
 * goes inactive.
 */
using System.Numerics;
using Kaivos.Game.World;

namespace Kaivos.Game.Tests.World;

public class WorldItemTests
{
    [Fact]
    public void A_floating_crystal_eases_to_its_goal_then_flies_to_a_miner_within_range_and_is_picked_up()
    {
        using var w = WorldScene.Build();
        w.Game.playerRb!.BodyType = Engine.Physics.RigidbodyType2D.Kinematic; // the miner stays where it is put
        w.MoveMiner(0f, -20f);
        w.Nodes.SpawnCrystal(new Vector2(3f, -20f));
        var crystal = w.Nodes.crystalPool.GetChild(0);
        var item = crystal.GetRequiredComponent<FloatingItemScript>();
        Assert.Equal(new Vector2(3f, -20f), item.goalPos);

        w.Harness.Seconds(1f);
        Assert.False(item.collecting, "two cells away the miner does not pull it");
        Assert.True(crystal.ActiveSelf);

        w.MoveMiner(2f, -20f);
        w.Harness.Until(() => !crystal.ActiveSelf, 3f);
        Assert.True(item.collected);
        // The goal has moved from the crystal's own spot at x = 3 to the miner's at x = 2.
        Assert.Equal(new Vector2(2f, -20f), item.goalPos);
    }

    [Fact]
    public void The_mine_cart_rolls_right_at_three_units_a_second_and_is_put_away_past_twenty()
    {
        using var w = WorldScene.Build();
        var cart = w.Scene.CreateObject("Cart");
        cart.AddComponent<MineCartScript>();
        cart.Position = new Vector3(-1f, -50f, 0f);

        w.Harness.Seconds(1f);
        Assert.InRange(cart.Position.X, 1.9f, 2.1f);
        Assert.Equal(-50f, cart.Position.Y);

        w.Harness.Until(() => !cart.ActiveSelf, 8f);
        // From about x = 2 the remaining 18 units take six seconds, inside the limit of eight.
        Assert.InRange(cart.Position.X, 20f, 20.1f);
    }
}
