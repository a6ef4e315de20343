using Kaivos.Engine.Scene;

namespace Kaivos.Game.Shell;

/// <summary>Language, sound switches and the settings screen.</summary>
public sealed class SettingsManager : Manager<SettingsManager>
{

    /// <summary>0 English, 1 Finnish: every two-language text is picked with it.</summary>
    public static int selectedLanguage;

    /// <summary>Picks the text of the selected language from an (English, Finnish) pair.</summary>
    public static string Pick(string english, string finnish) => selectedLanguage == 1 ? finnish : english;

    public void OpenRateGameScreen()
    {
    }

    /// <summary>Shows on the settings screen whether the profile is synced with a platform account.</summary>
    public void UpdateLoginButtons()
    {
    }
}
