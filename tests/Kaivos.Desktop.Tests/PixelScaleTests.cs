using Kaivos.Desktop.Rendering;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Rendering;
using Microsoft.Xna.Framework;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Kaivos.Desktop.Tests;

public class PixelScaleTests
{
    /// <summary>The game's camera (16 art pixels per block, 10 units back plus the distance stat) on a window.</summary>
    private static (Camera Camera, ViewTransform View) CameraOn(int width, int height, float distance = 10f)
    {
        var view = ViewTransform.Letterbox(width, height);
        var scene = new Engine.Scene.Scene(new EngineLog(new MemoryLogSink()))
        {
            Input = new Engine.Input.InputState { ScreenSize = new Vector2(view.Width, view.Height) },
        };
        var o = scene.CreateObject("camera");
        o.LocalPosition = new Vector3(0.37f, -12.6f, -distance);
        var camera = o.AddComponent<Camera>();
        camera.ArtPixelsPerUnit = Sprite.DefaultPixelsPerUnit;
        return (camera, new ViewTransform(camera, view));
    }

    [Theory]
    [InlineData(540, 960, 10f, 4)]   // the default window
    [InlineData(1080, 1920, 10f, 8)] // full screen on a portrait display
    [InlineData(1920, 1080, 10f, 4)] // full screen on a wide display
    [InlineData(1280, 720, 10f, 3)]
    [InlineData(500, 1200, 10f, 3)]
    [InlineData(540, 960, 12f, 3)]   // a farther camera shows more at a smaller whole number
    [InlineData(120, 200, 10f, 1)]   // never below one screen pixel per art pixel
    public void Every_art_pixel_of_the_world_is_the_same_whole_number_of_screen_pixels(int width, int height, float distance, int pixels)
    {
        var (camera, vt) = CameraOn(width, height, distance);

        Assert.Equal(pixels * Sprite.DefaultPixelsPerUnit, vt.PixelsPerUnit);
        // What the game sees of the world (taps, labels over the world) is exactly what is drawn.
        var visible = camera.VisibleRect;
        Assert.Equal(vt.View.Height, visible.Height * vt.PixelsPerUnit, 2);
        var corner = vt.ToScreen(new Vector2(visible.X, visible.YMax));
        Assert.Equal((float)vt.View.X, corner.X, 2);
        Assert.Equal((float)vt.View.Y, corner.Y, 2);
    }

    [Fact]
    public void The_window_around_the_view_maps_to_the_world_beyond_it_at_the_same_scale()
    {
        var (_, vt) = CameraOn(1920, 1080);
        var window = new Rectangle(0, 0, 1920, 1080);

        var world = vt.WorldRectOf(window);

        Assert.Equal(1920f / vt.PixelsPerUnit, world.Width, 3);
        Assert.Equal(vt.Visible.Center.X, world.Center.X, 1);
        Assert.Equal(vt.Visible.YMax, world.YMax, 3);
        var view = vt.WorldRectOf(vt.View);
        Assert.Equal((vt.Visible.X, vt.Visible.YMax, vt.Visible.Height), (view.X, view.YMax, view.Height));
    }
}
