/*
 * Drives the four side boosters through a running game: 0 is the bomb, 1 the dynamite, 2 the drill
 * and 3 the hammer. Tests usually start a run with InRun, surround the miner with solid cells
 * through DeepInSolidRock, use a booster, and then read cells, stock, buttons and timers. The game
 * is reached through static instances such as GameManager.instance, so a harness must exist before
 * they are read and is disposed after the test. Time moves only when the harness steps frames.
 */
using System.Numerics;
using Kaivos.Engine.Input;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;
using Kaivos.Game.World;

namespace Kaivos.Game.Tests.Run;

public sealed class BoosterTests : IDisposable
{
    /// <summary>
    /// The harness made by InRun, held so that Dispose can end it after the test. It stays null in
    /// tests that need no run or build their own harness.
    /// </summary>
    private GameHarness? run;

    public void Dispose() => run?.Dispose();

    // A run with `held` of each booster, wearing an accessory that gives `worn` (none when null).
    private (GameHarness H, GameManager Game) InRun(long held = 3, statType? worn = null)
    {
        var profile = new Dictionary<string, object?> { ["hiscore"] = 0L };
        for (var i = 0; i < 4; i++)
        {
            // Stock goes in under "booster0" to "booster3"; the game later reports it under
            // "Booster0" to "Booster3".
            profile["booster" + i] = held;
        }
        run = GameHarness.InRun(profile: profile, worn: worn);
        return (run, GameManager.instance);
    }

    // Puts the miner at a cell deep enough that nothing is unbreakable, with every cell around him solid.
    private static void DeepInSolidRock(GameManager game, int x, int y)
    {
        var at = new Vector3(x, y, 0f);
        // Holder and physics body are both moved before GenerateWorld, so the world is generated
        // with the miner already at his new place.
        game.playerHolder.Position = at;
        game.playerRb.Position = new Vector2(x, y);
        game.GenerateWorld();
        // Refills 9 columns by 11 rows centred on the miner, which covers the whole 9 by 9 area
        // OpenSquare scans. Cells without a node are skipped.
        for (var cy = y - 5; cy <= y + 5; cy++)
        {
            for (var cx = x - 4; cx <= x + 4; cx++)
            {
                if (NodeManager.instance.NodeAtCell(cx, cy) is { } n)
                {
                    World.WorldScene.Fill(n);
                    n.rockSr.Enabled = false;
                }
            }
        }
    }

    // The side of the square of open cells around (x, y), checking that nothing beyond it opened.
    private static int OpenSquare(int x, int y)
    {
        var nodes = NodeManager.instance;
        var r = 0;
        // Grows r while the next cell is open in all four straight directions, up to 4. The scan
        // below then proves the shape: corners must be open too, the centre included, and cells
        // outside must be solid. With two open cells each way r is 2 and the side is 5.
        while (r < 4 && nodes.IsCellEmpty(x + r + 1, y) && nodes.IsCellEmpty(x - r - 1, y) && nodes.IsCellEmpty(x, y + r + 1) && nodes.IsCellEmpty(x, y - r - 1))
        {
            r++;
        }
        for (var cy = y - 4; cy <= y + 4; cy++)
        {
            for (var cx = x - 4; cx <= x + 4; cx++)
            {
                var inside = Math.Abs(cx - x) <= r && Math.Abs(cy - y) <= r;
                Assert.True(inside == nodes.IsCellEmpty(cx, cy), $"cell ({cx}, {cy}) is {(inside ? "in" : "out of")} the {2 * r + 1}-square");
            }
        }
        return 2 * r + 1;
    }

    private static List<T> All<T>(Kaivos.Engine.Scene.SceneObject o) where T : Kaivos.Engine.Scene.Component
    {
        var found = new List<T>();
        o.GetComponentsInChildren(found, true);
        return found;
    }

    /// <summary>
    /// Single makes the test fail when no button, or more than one, carries the index.
    /// </summary>
    private static SideBoosterElement Button(GameManager game, int index) =>
        All<SideBoosterElement>(game.sideBoostersHolder).Single(b => b.boosterIndex == index);

    /// <summary>
    /// The button animator's state as the tests below see it: 0 is ready, 1 is cooling down with
    /// some left, 2 is none held.
    /// </summary>
    private static int State(GameManager game, int index) => Button(game, index).sideBosterAnim.GetInteger("State");

    /// <summary>
    /// Fractions of the modifier are dropped: 1.6 adds one cell and 2.99 adds two. The dynamite
    /// reaches one cell further than the bomb throughout.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 2)]
    [InlineData(1f, 2, 3)]
    [InlineData(1.6f, 2, 3)]
    [InlineData(2.99f, 3, 4)]
    public void The_radius_grows_by_a_cell_for_each_whole_point_of_the_area_modifier(float modifier, int bomb, int dynamite)
    {
        Assert.Equal(bomb, GameManager.BombRadius(modifier));
        Assert.Equal(dynamite, GameManager.DynamiteRadius(modifier));
    }

    /// <summary>
    /// The side is twice the radius plus one. A bomb has radius 1 and clears 3 by 3; worn explosion
    /// area adds one cell, giving 5, and dynamite goes from 5 to 7 in the same way.
    /// </summary>
    [Theory]
    [InlineData(0, false, 3)]
    [InlineData(1, false, 5)]
    [InlineData(0, true, 5)]
    [InlineData(1, true, 7)]
    public void A_blast_clears_its_square_centred_on_the_miner(int booster, bool areaWorn, int side)
    {
        var (_, game) = InRun(worn: areaWorn ? statType.ExplosionArea : null);
        DeepInSolidRock(game, 1, -30);
        var held = CollectionManager.instance.RequestAmount("Booster" + booster);

        game.UseBooster(booster);

        Assert.Equal(side, OpenSquare(1, -30));
        Assert.Equal(held - 1, CollectionManager.instance.RequestAmount("Booster" + booster));
        // The miner stands at the centre of his own blast and must lose no life.
        Assert.Equal(0, game.lives == game.maxLives ? 0 : 1);
    }

    [Fact]
    public void A_blast_spares_unbreakable_cells_and_collects_what_the_others_held()
    {
        var (_, game) = InRun();
        var nodes = NodeManager.instance;
        // Near the surface the start area's fixed blocks at (3, -1) and (5, -1) cannot be broken.
        var potCell = nodes.NodeAtCell(4, -2)!;
        // The pot is tied to its cell by both object and type, and it sits at the centre of the
        // blast.
        potCell.connectedTreasure = nodes.PlaceTreasure(NodeScript.Pot, new Vector2(4, -2), potCell.biome!, 0, 0);
        potCell.connectedTreasureType = NodeScript.Pot;
        var coins = CollectionManager.instance.collectedCoins;

        game.ExplodeArea(new Vector2(4, -2), 1);

        // Radius 1 around (4, -2) spans columns 3 to 5 and rows -3 to -1, so both fixed blocks lie
        // inside the square and stay only because they are unbreakable.
        Assert.False(nodes.IsCellEmpty(3, -1));
        Assert.False(nodes.IsCellEmpty(5, -1));
        Assert.True(nodes.IsCellEmpty(4, -1) && nodes.IsCellEmpty(4, -3) && nodes.IsCellEmpty(3, -3));
        Assert.Null(potCell.connectedTreasure);
        // The pot's coins vary, so a range is checked. The lower bound of 5 shows that the pot was
        // collected and not merely removed.
        Assert.InRange(CollectionManager.instance.collectedCoins - coins, 5, 25);
    }

    [Fact]
    public void A_blast_destroys_the_creatures_in_its_square_and_no_others()
    {
        var (h, game) = InRun();
        DeepInSolidRock(game, 0, -30);
        // One spider is a single cell from the centre diagonally, inside radius 1; the other is in
        // the same row but four columns off.
        var inside = Hazards.Creatures.Place("Spider", new Vector2(1f, -29f));
        var outside = Hazards.Creatures.Place("Spider", new Vector2(4f, -29f));
        h.Frame();

        game.ExplodeArea(new Vector2(0f, -30f), 1);

        Assert.False(inside.SceneObject.ActiveSelf);
        Assert.True(outside.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_negative_radius_blasts_nothing()
    {
        var (_, game) = InRun();
        DeepInSolidRock(game, 0, -30);
        game.ExplodeArea(new Vector2(0, -30), -1);
        // Even the centre cell must stay solid.
        Assert.False(NodeManager.instance.IsCellEmpty(0, -30));
    }

    [Fact]
    public void After_a_bomb_its_button_counts_down_from_30s_and_the_ready_sound_plays_only_with_bombs_left()
    {
        // Two bombs cover both cases: the first use leaves one, so the button counts down, and the
        // second leaves none.
        var (h, game) = InRun(held: 2);
        var ready = AudioManager.instance.boosterReady!;
        Assert.Equal(0, State(game, 0));

        game.UseBooster(0);
        var button = Button(game, 0);
        Assert.Equal(1, State(game, 0));
        Assert.Equal("30s", button.timerText.Content);
        Assert.Equal("1", button.amountText.Content);
        // Pressed again while cooling down with one held: nothing is spent.
        game.UseBooster(0);
        Assert.Equal(1, CollectionManager.instance.RequestAmount("Booster0"));

        h.Seconds(10f);
        Assert.Equal("20s", button.timerText.Content);
        // Cleared so that the check below sees only sounds from the last stretch. 10 and 20.2
        // seconds together pass the 30 second cooldown by a small margin.
        h.Audio.OneShots.Clear();
        h.Seconds(20.2f);
        Assert.Equal(0, State(game, 0));
        Assert.Single(h.Audio.OneShots, s => s.Clip == ready);

        // The last bomb: none held shows at once, and its cooldown ends silently.
        game.UseBooster(0);
        Assert.Equal(2, State(game, 0));
        h.Audio.OneShots.Clear();
        h.Seconds(30.2f);
        // Ready means only that the cooldown is over; it holds here although no bomb is left.
        Assert.True(game.IsBoosterReady("Booster0"));
        Assert.Equal(2, State(game, 0));
        Assert.DoesNotContain(h.Audio.OneShots, s => s.Clip == ready);
    }

    [Fact]
    public void Pressing_a_booster_none_of_is_held_spends_nothing_and_offers_more_even_while_it_cools_down()
    {
        // With one held, the first use both empties the stock and starts the cooldown, so the
        // second press meets both conditions. The offer screen must win, and the use count must
        // stay at 1.
        var (_, game) = InRun(held: 1);
        game.UseBooster(1);
        Assert.False(game.IsBoosterReady("Booster1"));

        game.UseBooster(1);

        Assert.Equal(0, CollectionManager.instance.RequestAmount("Booster1"));
        Assert.Equal("Booster1", Kaivos.Game.Store.StoreManager.instance.currentOfferScreenType);
        Assert.Equal(1, game.boosters1usedThisRun);
    }

    [Fact]
    public void The_drill_used_five_seconds_in_ends_at_twenty_five_seconds_with_hits_to_spare()
    {
        var (h, game) = InRun();
        // Five seconds pass first, so a drill timed from the start of the run instead of from its
        // use would end too early.
        h.Seconds(5f);
        game.UseBooster(2);
        Assert.True(game.IsDrillOn());
        Assert.Equal(GameManager.playerDrillingGs, game.playerRb.GravityScale);
        Assert.True(game.drillEffectPlayer.ActiveSelf);
        // The drill is pressed again while it runs: nothing happens.
        game.UseBooster(2);
        Assert.Equal(2, CollectionManager.instance.RequestAmount("Booster2"));

        // 19.9 seconds and then 0.2 more bracket the drill's 20 seconds. The miner is not steered,
        // so all 20 block hits are still unspent at the end.
        h.Seconds(19.9f);
        Assert.True(game.IsDrillOn());
        h.Seconds(0.2f);
        Assert.False(game.IsDrillOn());
        Assert.Equal(20, game.drillDuratinBlocks);
        Assert.Equal(GameManager.playerNormalGs, game.playerRb.GravityScale);
        Assert.False(game.drillEffectPlayer.ActiveSelf);
    }

    [Fact]
    public void The_drill_ends_after_its_twentieth_block()
    {
        var (h, game) = InRun();
        DeepInSolidRock(game, 0, -40);
        game.UseBooster(2);
        var start = game.GetPlayerRawPos().Y;
        // The limit of 600 frames makes a drill that never ends fail the assertion below instead
        // of hanging the test.
        for (var i = 0; i < 600 && game.IsDrillOn(); i++)
        {
            game.Move(GameManager.DirDown);
            h.Frame();
        }
        Assert.False(game.IsDrillOn());
        // Seconds left over prove that the blocks ended the drill, not the clock.
        Assert.True(game.drillDurationSecs > 0f, "the hits ran out before the seconds");
        Assert.True(start - game.GetPlayerRawPos().Y > 10f, "the miner bored down through the blocks");
    }

    private static Vector2 ScreenOf(GameHarness h, GameManager game, Vector2 world) => game.mainGameCamera.WorldToScreen(world, h.Input.ScreenSize);

    /// <summary>
    /// Press and release each get a frame of their own, so the game sees the pointer down before it
    /// goes up.
    /// </summary>
    private static void Tap(GameHarness h, Vector2 screen)
    {
        h.Input.PointerDown(screen);
        h.Frame();
        h.Input.PointerUp();
        h.Frame();
    }

    [Fact]
    public void The_hammer_stops_the_world_and_smashes_the_cell_tapped_six_columns_away()
    {
        var (h, game) = InRun();
        // The miner has walked there and back, so the cells six columns off are live.
        DeepInSolidRock(game, 6, -30);
        // This second call refills only columns -4 to 4. The target six columns away is solid
        // because the first call, centred on column 6, filled columns 2 to 10.
        DeepInSolidRock(game, 0, -30);
        // Gives the camera time to settle on the miner, since the tap points below are worked out
        // from where it looks.
        h.Seconds(1f);
        var cell = game.GetBlockWithRawPos(game.GetPlayerRawPos());
        var target = cell + new Vector2(6f, 0f);
        Assert.False(NodeManager.instance.IsCellEmpty(target));

        game.UseBooster(3);
        Assert.True(game.hammerModeOn);
        Assert.Equal(0f, h.Scene.Time.TimeScale);
        Assert.False(game.joystickHolder.ActiveSelf);
        Assert.True(game.hammerModeUi.ActiveSelf && game.hammerModeGrid.ActiveSelf);
        // The grid is shifted half a cell both ways: for cell (0, -30) it stands at (0.5, -29.5).
        Assert.Equal(cell + new Vector2(0.5f, 0.5f), new Vector2(game.hammerModeGrid.Position.X, game.hammerModeGrid.Position.Y));
        // Other boosters wait while the hammer does.
        game.UseBooster(0);
        Assert.Equal(3, CollectionManager.instance.RequestAmount("Booster0"));

        // A tap while the run is paused over the hammer is no blow either.
        game.PauseUnpauseGame(true);
        Tap(h, ScreenOf(h, game, target));
        Assert.True(game.hammerModeOn);
        game.PauseUnpauseGame(false);

        // A tap on the hammer's own panel is no blow.
        Tap(h, game.hammerModeUi.GetRequiredComponent<UiRect>().WorldRect.Center);
        // The hammer is still waiting and time still stands at zero, so the miss has cost nothing.
        Assert.True(game.hammerModeOn);
        Assert.Equal(0f, h.Scene.Time.TimeScale);

        Tap(h, ScreenOf(h, game, target));
        Assert.False(game.hammerModeOn);
        Assert.True(NodeManager.instance.IsCellEmpty(target));
        // The cell next to the target stays solid: the hammer opens the tapped cell, not a square.
        Assert.False(NodeManager.instance.IsCellEmpty(target - new Vector2(1f, 0f)));
        Assert.Equal(1f, h.Scene.Time.TimeScale);
        Assert.True(game.joystickHolder.ActiveSelf);
        Assert.False(game.hammerModeUi.ActiveSelf);
    }

    [Fact]
    public void While_hammering_a_tap_where_a_side_button_is_drawn_hits_the_world_under_it()
    {
        var (h, game) = InRun();
        DeepInSolidRock(game, 0, -30);
        h.Seconds(1.5f);
        var bomb = Button(game, 0).SceneObject.GetRequiredComponent<UiRect>().WorldRect.Center;
        // The cell is looked up before the hammer starts, from the screen point at the middle of
        // the bomb button.
        var under = game.GetBlockWithRawPos(game.mainGameCamera.ScreenToWorld(bomb, h.Input.ScreenSize));

        game.UseBooster(3);
        Tap(h, bomb);

        Assert.False(game.hammerModeOn);
        // An unchanged bomb count shows that the tap did not also press the button.
        Assert.Equal(3, CollectionManager.instance.RequestAmount("Booster0"));
        Assert.True(NodeManager.instance.IsCellEmpty(under));
    }

    [Fact]
    public void Dynamite_gives_the_invincibility_its_modifier_names()
    {
        var (_, game) = InRun(worn: statType.InvincibilityAfterExplosion);
        var seconds = CollectionManager.instance.GetStatModifier(statType.InvincibilityAfterExplosion);
        // Checked first, because two zeros would make the comparison below pass without any
        // invincibility.
        Assert.True(seconds > 0f);
        DeepInSolidRock(game, 0, -30);
        game.UseBooster(1);
        Assert.Equal(seconds, game.invincibility, 3);
    }

    [Fact]
    public void The_number_keys_press_the_side_buttons_and_the_buttons_show_them()
    {
        var (h, game) = InRun();
        DeepInSolidRock(game, 0, -30);
        for (var i = 0; i < 4; i++)
        {
            // Labels count from 1 while booster indexes count from 0, so button 0 must show "1".
            var key = All<Text>(Button(game, i).SceneObject).Select(t => t.Content).ToList();
            Assert.Contains((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), key);
        }
        h.Input.SetKey(Key.Digit1, true);
        h.Frame();
        // Digit1 is released and Digit3 pressed before the same frame, so each key is down for
        // exactly one frame. Digit1 spends one bomb, and Digit3 starts booster 2, the drill.
        h.Input.SetKey(Key.Digit1, false);
        h.Input.SetKey(Key.Digit3, true);
        h.Frame();
        h.Input.SetKey(Key.Digit3, false);

        Assert.Equal(2, CollectionManager.instance.RequestAmount("Booster0"));
        Assert.True(game.IsDrillOn());
        Assert.Equal(1, game.boosters0usedThisRun);
    }

    [Fact]
    public void Boosters_do_nothing_outside_a_run()
    {
        // The profile holds two bombs, so the refusal comes from being in the menu and not from an
        // empty stock.
        using var h = new GameHarness(profile: new Dictionary<string, object?> { ["hiscore"] = 0L, ["booster0"] = 2L });
        h.Frame();
        GameManager.instance.UseBooster(0);
        Assert.Equal(2, CollectionManager.instance.RequestAmount("Booster0"));
    }
}
