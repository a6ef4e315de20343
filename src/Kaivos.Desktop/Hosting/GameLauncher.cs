using System.Diagnostics;
using Kaivos.Desktop.Platform;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Content;
using Kaivos.Engine.Input;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Scene;
using Kaivos.Desktop.Services;
using Kaivos.Documents;
using Kaivos.Game;
using Kaivos.Game.Online;
using Kaivos.Game.Platform;
using Kaivos.Game.Shell;

namespace Kaivos.Desktop.Hosting;

/// <summary>Sets up folders, the log and content, then runs the game in a window or headless.</summary>
public static class GameLauncher
{
    /// <summary>The game server's address when no --server option is given.</summary>
    public const string ServerVariable = "KAIVOS_SERVER";

    // The load's stages are weighted by their usual milliseconds, as the game scene's own are.
    private const float ContentWeight = 130f;
    private const float ServicesWeight = 60f;

    public static int Run(LaunchOptions options) =>
        Run(options, Path.Combine(AppContext.BaseDirectory, "content"), Console.Error);

    /// <summary>Tools: runs the game as it ships on the options' folder, with <paramref name="drive"/> stepping it in place of the frame loop.</summary>
    internal static int Drive(LaunchOptions options, Action<GameRoot> drive) =>
        Run(options, Path.Combine(AppContext.BaseDirectory, "content"), Console.Error, drive);

    /// <param name="drive">Tests: steps and looks at the game in place of the frame loop; the store closes after it.</param>
    /// <param name="rewire">Tests: changes the scene's wiring before it is checked, as a mistaken builder would.</param>
    internal static int Run(LaunchOptions options, string contentRoot, TextWriter error, Action<GameRoot>? drive = null,
        Action<Scene>? rewire = null)
    {
        var folders = DataFolders.Resolve(options.DataDir);
        try
        {
            folders.Create();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"Kaivos could not open its data folder {folders.Data}: {e.Message}");
            return 1;
        }
        // Taken before anything in the folder is read or written, the log included.
        using var folderLock = DataFolderLock.Take(folders.Data, out var lockProblem);
        if (lockProblem is { Kind: StorageTrouble.InUse })
        {
            error.WriteLine($"Kaivos is already running with its data in {folders.Data}; this copy stops without touching it.");
            return 1;
        }
        if (lockProblem is { Kind: StorageTrouble.NotAFile })
        {
            error.WriteLine($"Kaivos could not start: {lockProblem}");
            return 1;
        }
        FileLogSink? file = null;
        try
        {
            file = new FileLogSink(folders.LogFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game runs without its log file; the console still has every line.
            error.WriteLine($"Kaivos could not write its log {folders.LogFile}: {e.Message}");
        }
        using var _ = file;
        var log = new EngineLog(file is null ? new ConsoleLogSink() : new TeeLogSink(new ConsoleLogSink(), file));
        log.Info($"Kaivos starting; data in {folders.Data}, log in {folders.LogFile}; start-up: runtime ready {KaivosGame.SinceProcessStart()} ms after the process started");
        if (lockProblem is not null)
        {
            // A folder that cannot hold the lock file cannot hold saves either: nothing is written, so nothing can clash.
            log.Warning($"The data folder could not be locked: {lockProblem}");
        }

        var seed = options.Seed ?? Environment.TickCount;
        var input = new InputState();
        using var audio = options.Headless ? null : new MonoGameAudioOutput(log);
        var dispatcher = new MainThreadDispatcher(log);
        // The stores and the rest open as a stage of the load, so the intro's first frame does not wait for them.
        JsonFileLocalSettings? settings = null;
        ServerConnection? server = null;
        IDocumentStore? documents = null;
        Action waitIdle = static () => { };
        IAuthService? auth = null;
        IAnalytics? analytics = null;
        FreedesktopNotifications? notifications = null;
        var gamesSignIn = new DesktopGamesSignIn(dispatcher, log);
        var clock = new SystemClock();
        // The window, once there is one: a click on a reminder brings it forward.
        KaivosGame? window = null;
        void OpenServices()
        {
            settings = new JsonFileLocalSettings(folders.SettingsFile, log);
            var serverAddress = options.Server ?? LaunchOptions.ServerAddress(Environment.GetEnvironmentVariable(ServerVariable));
            if (options.Server is null && serverAddress is null && Environment.GetEnvironmentVariable(ServerVariable) is { Length: > 0 } bad)
            {
                log.Warning($"{ServerVariable}={bad} is not an http:// or https:// address; playing on the embedded store");
            }
            server = serverAddress is null ? null : new ServerConnection(serverAddress, folders.ServerAccountFile, log);
            if (server is null)
            {
                var embedded = new SqliteDocumentStore(folders.DocumentsFile, dispatcher, log);
                (documents, waitIdle) = (embedded, embedded.WaitIdle);
                auth = new LocalGuestAuthService(folders.AccountFile, dispatcher, log);
            }
            else
            {
                log.Info($"Profile and leaderboard on {server.Server}; local copy in {folders.ServerCacheFile}");
                var remote = new RemoteDocumentStore(server, folders.ServerCacheFile, dispatcher, log);
                (documents, waitIdle) = (remote, remote.WaitIdle);
                auth = new RemoteAuthService(server, dispatcher, log);
            }
            analytics = options.NoAnalytics
                ? new NoAnalytics(log, "--no-analytics")
                : new EventFileAnalytics(folders.EventsFile, clock, log);
            // Reminders go to the desktop's notification service while the game runs in the background.
            notifications = new FreedesktopNotifications(log, clock,
                showWithin: options.RemindersAfter is { } after ? TimeSpan.FromSeconds(after) : null);
            notifications.Clicked += () => Volatile.Read(ref window)?.BringForward();
        }
        try
        {
            return RunGame();
        }
        finally
        {
            (documents as IDisposable)?.Dispose();
            server?.Dispose();
            notifications?.Dispose();
            settings?.Dispose();
        }

        int RunGame()
        {
            // The game scene is made ready in stages: behind the intro in a window, all at once without one.
            ContentLibrary? content = null;
            WordListFilter? wordFilter = null;
            GameRoot? root = null;
            GameServices MakeServices() => new(log, new SeededRandom(unchecked((ulong)seed)), clock,
                audio is null ? new SilentAudioOutput() : audio, input, content!, folders.Data)
            {
                LocalSettings = settings!,
                Dispatcher = dispatcher,
                Documents = documents!,
                Auth = auth!,
                AndroidSignIn = gamesSignIn,
                IosSignIn = gamesSignIn,
                // Our own house advert stands in for an advert network; --no-adverts leaves every advert not ready.
                Adverts = options.NoAdverts ? new AdvertsNotReady(dispatcher, log) : new Game.Store.HouseAdverts(dispatcher),
                Notifications = notifications!,
                Analytics = analytics!,
                WebOpener = new XdgWebOpener(log),
                WordFilter = wordFilter!,
                SystemLanguage = SystemLanguage(),
            };
            var build = new GameRootBuild(MakeServices, rewire, built =>
            {
                root = built;
                if (options.StartBiome is { } startBiome)
                {
                    built.StartRun(startBiome);
                }
            });
            // Weighted by each stage's usual milliseconds, so the intro's bar moves evenly.
            var load = new SceneLoad(log)
                .InBackground("content", ContentWeight, () =>
                {
                    content = ContentLibrary.Load(contentRoot, log);
                    wordFilter = WordListFilter.Load(contentRoot);
                })
                // Files and the store's connection, none of them part of a scene.
                .InBackground("services", ServicesWeight, OpenServices);
            foreach (var stage in build.Stages)
            {
                var (name, weight) = ("game scene: " + stage.Name, stage.Weight);
                if (stage.Background)
                {
                    load.InBackground(name, weight, stage.Work);
                }
                else
                {
                    load.OnMainThread(name, weight, stage.Work);
                }
            }
            int code;
            if (drive is not null || options.Headless)
            {
                try
                {
                    load.RunToEnd();
                }
                catch (Exception e) when (IsStartFailure(e))
                {
                    return CouldNotStart(e, error, file);
                }
                if (drive is not null)
                {
                    drive(root!);
                    code = 0;
                }
                else
                {
                    code = RunHeadless(options, log, root!, input);
                }
            }
            else
            {
                log.Info($"start-up: services ready {KaivosGame.SinceProcessStart()} ms after the process started");
                // Read while the window and the device start, which take far longer.
                var intro = Task.Run(() => StartupContent.Load(contentRoot, log));
                using (var game = new KaivosGame(options, folders, log, intro, load, () => (root!, content!), input, audio!))
                {
                    Volatile.Write(ref window, game);
                    game.Run();
                    Volatile.Write(ref window, null);
                    code = game.ExitCode;
                }
                // Closed part way through the load: the services a stage is still opening are closed below with the rest.
                load.WaitForBackground();
                if (intro.IsFaulted && intro.Exception!.InnerException is ContentException introFault)
                {
                    return CouldNotStart(introFault, error, file);
                }
                if (load.Failure is { } failure)
                {
                    if (!IsStartFailure(failure))
                    {
                        root?.Dispose();
                        System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);
                    }
                    return CouldNotStart(failure, error, file);
                }
            }
            if (root is null)
            {
                // Closed during the intro: no game scene ran, so nothing of the player's changed.
                return code;
            }
            // Closing the game is leaving it: the reminders are set as they are when the window loses the focus.
            root.LeaveGame();
            var saved = FinishSaving(waitIdle, dispatcher, log, error);
            root.Dispose();
            return saved ? code : 1;
        }
    }

    // The catalogue and templates are content too, and a screen left unwired or a manager left out is as broken
    // as a bad entry: each stops start-up the same way, naming what is wrong.
    private static bool IsStartFailure(Exception e) => e is ContentException or UnwiredSceneException or MissingManagerException;

    private static int CouldNotStart(Exception e, TextWriter error, FileLogSink? file)
    {
        error.WriteLine($"Kaivos could not start: {e.Message}");
        file?.Write(LogLevel.Error, $"could not start: {e.Message}");
        return 1;
    }

    /// <summary>Makes the save that was still waiting and lets the store finish; false, after saying so, when progress is left unsaved.</summary>
    private static bool FinishSaving(Action waitIdle, MainThreadDispatcher dispatcher, EngineLog log, TextWriter error)
    {
        var cloud = CloudManager.instance;
        cloud.SaveNow();
        waitIdle();
        dispatcher.Pump();
        if (cloud.SaveFailure() is not { } failure)
        {
            log.Info("Progress saved on closing");
            return true;
        }
        var message = $"Kaivos closed with progress that could not be saved to {failure.Path}: {failure.Reason}";
        log.Error(message);
        error.WriteLine(message);
        return false;
    }

    private static int RunHeadless(LaunchOptions options, EngineLog log, GameRoot root, InputState input)
    {
        var dt = 1f / root.Scene.Time.TargetFrameRate;
        var pace = options.Frames is null; // an endless headless run keeps real time; a counted one runs flat out
        var clock = Stopwatch.StartNew();
        for (var frame = 0; options.Frames is not { } n || frame < n; frame++)
        {
            input.BeginFrame();
            root.Step(dt);
            if (pace)
            {
                var due = TimeSpan.FromSeconds((frame + 1) * (double)dt);
                var wait = due - clock.Elapsed;
                if (wait > TimeSpan.Zero)
                {
                    Thread.Sleep(wait);
                }
            }
        }
        log.Info($"Headless run of {options.Frames} frames finished.");
        return 0;
    }

    // The desktop's language from the usual locale variables ("fi_FI.UTF-8" gives "fi"); the culture is invariant here.
    private static string SystemLanguage()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrEmpty(value))
            {
                var end = value.IndexOfAny(['_', '.', '@']);
                return (end < 0 ? value : value[..end]).ToLowerInvariant();
            }
        }
        return "";
    }
}
