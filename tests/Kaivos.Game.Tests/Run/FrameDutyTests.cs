/*
 * Checks what the game refreshes as frames pass: camera, depth and band texts, liquid timer, start
 * offers and falling. Tests set the miner's position directly, step a frame or some seconds
 * through the harness, and read the result from GameManager. Part of that state is static, so each
 * test builds its own harness and disposes of it before another takes over. The last test needs no
 * game and exercises the depth text table alone.
 */
using System.Numerics;
using Kaivos.Engine.UI;
using Kaivos.Game.Run;

namespace Kaivos.Game.Tests.Run;

public class FrameDutyTests
{
    /// <summary>
    /// Freezes the body as well as moving it, so gravity does not shift the miner before the next
    /// frame reads his position. The body stays frozen for the rest of the test.
    /// </summary>
    private static void Place(GameManager game, float x, float y)
    {
        game.playerRb!.FreezePosition = true;
        game.playerRb.Position = new Vector2(x, y);
    }

    [Fact]
    public void In_the_menu_the_camera_stays_put_and_in_a_run_it_looks_below_the_miner_near_the_start()
    {
        // The menu harness is disposed before the run's harness is made, because
        // GameManager.instance is shared between them.
        using (var menu = new GameHarness())
        {
            var atMenu = GameManager.instance;
            atMenu.playerHolder.Position = new Vector3(5f, -7f, 0f);
            menu.Frame();
            Assert.Equal(new Vector3(0f, 3.4f, 0f), atMenu.cameraHolder.Position);
        }

        using var h = GameHarness.InRun();
        var game = GameManager.instance;
        h.Frame();
        Assert.Equal(0f, game.cameraWantedPos.X, 3);
        // At the start the camera aims at -2, below the miner; at (3, -4) it aims exactly at him.
        Assert.Equal(-2f, game.cameraWantedPos.Y, 2);
        Place(game, 3f, -4f);
        h.Frame();
        Assert.Equal(new Vector2(3f, -4f), game.cameraWantedPos);
        h.Seconds(3f);
        Assert.Equal(3f, game.cameraHolder.Position.X, 2);
        Assert.Equal(-4f, game.cameraHolder.Position.Y, 2);
    }

    [Fact]
    public void The_camera_eases_after_a_short_move_but_never_trails_a_long_fall_by_more_than_a_few_blocks()
    {
        using var h = GameHarness.InRun();
        var game = GameManager.instance;
        Place(game, 0f, -10f);
        h.Seconds(2f);
        Place(game, 0f, -11f);
        h.Frame();
        // After one frame of a one-block move the camera must have left -10 but not yet reached
        // -11, which rules out both standing still and jumping.
        Assert.InRange(game.cameraHolder.Position.Y, -10.95f, -10.05f);

        var maxLag = 0f;
        for (var i = 0; i < 120; i++)
        {
            // Falls 1.6 blocks a frame, fast enough for the easing to drop behind. The lag is
            // positive because the camera hangs above the point it wants.
            Place(game, 0f, -11f - 1.6f * i);
            h.Frame();
            maxLag = MathF.Max(maxLag, game.cameraHolder.Position.Y - game.cameraWantedPos.Y);
        }
        // The lower bound matters too: it shows the camera really reached the limit, so the cap
        // was tested.
        Assert.InRange(maxLag, GameManager.MaxCameraLag - 0.01f, GameManager.MaxCameraLag + 0.001f);
    }

    /// <summary>
    /// The first band starts at -50 and is half passed at -100, so it is 100 blocks long. In band 9
    /// the share runs on past 100%.
    /// </summary>
    [Theory]
    [InlineData(-100f, "50%", 1)]
    [InlineData(-50f, "0%", 1)]   // the band moves in the frame the threshold is crossed
    [InlineData(-3000f, "150%", 9)]
    public void Progress_reads_the_share_of_the_band_passed(float y, string text, int level)
    {
        using var h = GameHarness.InRun();
        var game = GameManager.instance;
        Place(game, 0f, y);
        h.Frame();
        Assert.Equal(level, game.lastBiomeEntered);
        Assert.Equal(text, game.biomeProgressPercentageText!.Content);
    }

    [Fact]
    public void Climbing_back_reads_a_negative_share_and_a_new_band_shows_its_banner_once()
    {
        using var h = GameHarness.InRun();
        var game = GameManager.instance;
        Place(game, 0f, -160f);
        h.Frame();
        Assert.Equal(2, game.lastBiomeEntered);
        Assert.True(game.newAreaPopup!.ActiveSelf, "nobody reached band 2 before");
        Assert.Equal("Bedrock", game.newAreaPopupName!.Content);

        h.Seconds(4f);
        Assert.False(game.newAreaPopup.ActiveSelf);
        Place(game, 0f, -120f);
        h.Frame();
        // Climbing does not return the game to band 1: the share is still measured from the start
        // of band 2. That start is -150, so -120 lies 30 blocks above it and reads -20%.
        Assert.Equal("-20%", game.biomeProgressPercentageText!.Content);
        Place(game, 0f, -170f);
        h.Frame();
        Assert.False(game.newAreaPopup.ActiveSelf, "the same band does not announce itself twice in a run");
    }

    [Fact]
    public void The_liquids_step_on_the_first_frame_and_then_every_third_of_a_second()
    {
        using var h = new GameHarness(returningPlayer: false);
        h.Frame();
        // The timer counts down and is refilled at a step, so a full 0.33 after the first frame
        // shows that a step just happened. After 0.2 seconds about 0.13 is left.
        Assert.Equal(0.33f, GameManager.liquidUpdateRate, 3);
        h.Seconds(0.2f);
        Assert.True(GameManager.liquidUpdateRate < 0.33f && GameManager.liquidUpdateRate > 0.1f);
    }

    [Fact]
    public void A_new_player_sees_no_start_offers_and_the_side_boosters_come_after_the_first_push()
    {
        using var h = GameHarness.InRun();
        var game = GameManager.instance;
        h.Seconds(1f);
        // The countdown stands still for a whole second because nothing has moved yet. After the
        // first push a single frame uses up the 0.01 seconds.
        Assert.Equal(0.01f, GameManager.startOffersTimer, 4);
        Assert.False(game.startOffers!.ActiveSelf);

        game.Moving();
        h.Frame();
        Assert.True(GameManager.startOffersTimer <= 0f);
    }

    [Fact]
    public void Once_the_countdown_ends_the_start_offers_slide_away_and_the_side_boosters_slide_in_until_the_next_run()
    {
        using var h = new GameHarness(profile: new Dictionary<string, object?> { ["hiscore"] = 250L });
        var game = GameManager.instance;
        // Used for both runs, so the second begins in the same way as the first; it returns once
        // the run is on.
        void Start()
        {
            h.Frame();
            game.StartGame(0, false);
            h.Until(() => GameManager.gameOn);
        }
        Start();
        var offers = game.startOffers.GetRequiredComponent<UiRect>();
        var boosters = game.sideBoostersAnim.SceneObject.GetRequiredComponent<UiRect>();
        // Resting places at the start of the first run, used both to measure the slides and to
        // check that the second run puts everything back.
        var offersUp = offers.AnchoredPosition;
        var boostersOut = boosters.AnchoredPosition;
        Assert.True(game.startOffers.ActiveInHierarchy, "a player past 50 blocks is offered the start offers");

        game.Moving();
        h.Seconds(2f);
        Assert.Equal(offersUp, offers.AnchoredPosition);
        // Two seconds of a three second countdown fill about 0.67 of the circle. The 1.5 seconds
        // that follow end the countdown and leave half a second for the slides.
        Assert.InRange(game.startOffersCircleTimer.fill.FillAmount, 0.6f, 0.72f);
        h.Seconds(1.5f);
        Assert.True(offers.AnchoredPosition.Y < offersUp.Y - 300f, $"the offers stayed at {offers.AnchoredPosition}");
        Assert.True(boosters.AnchoredPosition.X < boostersOut.X - 200f, $"the side boosters stayed at {boosters.AnchoredPosition}");

        // The first run has to be abandoned, its loot sold and the menu reached before Start can
        // begin another.
        game.AbandonGame();
        h.Until(() => game.gameoverScreenSellingHolder.ActiveInHierarchy, 3f);
        Game.Collection.CollectionManager.instance.SellLoot(false);
        h.Until(() => game.mainmenuUi.ActiveInHierarchy, 3f);
        Start();
        Assert.Equal(offersUp, offers.AnchoredPosition);
        Assert.Equal(boostersOut, boosters.AnchoredPosition);
        Assert.Equal(0f, game.startOffersCircleTimer.fill.FillAmount);
    }

    [Fact]
    public void Landing_after_a_fall_ends_the_fall()
    {
        using var h = GameHarness.InRun();
        var game = GameManager.instance;
        // Drop the miner from two blocks above the surface onto the grass.
        game.playerRb!.Position = new Vector2(0f, 2.5f);
        h.Until(() => GameManager.characterFalling, 2f);
        h.Until(() => !GameManager.characterFalling, 3f);
        Assert.Equal(GameManager.playerNormalGs, game.playerRb.GravityScale);
        // The surface is at height 0, so the miner must come to rest within a tenth of a block of
        // it.
        Assert.InRange(game.GetPlayerRawPos().Y, -0.1f, 0.1f);
    }

    /// <summary>
    /// The two positions are 0.025 apart, less than the tenth of a block the text counts in, so a
    /// text refreshed only after a full tenth of movement would go stale here. The pair -0.125 and
    /// -0.1 is tried in both directions.
    /// </summary>
    [Theory]
    [InlineData(-0.125f, -0.1f)]
    [InlineData(-12.325f, -12.3f)]
    [InlineData(-0.1f, -0.125f)]
    public void The_depth_text_agrees_with_the_end_screen_whatever_was_shown_before(float before, float y)
    {
        using var h = GameHarness.InRun();
        var game = GameManager.instance;
        Place(game, 0f, before);
        h.Frame();
        Assert.Equal(Kaivos.Game.Shell.DepthText.OfPosition(before), game.biomeProgressScoreText!.Content);
        Place(game, 0f, y);
        h.Frame();
        Assert.Equal(Kaivos.Game.Shell.DepthText.OfPosition(y), game.biomeProgressScoreText.Content);
    }
    [Fact]
    public void Depth_texts_are_made_a_stretch_at_a_time_read_as_made_one_by_one_and_a_stretch_passed_builds_no_strings()
    {
        var table = new Kaivos.Game.Shell.DepthTextTable();
        // Both sides of a stretch's edge, the first depth, and one past every stretch kept.
        foreach (var tenths in new long[] { 0, 9, 1023, 1024, 1025, 30000, 1024L * 1024 - 1, 1024L * 1024, 5_000_000 })
        {
            Assert.Equal(Kaivos.Game.Shell.DepthText.OfTenths(tenths), table.Of(tenths));
        }

        // Any frames of a fall through ground once passed: the same strings, none made.
        for (var t = 2048L; t < 4096; t += 7)
        {
            // Steps of 7 touch only some depths, yet they pass through both stretches, 2048 to
            // 3071 and 3072 to 4095, so both are built before allocation is measured.
            table.Of(t);
        }
        var allocated = long.MaxValue;
        // Keeps the lowest of up to three passes and stops at zero, so a stray allocation in one
        // pass does not fail the test. Each pass starts one tenth later, so the measured depths
        // include ones the loop above never asked for.
        for (var pass = 0; pass < 3 && allocated > 0; pass++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var t = 2048L + pass; t < 4096; t += 3)
            {
                table.Of(t);
            }
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, allocated);
        Assert.Same(table.Of(3000), table.Of(3000));
    }
}
