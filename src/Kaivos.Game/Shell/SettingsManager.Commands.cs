using Kaivos.Game.Online;
using Kaivos.Game.Platform;
using Kaivos.Game.Run;

namespace Kaivos.Game.Shell;

// The redeem field's hidden commands, for support and testers. What is typed is only ever compared with the
// fixed words below: nothing of it reaches a file name, a query, a command line or the log.
public sealed partial class SettingsManager
{
    public const string SignOutCommand = "EXEUNT";
    public const string WipeCommand = "WIPEBOARD";
    public const string OneLifeCommand = "FRAGILE";
    public const string WhoAmICommand = "WHOAMI";
    public const string ForgetSettingsCommand = "FORGETOPTS";

    /// <summary>The profile key of the one-life mode the hidden command switches.</summary>
    public const string OneLifeModeKey = "OneLifeMode";

    /// <summary>The confirm action of the redeem field.</summary>
    public void RedeemCode()
    {
        var input = redeemInput.Value;
        if (input.Length == 0)
        {
            return;
        }
        var command = input.Trim().ToUpperInvariant();
        var cloud = CloudManager.instance;
        var done = true;
        switch (command)
        {
            case SignOutCommand:
                cloud.SignOutUser();
                break;
            case WipeCommand:
                ForgetLocalSettings();
                cloud.EraseYourData();
                break;
            case OneLifeCommand:
                var on = ProfileValues.TryParseInt(cloud.Read(OneLifeModeKey), out var flag) && flag == 1;
                cloud.Write(OneLifeModeKey, on ? 0 : 1);
                break;
            case WhoAmICommand:
                GameManager.instance.ShowPopUpMessage(cloud.CurrentUid());
                done = false;
                break;
            case ForgetSettingsCommand:
                ForgetLocalSettings();
                break;
            default:
                done = false;
                break;
        }
        if (done)
        {
            Scene.Log.Info("Hidden command " + command + " done");
            GameManager.instance.ShowPopUpMessage(Text(TextKeys.SettingsSuccess));
        }
        redeemInput.Value = "";
    }

    // Every preference goes; what a first start would choose comes back at once, so the screen, the language
    // and what is heard agree with the preferences from now on rather than from the next start.
    private void ForgetLocalSettings()
    {
        localSettings.DeleteAll();
        selectedLanguage = LoadLanguage(localSettings, systemLanguage);
        localSettings.SetInt(MusicOnKey, 1);
        localSettings.SetInt(AudioOnKey, 1);
        ApplySound();
        UpdateSettingsVisuals();
        TranslateStaticTexts();
    }
}
