using Kaivos.Desktop.Platform;
using Kaivos.Desktop.Rendering;
using Kaivos.Engine.Content;
using Kaivos.Engine.Input;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Scene;
using Kaivos.Game.Online;
using Kaivos.Game.Shell;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework;
using EngineKey = Kaivos.Engine.Input.Key;

namespace Kaivos.Desktop.Hosting;

/// <summary>The desktop window: feeds input, steps the scene once per frame and draws it.</summary>
public sealed class KaivosGame : Microsoft.Xna.Framework.Game
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    // A field initialiser runs before the base constructor, which starts SDL's video: the X error handler has to
    // be in before SDL saves the one it puts back when it shuts down.
    private readonly bool windowWatchInstalled = X11WindowWatch.Install();

    private readonly LaunchOptions options;
    private readonly DataFolders folders;
    private readonly EngineLog log;
    private readonly GraphicsDeviceManager graphics;
    private readonly DesktopInput input;
    private readonly MonoGameAudioOutput audio;
    private readonly Task<StartupContent> introContent;
    private readonly SceneLoad load;
    private readonly Func<(GameRoot Root, ContentLibrary Content)> loaded;
    private GameRoot? root;
    private SceneRenderer? renderer;
    private Scene? introScene;
    private IntroScript? intro;
    private InterfaceRenderer? introRenderer;
    private bool firstFrameDrawn;
    private bool loadFailed;
    private SdlEventWatch? events;
    private int frames;
    private string? pendingScreenshot;
    private Rectangle windowedBounds = new(0, 0, DefaultWidth, DefaultHeight);
    private static readonly Color DrawableProbe = new(1, 2, 3, 255);
    private const int MaxHeldFrames = 120;
    private bool drawableReady;
    private int heldFrames;

    // The load moves on once per drawn frame: the fixed step's catch-up updates after a long frame would
    // otherwise run several stages before the next picture. Its frames are timed for the log.
    private bool drawnSinceAdvance = true;
    private readonly System.Diagnostics.Stopwatch presentClock = new();
    private string? stageThisFrame;
    private LoadFrames? loadFrames = new();

    // The game scene is drawn on screen once its first pictures were made off screen.
    private bool gamePictureReady;
    private RenderTarget2D? offscreen;

    /// <param name="introContent">What the intro shows; the rest of the content comes with the load.</param>
    /// <param name="load">The game scene's load, begun by the intro; the window adds the renderer's stage to it.</param>
    /// <param name="loaded">The game scene and its content, once the load's stages before the renderer's ran.</param>
    public KaivosGame(LaunchOptions options, DataFolders folders, EngineLog log, Task<StartupContent> introContent, SceneLoad load,
        Func<(GameRoot Root, ContentLibrary Content)> loaded, InputState state, MonoGameAudioOutput audio)
    {
        this.options = options;
        this.folders = folders;
        this.log = log;
        this.introContent = introContent;
        this.load = load;
        this.loaded = loaded;
        this.audio = audio;
        // Weighted by their usual milliseconds, as the launcher's stages are. The game scene's first step and
        // its first picture (compiling the drawing code, rasterising its texts) each take a frame of their own.
        load.OnMainThread("renderer", 12f, PrepareRenderer)
            .OnMainThread("game scene's first step", 35f, StartGameScene)
            .OnMainThread("first picture of the world", 25f, () => DrawOffscreen(world: true))
            .OnMainThread("first picture of the interface", 25f, () => DrawOffscreen(world: false))
            .OnMainThread("game scene on screen", 10f, ShowGameScene);
        input = new DesktopInput(state);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = DefaultWidth,
            PreferredBackBufferHeight = DefaultHeight,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            IsFullScreen = false, // full screen is a borderless window at the desktop's size (see ToggleFullscreen)
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = options.Frames is null,
        };
        Window.Title = "Kaivos";
        Window.AllowUserResizing = true;
        Window.TextInput += (_, e) => input.OnTextInput(e.Character);
        Window.ClientSizeChanged += (_, _) => OnResized();
        IsMouseVisible = true;
        IsFixedTimeStep = true; // counted runs keep real time too, so scripted input lands where expected
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60.0);
    }

    public int ExitCode { get; private set; }

    // The window is gone (destroyed by another program): the game is closing.
    private bool windowLost;

    // Set from another thread (a click on a reminder arrives on the bus connection's), taken by the next frame.
    private int bringForwardAsked;

    /// <summary>Asks for the window to come forward (restored if minimised, raised, focused) at the next frame; safe from any thread.</summary>
    public void BringForward() => Interlocked.Exchange(ref bringForwardAsked, 1);

    protected override void Initialize()
    {
        base.Initialize();
        events = SdlEventWatch.TryStart(input, out var eventsError);
        input.EventDriven = events is not null;
        // A gamepad's Back means back, as Esc does; with no pad connected the state reads released.
        input.GamepadBack = static () =>
            Microsoft.Xna.Framework.Input.GamePad.GetState(PlayerIndex.One).Buttons.Back == Microsoft.Xna.Framework.Input.ButtonState.Pressed;
        if (windowWatchInstalled && events is not null && !X11WindowWatch.TryStart(Window.Handle, out var watchError))
        {
            log.Info($"A window destroyed from outside is not watched for ({watchError})");
        }
        if (events is null)
        {
            log.Warning($"Mouse and keys are read once a frame (SDL events are out of reach: {eventsError}); clicks shorter than a frame may be missed");
        }
        log.Info($"Window {GraphicsDevice.PresentationParameters.BackBufferWidth}x{GraphicsDevice.PresentationParameters.BackBufferHeight} on {GraphicsDevice.Adapter.Description}"
            + $"; start-up: window and device ready {SinceProcessStart()} ms after the process started");
        if (options.Fullscreen)
        {
            ToggleFullscreen();
        }
        StartupContent shown;
        try
        {
            shown = introContent.GetAwaiter().GetResult();
        }
        catch (ContentException)
        {
            // The launcher names the file once the window is gone.
            ExitCode = 1;
            Exit();
            return;
        }
        introScene = IntroBuilder.NewScene(log, input.State, audio);
        intro = IntroBuilder.Build(introScene, shown, load.Begin);
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / introScene.Time.TargetFrameRate);
        introRenderer = new InterfaceRenderer(GraphicsDevice, log);
    }

    /// <summary>The renderer for the game scene, with its atlas already on the GPU.</summary>
    private void PrepareRenderer()
    {
        var (scene, content) = loaded();
        renderer = new SceneRenderer(GraphicsDevice, content, log);
        renderer.Attach(scene, GraphicsDevice.PresentationParameters.Bounds);
        renderer.Upload(content.Atlas);
    }

    /// <summary>The game scene runs from this frame on, under the intro, which takes every click and key until it hides.</summary>
    private void StartGameScene()
    {
        var (scene, _) = loaded();
        intro?.Cover(scene.Scene);
        root = scene;
    }

    /// <summary>Draws the game scene's world or its interface once where nobody sees it, so the frame that shows it does not wait for the first time.</summary>
    private void DrawOffscreen(bool world)
    {
        var window = GraphicsDevice.PresentationParameters.Bounds;
        offscreen ??= new RenderTarget2D(GraphicsDevice, window.Width, window.Height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8);
        renderer!.Draw(root!.Scene, window, offscreen, world, ui: !world);
        GraphicsDevice.SetRenderTarget(null);
    }

    /// <summary>From this frame on the game scene is drawn under the intro.</summary>
    private void ShowGameScene()
    {
        offscreen?.Dispose();
        offscreen = null;
        gamePictureReady = true;
    }

    /// <summary>Milliseconds since this process started, for the start-up lines of the log.</summary>
    internal static long SinceProcessStart() =>
        (long)(DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    protected override void Update(GameTime gameTime)
    {
        var window = GraphicsDevice.PresentationParameters.Bounds;
        if (root is null && introScene is null)
        {
            return; // closing: the intro's content could not be read
        }
        if (X11WindowWatch.Lost)
        {
            // Nothing can be drawn or clicked any more: the game closes as on the player's own close, saved.
            if (!windowLost)
            {
                windowLost = true;
                log.Warning("The window was destroyed by another program; the game closes");
                X11WindowWatch.TellUnmapped();
                if (SdlEventWatch.TakeInPendingEvents(Window.Handle))
                {
                    log.Warning("SDL still counts the destroyed window as shown; closing it may wait on the window system");
                }
                Exit();
            }
            return;
        }
        if (Interlocked.Exchange(ref bringForwardAsked, 0) == 1)
        {
            if (events is not null)
            {
                SdlEventWatch.BringForward(Window.Handle);
                log.Info("Window brought forward");
            }
            else
            {
                log.Warning("The window cannot be brought forward without SDL's own calls");
            }
        }
        var canvas = root?.CanvasSize ?? GameRoot.CanvasSizeOf(introScene!);
        var view = ViewTransform.Letterbox(window.Width, window.Height, canvas.X / canvas.Y);
        // The window's flags are SDL's; without SDL's own calls only the focus tells that the player went away.
        var minimized = events is not null && SdlEventWatch.Minimized(Window.Handle);
        input.Update(view, window, IsActive, minimized, Microsoft.Xna.Framework.Input.Touch.TouchPanel.GetState());
        var keys = input.State;
        KeepPlacing();
        if (keys.GetKeyDown(EngineKey.F11))
        {
            ToggleFullscreen();
        }
        if (keys.GetKeyDown(EngineKey.F12))
        {
            pendingScreenshot = Path.Combine(folders.Screenshots, $"kaivos-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        }

        // Counted runs step the same time every frame so that what they show does not depend on speed.
        var dt = options.Frames is null ? (float)gameTime.ElapsedGameTime.TotalSeconds : (float)TargetElapsedTime.TotalSeconds;
        if (drawnSinceAdvance)
        {
            drawnSinceAdvance = false;
            stageThisFrame ??= load.Begun ? load.CurrentStage : null;
            load.Advance();
        }
        if (load.Failure is not null && !loadFailed)
        {
            // The launcher says what is wrong once the window is gone.
            loadFailed = true;
            ExitCode = 1;
            Exit();
            return;
        }
        root?.Step(dt);
        if (root is not null && Kaivos.Game.Run.GameManager.instance.quitConfirmed)
        {
            Exit();
        }
        if (introScene is not null)
        {
            introScene.Step(dt);
            if (intro!.Closed)
            {
                introScene.Unload();
                introRenderer?.Dispose();
                (introScene, intro, introRenderer) = (null, null, null);
                log.Info($"start-up: the intro closed {SinceProcessStart()} ms after the process started");
            }
        }
        audio.Collect();
        frames++;
        if (options.Frames is { } n && frames >= n && options.Screenshot is not null)
        {
            pendingScreenshot = options.Screenshot;
        }
        base.Update(gameTime);
    }

    /// <summary>
    /// Holds frames back until the window system has really given the window its size. The window opens at
    /// a default size and is resized as the device starts; the drawable follows only at a buffer swap, and
    /// frames drawn before that keep only the part inside the old size, black elsewhere. One pixel at the
    /// far corner, read back after a clear, tells: it holds the clear colour once the drawable is as tall as
    /// the back buffer.
    /// </summary>
    protected override bool BeginDraw()
    {
        if (X11WindowWatch.Lost)
        {
            return false;
        }
        if (!drawableReady)
        {
            var bounds = GraphicsDevice.PresentationParameters.Bounds;
            GraphicsDevice.SetRenderTarget(null);
            GraphicsDevice.Clear(DrawableProbe);
            var probe = new[] { Color.Transparent };
            GraphicsDevice.GetBackBufferData(new Rectangle(bounds.Width - 1, 0, 1, 1), probe, 0, 1);
            drawableReady = probe[0].PackedValue == DrawableProbe.PackedValue || ++heldFrames > MaxHeldFrames;
            if (!drawableReady)
            {
                // The drawable takes its new size at a buffer swap: show the plain cleared frame and try again.
                GraphicsDevice.Present();
                return false;
            }
        }
        return base.BeginDraw();
    }

    protected override void Draw(GameTime gameTime)
    {
        var window = GraphicsDevice.PresentationParameters.Bounds;
        if (root is not null && renderer is not null && gamePictureReady)
        {
            renderer.Draw(root, window);
            if (introScene is not null)
            {
                introRenderer!.Draw(introScene, window, over: true);
            }
        }
        else if (introScene is not null)
        {
            introRenderer!.Draw(introScene, window, over: false);
        }
        else
        {
            return;
        }
        if (pendingScreenshot is { } path)
        {
            pendingScreenshot = null;
            var saved = true;
            try
            {
                Screenshot.Save(GraphicsDevice, path);
                log.Info($"Screenshot saved to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                saved = false;
                log.Error($"Could not save the screenshot {path}: {e.Message}");
                if (options.Screenshot == path)
                {
                    ExitCode = 1;
                }
            }
            // A shot the player took with F12 gets its sign on the frames after it, so the picture stays clean.
            if (options.Screenshot != path && root is not null)
            {
                Kaivos.Game.Run.GameManager.instance.ShowScreenshotSign(saved);
            }
        }
        base.Draw(gameTime);
        if (options.Frames is { } n && frames >= n)
        {
            Exit();
        }
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        drawnSinceAdvance = true;
        if (!firstFrameDrawn)
        {
            firstFrameDrawn = true;
            presentClock.Start();
            log.Info($"start-up: first frame drawn {SinceProcessStart()} ms after the process started");
        }
        var gap = presentClock.Elapsed.TotalMilliseconds;
        presentClock.Restart();
        if (loadFrames is not null && load.Begun)
        {
            loadFrames.Add(gap, stageThisFrame);
            if (load.IsDone)
            {
                log.Info($"start-up: the load drew {loadFrames}");
                loadFrames = null;
            }
        }
        stageThisFrame = null;
    }

    /// <summary>The frames drawn while the game scene loads: how many, their median and the longest, with the stage it ran.</summary>
    private sealed class LoadFrames
    {
        private readonly List<double> gaps = [];
        private double longest;
        private string? longestStage;

        public void Add(double gap, string? stage)
        {
            gaps.Add(gap);
            if (gap > longest)
            {
                (longest, longestStage) = (gap, stage);
            }
        }

        public override string ToString()
        {
            gaps.Sort();
            return $"{gaps.Count} frames, median {gaps[gaps.Count / 2]:F0} ms, longest {longest:F0} ms (running '{longestStage ?? "no stage"}')";
        }
    }

    private void OnResized()
    {
        var client = Window.ClientBounds;
        if (fullscreen || client.Width <= 0 || client.Height <= 0
            || (client.Width == graphics.PreferredBackBufferWidth && client.Height == graphics.PreferredBackBufferHeight))
        {
            return;
        }
        graphics.PreferredBackBufferWidth = client.Width;
        graphics.PreferredBackBufferHeight = client.Height;
        graphics.ApplyChanges();
        drawableReady = false;
    }

    /// <summary>
    /// Full screen is a borderless window over the whole desktop at the desktop's own size: it fills the screen
    /// the same with a window manager or without one, where a mode switch left a back buffer of the screen's
    /// size inside the old window.
    /// </summary>
    private void ToggleFullscreen()
    {
        if (!fullscreen)
        {
            windowedBounds = new Rectangle(Window.Position.X, Window.Position.Y, graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
            var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
            fullscreen = true;
            Window.IsBorderless = true;
            Window.Position = Point.Zero;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.ApplyChanges();
            PlaceWindow(Point.Zero);
        }
        else
        {
            fullscreen = false;
            Window.IsBorderless = false;
            graphics.PreferredBackBufferWidth = windowedBounds.Width;
            graphics.PreferredBackBufferHeight = windowedBounds.Height;
            graphics.ApplyChanges();
            PlaceWindow(windowedBounds.Location);
        }
        log.Info($"{(fullscreen ? "Full screen" : "Windowed")}: {graphics.PreferredBackBufferWidth}x{graphics.PreferredBackBufferHeight}");
        drawableReady = false;
    }

    private bool fullscreen;

    // A window manager adds or takes away the frame some time after the window asks, and SDL places the window
    // by the frame it last heard of: a move made at once lands off by the title bar (full screen 20 pixels up,
    // the window 20 pixels lower after every return). The move is made again on the frames after, once the new
    // frame is known, until the window stands where it should.
    private const int PlacingFrames = 30;
    private Point placeAt;
    private int placingFramesLeft;

    private void PlaceWindow(Point at)
    {
        Window.Position = at;
        placeAt = at;
        placingFramesLeft = PlacingFrames;
    }

    private void KeepPlacing()
    {
        if (placingFramesLeft <= 0)
        {
            return;
        }
        placingFramesLeft--;
        if (Window.Position != placeAt)
        {
            Window.Position = placeAt;
        }
    }

    /// <summary>The player's own close, with progress the game could not save, is held once while the notice says so.</summary>
    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        // With its window gone there is nobody to read the notice: the game closes, and saves what it can.
        if (options.Frames is null && !windowLost && root is not null && root.Scene.Find("Canvas/Storage Watch")?.GetComponent<StorageNotice>() is { } notice && notice.HoldLeaving())
        {
            args.Cancel = true;
            return;
        }
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            renderer?.Dispose();
            offscreen?.Dispose();
            introRenderer?.Dispose();
            introScene?.Unload();
            events?.Dispose();
        }
        base.Dispose(disposing);
    }
}
