/*
 * Times a bare MonoGame start-up: Run creates the device and calls LoadContent before the first
 * Draw, then EndDraw presents that frame, prints the elapsed time once and ends the loop.
 */
using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kaivos.BareWindow;

/// <summary>
/// Opens a window of the game's size, draws one sprite, says when that frame is on screen, and exits: what
/// the game's first frame is measured against.
/// </summary>
public sealed class BareGame : Game
{
    private readonly GraphicsDeviceManager graphics;
    private SpriteBatch? batch;
    private Texture2D? sprite;
    /// <summary>
    /// Set by the first EndDraw, so a further frame cannot print a second time.
    /// </summary>
    private bool drawn;

    public BareGame()
    {
        // With vertical sync off, presenting does not wait for the display's refresh, which would
        // add to the measured time.
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
            SynchronizeWithVerticalRetrace = false,
        };
        Window.Title = "Bare";
    }

    protected override void LoadContent()
    {
        batch = new SpriteBatch(GraphicsDevice);
        sprite = new Texture2D(GraphicsDevice, 16, 16);
        var pixels = new Color[16 * 16];
        Array.Fill(pixels, Color.Orange);
        sprite.SetData(pixels);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        batch!.Begin(samplerState: SamplerState.PointClamp);
        batch.Draw(sprite!, new Rectangle(200, 400, 128, 128), Color.White);
        batch.End();
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        // The base call presents the back buffer, so it must come before the clock is read.
        base.EndDraw();
        if (!drawn)
        {
            drawn = true;
            // Counted from the process start, so runtime loading before Main is included; both
            // times are local.
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Console.WriteLine($"start-up: first frame drawn {(long)since.TotalMilliseconds} ms after the process started");
            Exit();
        }
    }

    public static void Main()
    {
        using var game = new BareGame();
        game.Run();
    }
}
