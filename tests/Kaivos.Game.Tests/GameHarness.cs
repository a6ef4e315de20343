using System.Numerics;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Content;
using Kaivos.Engine.Input;
using Kaivos.Engine.Platform;
using Kaivos.Game.Platform;

using Kaivos.Game.Shell;
using Kaivos.Game.Tests.Platform;

namespace Kaivos.Game.Tests;

/// <summary>
/// The whole game scene built headless from the shipped content, stepped at a fixed 60 frames a second.
/// Disposing it ends the scene, closes the store and removes the temp folder (unless the folder was handed in).
/// </summary>
internal sealed class GameHarness : IDisposable
{
    private readonly bool ownsFolder;

    public const float Dt = 1f / 60f;

    private static ContentLibrary? content;

    /// <summary>The shipped content, loaded once for every scene the tests build.</summary>
    public static ContentLibrary Content(EngineLog log)
    {
        if (content is null)
        {
            // The game renders its music while it starts; here the frames run faster than that, so it is finished first.
            var loaded = ContentLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content"), log);
            loaded.WaitForMusic();
            content = loaded;
        }
        return content;
    }

    /// <param name="returningPlayer">
    /// Signs a returning player in (a kept user whose profile is <paramref name="profile"/>, by default a best
    /// depth of 0) and steps until the sign-in screen closes. Without it the scene is left on the sign-in
    /// screen with a fresh device: no user.
    /// </param>
    /// <param name="language">The language the player chose earlier (0 English, 1 Finnish), kept in the local settings the scene starts from.</param>
    /// <param name="rewire">Changes the built scene before it is checked, as a mistaken builder would (see <see cref="GameRoot.Build"/>).</param>
    /// <param name="build">Builds the scene in place of <see cref="GameRoot.Build"/>: a stage at a time, as a host showing the load does.</param>
    public GameHarness(bool returningPlayer = true, Action<GameHarness>? beforeBuild = null, Dictionary<string, object?>? profile = null,
        Tests.Platform.TempFolder? folder = null, string? keptUser = null, Func<GameServices, GameServices>? adjust = null,
        Action<Engine.Scene.Scene>? rewire = null, int language = 0,
        Func<GameServices, Action<Engine.Scene.Scene>?, GameRoot>? build = null)
    {
        if (Game.Definitions.DefinitionsManager.TryGet(out var live))
        {
            // Its managers would refuse this scene's: the test that built it did not end it.
            throw new InvalidOperationException(
                $"a game scene is still live ('{live.SceneObject.Name}'); end the earlier harness (using var h = ...) before building another");
        }
        Log = new MemoryLogSink();
        var log = new EngineLog(Log);
        var content = Content(log);
        Input = new InputState { ScreenSize = new Vector2(1080, 1920) };
        ownsFolder = folder is null;
        Folder = folder ?? new Tests.Platform.TempFolder();
        Dispatcher = new MainThreadDispatcher(log);
        Documents = new SqliteDocumentStore(Folder.File(SqliteDocumentStore.FileName), Dispatcher, log);
        Auth = new Tests.Platform.FakeAuthService(Dispatcher);
        GamesSignIn = new Tests.Platform.FakeGamesSignIn(Dispatcher);
        Adverts = new Tests.Platform.FakeAdverts(Dispatcher);
        if (keptUser is not null)
        {
            // The account kept on this device from an earlier launch; its profile is already in the store.
            Auth.CurrentUser = new AuthUser(keptUser, true, [], "");
        }
        else if (returningPlayer)
        {
            Auth.CurrentUser = new AuthUser(PlayerId, true, [], "");
            Documents.Write(Dispatcher, Game.Online.CloudManager.usersKey, PlayerId, profile ?? new Dictionary<string, object?> { ["hiscore"] = 0L });
        }
        var localSettings = new MemoryLocalSettings();
        localSettings.SetInt(SettingsManager.LanguageKey, language);
        Services = new GameServices(log, new SeededRandom(11), new ManualClock(new DateTime(2026, 12, 23, 12, 0, 0)), Audio, Input, content,
            Folder.Path)
        {
            LocalSettings = localSettings,
            Dispatcher = Dispatcher,
            Documents = Documents,
            Auth = Auth,
            AndroidSignIn = GamesSignIn,
            IosSignIn = GamesSignIn,
            Adverts = Adverts,
            Notifications = Notifications,
            Analytics = Analytics,
            WebOpener = WebOpener,
            WordFilter = WordListFilter.Load(Definitions.CatalogueFixture.ShippedContentRoot),
        };
        if (adjust is not null)
        {
            Services = adjust(Services);
        }
        try
        {
            beforeBuild?.Invoke(this);
            Root = (build ?? GameRoot.Build)(Services, rewire);
            if (returningPlayer)
            {
                Until(() => Game.Online.CloudManager.instance.loginScreen is { ActiveSelf: false }, 5f);
            }
        }
        catch
        {
            // A harness that never reached the test must not leave its scene's managers published.
            Dispose();
            throw;
        }
    }

    public const string PlayerId = "player-1";

    public Tests.Platform.TempFolder Folder { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public SqliteDocumentStore Documents { get; }
    public Tests.Platform.FakeAuthService Auth { get; }
    public Tests.Platform.FakeGamesSignIn GamesSignIn { get; }
    public Tests.Platform.FakeAdverts Adverts { get; }
    public Tests.Platform.FakeNotifications Notifications { get; } = new();
    public Tests.Platform.FakeAnalytics Analytics { get; } = new();
    public Tests.Platform.FakeWebOpener WebOpener { get; } = new();

    public MemoryLogSink Log { get; }
    public InputState Input { get; }
    public RecordingAudioOutput Audio { get; } = new();
    public GameServices Services { get; }
    public GameRoot Root { get; }
    public Engine.Scene.Scene Scene => Root.Scene;

    public void Dispose()
    {
        Root?.Dispose();
        Documents.Dispose();
        if (ownsFolder)
        {
            Folder.Dispose();
        }
    }

    public void Frame()
    {
        // The store's worker finishes first, so its completions land on this frame's pump every time.
        Documents.WaitIdle();
        Root.Step(Dt);
        Input.BeginFrame();
    }

    public void Seconds(float seconds)
    {
        for (var t = 0f; t < seconds; t += Dt)
        {
            Frame();
        }
    }

    /// <summary>
    /// A harness whose run at <paramref name="biome"/> has started (the start transition is over), with the profile
    /// and language given and, when <paramref name="worn"/> is set, the first accessory raising that stat worn.
    /// </summary>
    public static GameHarness InRun(int biome = 0, Dictionary<string, object?>? profile = null, int language = 0,
        Game.Definitions.statType? worn = null)
    {
        var h = new GameHarness(profile: profile, language: language);
        try
        {
            h.Frame();
            if (worn is { } stat)
            {
                Game.Collection.CollectionManager.instance.selectedAccessory0 = Game.Definitions.DefinitionsManager.instance.accessories
                    .First(a => a.stats.Any(s => s.statType == stat && s.statLevel > 0));
            }
            Game.Run.GameManager.instance.StartGame(biome, false);
            h.Until(() => Game.Run.GameManager.gameOn);
            return h;
        }
        catch
        {
            h.Dispose();
            throw;
        }
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="limit"/> seconds.</summary>
    public void Until(Func<bool> done, float limit = 5f)
    {
        for (var t = 0f; t < limit; t += Dt)
        {
            if (done())
            {
                return;
            }
            Frame();
        }
        Assert.Fail($"condition not met within {limit} s");
    }
}
