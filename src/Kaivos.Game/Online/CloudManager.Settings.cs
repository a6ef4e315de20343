using Kaivos.Game.Platform;

namespace Kaivos.Game.Online;

public sealed partial class CloudManager
{
    public const string gameSettingsCollection = "gamesettings";
    public const string gameSettingsDocument = "settings";

    /// <summary>Reads the remote game settings from the server, then enters the game whether or not that worked.</summary>
    public void LoadGameSettings()
    {
        Scene.Log.Info("Login state: SETTINGS");
        nameSelection.SetActive(false);
        loading.SetActive(true);
        settings = new Dictionary<string, object?>(StringComparer.Ordinal);
        db.Get(gameSettingsCollection, gameSettingsDocument, ReadSource.Server, read =>
        {
            if (read.Succeeded)
            {
                settings = read.Fields ?? new Dictionary<string, object?>(StringComparer.Ordinal);
            }
            else
            {
                // Every reader of a setting has a fallback: sign-in goes on without them.
                Scene.Log.Warning($"Game settings could not be read: {read.Error}");
            }
            StartRoutine(EnterFromLoginScreen());
        });
    }

    /// <summary>A remote game setting, or null when it is absent.</summary>
    public object? ReadSettings(string key) => settings.TryGetValue(key, out var v) ? v : null;
}
