/*
 * Builds the two groups of controls that trade places at the start of a run and stores their
 * objects in GameManager and CollectionManager, which drive them afterwards. Build lays out the
 * offers panel, lets OffersScreenBuilder fill its slots, then calls Booster once for each side
 * booster. Each group gets an animator that moves the group itself between an on-screen and an
 * off-screen position. AudioManager.instance must exist first, since each booster button takes its
 * click sound while being built.
 */
using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Store;

/// <summary>
/// The in-run start offers at the bottom of the screen with the circle that counts them down, and the
/// side boosters at the right edge: four buttons with their counts, cooldowns and desktop keys. "State" 1
/// on their animators (set when the countdown ends) slides the offers away and the boosters in; 0 puts
/// both back for the next run.
/// </summary>
public static class StartOffersBuilder
{
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Right = new(1f, 0.5f);
    private static readonly Vector2 OffersAt = new(0f, 80f);
    /// <summary>
    /// Far enough down to clear the screen: the panel is 250 high, so at -320 its top is still
    /// below the bottom edge. A taller panel needs a lower value.
    /// </summary>
    private static readonly Vector2 OffersAway = new(0f, -320f);
    private static readonly Vector2 BoostersIn = new(-24f, -80f);
    /// <summary>
    /// The column is 260 wide and hangs by its right edge, so at 300 its left side is 40 past the
    /// screen's edge. A wider column needs a larger value.
    /// </summary>
    private static readonly Vector2 BoostersOut = new(300f, -80f);
    /// <summary>
    /// Seconds, shared by both slides so that offers and boosters finish together when started
    /// together.
    /// </summary>
    private const float Slide = 0.35f;

    public static void Build(UiFactory ui, SceneObject run, GameManager game, CollectionManager collection)
    {
        var offers = ui.Panel("Start Offers", run, Bottom, OffersAt, new Vector2(1040f, 250f));
        game.startOffers = offers.SceneObject;
        ui.Label("Title", offers.SceneObject, new Vector2(0f, 1f), new Vector2(40f, -14f), new Vector2(620f, 70f),
            TextKeys.RunStartOffers, 40f, true, UiFactory.TextColour, UiAlignment.MiddleLeft);
        OffersScreenBuilder.BuildStartOfferSlots(ui, offers.SceneObject, game);
        // The countdown circle at the right end of the offers.
        game.startOffersCircleTimer = ui.TimerCircle("Timer", offers.SceneObject, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), 130f);
        // Hangs the circle by its right edge, which leaves a 24-unit margin inside the panel.
        game.startOffersCircleTimer.SceneObject.GetRequiredComponent<UiRect>().Pivot = new Vector2(1f, 0.5f);
        // The empty path means the animator's own object. "Away" starts from the position the
        // panel is built at, so it does not jump, and the single key of "Shown" puts it straight
        // back.
        game.startOffersAnim = offers.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip("Shown").Position("", Easing.Linear, (0f, OffersAt)))
            .AddClip(new AnimationClip("Away").Position("", Easing.EaseOut, (0f, OffersAt), (Slide, OffersAway)))
            .MapState(0, "Shown").MapState(1, "Away");
        // The offers start inactive, while the boosters below stay active and are out of sight
        // only by their position.
        game.startOffers.SetActive(false);

        var boosters = ui.Rect("Side Boosters", run, Right, BoostersOut, new Vector2(260f, 560f));
        boosters.Pivot = Right;
        // The layout places the slots, which is why Booster gives them no position. Four slots of
        // 124 and three gaps of 16 take 544 of the 560 height; a fifth would not fit.
        var column = boosters.SceneObject.AddComponent<VerticalLayout>();
        column.Spacing = 16f;
        column.ChildAlignment = UiAlignment.MiddleRight;
        // State 0 hides this group but shows the offers, so the same number can be sent to both
        // animators.
        game.sideBoostersAnim = boosters.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip("Hidden").Position("", Easing.Linear, (0f, BoostersOut)))
            .AddClip(new AnimationClip("Shown").Position("", Easing.EaseOut, (0f, BoostersOut), (Slide, BoostersIn)))
            .MapState(0, "Hidden").MapState(1, "Shown");
        game.sideBoostersHolder = boosters.SceneObject;
        (collection.booster0Goal, collection.booster0AmountText, collection.booster0SymbolAddBounce) =
            Booster(ui, boosters.SceneObject, 0, "Bomb", TextKeys.BoosterBomb, Colour.FromHex("#4a4a58"));
        (collection.booster1Goal, collection.booster1AmountText, collection.booster1SymbolAddBounce) =
            Booster(ui, boosters.SceneObject, 1, "Dynamite", TextKeys.BoosterDynamite, Colour.FromHex("#c0392b"));
        (collection.booster2Goal, collection.booster2AmountText, collection.booster2SymbolAddBounce) =
            Booster(ui, boosters.SceneObject, 2, "Drill", TextKeys.BoosterDrill, Colour.FromHex("#7f8c8d"));
        (collection.booster3Goal, collection.booster3AmountText, collection.booster3SymbolAddBounce) =
            Booster(ui, boosters.SceneObject, 3, "Hammer", TextKeys.BoosterHammer, Colour.FromHex("#8e5a2b"));
    }

    /// <summary>
    /// Badge grey during a cooldown; the "None" clip uses a shade of it, so the two states can be
    /// told apart.
    /// </summary>
    private static readonly Colour Cooling = Colour.FromHex("#6a6a6a");

    // One booster: a button with a round badge that bounces when the count changes, its name (the cooldown's
    // seconds in its place while cooling down) and the desktop key in the badge's corner.
    private static (SceneObject Goal, Text Amount, Animator Bounce) Booster(UiFactory ui, SceneObject column, int index, string name, TextKey label,
        Colour colour)
    {
        var slot = ui.Panel(name, column, Right, Vector2.Zero, new Vector2(260f, 124f));
        var element = slot.SceneObject.AddComponent<SideBoosterElement>();
        // The same index picks the icon and the key letter, so it has to agree with the name and
        // label passed in.
        element.boosterIndex = index;
        var button = slot.SceneObject.AddComponent<Button>();
        button.ClickSound = AudioManager.instance.clickSound;
        button.OnClick += element.PressBooster;
        var badge = ui.Rect("Badge", slot.SceneObject, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(96f, 96f));
        badge.Pivot = new Vector2(0f, 0.5f);
        // Neither badge nor picture takes the pointer, so a tap on them reaches the slot's button.
        ui.Image(badge, "circle", colour).RaycastTarget = false;
        var picture = ui.Rect("Picture", badge.SceneObject);
        picture.FillParent(14f, 14f, 14f, 14f);
        // Drawn at 55 % opacity because the count is written across it.
        element.boosterImage = ui.Image(picture, IconOf(index), Colour.White.WithAlpha(0.55f));
        element.boosterImage.RaycastTarget = false;
        // Sits on the badge, so picture, count and key letter bounce as one. No state is mapped:
        // the clip is played by its name, shared through CollectionManager.
        var bounce = badge.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip(CollectionManager.symbolBounceClip).Scale("", Easing.EaseOut, (0f, 1f), (0.07f, 1.25f), (0.2f, 1f)));
        // Lets the bounce play while the run's time is stopped.
        bounce.UnscaledTime = true;
        var amount = ui.Label(ui.Fill("Amount", badge.SceneObject), "0", 44f, true, UiFactory.TextColour);
        amount.WrapWidth = false;
        // The slot's element and the collection manager both hold this same text, the latter
        // through the returned tuple.
        element.amountText = amount;
        var key = ui.Rect("Key", badge.SceneObject, new Vector2(0f, 1f), new Vector2(-8f, 8f), new Vector2(44f, 44f));
        // With the pivot at its top left, the key sticks out of the badge's corner by 8 units each
        // way.
        key.Pivot = new Vector2(0f, 1f);
        ui.Image(key, "circle", UiFactory.Secondary).RaycastTarget = false;
        ui.Label(ui.Fill("Letter", key.SceneObject), SideBoosterElement.KeyName(index), 36f, true, UiFactory.DarkText).WrapWidth = false;
        // Starts 116 from the slot's left side, just clear of the badge, which ends at 110. The
        // clips below find "Name", "Timer" and "Badge" by these names, so a rename must be made in
        // both places.
        ui.Label("Name", slot.SceneObject, new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(138f, 100f),
            label, 26f, true, UiFactory.TextColour, UiAlignment.MiddleRight)
            .SceneObject.GetRequiredComponent<UiRect>().Pivot = new Vector2(1f, 0.5f);
        element.timerText = ui.Label("Timer", slot.SceneObject, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(130f, 100f),
            "0s", 44f, true, UiFactory.Accent, UiAlignment.MiddleRight);
        element.timerText.SceneObject.GetRequiredComponent<UiRect>().Pivot = new Vector2(1f, 0.5f);
        // Matches the "Ready" state, so name and seconds are not shown over each other before the
        // animator first runs.
        element.timerText.SceneObject.SetActive(false);
        // Ready: the name and the badge in colour. Cooling down: the seconds in the name's place, the badge
        // greyed. None held: the badge greyed and the name, so a press offers more.
        element.sideBosterAnim = slot.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip("Ready").Active("Name", (0f, true)).Active("Timer", (0f, false)).Colour("Badge", Easing.Linear, (0f, colour)))
            .AddClip(new AnimationClip("Cooling").Active("Name", (0f, false)).Active("Timer", (0f, true)).Colour("Badge", Easing.Linear, (0f, Cooling)))
            .AddClip(new AnimationClip("None").Active("Name", (0f, true)).Active("Timer", (0f, false)).Colour("Badge", Easing.Linear, (0f, Cooling.Shade(0.6f))))
            .MapState(0, "Ready").MapState(1, "Cooling").MapState(2, "None");
        // A change of state still shows while the run's time is stopped.
        element.sideBosterAnim.UnscaledTime = true;
        // The badge serves as the goal and also carries the bounce. That animator changes only
        // scale and the slot's only colour and visibility, so both can run at once.
        return (badge.SceneObject, amount, bounce);
    }

    /// <summary>
    /// Follows the order of the Booster calls in Build. Any index above 2 gets the hammer, so a
    /// further booster needs its own case here.
    /// </summary>
    private static string IconOf(int index) => index switch
    {
        0 => "icon_bomb",
        1 => "icon_dynamite",
        2 => "icon_drill",
        _ => "icon_hammer",
    };
}
