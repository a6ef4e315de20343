using Kaivos.Desktop.Rendering;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Content;
using Kaivos.Engine.Input;
using Kaivos.Engine.Platform;
using Kaivos.Desktop.Services;
using Kaivos.Documents;
using Kaivos.Game.Platform;
using Kaivos.Game.Shell;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kaivos.Bench;

/// <summary>A real window and graphics device for the drawing benchmarks, driven one frame at a time.</summary>
public sealed class BenchHost : Microsoft.Xna.Framework.Game
{
    public const int Width = 540;
    public const int Height = 960;

    private BenchHost()
    {
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Width,
            PreferredBackBufferHeight = Height,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
    }

    public RenderTarget2D Target { get; private set; } = null!;

    public static BenchHost Open()
    {
        var host = new BenchHost();
        host.RunOneFrame(); // creates the window and the device
        host.Target = new RenderTarget2D(host.GraphicsDevice, Width, Height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8,
            0, RenderTargetUsage.PreserveContents);
        return host;
    }

    public static GameServices MakeServices(InputState input) => MakeServices(input, Directory.CreateTempSubdirectory("kaivos-bench-").FullName);

    /// <summary>The game's services over a save folder of its own: the document store, a guest account, settings in memory.</summary>
    public static GameServices MakeServices(InputState input, string folder)
    {
        var log = new EngineLog(new BenchLogSink());
        var content = ContentLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content"), log);
        input.ScreenSize = new System.Numerics.Vector2(Width, Height);
        var dispatcher = new MainThreadDispatcher(log);
        var gamesSignIn = new DesktopGamesSignIn(dispatcher, log);
        return new GameServices(log, new SeededRandom(1), new ManualClock(new DateTime(2026, 12, 23)), new SilentAudioOutput(), input, content,
            folder)
        {
            Dispatcher = dispatcher,
            Documents = new SqliteDocumentStore(Path.Combine(folder, SqliteDocumentStore.FileName), dispatcher, log),
            Auth = new LocalGuestAuthService(Path.Combine(folder, LocalGuestAuthService.FileName), dispatcher, log),
            AndroidSignIn = gamesSignIn,
            IosSignIn = gamesSignIn,
            Adverts = new AdvertsNotReady(dispatcher, log),
            Notifications = new NotificationsNotShown(log),
            Analytics = new NoAnalytics(log, "a benchmark keeps none"),
            WebOpener = new XdgWebOpener(log),
            WordFilter = WordListFilter.Load(content.Root),
        };
    }

    /// <summary>
    /// The game standing on the menu of a returning player. A first start signs a guest in and starts the
    /// first run by itself, so a best depth is saved in a first session and the returned game is the second.
    /// </summary>
    public static GameRoot ReturningPlayer(InputState input)
    {
        var folder = Directory.CreateTempSubdirectory("kaivos-bench-").FullName;
        var first = MakeServices(input, folder);
        var root = GameRoot.Build(first);
        StepUntil(root, input, () => Kaivos.Game.Online.CloudManager.instance.IsLoaded() && Kaivos.Game.Run.GameManager.gameOn);
        Kaivos.Game.Online.CloudManager.instance.Write("hiscore", 0);
        StepUntil(root, input, () => Kaivos.Game.Online.CloudManager.instance.Read("userId") is not null);
        // The first session is closed before the second starts, as quitting and relaunching would.
        root.Dispose();
        ((IDisposable)first.Documents!).Dispose();

        var second = MakeServices(input, folder);
        root = GameRoot.Build(second);
        StepUntil(root, input, () => Kaivos.Game.Online.CloudManager.instance.loginScreen is { ActiveSelf: false });
        return root;
    }

    private static void StepUntil(GameRoot root, InputState input, Func<bool> done)
    {
        for (var i = 0; i < 3000 && !done(); i++)
        {
            root.Step(1f / 60f);
            input.BeginFrame();
            Thread.Sleep(1);
        }
        if (!done())
        {
            throw new InvalidOperationException("the game did not reach the expected state while setting up the benchmark");
        }
    }

    private readonly Color[] probe = new Color[1];

    /// <summary>
    /// Waits for the device to finish what it was given, so the GPU's share of the work is inside the
    /// measurement: the GL's own finish where the library can be found, else a read of one pixel.
    /// </summary>
    public void Finish()
    {
        if (GlFinish.Available)
        {
            GlFinish.Call();
            return;
        }
        Target.GetData(0, new Rectangle(0, 0, 1, 1), probe, 0, 1);
    }

    private static unsafe class GlFinish
    {
        private static readonly delegate* unmanaged<void> Finish = Load();

        public static bool Available => Finish != null;

        public static void Call() => Finish();

        private static delegate* unmanaged<void> Load()
        {
            foreach (var name in new[] { "libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
            {
                if (System.Runtime.InteropServices.NativeLibrary.TryLoad(name, out var lib)
                    && System.Runtime.InteropServices.NativeLibrary.TryGetExport(lib, "glFinish", out var f))
                {
                    return (delegate* unmanaged<void>)f;
                }
            }
            return null;
        }
    }

    protected override void Draw(GameTime gameTime)
    {
    }
}
