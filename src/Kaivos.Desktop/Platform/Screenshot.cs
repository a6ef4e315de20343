/*
 * Copies the back buffer into memory, forces it opaque and encodes it through a temporary texture
 * into a side file, which takes the target's name only once the PNG is complete.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Kaivos.Desktop.Platform;

/// <summary>Saves what is on the back buffer as a PNG.</summary>
public static class Screenshot
{
    public static void Save(GraphicsDevice device, string path)
    {
        var pp = device.PresentationParameters;
        var w = pp.BackBufferWidth;
        var h = pp.BackBufferHeight;
        var pixels = new Color[w * h];
        device.GetBackBufferData(pixels);
        // Alpha left in the buffer by blending would otherwise make parts of the PNG see-through.
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i].A = 255;
        }
        // A bare file name has no directory part until the path is made absolute.
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        using var tex = new Texture2D(device, w, h, false, SurfaceFormat.Color);
        tex.SetData(pixels);
        var temp = path + ".tmp";
        try
        {
            using (var file = File.Create(temp))
            {
                tex.SaveAsPng(file, w, h);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (IOException)
        {
            File.Delete(temp); // a full disk leaves no half-written picture behind
            throw;
        }
    }
}
