using Kaivos.Engine.Audio;
using Kaivos.Engine.Content;
using Kaivos.Engine.Input;
using Kaivos.Engine.Platform;

namespace Kaivos.Game.Platform;

/// <summary>What the host hands the game: the device services and the loaded content.</summary>
public sealed record GameServices(
    EngineLog Log,
    IRandomSource Random,
    IClock Clock,
    IAudioOutput Audio,
    IInput Input,
    ContentLibrary Content,
    string DataFolder)
{
    /// <summary>Device preferences; in memory unless the host gives a stored one.</summary>
    public ILocalSettings LocalSettings { get; init; } = new MemoryLocalSettings();

    /// <summary>Brings background completions onto the main thread; pumped once at the start of every frame.</summary>
    public MainThreadDispatcher Dispatcher { get; init; } = new();

    // Every platform service is always there: where a platform has none, the host hands in a stand-in that
    // says so once and answers as the game's not-available path does.

    /// <summary>The document database of profiles, settings and leaderboards.</summary>
    public required IDocumentStore Documents { get; init; }

    /// <summary>Who is signed in.</summary>
    public required IAuthService Auth { get; init; }

    public required IAndroidGamesSignIn AndroidSignIn { get; init; }

    public required IIosGamesSignIn IosSignIn { get; init; }

    /// <summary>Rewarded adverts that pay for advert products.</summary>
    public required IAdvertService Adverts { get; init; }

    /// <summary>Reminders the device shows while the game is closed.</summary>
    public required ILocalNotifications Notifications { get; init; }

    /// <summary>Where the game's named events go.</summary>
    public required IAnalytics Analytics { get; init; }

    /// <summary>Opens the store page and the legal pages.</summary>
    public required IWebOpener WebOpener { get; init; }

    /// <summary>Checks user names for listed words.</summary>
    public required IWordFilter WordFilter { get; init; }

    /// <summary>The device's language as an ISO 639 code ("fi", "en"); the first start picks the game's language by it.</summary>
    public string SystemLanguage { get; init; } = "";

    /// <summary>The names of the services left out (null); the game refuses to start without any of them.</summary>
    public IReadOnlyList<string> MissingServices()
    {
        var missing = new List<string>();
        void Need(object? service, string name)
        {
            if (service is null)
            {
                missing.Add(name);
            }
        }
        Need(Log, nameof(Log));
        Need(Random, nameof(Random));
        Need(Clock, nameof(Clock));
        Need(Audio, nameof(Audio));
        Need(Input, nameof(Input));
        Need(Content, nameof(Content));
        Need(Documents, nameof(Documents));
        Need(Auth, nameof(Auth));
        Need(AndroidSignIn, nameof(AndroidSignIn));
        Need(IosSignIn, nameof(IosSignIn));
        Need(Adverts, nameof(Adverts));
        Need(Notifications, nameof(Notifications));
        Need(Analytics, nameof(Analytics));
        Need(WebOpener, nameof(WebOpener));
        Need(WordFilter, nameof(WordFilter));
        Need(LocalSettings, nameof(LocalSettings));
        Need(Dispatcher, nameof(Dispatcher));
        return missing;
    }
}
