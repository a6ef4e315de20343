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

    /// <summary>The document database of profiles, settings and leaderboards; none means nothing is kept.</summary>
    public IDocumentStore? Documents { get; init; }

    /// <summary>Who is signed in; none means nobody can be.</summary>
    public IAuthService? Auth { get; init; }

    public IAndroidGamesSignIn? AndroidSignIn { get; init; }

    public IIosGamesSignIn? IosSignIn { get; init; }

    /// <summary>The device's language as an ISO 639 code ("fi", "en"); the first start picks the game's language by it.</summary>
    public string SystemLanguage { get; init; } = "";
}
