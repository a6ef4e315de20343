/*
 * Turns one given folder, or the XDG variables with fallbacks under the home folder, into three
 * roots from which each file path is derived; resolving only computes paths, so Create has to run
 * before anything opens a file in them.
 */
using Kaivos.Desktop.Services;
using Kaivos.Documents;
using Kaivos.Game.Platform;

namespace Kaivos.Desktop.Hosting;

/// <summary>Where settings, saves, logs and screenshots live. One <c>--data-dir</c> puts all of them in one place.</summary>
public sealed record DataFolders(string Config, string Data, string State)
{
    public string LogFile => Path.Combine(State, "kaivos.log");
    public string EventsFile => Path.Combine(State, EventFileAnalytics.FileName);
    public string Screenshots => Path.Combine(Data, "screenshots");
    public string SettingsFile => Path.Combine(Config, JsonFileLocalSettings.FileName);
    public string DocumentsFile => Path.Combine(Data, SqliteDocumentStore.FileName);
    public string AccountFile => Path.Combine(Data, LocalGuestAuthService.FileName);
    public string ServerAccountFile => Path.Combine(Data, ServerConnection.AccountFileName);
    public string ServerCacheFile => Path.Combine(Data, RemoteDocumentStore.CacheFileName);

    public static DataFolders Resolve(string? dataDir)
    {
        if (dataDir is not null)
        {
            // Made absolute now, so a later change of working directory cannot move the data:
            // "saves" given in /tmp stays /tmp/saves.
            var root = Path.GetFullPath(dataDir);
            return new DataFolders(root, root, root);
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The subfolder is added to a variable's value as well as to a fallback:
        // XDG_DATA_HOME=/srv/d gives /srv/d/kaivos.
        return new DataFolders(
            Path.Combine(Xdg("XDG_CONFIG_HOME", Path.Combine(home, ".config")), "kaivos"),
            Path.Combine(Xdg("XDG_DATA_HOME", Path.Combine(home, ".local", "share")), "kaivos"),
            Path.Combine(Xdg("XDG_STATE_HOME", Path.Combine(home, ".local", "state")), "kaivos"));
    }

    /// <summary>
    /// Existing folders are left as they are, so this works on every start and when all three roots
    /// are equal. Failures reach the caller, and Screenshots is not created here.
    /// </summary>
    public void Create()
    {
        Directory.CreateDirectory(Config);
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(State);
    }

    private static string Xdg(string variable, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(variable);
        // Relative values are invalid for these variables and must be ignored.
        return string.IsNullOrEmpty(v) || !Path.IsPathRooted(v) ? fallback : v;
    }
}
