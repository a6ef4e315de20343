using System.Globalization;

namespace Kaivos.Desktop.Hosting;

/// <summary>What the command line asked for. Parsing never throws: a bad option comes back as an error text.</summary>
public sealed record LaunchOptions
{
    public const string Usage =
        "usage: Kaivos [--data-dir DIR] [--seed N] [--frames N] [--screenshot FILE] [--headless] [--windowed | --fullscreen] [--start-biome N] [--server URL] [--no-analytics] [--no-adverts] [--reminders-after SECONDS] [--help]";

    public string? DataDir { get; init; }
    /// <summary>
    /// Null means that no seed was given. Zero and negative numbers are valid seeds, so neither can
    /// stand for "not set".
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>
    /// Null leaves the run open-ended. With a number, KaivosGame steps a fixed time per frame,
    /// turns off vertical sync and exits once that many frames are done.
    /// </summary>
    public int? Frames { get; init; }
    /// <summary>
    /// KaivosGame takes this picture when the count in Frames is reached; if the save fails with an
    /// I/O or access error, its exit code becomes 1.
    /// </summary>
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public bool Fullscreen { get; init; }
    public bool Help { get; init; }

    /// <summary>Keep no analytics events: none is written to the events file.</summary>
    public bool NoAnalytics { get; init; }

    /// <summary>No advert is ever ready (the house advert is left out), to try the store's not-ready path.</summary>
    public bool NoAdverts { get; init; }

    /// <summary>Start a run in this biome at once instead of waiting in the menu (for trying things out).</summary>
    public int? StartBiome { get; init; }

    /// <summary>
    /// For trying reminders out: each one the game sets is shown this many seconds after it was set, when its
    /// own time is later. Null keeps every reminder at its own time.
    /// </summary>
    public int? RemindersAfter { get; init; }

    /// <summary>The game server that keeps the profile and the shared leaderboard; null plays on the embedded store.</summary>
    public Uri? Server { get; init; }

    /// <summary>Reads the arguments; on failure <paramref name="error"/> names the offending option.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new LaunchOptions();
        bool windowedSeen = false, fullscreenSeen = false;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }
                return args[++i];
            }

            switch (a)
            {
                case "--data-dir":
                    var dir = Value();
                    if (string.IsNullOrWhiteSpace(dir))
                    {
                        error = "option --data-dir needs a folder";
                        return null;
                    }
                    o = o with { DataDir = dir };
                    break;
                case "--seed":
                    if (!TryInt(Value(), int.MinValue, out var seed))
                    {
                        error = "option --seed needs a whole number";
                        return null;
                    }
                    o = o with { Seed = seed };
                    break;
                case "--frames":
                    if (!TryInt(Value(), 1, out var frames))
                    {
                        error = "option --frames needs a whole number of at least 1";
                        return null;
                    }
                    o = o with { Frames = frames };
                    break;
                case "--screenshot":
                    var file = Value();
                    if (string.IsNullOrWhiteSpace(file))
                    {
                        error = "option --screenshot needs a file name";
                        return null;
                    }
                    o = o with { Screenshot = file };
                    break;
                case "--start-biome":
                    if (!TryInt(Value(), 0, out var biome) || biome > 9)
                    {
                        error = "option --start-biome needs a biome number from 0 to 9";
                        return null;
                    }
                    o = o with { StartBiome = biome };
                    break;
                case "--server":
                    if (ServerAddress(Value()) is not { } server)
                    {
                        error = "option --server needs an http:// or https:// address";
                        return null;
                    }
                    o = o with { Server = server };
                    break;
                case "--reminders-after":
                    if (!TryInt(Value(), 1, out var after))
                    {
                        error = "option --reminders-after needs a whole number of seconds of at least 1";
                        return null;
                    }
                    o = o with { RemindersAfter = after };
                    break;
                case "--no-analytics":
                    o = o with { NoAnalytics = true };
                    break;
                case "--no-adverts":
                    o = o with { NoAdverts = true };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--windowed":
                    windowedSeen = true;
                    o = o with { Fullscreen = false };
                    break;
                case "--fullscreen":
                    fullscreenSeen = true;
                    o = o with { Fullscreen = true };
                    break;
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                default:
                    error = a.StartsWith('-') ? $"unknown option {a}" : $"unexpected argument {a}";
                    return null;
            }
        }
        if (windowedSeen && fullscreenSeen)
        {
            error = "options --windowed and --fullscreen exclude each other";
            return null;
        }
        if (o.Headless && o.Screenshot is not null)
        {
            error = "option --screenshot needs a window, so it cannot go with --headless";
            return null;
        }
        return o;
    }

    /// <summary>An absolute http(s) address, or null.</summary>
    public static Uri? ServerAddress(string? text) =>
        Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" ? uri : null;

    /// <summary>
    /// Only digits with an optional leading sign are accepted, whatever the system's culture: "+7"
    /// passes, but " 7", "1,000" and null fail, as does a number too large for an int.
    /// </summary>
    private static bool TryInt(string? text, int min, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= min;
}
