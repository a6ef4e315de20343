/*
 * Builds the settings and rating dialogs and the three menu buttons from UiFactory parts, and
 * hands the pieces that change later to the SettingsManager. Presses call the manager's methods,
 * and the manager redraws through the references stored on it here; nothing but constants is kept
 * in this class. BuildMenuButtons and Build must both have run before the manager's Start, which
 * uses the switches, the account rows, the menu icons and the transfer parts. Both dialogs are
 * left inactive until the manager opens them through ScreenStack.
 */
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Screens;

namespace Kaivos.Game.Shell;

/// <summary>
/// The settings screen (music, sound, language, the account row, the links, moving to another device, the redeem
/// field), the rating request, and the menu's settings, music and language buttons.
/// </summary>
public static class SettingsScreenBuilder
{
    /// <summary>
    /// Anchors as fractions of the parent: x runs from 0 at the left to 1 at the right, y from 0 at
    /// the bottom to 1 at the top. Offsets from Top are therefore negative to go down, and those
    /// from Bottom positive to go up.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);

    private const float RowWidth = 880f;
    private const float RowHeight = 110f;
    private static readonly Colour FieldColour = Colour.FromHex("#1e1612");
    private static readonly Colour RowColour = Colour.FromHex("#4a362b");

    /// <summary>The menu's buttons: settings, the music switch and the language switch, at its upper left under the spinner's.</summary>
    public static void BuildMenuButtons(UiFactory ui, SceneObject menu, SettingsManager settings)
    {
        var music = ui.Button("Music Button", menu, TopLeft, new Vector2(40f, -400f), new Vector2(90f, 90f), "", 10f,
            UiFactory.PanelColour, settings.MusicOnOff);
        // Kept because UpdateSettingsVisuals fades this icon to MusicOffOpacity while the music is
        // off.
        settings.menuMusicImage = Icon(ui, music.SceneObject, "music_note", new Vector2(56f, 56f));
        var language = ui.Button("Language Button", menu, TopLeft, new Vector2(145f, -400f), new Vector2(90f, 90f), "", 10f,
            UiFactory.PanelColour, settings.SelectNextLanguage);
        // The English flag is only a first picture: UpdateSettingsVisuals puts in the flag of the
        // selected language, taken from the two sprites stored below. The button thus shows the
        // language in use, not the one a press would bring.
        settings.menuLanguageImage = Icon(ui, language.SceneObject, "flag_en", new Vector2(64f, 48f));
        settings.languageSpriteEnglish = ui.Atlas.Get("flag_en");
        settings.languageSpriteFinnish = ui.Atlas.Get("flag_fi");
        ui.Button("Settings Button", menu, TopLeft, new Vector2(40f, -290f), new Vector2(220f, 100f), TextKeys.MenuSettings, 40f,
            UiFactory.Secondary, settings.OpenSettingsScreen);
    }

    /// <summary>
    /// Fills the panel from the top down with a running offset, then places the redeem row and the
    /// close button from the bottom up.
    /// </summary>
    public static void Build(UiFactory ui, SceneObject root, SettingsManager settings)
    {
        var panel = ui.Dialog("Settings Screen", root, GameScreens.SettingsScreen, settings.CloseSettingsScreen, new Vector2(960f, 1780f), 0.6f,
            out var screen);
        settings.settingsScreen = screen;
        // HandleNotch takes the inset off this panel's height, so a 50 pixel notch leaves 1730 of
        // the 1780.
        settings.menuToResize = panel;
        var p = panel.SceneObject;

        var heading = ui.Label("Heading", p, Top, new Vector2(0f, -30f), new Vector2(880f, 100f), TextKeys.SettingsHeading, 72f, true,
            UiFactory.Accent);
        heading.SceneObject.AddComponent<AdjustForNotch>();

        // Offset of the current row from the panel's top. Each "y -= 125f" is applied before the
        // row is placed: 110 of row and 15 of gap, giving -150, -275, -400, -525 and then -650 for
        // the account. A row added here pushes down what follows, but not the parts anchored to
        // the bottom, so the space between them shrinks.
        var y = -150f;
        settings.musicToggle = ToggleRow(ui, p, "Music", y, TextKeys.SettingsMusic, settings.MusicOnOff);
        settings.audioToggle = ToggleRow(ui, p, "Sound", y -= 125f, TextKeys.SettingsSound, settings.AudioOnOff);
        settings.englishToggle = ToggleRow(ui, p, "English", y -= 125f, TextKeys.SettingsEnglish, settings.SelectEnglish);
        settings.finnishToggle = ToggleRow(ui, p, "Finnish", y -= 125f, TextKeys.SettingsFinnish, settings.SelectFinnish);

        // The account rows: the Android one signs in from the settings; the iOS one is built for the same place and stays hidden.
        var android = ui.Button("Android Account", p, Top, new Vector2(0f, y -= 125f), new Vector2(RowWidth, RowHeight), "", 40f,
            settings.nonSyncedSlotColor, settings.LoginFromSettings);
        settings.androidAccountHolder = android.SceneObject;
        settings.androidAccountSlot = android.SceneObject.GetRequiredComponent<Image>();
        // The button is made with an empty label, since UpdateLoginButtons binds the text for
        // synced or not synced and colours the slot to match.
        settings.androidAccountStatusText = android.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!;
        // Uses y without lowering it, so it lies exactly where the Android row does; only one of
        // the two may be active at a time.
        var ios = ui.Rect("iOS Account", p, Top, new Vector2(0f, y), new Vector2(RowWidth, RowHeight));
        settings.iosAccountHolder = ios.SceneObject;
        ios.SceneObject.SetActive(false);

        // The links, side by side.
        y -= 130f;
        // Three links of 280 with two gaps of 20 make 880, the width of a row; the outer two sit
        // 300 to either side of the middle.
        const float linkWidth = 280f;
        ui.Button("Rate Button", p, Top, new Vector2(-(linkWidth + 20f), y), new Vector2(linkWidth, 100f), TextKeys.SettingsRate, 34f,
            UiFactory.Accent, settings.OpenStorePage);
        ui.Button("Terms Button", p, Top, new Vector2(0f, y), new Vector2(linkWidth, 100f), TextKeys.SettingsTerms, 34f,
            UiFactory.Secondary, settings.OpenTermsOfUse);
        ui.Button("Privacy Button", p, Top, new Vector2(linkWidth + 20f, y), new Vector2(linkWidth, 100f), TextKeys.SettingsPrivacy, 34f,
            UiFactory.Secondary, settings.OpenPrivacy);

        // Moving to another device: what it does or why it cannot, this device's code, and a code from another one.
        ui.Label("Transfer Heading", p, Top, new Vector2(0f, y -= 125f), new Vector2(RowWidth, 60f), TextKeys.TransferHeading, 44f, true,
            UiFactory.Accent);
        // A child of the panel and not of the transfer controls, so it can still say why accounts
        // cannot be moved when ShowTransferState hides those.
        settings.transferStatusText = ui.Label("Transfer Status", p, Top, new Vector2(0f, y -= 65f), new Vector2(RowWidth, 120f), "", 32f,
            false, UiFactory.TextColour);
        // Groups the code, the field and their buttons so that one SetActive hides them together.
        // The parts sit in the four corners: widths of 520 and 340 leave 20 of the 880 between
        // them, and two rows of 110 leave 20 of the 240.
        var controls = ui.Rect("Transfer Controls", p, Top, new Vector2(0f, y -= 130f), new Vector2(RowWidth, 240f));
        settings.transferControls = controls.SceneObject;
        var c = controls.SceneObject;
        var codeBox = ui.Rect("Code", c, TopLeft, Vector2.Zero, new Vector2(520f, RowHeight));
        ui.Image(codeBox, "button", FieldColour, sliced: true).RaycastTarget = false;
        // Starts empty and is no translated text: the manager writes the code straight into its
        // Content and clears it on expiry.
        settings.transferCodeText = ui.Label(ui.Fill("Code Text", codeBox.SceneObject), "", 52f, true, UiFactory.Accent);
        settings.transferCodeText.WrapWidth = false;
        ui.Button("Show Code Button", c, new Vector2(1f, 1f), Vector2.Zero, new Vector2(340f, RowHeight), TextKeys.TransferShow, 36f,
            UiFactory.Accent, settings.ShowTransferCode);
        // Accepts the characters NormaliseTransferCode either keeps or skips. The limit of 20
        // leaves room for 8 separators around the 12 that count: "abcd-efgh-2345" is 14 long and
        // becomes "ABCDEFGH2345".
        settings.transferCodeInput = Field(ui, c, "Code Field", new Vector2(0f, 0f), new Vector2(520f, RowHeight), TextKeys.TransferEnterPlaceholder,
            20, static ch => char.IsAsciiLetterOrDigit(ch) || ch is '-' or ' ');
        // The submitted value is ignored because ClaimTransferCode reads the field itself, which
        // lets the button below share the same method.
        settings.transferCodeInput.OnSubmit += _ => settings.ClaimTransferCode();
        ui.Button("Claim Button", c, new Vector2(1f, 0f), Vector2.Zero, new Vector2(340f, RowHeight), TextKeys.TransferClaim, 36f,
            UiFactory.Affordable, settings.ClaimTransferCode);

        // The redeem field.
        settings.redeemInput = Field(ui, p, "Redeem Field", Bottom, new Vector2(-110f, 180f), new Vector2(660f, 100f), TextKeys.SettingsRedeemPlaceholder,
            24, static ch => char.IsAsciiLetterOrDigit(ch));
        settings.redeemInput.OnSubmit += _ => settings.RedeemCode();
        ui.Button("Redeem Button", p, Bottom, new Vector2(340f, 180f), new Vector2(200f, 100f), TextKeys.SettingsRedeem, 40f,
            UiFactory.Secondary, settings.RedeemCode);

        // Takes no handler of its own; the screen's close action, which also blurs both text
        // fields, was given to Dialog above.
        ui.BackButton("Close Button", p, Bottom, new Vector2(0f, 40f), new Vector2(420f, 110f), TextKeys.SettingsClose, 44f, UiFactory.Secondary);
        screen.SetActive(false);
    }

    /// <summary>The request to rate the game, over the menu.</summary>
    public static void BuildRatingScreen(UiFactory ui, SceneObject root, SettingsManager settings)
    {
        // The close action stores RatedGame, so closing the request without rating also counts as
        // an answer, and OpenRateGameScreen returns early from then on.
        var panel = ui.Dialog("Rating Screen", root, GameScreens.RatingScreen, settings.CloseRateGameScreen, new Vector2(900f, 640f), 0.55f,
            out var screen);
        settings.ratingScreen = screen;
        ui.Label("Heading", panel.SceneObject, Top, new Vector2(0f, -50f), new Vector2(820f, 100f), TextKeys.RatingHeading, 64f, true, UiFactory.Accent);
        settings.ratingScreenPlatformText = ui.Label("Platform Text", panel.SceneObject, Top, new Vector2(0f, -170f), new Vector2(820f, 200f),
            TextKeys.RatingPlatform, 44f, false, UiFactory.TextColour);
        ui.Button("Rate Button", panel.SceneObject, Bottom, new Vector2(-210f, 50f), new Vector2(380f, 130f), TextKeys.RatingRate, 52f,
            UiFactory.Affordable, settings.RateGame);
        ui.BackButton("Later Button", panel.SceneObject, Bottom, new Vector2(210f, 50f), new Vector2(380f, 130f), TextKeys.RatingLater, 44f,
            UiFactory.Secondary);
        screen.SetActive(false);
    }

    /// <summary>
    /// Adds a centred picture to a button and returns it, so the caller can keep it for later
    /// changes. It is no raycast target, which leaves the tap to the button beneath.
    /// </summary>
    private static Image Icon(UiFactory ui, SceneObject button, string sprite, Vector2 size)
    {
        var icon = ui.Rect("Icon", button, Centre, Vector2.Zero, size);
        icon.Pivot = Centre;
        icon.AnchoredPosition = Vector2.Zero;
        var image = ui.Image(icon, sprite, Colour.White);
        image.RaycastTarget = false;
        return image;
    }

    // A row that switches something: its name on the left, the switch on the right; the whole row takes the tap.
    private static ToggleScript ToggleRow(UiFactory ui, SceneObject panel, string name, float y, TextKey label, Action onClick)
    {
        // The button's own empty label is reused as the row's name: it is realigned, then bound to
        // its key so that it follows the language.
        var row = ui.Button(name + " Row", panel, Top, new Vector2(0f, y), new Vector2(RowWidth, RowHeight), "", 40f, RowColour, onClick);
        var text = row.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!;
        text.Alignment = UiAlignment.MiddleLeft;
        text.Colour = UiFactory.TextColour;
        // Keeps the name clear of the switch: 180 of track and its 40 margin take 220 on the
        // right, so 240 leaves a gap of 20 and 600 of the 880 for the text.
        text.SceneObject.GetRequiredComponent<UiRect>().FillParent(40f, 0f, 240f, 0f);
        StaticTextTranslator.Bind(text, label);

        var track = ui.Rect("Toggle", row.SceneObject, Right, new Vector2(-40f, 0f), new Vector2(180f, 84f));
        var background = ui.Image(track, "button", UiFactory.Unavailable, sliced: true);
        background.RaycastTarget = false;
        var knob = ui.Rect("Knob", track.SceneObject, Centre, Vector2.Zero, new Vector2(72f, 72f));
        knob.Pivot = Centre;
        ui.Image(knob, "circle", Colour.White).RaycastTarget = false;
        var toggle = track.SceneObject.AddComponent<ToggleScript>();
        toggle.toMove = knob;
        toggle.backgroundColor = background;
        // Drawn as off only for now, once both parts are assigned; the manager's
        // UpdateSettingsVisuals shows the real state in Start and again on its first Update.
        toggle.UpdateVisuals(false);
        return toggle;
    }

    /// <summary>
    /// For a field that sits right at its anchor, with no offset.
    /// </summary>
    private static TextField Field(UiFactory ui, SceneObject parent, string name, Vector2 anchor, Vector2 size, TextKey placeholder, int maxLength,
        Func<char, bool> accepts) => Field(ui, parent, name, anchor, Vector2.Zero, size, placeholder, maxLength, accepts);

    /// <summary>
    /// Needs a live SettingsManager instance, as the placeholder is looked up in its selected
    /// language. The caller must store the returned field on the manager, or TranslateFields cannot
    /// reach it when the language changes.
    /// </summary>
    private static TextField Field(UiFactory ui, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, TextKey placeholder,
        int maxLength, Func<char, bool> accepts)
    {
        var rect = ui.Rect(name, parent, anchor, position, size);
        ui.Image(rect, "button", FieldColour, sliced: true);
        var textRect = ui.Fill("Text", rect.SceneObject);
        textRect.FillParent(30f, 0f, 30f, 0f);
        var text = ui.Label(textRect, "", 40f, false, UiFactory.TextColour, UiAlignment.MiddleLeft);
        // Keeps what is typed on a single line instead of wrapping it inside the box.
        text.WrapWidth = false;
        var field = rect.SceneObject.AddComponent<TextField>();
        field.Display = text;
        field.MaxLength = maxLength;
        field.Accepts = accepts;
        field.TextColour = UiFactory.TextColour;
        field.PlaceholderColour = UiFactory.TextColour.WithAlpha(0.45f);
        // The settings manager writes the placeholder again in each language.
        field.Placeholder = SettingsManager.Text(placeholder);
        return field;
    }
}
