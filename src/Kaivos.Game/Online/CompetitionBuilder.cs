/*
 * Lays out the leaderboard part of the interface and stores the objects and labels that change
 * later in fields of the given CloudManager. The menu gets two alternative panels, open and
 * closed, with the same size and position, while the winner screen is a separate layer under its
 * own root. Each of the three is built in full and then switched off, so none appears until it is
 * activated through its stored holder.
 */
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Online;

/// <summary>
/// The menu's competition panel (players, the player's best depth and the estimated placement, or the
/// closed look when the leaderboards are off) and the winner screen, wired into the cloud manager.
/// </summary>
public static class CompetitionBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y pointing up, so 1 is the top edge. That is why
    /// offsets from a top anchor are negative and offsets from a bottom anchor positive.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);
    private static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>
    /// Shared by both menu panels, so swapping one for the other does not shift the layout.
    /// </summary>
    private static readonly Vector2 PanelSize = new(940f, 240f);
    private static readonly Colour Muted = UiFactory.TextColour.Shade(0.8f);

    /// <summary>The panel hangs in the sky under the title, clear of the miner standing at the surface.</summary>
    public static void BuildMenuPanel(UiFactory ui, SceneObject menu, CloudManager cloud, Vector2 position)
    {
        var open = ui.Panel("Competition", menu, Top, position, PanelSize);
        cloud.menuCompetitionHolder = open.SceneObject;
        Trophy(ui, open.SceneObject, Colour.White);
        // The trophy starts at 30 and is 128 wide, ending at 158, so texts beginning at 170 clear
        // it. Widening the trophy means moving them too.
        ui.Label("Heading", open.SceneObject, TopLeft, new Vector2(170f, -30f), new Vector2(400f, 70f), TextKeys.CompetitionHeading, 52f,
            true, UiFactory.Accent, UiAlignment.MiddleLeft);
        ui.Label("Best Caption", open.SceneObject, BottomLeft, new Vector2(170f, 36f), new Vector2(250f, 64f), TextKeys.CompetitionYourBest,
            40f, false, Muted, UiAlignment.MiddleLeft);
        // The caption starts at 170 and is 250 wide, so the value begins at 420. Its box is taller
        // but sits lower (30 + 76/2 = 36 + 64/2 = 68), which keeps both on one centre line.
        cloud.menuCompetitionYourScoreText = ui.Label("Best", open.SceneObject, BottomLeft, new Vector2(420f, 30f), new Vector2(220f, 76f),
            "0m", 64f, true, UiFactory.TextColour, UiAlignment.MiddleLeft);
        cloud.menuCompetitionPlacementInfo = ui.Label("Placement", open.SceneObject, TopRight, new Vector2(-36f, -30f), new Vector2(440f, 70f),
            TextKeys.CompetitionLoading, 52f, true, UiFactory.Affordable, UiAlignment.MiddleRight);
        cloud.menuCompetitionPlayerCountText = ui.Label("Players", open.SceneObject, BottomRight, new Vector2(-36f, 36f), new Vector2(300f, 64f),
            TextKeys.CompetitionLoading, 40f, false, Muted, UiAlignment.MiddleRight);
        open.SceneObject.SetActive(false);

        // Closed: the same place in grey, still showing how deep the player has been.
        var closed = ui.Panel("Competition Closed", menu, Top, position, PanelSize, UiFactory.Unavailable.Shade(0.45f));
        // This panel has its own holder and its own best-depth label. A new best depth has to be
        // written to both labels, or the other panel still shows the old one.
        cloud.menuCompetitionDisabledHolder = closed.SceneObject;
        Trophy(ui, closed.SceneObject, UiFactory.Unavailable);
        ui.Label("Closed", closed.SceneObject, TopLeft, new Vector2(170f, -30f), new Vector2(740f, 70f), TextKeys.CompetitionClosed, 48f,
            true, UiFactory.TextColour.Shade(0.85f), UiAlignment.MiddleLeft);
        ui.Label("Best Caption", closed.SceneObject, BottomLeft, new Vector2(170f, 36f), new Vector2(250f, 64f), TextKeys.CompetitionYourBest,
            40f, false, Muted, UiAlignment.MiddleLeft);
        cloud.menuCompetitionDisabledYourScoreText = ui.Label("Best", closed.SceneObject, BottomLeft, new Vector2(420f, 30f),
            new Vector2(220f, 76f), "0m", 64f, true, UiFactory.TextColour, UiAlignment.MiddleLeft);
        closed.SceneObject.SetActive(false);
    }

    /// <summary>The prize announcement over everything but the sign-in screen: the code, whose it is, and a way out.</summary>
    public static void BuildWinnerScreen(UiFactory ui, SceneObject root, CloudManager cloud)
    {
        var screen = ui.Fill("Winner Screen", root);
        ui.Image(screen, "white", Colour.Black.WithAlpha(0.65f)); // takes every touch meant for the menu beneath
        cloud.winnerScreen = screen.SceneObject;
        // The closing action is handed over only here; the Close button below is a BackButton and
        // is given no callback of its own.
        Screens.Screen.Mark(screen.SceneObject, Screens.GameScreens.WinnerScreen, cloud.CloseWinnerScreen);

        // Rows are placed by hand down the 1180 height: the player line ends at 890 + 50 = 940,
        // and the button's top edge lies at 1180 - 50 - 150 = 980. Only 40 is left between them,
        // so a taller row needs a taller panel.
        var panel = ui.Panel("Panel", screen.SceneObject, Centre, Vector2.Zero, new Vector2(920f, 1180f));
        panel.Pivot = Centre;
        ui.Image(ui.Rect("Trophy", panel.SceneObject, Top, new Vector2(0f, -50f), new Vector2(256f, 256f)), "icon_trophy", Colour.White)
            .RaycastTarget = false;
        ui.Label("Heading", panel.SceneObject, Top, new Vector2(0f, -320f), new Vector2(840f, 130f), TextKeys.WinnerHeading, 96f, true,
            UiFactory.Accent);
        ui.Label("Message", panel.SceneObject, Top, new Vector2(0f, -460f), new Vector2(800f, 150f), TextKeys.WinnerMessage, 40f, false,
            UiFactory.TextColour);

        ui.Label("Code Caption", panel.SceneObject, Top, new Vector2(0f, -630f), new Vector2(800f, 56f), TextKeys.WinnerCode, 36f, false, Muted);
        var codeBox = ui.Rect("Code Box", panel.SceneObject, Top, new Vector2(0f, -690f), new Vector2(760f, 130f));
        ui.Image(codeBox, "panel", Colour.FromHex("#1e1612"), sliced: true).RaycastTarget = false;
        // The label fills the code box, so resizing the box resizes the room for the code. The
        // dash stands until a code is set.
        cloud.winnerScreenCodeText = ui.Label(ui.Fill("Code", codeBox.SceneObject), "-", 72f, true, UiFactory.Affordable);
        // Keeps the code on one line, since a break in the middle could be read as part of it.
        cloud.winnerScreenCodeText.WrapWidth = false;

        ui.Label("Player Caption", panel.SceneObject, Top, new Vector2(0f, -840f), new Vector2(800f, 50f), TextKeys.WinnerPlayer, 36f, false, Muted);
        cloud.winnerScreenUserIdText = ui.Label("Player", panel.SceneObject, Top, new Vector2(0f, -890f), new Vector2(840f, 50f), "-", 36f, false,
            UiFactory.TextColour);

        ui.BackButton("Close Button", panel.SceneObject, Bottom, new Vector2(0f, 50f), new Vector2(520f, 150f), TextKeys.WinnerClose, 64f,
            UiFactory.Accent);
        screen.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Both menu panels draw the same trophy and differ only in tint. It is decoration, so it is
    /// taken out of touch handling.
    /// </summary>
    private static void Trophy(UiFactory ui, SceneObject panel, Colour tint) =>
        ui.Image(ui.Rect("Trophy", panel, Left, new Vector2(30f, 0f), new Vector2(128f, 128f)), "icon_trophy", tint).RaycastTarget = false;
}
