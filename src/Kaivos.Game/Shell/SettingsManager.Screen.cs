using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Online;
using Kaivos.Game.Platform;
using Kaivos.Game.Run;
using Kaivos.Game.Screens;

namespace Kaivos.Game.Shell;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

// The settings screen: the switches, the language, the account row, the rating request, the links and the notch.
public sealed partial class SettingsManager
{
    public const string MusicOnKey = AudioManager.MusicOnKey;
    public const string AudioOnKey = AudioManager.AudioOnKey;
    public const string RatedGameKey = "RatedGame";

    /// <summary>The tallest notch the layout gives way to, in pixels.</summary>
    public const float MaxNotchInset = 70f;

    /// <summary>The opacity of the menu's music button while the music is off.</summary>
    public const float MusicOffOpacity = 0.2f;

    /// <summary>The device's preferences; wired by the composition root.</summary>
    public ILocalSettings localSettings = new MemoryLocalSettings();

    /// <summary>Opens the links; wired by the composition root.</summary>
    public IWebOpener webOpener = null!;

    /// <summary>The device's language code, for the first-start rule again after the preferences were deleted.</summary>
    public string systemLanguage = "";

    /// <summary>Where the privacy policy is when the remote settings name none.</summary>
    public string privacyAddress = "https://kaivos.games/privacy";

    [SceneRef] public SceneObject settingsScreen;
    [SceneRef] public ToggleScript musicToggle;
    [SceneRef] public ToggleScript audioToggle;
    [SceneRef] public ToggleScript englishToggle;
    [SceneRef] public ToggleScript finnishToggle;

    // The account rows: the Android one is the desktop's (its sign-in always falls back to the guest); the iOS one stays hidden.
    [SceneRef] public SceneObject androidAccountHolder;
    [SceneRef] public Image androidAccountSlot;
    [SceneRef] public Text androidAccountStatusText;
    [SceneRef] public SceneObject iosAccountHolder;

    [SceneRef] public Image menuMusicImage;
    [SceneRef] public Image menuLanguageImage;
    public Sprite? languageSpriteFinnish;
    public Sprite? languageSpriteEnglish;

    [SceneRef] public SceneObject ratingScreen;
    [SceneRef] public Text ratingScreenPlatformText;

    /// <summary>The settings screen's panel, shortened under a notch.</summary>
    [SceneRef] public UiRect menuToResize;

    public Colour syncedSlotColor = UiFactory.Affordable;
    public Colour nonSyncedSlotColor = UiFactory.Secondary;

    [SceneRef] public TextField redeemInput;

    private float notchInset = -1f;

    // The switches show what the audio manager set up at its own start, which may come after this one's.
    private bool visualsShownOnce;

    protected override void Start()
    {
        TranslateStaticTexts();
        // The audio manager gives a fresh install its music and sound switches and applies them as it starts.
        ApplySound();
        androidAccountHolder.SetActive(true);
        iosAccountHolder.SetActive(false);
        HandleNotch();
        UpdateSettingsVisuals();
        UpdateLoginButtons();
        ShowTransferState();
    }

    // The fields' placeholders are the fields' own, not registered texts.
    private void TranslateFields()
    {
        if (redeemInput is { } redeem)
        {
            redeem.Placeholder = Text(TextKeys.SettingsRedeemPlaceholder);
        }
        if (transferCodeInput is { } transfer)
        {
            transfer.Placeholder = Text(TextKeys.TransferEnterPlaceholder);
        }
    }

    public void OpenSettingsScreen()
    {
        ScreenStack.instance.Open(settingsScreen);
        UpdateSettingsVisuals();
        UpdateLoginButtons();
        ShowTransferState();
    }

    public void CloseSettingsScreen()
    {
        redeemInput.Blur();
        transferCodeInput.Blur();
        ScreenStack.instance.Close(settingsScreen);
    }

    public void UpdateSettingsVisuals()
    {
        englishToggle.UpdateVisuals(selectedLanguage == 0);
        finnishToggle.UpdateVisuals(selectedLanguage == 1);
        menuLanguageImage.Sprite = selectedLanguage == 1 ? languageSpriteFinnish : languageSpriteEnglish;
        var musicOn = localSettings.GetInt(MusicOnKey) == 1;
        musicToggle.UpdateVisuals(musicOn);
        menuMusicImage.Colour = Colour.White.WithAlpha(musicOn ? 1f : MusicOffOpacity);
        audioToggle.UpdateVisuals(localSettings.GetInt(AudioOnKey) == 1);
    }

    public void MusicOnOff() => Flip(MusicOnKey);

    public void AudioOnOff() => Flip(AudioOnKey);

    private void Flip(string key)
    {
        localSettings.SetInt(key, localSettings.GetInt(key) == 1 ? 0 : 1);
        ApplySound();
        UpdateSettingsVisuals();
    }

    // The audio manager reads both switches from the same preferences.
    private static void ApplySound()
    {
        if (AudioManager.TryGet(out var audio))
        {
            audio.HandleMusicOnOff();
            audio.HandleAudioOnOff();
        }
    }

    public void SelectEnglish() => SelectLanguage(0);

    public void SelectFinnish() => SelectLanguage(1);

    /// <summary>The menu's language button: English goes to Finnish, Finnish to English.</summary>
    public void SelectNextLanguage() => SelectLanguage(selectedLanguage == 0 ? 1 : 0);

    private void SelectLanguage(int language)
    {
        selectedLanguage = language;
        localSettings.SetInt(LanguageKey, language);
        UpdateSettingsVisuals();
        // Every registered text changes in this frame, not the next, and the store's names are built again.
        TranslateStaticTexts();
    }

    /// <summary>Asks for a rating, unless the player already rated or said no; the caller checks the best depth.</summary>
    public void OpenRateGameScreen()
    {
        if (localSettings.HasKey(RatedGameKey))
        {
            return;
        }
        StaticTextTranslator.Bind(ratingScreenPlatformText, TextKeys.RatingPlatform);
        ScreenStack.instance.Open(ratingScreen);
    }

    /// <summary>Closes the rating request for good.</summary>
    public void CloseRateGameScreen()
    {
        localSettings.SetInt(RatedGameKey, 1);
        ScreenStack.instance.Close(ratingScreen);
    }

    public void RateGame()
    {
        OpenStorePage();
        CloseRateGameScreen();
    }

    public void OpenStorePage() => OpenLink(GetLink("AndroidStore"), null);

    public void OpenTermsOfUse() => OpenLink(GetLink("AndroidTos"), null);

    public void OpenPrivacy() => OpenLink(GetLink("Privacy"), privacyAddress);

    // A link comes from the network: the opener takes web addresses only and refuses (and logs) anything else,
    // which the player sees as a page that cannot be loaded.
    private void OpenLink(string? link, string? fallback)
    {
        var address = string.IsNullOrEmpty(link) ? fallback : link;
        if (string.IsNullOrEmpty(address) || !webOpener.Open(address))
        {
            GameManager.instance.ShowPopUpMessage(Text(TextKeys.SettingsUnableToLoad));
        }
    }

    /// <summary>How far a notch reaches into the screen: the screen height less the safe area's top edge, in pixels, at most 70.</summary>
    public static float NotchInset(float screenHeight, float safeAreaTop) => Math.Clamp(screenHeight - safeAreaTop, 0f, MaxNotchInset);

    /// <summary>Shortens the settings panel by the notch's inset.</summary>
    public void HandleNotch()
    {
        var inset = CurrentNotchInset();
        menuToResize.SizeDelta = new Vector2(menuToResize.SizeDelta.X, menuToResize.SizeDelta.Y - inset);
    }

    /// <summary>Moves <paramref name="entry"/> down by the notch's inset.</summary>
    public void FixEntryForNotch(UiRect entry)
    {
        var inset = CurrentNotchInset();
        entry.AnchoredPosition = new Vector2(entry.AnchoredPosition.X, entry.AnchoredPosition.Y - inset);
    }

    // Measured once: the layout gives way to the notch the game started with.
    private float CurrentNotchInset()
    {
        if (notchInset < 0f)
        {
            var input = Scene.Input;
            notchInset = NotchInset(input.ScreenSize.Y, input.SafeArea.YMax);
        }
        return notchInset;
    }

    /// <summary>Shows on the settings screen whether the profile is synced with a platform account.</summary>
    public void UpdateLoginButtons()
    {
        var synced = CloudManager.TryGet(out var cloud) && cloud.IsAuthenticatedWithProvider(CloudManager.AndroidAccount);
        StaticTextTranslator.Bind(androidAccountStatusText, synced ? TextKeys.SettingsAccountSynced : TextKeys.SettingsAccountLogin);
        androidAccountSlot.Colour = synced ? syncedSlotColor : nonSyncedSlotColor;
        if (loginFromSettingsPending && !synced)
        {
            // The press came back without the account (a desktop has none): the player is told, not left guessing.
            loginFromSettingsPending = false;
            GameManager.instance.ShowPopUpMessage(Text(TextKeys.SettingsAccountUnavailable));
        }
        else if (synced)
        {
            loginFromSettingsPending = false;
        }
    }

    private bool loginFromSettingsPending;

    /// <summary>The account row's press: signs in with the platform account unless already synced with it.</summary>
    public void LoginFromSettings()
    {
        var cloud = CloudManager.instance;
        if (cloud.IsAuthenticatedWithProvider(CloudManager.AndroidAccount))
        {
            return;
        }
        loginFromSettingsPending = true;
        cloud.AndroidAccountLogin(CloudManager.SettingsSource);
    }
}
