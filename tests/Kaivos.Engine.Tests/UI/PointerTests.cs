/*
 * Drives pointer input through a UiFixture and checks which object takes a touch and how buttons
 * and drag handlers react to it. A test places boxes and buttons at fixed positions, feeds Down,
 * Move, Up or Tap, or raw touches through Touches, and then reads click counters, Raycast results
 * or the events kept by DragLog. ButtonScene supplies the usual target, a button whose middle is
 * Centre. Later siblings are hit first, so the order in which a test creates its objects decides
 * what lies on top.
 */
using System.Numerics;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Input;
using Kaivos.Engine.UI;

namespace Kaivos.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// The middle of a 100 by 100 button placed at (100, 100): 100 + 100 / 2 = 150 on both axes.
    /// Tests that move their target must pick another point.
    /// </summary>
    private static readonly Vector2 Centre = new(150, 150);

    private static (UiFixture F, Button Button, int[] Clicks) ButtonScene()
    {
        var f = new UiFixture();
        var button = f.ButtonAt("button", null, 100, 100, 100, 100);
        // A one-element array is shared between the handler and the test. A plain int in the
        // returned tuple would be a copy that stays at 0.
        var clicks = new int[1];
        button.OnClick += () => clicks[0]++;
        return (f, button, clicks);
    }

    /// <summary>
    /// Covers the whole 1080 by 1920 area. Call it after the button exists, because only a later
    /// sibling lies above it and can take its touches.
    /// </summary>
    private static OpacityGroup Overlay(UiFixture f, bool blocks)
    {
        var overlay = f.Box("overlay", null, 0, 0, 1080, 1920);
        var group = overlay.SceneObject.AddComponent<OpacityGroup>();
        group.BlocksTouches = blocks;
        return group;
    }

    [Fact]
    public void A_press_shrinks_the_button_and_the_release_restores_it_and_clicks_once()
    {
        var (f, button, clicks) = ButtonScene();
        var audio = new RecordingAudioOutput();
        f.Scene.Audio = audio;
        button.ClickSound = new SoundClip("click", new short[10], 44100);

        f.Down(Centre);
        Assert.Equal(new Vector3(0.89f, 0.89f, 1f), button.SceneObject.LocalScale);
        Assert.True(f.Ui.IsPointerOverUi);
        Assert.Equal(0, clicks[0]);

        f.Up();
        Assert.Equal(Vector3.One, button.SceneObject.LocalScale);
        Assert.Equal(1, clicks[0]);
        Assert.Single(audio.OneShots);

        // Two idle frames after the release show that the click is not raised again while nothing
        // is pressed.
        f.Frame();
        f.Frame();
        Assert.Equal(1, clicks[0]);
    }

    [Fact]
    public void Releasing_away_from_the_button_restores_it_without_a_click()
    {
        var (f, button, clicks) = ButtonScene();
        f.Down(Centre);
        // (600, 600) is far outside the button, so the scale comes back on the move itself, before
        // the finger is lifted.
        f.Move(new Vector2(600, 600));
        Assert.Equal(Vector3.One, button.SceneObject.LocalScale);
        f.Up();
        Assert.Equal(0, clicks[0]);
        Assert.Equal(Vector3.One, button.SceneObject.LocalScale);
    }

    [Fact]
    public void A_button_under_an_overlay_that_does_not_block_gets_the_click_and_a_blocking_one_eats_it()
    {
        var (f, _, clicks) = ButtonScene();
        var group = Overlay(f, blocks: false);
        f.Tap(Centre);
        Assert.Equal(1, clicks[0]);

        // The count staying at 1 means the second tap never reached the button, and the raycast
        // names the overlay as the object that took it.
        group.BlocksTouches = true;
        f.Tap(Centre);
        Assert.Equal(1, clicks[0]);
        Assert.Same(group.SceneObject, f.Ui.Raycast(Centre));
    }

    [Fact]
    public void Under_a_modal_layer_touches_reach_only_the_modal_and_what_stands_on_it()
    {
        var (f, _, underClicks) = ButtonScene();
        // A small modal panel that leaves the button beneath it uncovered, and a panel opened over the modal.
        var modal = f.Rect("modal", null, 400, 400, 300, 300).SceneObject;
        var onModal = f.ButtonAt("on modal", modal, 0, 0, 100, 100);
        var above = f.ButtonAt("above", null, 800, 800, 100, 100);
        var clicks = new List<string>();
        onModal.OnClick += () => clicks.Add("on modal");
        above.OnClick += () => clicks.Add("above");
        f.Ui.SetModalLayers([modal, above.SceneObject]);

        // Centre lies outside the modal's own rectangle (400 to 700), yet the raycast still
        // answers with the modal: the layer claims touches beyond its edges.
        f.Tap(Centre);
        Assert.Equal(0, underClicks[0]);
        Assert.Same(modal, f.Ui.Raycast(Centre));
        Assert.True(f.Ui.IsOverUi(new Vector2(1000, 50)), "an empty spot beneath the modal is taken too, so the world gets no tap");
        // The child sits at the modal's corner, so it spans 400 to 500 and contains (450, 450).
        // The second tap falls inside the other panel, which spans 800 to 900.
        f.Tap(new Vector2(450, 450));
        f.Tap(new Vector2(850, 850));
        Assert.Equal(["on modal", "above"], clicks);

        // A hidden modal blocks nothing; taking the modal down gives the button back.
        modal.SetActive(false);
        above.SceneObject.SetActive(false);
        f.Tap(Centre);
        Assert.Equal(1, underClicks[0]);
        // The modal is active again here, so only the emptied layer list can explain the button's
        // second click.
        modal.SetActive(true);
        f.Ui.SetModalLayers([]);
        f.Tap(Centre);
        Assert.Equal(2, underClicks[0]);
    }

    [Fact]
    public void A_group_that_ignores_its_parents_blocks_again_inside_a_non_blocking_one()
    {
        var f = new UiFixture();
        var outer = f.Rect("outer", null, 0, 0, 1080, 1920).SceneObject.AddComponent<OpacityGroup>();
        outer.BlocksTouches = false;
        var inner = f.ButtonAt("inner", outer.SceneObject, 100, 100, 100, 100);
        // The button has no group of its own yet and inherits the outer group's refusal, so the
        // point hits nothing.
        Assert.Null(f.Ui.Raycast(Centre));

        var own = inner.SceneObject.AddComponent<OpacityGroup>();
        own.IgnoreParentGroups = true;
        Assert.Same(inner.SceneObject, f.Ui.Raycast(Centre));
    }

    /// <summary>
    /// Switching off either the group or the button must give the same result: the touch is used
    /// up, with no shrink, no click, and nothing passed to the button below.
    /// </summary>
    [Theory]
    [InlineData("group")]
    [InlineData("button")]
    public void Not_interactable_takes_the_touch_but_nothing_reacts(string where)
    {
        var (f, button, clicks) = ButtonScene();
        var under = f.ButtonAt("under", null, 0, 0, 1080, 1920);
        // It was created after the small button and would otherwise cover it. Moved to first, it
        // lies beneath and would count a click if the touch fell through.
        under.SceneObject.SetAsFirstSibling();
        var underClicks = 0;
        under.OnClick += () => underClicks++;
        if (where == "group")
        {
            button.SceneObject.AddComponent<OpacityGroup>().Interactable = false;
        }
        else
        {
            button.Interactable = false;
        }

        f.Down(Centre);
        Assert.Equal(Vector3.One, button.SceneObject.LocalScale);
        Assert.True(f.Ui.IsPointerOverUi);
        f.Up();
        Assert.Equal(0, clicks[0]);
        Assert.Equal(0, underClicks);
    }

    [Fact]
    public void Later_siblings_and_higher_canvases_are_hit_first_and_touch_targets_can_be_turned_off()
    {
        var f = new UiFixture();
        var back = f.Box("back", null, 0, 0, 300, 300);
        var front = f.Box("front", null, 100, 100, 100, 100);
        Assert.Same(front.SceneObject, f.Ui.Raycast(Centre));

        // With the front box out of the running, the same point falls through to the box behind
        // it.
        front.RaycastTarget = false;
        Assert.Same(back.SceneObject, f.Ui.Raycast(Centre));

        var top = f.Scene.CreateObject("Top").AddComponent<Canvas>();
        top.SortingOrder = 5;
        f.Box("popup", top.SceneObject, 0, 0, 1080, 1920);
        // The popup covers the point and was made last, but its canvas has order 5 against 10
        // here, so the sorting order outranks creation order.
        f.Canvas.SortingOrder = 10;
        Assert.Same(back.SceneObject, f.Ui.Raycast(Centre));

        Assert.False(f.Ui.IsOverUi(new Vector2(2000, 2000)));
    }

    [Fact]
    public void Masks_clip_touches_to_their_rectangle()
    {
        var f = new UiFixture();
        var viewport = f.Box("viewport", null, 0, 0, 300, 300);
        // The viewport itself can no longer be hit, so any object returned below must be the row.
        viewport.RaycastTarget = false;
        viewport.SceneObject.AddComponent<RectMask>();
        // The row spans y 250 to 350 while the mask ends at 300. A touch at 280 is inside both;
        // one at 320 is on the row but clipped away.
        var inside = f.Box("row", viewport.SceneObject, 0, 250, 300, 100);

        Assert.Same(inside.SceneObject, f.Ui.Raycast(new Vector2(50, 280)));
        Assert.Null(f.Ui.Raycast(new Vector2(50, 320)));
    }

    [Fact]
    public void Drag_events_begin_past_the_threshold_and_deliver_the_movement()
    {
        var f = new UiFixture();
        var image = f.Box("handle", null, 100, 100, 100, 100);
        var log = image.SceneObject.AddComponent<DragLog>();

        f.Down(Centre);
        // Four units are still under the drag threshold, so not even a begin event may arrive.
        f.Move(Centre + new Vector2(0, 4));
        Assert.Empty(log.Events);
        // The delta is measured from the previous pointer position, not from the press: 34 - 4 =
        // 30. The press position handed to the begin handler is still Centre.
        f.Move(Centre + new Vector2(0, 34));
        f.Move(Centre + new Vector2(-20, 34));
        f.Up();

        Assert.Equal(["begin", "drag (0, 30)", "drag (-20, 0)", "end"], log.Events);
        Assert.Equal(Centre, log.PressPosition);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_releases_the_pressed_button_without_a_click()
    {
        var f = new UiFixture();
        var list = f.Box("list", null, 0, 0, 500, 500);
        list.SceneObject.AddComponent<DragLog>();
        var button = f.ButtonAt("row", list.SceneObject, 100, 100, 100, 100);
        var clicks = 0;
        button.OnClick += () => clicks++;

        f.Down(Centre);
        Assert.True(button.IsPressed);
        // The pointer goes to (150, 190), which is still on the button (100 to 200). The press is
        // therefore lost to the parent's drag and not to leaving the button.
        f.Move(Centre + new Vector2(0, 40));
        Assert.False(button.IsPressed);
        Assert.Equal(Vector3.One, button.SceneObject.LocalScale);
        // Coming back to the start and releasing over the button must not revive the click.
        f.Move(Centre);
        f.Up();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Each_touch_is_its_own_pointer()
    {
        var f = new UiFixture();
        var left = f.ButtonAt("left", null, 0, 0, 100, 100);
        var right = f.ButtonAt("right", null, 500, 0, 100, 100);
        int leftClicks = 0, rightClicks = 0;
        left.OnClick += () => leftClicks++;
        right.OnClick += () => rightClicks++;

        Touches(f, new Touch(3, new Vector2(50, 50), TouchPhase.Began));
        // Touch 3 has to be listed again as stationary while touch 7 begins, since SetTouches is
        // given the whole set for the frame.
        Touches(f, new Touch(3, new Vector2(50, 50), TouchPhase.Stationary), new Touch(7, new Vector2(550, 50), TouchPhase.Began));
        Assert.True(left.IsPressed);
        Assert.True(right.IsPressed);
        Touches(f, new Touch(3, new Vector2(50, 50), TouchPhase.Stationary), new Touch(7, new Vector2(550, 50), TouchPhase.Ended));
        Assert.Equal((0, 1), (leftClicks, rightClicks));
        Assert.True(left.IsPressed);
        // A cancelled touch frees the button like a release does, but raises no click.
        Touches(f, new Touch(3, new Vector2(50, 50), TouchPhase.Canceled));
        Assert.Equal((0, 1), (leftClicks, rightClicks));
        Assert.False(left.IsPressed);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_frame_goes_on()
    {
        var (f, button, clicks) = ButtonScene();
        // Handlers run in the order they were added, so the counter has already run when this one
        // throws. The tap must return normally with the message in the log.
        button.OnClick += () => throw new InvalidOperationException("boom");
        f.Tap(Centre);
        Assert.Equal(1, clicks[0]);
        Assert.True(f.Log.Contains("boom"));
    }

    /// <summary>
    /// Runs one frame with exactly these touches. The input frame is opened before they are set,
    /// and the UI reads them in Frame.
    /// </summary>
    private static void Touches(UiFixture f, params Touch[] touches)
    {
        f.Input.BeginFrame();
        f.Input.SetTouches(touches);
        f.Frame();
    }

    /// <summary>
    /// Records drag callbacks as text in arrival order, so one list comparison checks order, count
    /// and movement together.
    /// </summary>
    private sealed class DragLog : Scene.Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Events { get; } = [];
        public Vector2 PressPosition;

        public void OnBeginDrag(PointerEventData e)
        {
            Events.Add("begin");
            PressPosition = e.PressPosition;
        }

        /// <summary>
        /// Deltas are rounded to whole units, which keeps small float errors out of the compared
        /// text.
        /// </summary>
        public void OnDrag(PointerEventData e) => Events.Add($"drag ({e.Delta.X:0}, {e.Delta.Y:0})");

        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }
}
