/*
 * Checks the short-lived messages the game lays over its screens: the shared pop-up, the
 * screenshot sign, the new route banner and the tooltip. Each test builds its own harness, shows a
 * message through GameManager, steps time and then reads texts, active flags or the pop-up
 * animator's State, which is 0 while the message is up and 1 once it leaves. The waits are chosen
 * just before and just after an expected end, so changing a duration in the game means changing
 * them here. Two tests compare screen rectangles instead, to keep the sign from covering other
 * parts of the display.
 */
using System.Numerics;
using Kaivos.Game.Run;

namespace Kaivos.Game.Tests.Run;

public class PopUpTests
{
    [Theory]
    [InlineData(true, 0, "Screenshot saved")]
    [InlineData(true, 1, "Kuvakaappaus tallennettu")]
    [InlineData(false, 0, "The screenshot could not be saved")]
    public void A_screenshot_gets_a_short_sign_in_the_player_s_language(bool saved, int language, string text)
    {
        using var h = new GameHarness(language: language);
        var game = GameManager.instance;
        h.Frame();
        // The pop-up is filled first, so the later check can tell that the sign has a text of its
        // own and leaves this one alone.
        game.ShowPopUpMessage("Not enough coins");
        game.ShowScreenshotSign(saved);
        h.Frame();
        Assert.True(game.screenshotSign.ActiveInHierarchy);
        Assert.Equal(text, game.screenshotSignText.Content);
        Assert.Equal("Not enough coins", game.popUpMessageText.Content);
        h.Seconds(2.5f);
        Assert.False(game.screenshotSign.ActiveSelf, "the sign goes by itself");
    }

    [Fact]
    public void The_screenshot_sign_in_the_menu_keeps_clear_of_its_panels_and_buttons()
    {
        using var h = new GameHarness();
        var game = GameManager.instance;
        h.Frame();
        game.ShowScreenshotSign(true);
        h.Frame();
        var sign = game.screenshotSign.GetComponent<Kaivos.Engine.UI.UiRect>()!.WorldRect;
        var menu = game.mainmenuUi;
        // Guards against an empty pass: if the section were renamed, the loop would skip
        // everything and no overlap could fail.
        var checkedAny = false;
        var rects = new List<Kaivos.Engine.UI.UiRect>();
        menu.GetComponentsInChildren(rects, includeInactive: true);
        foreach (var rect in rects)
        {
            var o = rect.SceneObject;
            // What a player reads or presses on the home section: its buttons and texts, and the competition
            // panel, which shows once the board is read.
            var shown = o.ActiveInHierarchy && (o.GetComponent<Kaivos.Engine.UI.Button>() is not null || o.GetComponent<Kaivos.Engine.UI.Text>() is not null);
            // The competition panel is let through even while inactive, since it can appear later
            // in the same place; buttons and texts count only when they are showing.
            if (!(shown || o == Kaivos.Game.Online.CloudManager.instance.menuCompetitionHolder) || !InHome(o))
            {
                continue;
            }
            checkedAny = true;
            Assert.False(sign.Overlaps(rect.WorldRect), $"the sign {sign} covers {o.Name} {rect.WorldRect}");
        }
        Assert.True(checkedAny, "nothing of the menu was looked at");
    }

    /// <summary>
    /// Walks from the object itself up through its parents, so the section counts as being in
    /// itself. Reaching the root without a match gives false.
    /// </summary>
    private static bool InHome(Kaivos.Engine.Scene.SceneObject o)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p.Name == "Home Section")
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void The_screenshot_sign_keeps_clear_of_the_top_buttons_and_the_run_display_and_goes_while_paused()
    {
        using var h = GameHarness.InRun();
        var game = GameManager.instance;
        h.Frame();
        // Pausing comes before the sign is shown, so the sign's whole life falls in the pause and
        // its hiding must not depend on the run's stopped time.
        game.OpenPauseScreen();
        h.Frame();
        game.ShowScreenshotSign(true);
        h.Frame();
        var sign = game.screenshotSign.GetComponent<Kaivos.Engine.UI.UiRect>()!.WorldRect;
        foreach (var text in new[] { game.biomeProgressScoreText, game.popUpMessageText })
        {
            var other = text.SceneObject.GetComponent<Kaivos.Engine.UI.UiRect>()!.WorldRect;
            Assert.False(sign.Overlaps(other), $"the sign {sign} covers {text.SceneObject.Name} {other}");
        }
        h.Seconds(2.5f);
        Assert.False(game.screenshotSign.ActiveSelf, "a paused run still lets the sign go");
    }

    [Fact]
    public void A_second_message_replaces_the_first_and_gets_its_own_two_seconds()
    {
        using var h = new GameHarness();
        var game = GameManager.instance;
        h.Frame();

        game.ShowPopUpMessage("Not enough coins");
        h.Seconds(1f);
        game.ShowPopUpMessage("Saved");
        Assert.Equal("Saved", game.popUpMessageText!.Content);
        Assert.Contains(h.Log.Lines, l => l.Message == "ShowPopUp Saved");

        h.Seconds(1.5f); // 2.5 s after the first, 1.5 s after the second
        // Had the first message's timer lived on, it would have ended at 2 s and State would be 1
        // by now.
        Assert.Equal(0, game.popUpMessageAnim!.GetInteger("State"));
        Assert.True(game.popUpMessage!.ActiveSelf);
        // Now 2.1 s after the second message, just past its own two seconds.
        h.Seconds(0.6f);
        Assert.Equal(1, game.popUpMessageAnim.GetInteger("State"));
        // State 1 only starts the slide; the panel is switched off after it, which the extra half
        // second allows for.
        h.Seconds(0.5f);
        Assert.False(game.popUpMessage.ActiveSelf, "the panel slides out and hides");
    }

    [Fact]
    public void The_new_route_banner_leaves_the_shared_pop_up_alone()
    {
        using var h = new GameHarness();
        var game = GameManager.instance;
        h.Frame();
        game.ShowPopUpMessage("Hello");
        h.Seconds(1.5f);

        game.ShowPopUpMessage("NewRoute");
        Assert.True(game.newAreaPopup!.ActiveSelf);
        Assert.Equal("Hello", game.popUpMessageText!.Content);
        // This is 2.1 s after "Hello". A banner that restarted the shared timer would keep State
        // at 0 until 3.5 s.
        h.Seconds(0.6f);
        Assert.Equal(1, game.popUpMessageAnim!.GetInteger("State"));
        Assert.DoesNotContain(h.Log.Lines, l => l.Message == "ShowPopUp NewRoute");
    }

    [Fact]
    public void A_tooltip_hides_after_two_and_a_half_seconds_or_at_the_next_tap()
    {
        using var h = new GameHarness();
        var game = GameManager.instance;
        h.Frame();

        // An empty text must not bring up an empty box.
        game.ShowToolTip("", Vector2.Zero, Vector2.Zero);
        Assert.False(game.toolTip!.SceneObject.ActiveSelf);

        game.ShowToolTip("Dig!", new Vector2(100f, 200f), new Vector2(0f, 50f));
        Assert.Equal("Dig!", game.toolTip.descText!.Content);
        // The tooltip stands at the sum of the two vectors: (100, 200) + (0, 50) = (100, 250).
        Assert.Equal(new Vector2(100f, 250f), game.toolTip.SceneObject.GetRequiredComponent<Kaivos.Engine.UI.UiRect>().AnchoredPosition);
        h.Seconds(2.4f);
        Assert.True(game.toolTip.SceneObject.ActiveSelf);
        h.Seconds(0.2f);
        Assert.False(game.toolTip.SceneObject.ActiveSelf);

        game.ShowToolTip("Again", Vector2.Zero, Vector2.Zero);
        h.Frame();
        // Pressing down is enough to hide it; the pointer is not released here.
        h.Input.PointerDown(new Vector2(10f, 10f)); // anywhere
        h.Frame();
        Assert.False(game.toolTip.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_frozen_game_keeps_its_message_up()
    {
        using var h = new GameHarness();
        var game = GameManager.instance;
        h.Frame();
        game.ShowPopUpMessage("Paused");
        h.Scene.Time.TimeScale = 0f;
        // These three seconds pass at time scale 0 and must use up none of the message's two,
        // which are still to run once the scale is back at 1.
        h.Seconds(3f);
        Assert.Equal(0, game.popUpMessageAnim!.GetInteger("State"));
        h.Scene.Time.TimeScale = 1f;
        h.Seconds(2.1f);
        Assert.Equal(1, game.popUpMessageAnim.GetInteger("State"));
    }
}
