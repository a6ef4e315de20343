using Kaivos.Desktop.Rendering;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Content;
using Kaivos.Engine.Input;
using Kaivos.Engine.Platform;
using Kaivos.Game.Platform;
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

    public static GameServices MakeServices(InputState input)
    {
        var log = new EngineLog(new MemoryLogSink());
        var content = ContentLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content"), log);
        input.ScreenSize = new System.Numerics.Vector2(Width, Height);
        return new GameServices(log, new SeededRandom(1), new ManualClock(new DateTime(2026, 12, 23)), new SilentAudioOutput(), input, content,
            Path.GetTempPath());
    }

    /// <summary>Waits for the device to finish, so the GPU's share of a frame is inside the measurement.</summary>
    public void Finish()
    {
        var probe = new Color[1];
        Target.GetData(0, new Rectangle(0, 0, 1, 1), probe, 0, 1);
    }

    protected override void Draw(GameTime gameTime)
    {
    }
}
