/*
 * Builds the sign-in screen and the storage notice in code and connects them to the objects that
 * run them. Build gives CloudManager the screen, its animator, the loading display and the trouble
 * panel, and the trouble buttons call back into that manager. BuildStorageNotice instead creates a
 * StorageNotice component, fills its fields and returns it to the caller. The trouble panel and
 * the notice panel start hidden, while the sign-in screen itself is left active.
 */
using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Platform;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Online;

/// <summary>The sign-in screen over everything at start, and the notice shown when a stored file is damaged.</summary>
public static class LoginScreenBuilder
{
    public static void Build(UiFactory ui, SceneObject canvas, CloudManager cloud)
    {
        var screen = ui.Fill("Login Screen", canvas);
        ui.Image(screen, "white", Colour.FromHex("#1a120d"));
        // One opacity for the whole screen, so the clips below can fade all its children together.
        var group = screen.SceneObject.AddComponent<OpacityGroup>();
        cloud.loginScreen = screen.SceneObject;
        // Nothing lies behind the sign-in screen to go back to: back waits, as the player must sign in or play unsaved.
        Screens.Screen.Mark(screen.SceneObject, Screens.GameScreens.LoginScreen, null);
        // State 0 holds full opacity with a single key; state 1 fades from 1 to 0 by time 0.45.
        // Whoever sets the state must use these numbers. The clips change only alpha, so a faded
        // screen still has to be deactivated separately.
        cloud.loginScreenAnim = screen.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip("Open").Alpha("", Easing.Linear, (0f, 1f)))
            .AddClip(new AnimationClip("Close").Alpha("", Easing.Smooth, (0f, 1f), (0.45f, 0f)))
            .MapState(0, "Open").MapState(1, "Close");
        _ = group;

        // A strip of blocks along the bottom so the screen already looks like the game.
        const float block = 154.3f;
        string[] looks = ["block", "block_b", "block_c"];
        // Row 0 is the bottom one. Seven blocks of 154.3 span 1080.1 units, so a new block size
        // needs a new column count.
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 7; col++)
            {
                var cell = ui.Rect("Block", screen.SceneObject, Vector2.Zero, new Vector2(col * block, row * block), new Vector2(block, block));
                // Lower rows are darker: the shade is 0.76 for row 0, 0.88 for row 1 and 1 for row
                // 2.
                var tint = Colour.FromHex("#b07a48").Shade(1f - 0.12f * (2 - row));
                // The look comes from the position, so the wall is the same at every start, and
                // the remainder keeps the index in range: column 4 of row 1 gives 31 % 3 = 1,
                // "block_b".
                ui.Image(cell, looks[(col * 7 + row * 3) % looks.Length], tint).RaycastTarget = false;
                if (row == 2)
                {
                    var top = ui.Rect("Grass", cell.SceneObject, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(block, block));
                    ui.Image(top, "block_top", Colour.FromHex("#7fbf4a")).RaycastTarget = false;
                }
            }
        }

        GameScreensBuilder.Title(ui, screen.SceneObject);
        cloud.welcomeScreenTitleText = ui.Label("Welcome", screen.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -470f),
            new Vector2(900f, 110f), "", 72f, true, UiFactory.TextColour);

        // Caption, bar and percentage share this parent, so the manager can switch them all
        // through one object.
        var loading = ui.Rect("Loading", screen.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), new Vector2(760f, 200f));
        loading.Pivot = new Vector2(0.5f, 0.5f);
        cloud.loading = loading.SceneObject;
        ui.Label("Caption", loading.SceneObject, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(760f, 70f),
            TextKeys.SignInLoading, 44f, false, UiFactory.TextColour.Shade(0.85f));
        var (_, fill) = ui.Bar("Loading Bar", loading.SceneObject, new Vector2(0.5f, 0f), new Vector2(-60f, 20f), new Vector2(600f, 56f),
            UiFactory.Accent);
        cloud.loadingBar = fill.SceneObject;
        // Progress is shown by the fill's horizontal scale, from 0 for empty to 1 for full; y and
        // z must stay 1. The label below starts at "0%" to match.
        fill.SceneObject.LocalScale = new Vector3(0f, 1f, 1f);
        cloud.loadingPercentageText = ui.Label("Percentage", loading.SceneObject, new Vector2(0.5f, 0f), new Vector2(330f, 18f),
            new Vector2(140f, 60f), "0%", 44f, true, UiFactory.TextColour, UiAlignment.MiddleLeft);

        cloud.nameSelection = ui.Rect("Name Selection", screen.SceneObject).SceneObject;
        cloud.nameSelection.SetActive(false);

        // Where sign-in cannot go on: what went wrong, and the two ways on.
        var trouble = ui.Panel("Sign-in Trouble", screen.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0f, -60f), new Vector2(960f, 720f),
            Colour.FromHex("#4a1e1a"));
        trouble.Pivot = new Vector2(0.5f, 0.5f);
        ui.Label("Heading", trouble.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(880f, 90f),
            TextKeys.SignInTroubleHeading, 54f, true, UiFactory.TextColour);
        cloud.signInTroubleText = ui.Label("Message", trouble.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(860f, 380f),
            "", 36f, false, UiFactory.TextColour);
        // Each button is 420 wide and set 225 off the middle, so they span -435 to -15 and 15 to
        // 435, leaving a gap of 30 inside the 960 panel.
        ui.Button("Try Again", trouble.SceneObject, new Vector2(0.5f, 0f), new Vector2(-225f, 40f), new Vector2(420f, 130f),
            TextKeys.SignInTryAgain, 44f, UiFactory.Accent, cloud.RetrySignIn);
        ui.Button("Play Unsaved", trouble.SceneObject, new Vector2(0.5f, 0f), new Vector2(225f, 40f), new Vector2(420f, 130f),
            TextKeys.SignInPlayUnsaved, 44f, Colour.FromHex("#8a5a3a"), cloud.PlayUnsaved,
            UiFactory.TextColour);
        cloud.signInTrouble = trouble.SceneObject;
        trouble.SceneObject.SetActive(false);
    }

    public static StorageNotice BuildStorageNotice(UiFactory ui, SceneObject canvas, ILocalSettings settings)
    {
        var panel = ui.Panel("Storage Notice", canvas, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960f, 620f),
            Colour.FromHex("#4a1e1a"));
        panel.Pivot = new Vector2(0.5f, 0.5f);
        var heading = ui.Label("Heading", panel.SceneObject, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(880f, 90f),
            "", 54f, true, UiFactory.TextColour);
        var text = ui.Label("Message", panel.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(860f, 300f), "",
            36f, false, UiFactory.TextColour);
        // The watcher stays active while the panel is hidden, so it can bring the panel up.
        var notice = ui.Scene.CreateObject("Storage Watch", canvas).AddComponent<StorageNotice>();
        // These fields are set only after AddComponent returns, so StorageNotice cannot count on
        // them while it is being added. The component must also exist before the lines below,
        // which bind its Dismiss and PlayAsNewGuest methods.
        notice.panel = panel.SceneObject;
        notice.heading = heading;
        notice.message = text;
        notice.localSettings = settings;
        Screens.Screen.Mark(panel.SceneObject, Screens.GameScreens.StorageNotice, notice.Dismiss);
        // Stored as a rect so that its position can be changed. Centred, OK spans -180 to 180,
        // while New Guest spans -30 to 430, so OK has to move aside whenever both are shown.
        notice.okButton = ui.BackButton("OK", panel.SceneObject, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(360f, 130f), TextKeys.StorageOk, 56f,
            UiFactory.Accent).SceneObject.GetRequiredComponent<UiRect>();
        notice.newGuestButton = ui.Button("New Guest", panel.SceneObject, new Vector2(0.5f, 0f), new Vector2(200f, 40f), new Vector2(460f, 130f),
            TextKeys.AccountNewGuest, 40f, Colour.FromHex("#8a5a3a"), notice.PlayAsNewGuest, UiFactory.TextColour).SceneObject;
        // Hidden by itself, apart from the panel, so bringing up the panel shows only OK unless
        // this button is switched on too.
        notice.newGuestButton.SetActive(false);
        panel.SceneObject.SetActive(false);
        return notice;
    }
}
