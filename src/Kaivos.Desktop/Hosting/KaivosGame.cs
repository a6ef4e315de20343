using Kaivos.Desktop.Platform;
using Kaivos.Desktop.Rendering;
using Kaivos.Engine.Content;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Input;
using Kaivos.Game.Shell;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineKey = Kaivos.Engine.Input.Key;

namespace Kaivos.Desktop.Hosting;

/// <summary>The desktop window: feeds input, steps the scene once per frame and draws it.</summary>
public sealed class KaivosGame : Microsoft.Xna.Framework.Game
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    private readonly LaunchOptions options;
    private readonly DataFolders folders;
    private readonly EngineLog log;
    private readonly ContentLibrary content;
    private readonly GraphicsDeviceManager graphics;
    private readonly DesktopInput input;
    private readonly MonoGameAudioOutput audio;
    private readonly GameRoot root;
    private SceneRenderer? renderer;
    private SdlEventWatch? events;
    private int frames;
    private string? pendingScreenshot;
    private Rectangle windowedBounds = new(0, 0, DefaultWidth, DefaultHeight);

    public KaivosGame(LaunchOptions options, DataFolders folders, EngineLog log, ContentLibrary content, GameRoot root, InputState state,
        MonoGameAudioOutput audio)
    {
        this.options = options;
        this.folders = folders;
        this.log = log;
        this.content = content;
        this.root = root;
        this.audio = audio;
        input = new DesktopInput(state);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = DefaultWidth,
            PreferredBackBufferHeight = DefaultHeight,
            PreferredDepthStencilFormat = DepthFormat.Depth24Stencil8,
            IsFullScreen = options.Fullscreen,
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

    protected override void Initialize()
    {
        base.Initialize();
        events = SdlEventWatch.TryStart(input, out var eventsError);
        input.EventDriven = events is not null;
        if (events is null)
        {
            log.Warning($"Mouse and keys are read once a frame (SDL events are out of reach: {eventsError}); clicks shorter than a frame may be missed");
        }
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / root.Scene.Time.TargetFrameRate);
        renderer = new SceneRenderer(GraphicsDevice, content, log);
        renderer.Attach(root, GraphicsDevice.PresentationParameters.Bounds);
        log.Info($"Window {GraphicsDevice.PresentationParameters.BackBufferWidth}x{GraphicsDevice.PresentationParameters.BackBufferHeight} on {GraphicsDevice.Adapter.Description}");
    }

    protected override void Update(GameTime gameTime)
    {
        var window = GraphicsDevice.PresentationParameters.Bounds;
        var view = ViewTransform.Letterbox(window.Width, window.Height);
        input.Update(view, window, IsActive, Microsoft.Xna.Framework.Input.Touch.TouchPanel.GetState());
        var keys = input.State;
        if (keys.GetKeyDown(EngineKey.F11))
        {
            ToggleFullscreen();
        }
        if (keys.GetKeyDown(EngineKey.F12))
        {
            pendingScreenshot = Path.Combine(folders.Screenshots, $"kaivos-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        }

        // Counted runs step the same time every frame so that what they show does not depend on speed.
        var dt = options.Frames is null ? (float)gameTime.ElapsedGameTime.TotalSeconds : 1f / root.Scene.Time.TargetFrameRate;
        root.Step(dt);
        audio.Collect();
        frames++;
        if (options.Frames is { } n && frames >= n && options.Screenshot is not null)
        {
            pendingScreenshot = options.Screenshot;
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        if (renderer is null)
        {
            return;
        }
        var window = GraphicsDevice.PresentationParameters.Bounds;
        renderer.Draw(root, window);
        if (pendingScreenshot is { } path)
        {
            pendingScreenshot = null;
            try
            {
                Screenshot.Save(GraphicsDevice, path);
                log.Info($"Screenshot saved to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Error($"Could not save the screenshot {path}: {e.Message}");
                if (options.Screenshot == path)
                {
                    ExitCode = 1;
                }
            }
        }
        base.Draw(gameTime);
        if (options.Frames is { } n && frames >= n)
        {
            Exit();
        }
    }

    private void OnResized()
    {
        var client = Window.ClientBounds;
        if (graphics.IsFullScreen || client.Width <= 0 || client.Height <= 0
            || (client.Width == graphics.PreferredBackBufferWidth && client.Height == graphics.PreferredBackBufferHeight))
        {
            return;
        }
        graphics.PreferredBackBufferWidth = client.Width;
        graphics.PreferredBackBufferHeight = client.Height;
        graphics.ApplyChanges();
    }

    private void ToggleFullscreen()
    {
        if (!graphics.IsFullScreen)
        {
            windowedBounds = new Rectangle(0, 0, graphics.PreferredBackBufferWidth, graphics.PreferredBackBufferHeight);
            var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.IsFullScreen = true;
        }
        else
        {
            graphics.PreferredBackBufferWidth = windowedBounds.Width;
            graphics.PreferredBackBufferHeight = windowedBounds.Height;
            graphics.IsFullScreen = false;
        }
        graphics.ApplyChanges();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            renderer?.Dispose();
            events?.Dispose();
        }
        base.Dispose(disposing);
    }
}
