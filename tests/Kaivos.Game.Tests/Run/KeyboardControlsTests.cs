/*
 * Plays the game through simulated keys and clicks and checks the effects on walking, digging,
 * pausing and quitting. Most tests call Run for a started run, then set a key or use Tap or Press,
 * and read the result from the GameManager singleton. The harness steps the game by hand, so an
 * input is followed by a frame or more before its effect is asserted. The menu test makes a
 * harness of its own, because it must not be in a run.
 */
using System.Numerics;
using Kaivos.Engine.Input;
using Kaivos.Engine.UI;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;
using Kaivos.Game.World;

namespace Kaivos.Game.Tests.Run;

public sealed class KeyboardControlsTests : IDisposable
{
    // The run a helper below started, ended with the test.
    private GameHarness? run;

    public void Dispose() => run?.Dispose();

    /// <summary>
    /// Keeps the harness in the field so that Dispose ends it even when an assertion throws. A
    /// second call in one test would overwrite the field and leave the first harness undisposed.
    /// </summary>
    private (GameHarness H, GameManager Game) Run()
    {
        var h = GameHarness.InRun();
        run = h;
        var game = GameManager.instance;
        // A short, fixed cooldown makes room for three hits within the one second the digging test
        // waits: 3 x 0.2 s is 0.6 s.
        game.miningCooldownMax = 0.2f;
        return (h, game);
    }

    /// <summary>
    /// Turns the node at the given cell into a block with a known health; a cell without a node
    /// fails at the first assignment. Current and maximum health are set together, so the block
    /// starts undamaged.
    /// </summary>
    private static NodeScript Breakable(int x, int y, float health)
    {
        var node = NodeManager.instance.NodeAtCell(new Vector2(x, y))!;
        node.unbreakable = false;
        node.rockSr.Enabled = false;
        node.blockHealth = node.blockMaxHealth = health;
        return node;
    }

    [Theory]
    [InlineData(Key.Right, 1f)]
    [InlineData(Key.D, 1f)]
    [InlineData(Key.Left, -1f)]
    [InlineData(Key.A, -1f)]
    public void A_held_key_walks_the_miner_as_the_held_stick_does_and_letting_go_stops_him(Key key, float way)
    {
        var (h, game) = Run();
        var start = game.GetPlayerRawPos().X;

        h.Input.SetKey(key, true);
        h.Seconds(0.5f);
        // Multiplying by the direction lets one check serve both ways: a walk of -0.5 with way -1
        // gives 0.5, while a walk the wrong way comes out negative.
        Assert.True((game.GetPlayerRawPos().X - start) * way > 0.4f, $"held {key} walked {game.GetPlayerRawPos().X - start}");
        Assert.True(game.hasMoved, "a held key counts as moving, as the held stick does");

        h.Input.SetKey(key, false);
        // Stopping gets a single frame, so a miner who coasts to a halt fails here.
        h.Frame();
        Assert.Equal(0f, game.playerRb!.Velocity.X);
    }

    [Theory]
    [InlineData(Key.Down)]
    [InlineData(Key.S)]
    public void A_held_down_key_keeps_hitting_until_the_block_breaks(Key key)
    {
        var (h, game) = Run();
        var block = Breakable(0, -1, 3f);

        h.Input.SetKey(key, true);
        h.Seconds(1f);

        // The count must be exactly 3 although the key stays down for the whole second: three hits
        // use up the health of 3, and the time left adds none.
        Assert.Equal(3, block.hitCount);
        Assert.Equal(NodeManager.EmptyTag, block.solidCollider.Tag);
    }

    [Fact]
    public void The_key_pressed_last_wins_and_the_other_takes_over_when_it_is_let_go()
    {
        var (h, game) = Run();
        h.Input.SetKey(Key.Right, true);
        h.Seconds(0.2f);
        // Right is still down, so both keys are held and only the order of pressing decides.
        h.Input.SetKey(Key.Left, true);
        h.Seconds(0.2f);
        Assert.True(game.playerRb!.Velocity.X < 0f);

        h.Input.SetKey(Key.Left, false);
        h.Seconds(0.1f);
        Assert.True(game.playerRb.Velocity.X > 0f);
    }

    [Fact]
    public void Esc_pauses_the_run_stopping_its_time_and_Esc_again_resumes_it()
    {
        var (h, game) = Run();
        var screen = game.pauseScreen!;

        Tap(h, Key.Escape);
        Assert.True(screen.ActiveInHierarchy);
        Assert.True(game.gamePaused);
        Assert.Equal(0f, h.Scene.Time.TimeScale);

        // Nothing moves or digs while the panel is open, even with a key held.
        var at = game.GetPlayerRawPos();
        h.Input.SetKey(Key.Right, true);
        h.Seconds(0.5f);
        h.Input.SetKey(Key.Right, false);
        Assert.Equal(at, game.GetPlayerRawPos());

        Tap(h, Key.Escape);
        Assert.False(screen.ActiveSelf);
        Assert.False(game.gamePaused);
        Assert.Equal(1f, h.Scene.Time.TimeScale);
        Assert.True(GameManager.gameOn);
    }

    [Fact]
    public void Losing_the_window_focus_pauses_and_the_panel_resumes_or_quits_the_run_as_Quit_does()
    {
        var (h, game) = Run();
        // Focus is away for a single frame and back before the check, so the pause has to outlast
        // the loss.
        h.Input.Focused = false;
        h.Frame();
        h.Input.Focused = true;
        Assert.True(game.IsPauseScreenShown);

        Press(h, "Resume Button");
        Assert.False(game.IsPauseScreenShown);
        Assert.Equal(1f, h.Scene.Time.TimeScale);

        Tap(h, Key.Escape);
        Press(h, "Quit Button");
        Assert.False(game.IsPauseScreenShown);
        Assert.False(GameManager.gameOn);
        // gameOn drops at once, but gameOver has to be waited for.
        h.Until(() => game.gameOver);
        Assert.False(game.gameoverScreenContinueHolder!.ActiveSelf, "quitting offers no continue");
    }

    [Fact]
    public void The_runs_quit_button_asks_first_and_only_its_own_button_ends_the_run()
    {
        var (h, game) = Run();
        var confirm = game.confirmScreen!.SceneObject;

        // The search starts at joystickHolder because the pause panel has a button of the same
        // name.
        Press(h, game.joystickHolder!, "Quit Button");
        Assert.True(confirm.ActiveInHierarchy, "the quit button asks");
        Assert.True(GameManager.gameOn);
        Assert.Equal(0f, h.Scene.Time.TimeScale); // the run holds while it asks
        Assert.Equal("End this run? The run stops here.", game.confirmScreen.question!.Content);

        Tap(h, Key.Escape); // back keeps the run
        Assert.False(confirm.ActiveSelf);
        Assert.True(GameManager.gameOn);
        Assert.Equal(1f, h.Scene.Time.TimeScale);

        Press(h, game.joystickHolder!, "Quit Button");
        Press(h, confirm, "Cancel Button");
        Assert.False(confirm.ActiveSelf);
        Assert.True(GameManager.gameOn);

        Press(h, game.joystickHolder!, "Quit Button");
        Press(h, confirm, "Yes Button");
        Assert.False(confirm.ActiveSelf);
        Assert.False(GameManager.gameOn);
        h.Until(() => game.gameOver);
    }

    [Fact]
    public void Esc_on_the_menu_asks_whether_to_quit_the_game_and_Esc_again_stays()
    {
        using var h = new GameHarness();
        h.Frame();
        var game = GameManager.instance;
        var confirm = game.confirmScreen!.SceneObject;

        Tap(h, Key.Escape);
        Assert.True(confirm.ActiveInHierarchy);
        Assert.Equal("Quit Kaivos?", game.confirmScreen.question!.Content);
        Tap(h, Key.Escape);
        Assert.False(confirm.ActiveSelf);
        Assert.False(game.quitConfirmed);

        Tap(h, Key.Escape);
        Press(h, confirm, "Yes Button");
        Assert.True(game.quitConfirmed);
    }

    /// <summary>
    /// The release gets a frame of its own, so that a following Tap of the same key arrives as a
    /// new press and not as one long hold.
    /// </summary>
    private static void Tap(GameHarness h, Key key)
    {
        h.Input.SetKey(key, true);
        h.Frame();
        h.Input.SetKey(key, false);
        h.Frame();
    }

    // A real click in the middle of the named button on the pause panel.
    private static void Press(GameHarness h, string name) => Press(h, GameManager.instance.pauseScreen!, name);

    /// <summary>
    /// Clicks through the pointer instead of calling the button, so the button's place on the
    /// screen is tested too. It takes the first rect with the name below `under` and throws if
    /// there is none.
    /// </summary>
    private static void Press(GameHarness h, Engine.Scene.SceneObject under, string name)
    {
        var rects = new List<UiRect>();
        under.GetComponentsInChildren(rects);
        var button = rects.First(r => r.SceneObject.Name == name);
        var canvas = button.SceneObject.GetComponentInParent<Canvas>()!;
        // The rect's centre is in canvas coordinates and the pointer wants screen coordinates.
        var at = canvas.CanvasToScreen(button.WorldRect.Center);
        h.Input.PointerDown(at);
        h.Frame();
        h.Input.PointerUp();
        h.Frame();
    }
}
