/*
 * Tests how pushes become movement: the on-screen stick, the direction buttons, and the aligner
 * that turns an object toward its last step. The stick tests get a live run from Stick, place the
 * pointer relative to the centre of the stick's base, and read the result after a frame from the
 * stick and from GameManager. A push travels from inputVector to stickRota, from there to one of
 * four direction names, and ends as the miner's velocity. The guide hand is tested along with the
 * stick, since the first drag dismisses it.
 */
using System.Numerics;
using Kaivos.Engine.UI;
using Kaivos.Game.Run;

namespace Kaivos.Game.Tests.Run;

public sealed class TouchControlsTests : IDisposable
{
    // The run a helper below started, ended with the test.
    private GameHarness? run;

    /// <summary>
    /// Ends the run that Stick stored; tests with a harness of their own leave the field null.
    /// </summary>
    public void Dispose() => run?.Dispose();

    /// <summary>
    /// Angles count from a push to the left: 0 is left, 90 down, -90 up, and both 180 and -180
    /// right. Each direction owns a quarter turn, and the four borders belong to "Right".
    /// </summary>
    [Theory]
    [InlineData(0f, "Left")]
    [InlineData(44.9f, "Left")]
    [InlineData(-44.9f, "Left")]
    [InlineData(45f, "Right")] // exact diagonals go right, whichever they are
    [InlineData(-45f, "Right")]
    [InlineData(135f, "Right")]
    [InlineData(-135f, "Right")]
    [InlineData(45.1f, "Down")]
    [InlineData(90f, "Down")]
    [InlineData(134.9f, "Down")]
    [InlineData(-45.1f, "Up")]
    [InlineData(-90f, "Up")]
    [InlineData(-134.9f, "Up")]
    [InlineData(180f, "Right")]
    [InlineData(-180f, "Right")]
    public void A_push_angle_picks_one_of_four_directions(float rota, string dir) => Assert.Equal(dir, VirtualJoystick.DirectionFor(rota));

    /// <summary>
    /// Starts a run and measures the stick's base. Half is the distance from the centre at which a
    /// push reaches full strength, so tests can give their drags as fractions of it.
    /// </summary>
    private (GameHarness H, VirtualJoystick Stick, Vector2 Centre, float Half) Stick()
    {
        var h = GameHarness.InRun();
        run = h;
        var stick = GameManager.instance.joystickHolder!.GetComponentInChildren<VirtualJoystick>()!;
        var rect = stick.backgroundImage!.SceneObject.GetRequiredComponent<UiRect>().WorldRect;
        return (h, stick, rect.Center, rect.Width / 2f);
    }

    [Fact]
    public void A_drag_to_the_right_edge_reads_full_right_and_walks_right()
    {
        var (h, stick, centre, half) = Stick();
        h.Input.PointerDown(centre + new Vector2(half, 0f));
        h.Frame();

        Assert.Equal(new Vector3(1f, 0f, 0f), stick.inputVector);
        // 180 and -180 are the same push to the right, so the sign is dropped.
        Assert.Equal(180f, MathF.Abs(stick.stickRota), 3);
        Assert.Equal("Right", GameManager.instance.currentDirectionToMine);
        Assert.True(GameManager.instance.playerRb!.Velocity.X > 1f);
        Assert.True(GameManager.instance.playerRotated!.LocalScale.X < 0f, "facing right mirrors the miner");

        // A push beyond the base is cut to length 1.
        h.Input.PointerMove(centre + new Vector2(half * 2f, half * 2f));
        h.Frame();
        h.Frame();
        Assert.Equal(1f, new Vector2(stick.inputVector.X, stick.inputVector.Y).Length(), 4);
    }

    /// <summary>
    /// Up is positive y but a negative angle, as in the table of directions above.
    /// </summary>
    [Theory]
    [InlineData(1f, -90f, "Up")]
    [InlineData(-1f, 90f, "Down")]
    public void A_push_straight_up_or_down_with_no_sideways_part_still_moves(float dy, float rota, string dir)
    {
        // A mouse drag that keeps its x exactly gives x = 0; it must push all the same.
        var (h, stick, centre, half) = Stick();
        h.Input.PointerDown(centre + new Vector2(0f, half * dy));
        h.Frame();
        h.Frame();
        Assert.Equal(new Vector3(0f, dy, 0f), stick.inputVector);
        Assert.Equal(rota, stick.stickRota, 3);
        Assert.Equal(dir, GameManager.instance.currentDirectionToMine);
    }

    [Fact]
    public void A_short_push_holds_without_moving_and_letting_go_stops_and_recentres()
    {
        var (h, stick, centre, half) = Stick();
        var game = GameManager.instance;
        // About 0.18 of the half width: enough to count as holding the stick, too little to pick a
        // direction.
        h.Input.PointerDown(centre + new Vector2(half * 0.15f, half * 0.1f));
        h.Seconds(0.3f);
        Assert.True(stick.inputOn);
        Assert.True(game.hasMoved, "holding counts as moving for the start offers");
        Assert.Null(game.currentDirectionToMine);

        h.Input.PointerMove(centre + new Vector2(-half * 0.8f, 0f));
        h.Seconds(0.3f);
        Assert.True(game.playerRb!.Velocity.X < -1f);
        var knob = stick.joystickImage!.SceneObject.GetRequiredComponent<UiRect>();
        // A third of 0.8 is about 0.27 of the half width; the factor 0.9 lowers the bar to 0.24,
        // which leaves room for a knob still gliding.
        Assert.True(knob.AnchoredPosition.X < -half * 0.8f / 3f * 0.9f, "the knob follows a third of the push");

        h.Input.PointerUp();
        h.Frame();
        // The miner stops within one frame of letting go, while the knob gets a quarter of a
        // second to glide back.
        Assert.Equal(0f, game.playerRb.Velocity.X);
        h.Seconds(0.25f);
        Assert.True(knob.AnchoredPosition.Length() < 1f, "the knob is back in the middle");
    }

    [Fact]
    public void The_guide_hand_shows_until_the_first_drag_ever()
    {
        var (h, stick, centre, half) = Stick();
        Assert.True(stick.joystickGuideHand!.ActiveSelf);
        h.Seconds(2.2f);
        Assert.Equal(1, stick.joystickGuideAnimator!.GetInteger("State")); // a new player standing still is prompted
        h.Input.PointerDown(centre + new Vector2(half * 0.5f, 0f));
        h.Frame();
        Assert.False(stick.joystickGuideHand.ActiveSelf);
        // The first drag is written to the local settings, not just to the stick.
        Assert.Equal(1, GameManager.instance.localSettings.GetInt(VirtualJoystick.GuideSettingKey));

        // A player who has moved is not prompted to move again.
        h.Input.PointerUp();
        h.Seconds(5f);
        Assert.Equal(0, stick.joystickGuideAnimator!.GetInteger("State"));
    }

    /// <summary>
    /// The angle grows counterclockwise from a step straight down: right is 90, up 180, left 270.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 90f)] // standing still counts as the angle of a zero step
    [InlineData(0f, -1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(0f, 1f, 180f)]
    [InlineData(-1f, 0f, 270f)]
    public void An_aligner_faces_the_way_it_moved(float dx, float dy, float rotation)
    {
        using var h = new GameHarness();
        var o = h.Scene.CreateObject("Flyer");
        o.Position = new Vector3(3f, -2f, 0f);
        var aligner = o.AddComponent<DirectionAligner>();
        // Seeded with the old position, so that the step seen in the next frame is exactly (dx,
        // dy).
        aligner.graphicsLastFrame = new Vector2(3f, -2f);
        o.Position = new Vector3(3f + dx, -2f + dy, 0f);
        h.Frame();
        // The remainder keeps its sign in C#, so a turn of -90 is first brought to 270 before it
        // is compared.
        Assert.Equal(rotation, (o.Rotation % 360f + 360f) % 360f, 3);
    }

    [Fact]
    public void A_direction_button_pushes_every_frame_while_the_pointer_rests_on_it()
    {
        using var h = GameHarness.InRun();
        var button = h.Scene.CreateObject("Button").AddComponent<DirectionButton>();
        button.dir = "Left";
        // The handlers are called directly, without event data, so no pointer has to be placed
        // over the button.
        button.OnPointerEnter(null!);
        h.Frame();
        Assert.Equal("Left", GameManager.instance.currentDirectionToMine);
        Assert.True(GameManager.instance.playerRb!.Velocity.X < -1f);
        button.OnPointerExit(null!);
        // Cleared by hand: a button that still pushed would write "Left" again in the next frame.
        GameManager.instance.currentDirectionToMine = null;
        h.Frame();
        Assert.Null(GameManager.instance.currentDirectionToMine);
    }
}
