/*
 * Feeds DesktopInput pointer and key events by hand, with no real window, and checks the
 * InputState a game would read after each update. Events wait in a queue until Frame runs one
 * Update, and a press and its release are spread over separate frames, so the tests depend on how
 * many frames they run and in what order. Positions go in with y counted from the top of the 540
 * by 960 window and come out counted from the bottom.
 */
using Kaivos.Desktop.Platform;
using Kaivos.Engine.Input;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input.Touch;

namespace Kaivos.Desktop.Tests;

public sealed class DesktopInputTests
{
    private static readonly Rectangle Window = new(0, 0, 540, 960);

    private static readonly TouchCollection NoTouches = new([]);

    private readonly DesktopInput input = new(new InputState()) { EventDriven = true };

    /// <summary>
    /// One update with the window focused and no touches; tests of lost focus call Update
    /// themselves with active: false.
    /// </summary>
    private InputState Frame()
    {
        input.Update(Window, Window, active: true, minimized: false, NoTouches);
        return input.State;
    }

    [Fact]
    public void A_gamepads_Back_is_the_back_key_while_the_window_has_the_focus()
    {
        var held = false;
        input.GamepadBack = () => held;
        Assert.False(Frame().GetKey(Key.Back));
        held = true;
        Assert.True(Frame().GetKeyDown(Key.Back));
        // The pad still reports Back as held here, so only the lost focus can make the key come
        // up.
        input.Update(Window, Window, active: false, minimized: false, NoTouches);
        Assert.False(input.State.GetKey(Key.Back), "a pad held while the window is in the background presses nothing");
    }

    [Fact]
    public void Clicks_shorter_than_a_frame_each_give_a_press_and_a_release()
    {
        for (var i = 0; i < 3; i++)
        {
            input.OnPointerButton(true, 100, 200);
            input.OnPointerButton(false, 100, 200);
        }

        var presses = 0;
        var releases = 0;
        // Three clicks are six events, which take six frames if each gets its own; eight leave two
        // spare to show that nothing is counted twice.
        for (var frame = 0; frame < 8; frame++)
        {
            var s = Frame();
            presses += s.PointerPressed ? 1 : 0;
            releases += s.PointerReleased ? 1 : 0;
            if (s.PointerPressed)
            {
                // y is flipped: 960 - 200 = 760.
                Assert.Equal(new System.Numerics.Vector2(100f, 760f), s.PointerPosition);
            }
        }
        Assert.Equal(3, presses);
        Assert.Equal(3, releases);
    }

    [Fact]
    public void A_drag_moves_the_held_pointer_and_the_press_frame_shows_where_it_went_down()
    {
        input.OnPointerButton(true, 270, 770);
        input.OnPointerMoved(300, 770);
        Assert.True(Frame().PointerPressed);
        // The pointer had already moved to 300 before this frame, but the press must report 270,
        // or a drag would seem to start in the wrong place.
        Assert.Equal(270f, input.State.PointerPosition.X);

        input.OnPointerMoved(320, 770);
        input.OnPointerMoved(345, 760);
        var s = Frame();
        Assert.True(s.PointerHeld);
        // Both moves fall into one frame and the last one wins: x is 345 and y is 960 - 760 = 200.
        Assert.Equal(new System.Numerics.Vector2(345f, 200f), s.PointerPosition);

        input.OnPointerButton(false, 345, 760);
        Assert.True(Frame().PointerReleased);
    }

    [Fact]
    public void A_key_tapped_within_a_frame_is_down_for_one_frame_and_other_keys_are_not_held_back()
    {
        input.OnKey(Key.F12, true);
        input.OnKey(Key.F12, false);
        input.OnKey(Key.Left, true);

        var first = Frame();
        Assert.True(first.GetKeyDown(Key.F12));
        Assert.False(first.GetKey(Key.Left)); // queued behind F12's release, in order

        var second = Frame();
        // F12's release and Left's press share this frame, since only events of the same key have
        // to be kept apart.
        Assert.True(second.GetKeyUp(Key.F12));
        Assert.True(second.GetKeyDown(Key.Left));
        Assert.True(Frame().GetKey(Key.Left));
    }

    [Fact]
    public void The_pointer_is_over_the_window_only_once_it_moved_there_and_a_held_one_keeps_its_drag_outside()
    {
        Assert.False(Frame().PointerPresent);
        input.OnPointerMoved(50, 50);
        Assert.True(Frame().PointerPresent);
        input.OnPointerLeft();
        Assert.False(Frame().PointerPresent);

        input.OnPointerButton(true, 50, 50);
        Frame();
        input.OnPointerLeft();
        input.OnPointerMoved(-30, 50);
        var s = Frame();
        Assert.True(s.PointerHeld && s.PointerPresent);
        // The position is not clamped to the window, so a drag can be followed past its edge.
        Assert.Equal(-30f, s.PointerPosition.X);
    }

    [Fact]
    public void Losing_the_focus_lets_go_of_held_keys_and_the_button()
    {
        input.OnKey(Key.Right, true);
        input.OnPointerButton(true, 10, 10);
        // Makes the key and the button really held first; without this frame their presses would
        // still be queued when the focus goes.
        Frame();

        input.Update(Window, Window, active: false, minimized: false, NoTouches);

        Assert.False(input.State.GetKey(Key.Right));
        Assert.False(input.State.PointerHeld);
        Assert.True(input.State.FocusLost);
    }
}
