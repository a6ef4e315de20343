using Kaivos.Engine.Scene;

namespace Kaivos.Game.Shell;

/// <summary>
/// The player's device settings (language, music, sound) and their screen, localization, the rating request, the
/// links, the notch and the hidden command field.
/// </summary>
public sealed partial class SettingsManager : Manager<SettingsManager>
{

    /// <summary>0 English, 1 Finnish: every two-language text is picked with it.</summary>
    public int selectedLanguage;

    public const string LanguageKey = "Language";

    /// <summary>Local settings keys of the guides: 1 once the guide's step was done.</summary>
    public const string tutorialPrefEquipAcce = "guidEqAc";
    public const string tutorialPrefUpgrade = "guidUpgr";
    public const string tutorialPrefTalentTap = "guidTalTap";
    public const string tutorialPrefTalentUpgrade = "guidTalUp";

    /// <summary>
    /// Fewer moving effects for players who find them hard to watch: while on, a hit and the end of a run
    /// do not shake the view (the flash and the sound stay, so a hit still reads). Not yet offered on a screen.
    /// </summary>
    public bool reducedEffects;

    /// <summary>The fixed player texts; set by the composition root before any screen is built.</summary>
    public TextTable? texts;

    /// <summary>The texts that follow the language; each registers itself when it is shown.</summary>
    [SceneRef] public readonly List<StaticTextTranslator> staticTexts = [];

    private int translatedLanguage = -1;

    /// <summary>Picks the text of the selected language from an (English, Finnish) pair.</summary>
    public static string Pick(string english, string finnish) => instance.selectedLanguage == 1 ? finnish : english;

    /// <summary>The table's text of <paramref name="key"/> in the selected language.</summary>
    public static string Text(TextKey key) => TextIn(key, instance.selectedLanguage);

    /// <summary>The table's text of <paramref name="key"/> in the selected language, its "{0}" standing for <paramref name="first"/>.</summary>
    public static string Text(TextKey key, string first) => Text(key).Replace("{0}", first, StringComparison.Ordinal);

    /// <summary>The table's text of <paramref name="key"/> in the selected language with "{0}" and "{1}" filled in.</summary>
    public static string Text(TextKey key, string first, string second) =>
        Text(key).Replace("{0}", first, StringComparison.Ordinal).Replace("{1}", second, StringComparison.Ordinal);

    /// <summary>The table's text of <paramref name="key"/> in <paramref name="language"/> (0 English, 1 Finnish).</summary>
    public static string TextIn(TextKey key, int language) => instance.texts?.Get(key, language) ?? key.Name ?? "";

    /// <summary>
    /// The language kept in the local settings; the first start keeps Finnish on a Finnish device and
    /// English elsewhere. An index above the last language reads as Finnish (and is kept so).
    /// </summary>
    public static int LoadLanguage(Platform.ILocalSettings settings, string systemLanguage)
    {
        if (!settings.HasKey(LanguageKey))
        {
            settings.SetInt(LanguageKey, systemLanguage == "fi" ? 1 : 0);
        }
        if (settings.GetInt(LanguageKey) > 1)
        {
            settings.SetInt(LanguageKey, 1);
        }
        return Math.Max(0, settings.GetInt(LanguageKey));
    }

    public void AddTextElementToTranslationList(StaticTextTranslator text)
    {
        if (!staticTexts.Contains(text))
        {
            staticTexts.Add(text);
        }
    }

    /// <summary>Writes every registered text again in the selected language.</summary>
    public void TranslateStaticTexts()
    {
        if (translatedLanguage != selectedLanguage && Store.StoreManager.instance is { } store)
        {
            // The store's names and badges are built in code: the next update builds them in the new language.
            store.storeRebuildRequired = true;
        }
        translatedLanguage = selectedLanguage;
        staticTexts.RemoveAll(static t => t.SceneObject.IsDestroyed);
        foreach (var text in staticTexts)
        {
            text.Translate();
        }
        TranslateFields();
    }

    // The language may be switched from anywhere (the settings screen, a test); the texts follow on the next frame.
    protected override void Update()
    {
        if (translatedLanguage != selectedLanguage)
        {
            TranslateStaticTexts();
        }
        if (!visualsShownOnce)
        {
            visualsShownOnce = true;
            UpdateSettingsVisuals();
        }
        UpdateTransferCode();
    }

    /// <summary>A web address of the remote settings' "Links" (the store page, the terms, the privacy policy), or null.</summary>
    public string? GetLink(string linkKey) =>
        Online.CloudManager.instance.ReadSettings("Links") is System.Collections.IDictionary links && links.Contains(linkKey)
            ? links[linkKey] as string
            : null;

}
