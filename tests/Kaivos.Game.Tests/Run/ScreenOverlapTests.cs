/*
 * Checks how the run's display, the end screen and the sign-in screen share the canvas. Each test
 * builds a GameHarness, drives the game through the static GameManager instance, lets frames or
 * seconds pass so animations move on, and then reads the result. Three kinds of evidence are used:
 * whether an object is visible through its whole parent chain, the order of commands in the UI
 * draw list, and the world rectangles of UI parts. The end-screen tests share one helper that
 * plays a run to its end.
 */
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Online;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Run;

/// <summary>What one screen must not show of another, and what sits where on the run's display.</summary>
public sealed class ScreenOverlapTests
{
    /// <summary>
    /// Looked up on each use rather than kept, so it follows whichever instance the current test's
    /// harness has published.
    /// </summary>
    private static GameManager Game => GameManager.instance;

    /// <summary>Whether the UI draws this object at all: shown, and no opacity group on its way up at zero.</summary>
    private static bool Drawn(SceneObject o)
    {
        if (!o.ActiveInHierarchy)
        {
            return false;
        }
        // The walk starts at the object itself and goes up to the root, because a group at zero
        // anywhere above hides it. An alpha of 0.01 still counts as drawn.
        for (var at = o; at is not null; at = at.Parent)
        {
            if (at.GetComponent<OpacityGroup>() is { Alpha: <= 0f })
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The commands keep the order in which the UI system emitted them, which the record label test
    /// reads as paint order: a later command lies over an earlier one.
    /// </summary>
    private static UiDrawCommand[] DrawList(GameHarness h)
    {
        var list = new UiDrawList();
        h.Scene.GetSystem<UiSystem>()!.BuildDrawList(list);
        return list.Commands.ToArray();
    }

    /// <summary>A run whose display has come in (the stick was used), ended by quitting: the selling panel is up.</summary>
    private static GameHarness EndedRun(long best)
    {
        // The best depth has to be in the profile before the game starts, since it decides where
        // the record line stands. The caller owns the returned harness and disposes it.
        var h = new GameHarness(profile: new Dictionary<string, object?> { ["hiscore"] = best });
        h.Frame();
        Game.StartGame(0, false);
        h.Until(() => GameManager.gameOn);
        Game.Moving();
        h.Seconds(0.5f);
        // Without this check the end-screen test could pass merely because the display had never
        // been visible.
        Assert.True(Drawn(Game.biomeProgressScoreText!.SceneObject), "the run's display never came in");
        Game.AbandonGame();
        h.Until(() => Game.gameoverScreenSellingHolder!.ActiveInHierarchy);
        h.Seconds(0.5f);
        return h;
    }

    [Fact]
    public void Nothing_of_the_run_display_shows_through_the_end_screen()
    {
        using var h = EndedRun(0);
        // The quit button may sit under either holder. If neither has it, the null is caught by
        // the assertion below.
        var quit = Game.ingameUi!.Find("Quit Button") ?? Game.joystickHolder!.Find("Quit Button");
        var run = new (string Name, SceneObject? Object)[]
        {
            ("depth", Game.biomeProgressScoreText!.SceneObject),
            ("biome progress", Game.biomeProgressPercentageText!.SceneObject),
            ("hearts", Game.livesHeartsHolder),
            ("bag", CollectionManager.instance.inventoryCapacityText!.SceneObject),
            ("quit", quit),
        };
        // A missing part fails just like a visible one, so a renamed object cannot pass as hidden.
        Assert.All(run, part => Assert.False(part.Object is null || Drawn(part.Object), $"the {part.Name} shows on the end screen"));
        // The boosters are judged by position, not visibility: their left edge must be at or past
        // the canvas's right edge.
        var boosters = Game.sideBoostersAnim!.SceneObject.GetRequiredComponent<UiRect>().WorldRect;
        Assert.True(boosters.X >= Game.ingameUi!.GetComponentInParent<Canvas>()!.Bounds.XMax, "the side boosters stand beside the end screen");
        Assert.True(Drawn(Game.gameoverScoreText!.SceneObject));
    }

    [Fact]
    public void The_record_label_stays_under_the_end_screen()
    {
        // A best a few metres down, so its line is in view under the end screen (off the canvas nothing is drawn).
        using var h = EndedRun(3);
        // The run ended above the best of 3, so the line is still up. This is the precondition for
        // finding its label in the draw list.
        Assert.True(Game.recordLineWorld!.ActiveSelf, "the record line should still stand where it was not passed");
        var texts = DrawList(h).Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text).ToList();
        // IndexOf gives -1 for a text that was not drawn. Both indexes are therefore checked
        // first, as -1 would otherwise count as lying under the panel.
        var label = texts.IndexOf("your best");
        var panel = texts.IndexOf("Depth reached");
        Assert.True(label >= 0 && panel >= 0, "both texts should be drawn");
        Assert.True(label < panel, "the record label is drawn over the end screen's panel");
    }

    [Fact]
    public void The_mining_bar_floats_over_the_miner_wherever_the_camera_is()
    {
        using var h = GameHarness.InRun();
        var canvas = Game.miningBarToScale.Parent!.GetComponentInParent<Canvas>()!;
        var camera = Game.mainGameCamera!;
        void AssertOverHead(string when)
        {
            // One frame lets the bar take its new place before it is read. Its centre then goes
            // from canvas to screen to world, so it can be compared with the miner in blocks.
            h.Frame();
            var bar = Game.miningBarToScale.Parent!.GetRequiredComponent<UiRect>().WorldRect.Center;
            var world = camera.ScreenToWorld(canvas.CanvasToScreen(bar), h.Input.ScreenSize);
            var miner = Game.playerHolder.Position2;
            // For a miner at (3, -4) the bar must lie between x 2.9 and 3.1 and between y -3.4 and
            // -2.7.
            Assert.True(MathF.Abs(world.X - miner.X) < 0.1f && world.Y - miner.Y is > 0.6f and < 1.3f,
                $"{when}: the bar is at {world} in the world, the miner at {miner}");
        }

        // At the start the camera looks two blocks below the miner.
        AssertOverHead("at the surface");
        // A jump the camera has not caught up with yet.
        Game.playerHolder.Position = new Vector3(3f, -4f, 0f);
        // Only the single frame inside the helper passes after the jump, so the bar must follow
        // the miner and not the lagging camera.
        AssertOverHead("while the camera follows");
    }

    [Fact]
    public void The_bag_count_and_the_biome_progress_stand_apart()
    {
        using var h = GameHarness.InRun();
        var collection = CollectionManager.instance;
        var bag = collection.inventoryCapacityText!;
        var progress = Game.biomeProgressFill!.Parent!.GetRequiredComponent<UiRect>();
        var panel = Game.ingameTopInfoAnim!.SceneObject.Find("Backdrop")!.GetRequiredComponent<UiRect>();
        var measurer = h.Scene.GetSystem<UiSystem>()!.TextMeasurer;
        foreach (var count in new[] { "11/12", "99/99", "full", "täynnä" })
        {
            bag.Content = count;
            h.Frame();
            var text = bag.Rect.WorldRect;
            // The text's rectangle can be wider than its letters, so the measured width is laid
            // off from its left edge to get the area really inked.
            var inked = new RectF(text.X, text.Y, measurer.MeasureWidth(count, bag.FontSize, bag.Bold), text.Height);
            Assert.False(inked.Overlaps(panel.WorldRect), $"\"{count}\" runs into the depth panel");
            Assert.True(inked.XMax <= bag.SceneObject.Parent!.GetRequiredComponent<UiRect>().WorldRect.XMax, $"\"{count}\" overflows the bag");
        }
        Assert.False(bag.SceneObject.Parent!.GetRequiredComponent<UiRect>().WorldRect.Overlaps(panel.WorldRect), "the bag sits inside the depth panel");
        foreach (var part in new[] { progress.WorldRect, Game.biomeProgressPercentageText!.Rect.WorldRect })
        {
            // Both rectangles are axis-aligned, so having two opposite corners inside the panel
            // puts the whole part inside.
            Assert.True(panel.WorldRect.Contains(part.Min) && panel.WorldRect.Contains(part.Min + part.Size), "the biome progress leaves the depth panel");
        }
    }

    [Fact]
    public void The_sign_in_screen_fades_into_the_menu_with_one_title()
    {
        using var h = new GameHarness(returningPlayer: false);
        h.Frame();
        var login = CloudManager.instance.loginScreen!.Find("Title")!.GetRequiredComponent<UiRect>().WorldRect;
        var menu = Game.mainmenuUi!.Find("Sections/Row/Home Section/Content/Title")!.GetRequiredComponent<UiRect>().WorldRect;
        // Position and size must match exactly, or two titles would be seen side by side during
        // the fade.
        Assert.Equal(menu, login);
    }
}
