/*
 * Keeps one GPU texture per engine texture, stored in its NativeHandle, with the version last
 * uploaded remembered here. Get answers from the last texture served, then from the handle if its
 * version is current, and otherwise goes through Upload, which premultiplies the pixels. Textures
 * created here belong to the cache and live until Dispose.
 */
using Kaivos.Engine.Rendering;
using Microsoft.Xna.Framework.Graphics;

namespace Kaivos.Desktop.Rendering;

/// <summary>Uploads engine textures to the GPU on first use and again whenever their pixels change.</summary>
public sealed class TextureCache(GraphicsDevice device) : IDisposable
{
    private readonly List<Texture2D> owned = [];
    private readonly Dictionary<TextureData, int> uploadedVersion = [];
    private uint[] scratch = [];

    // PERF: consecutive sprites nearly always come from the same atlas page; the last one answers without a look-up.
    private TextureData? lastData;
    private int lastVersion;
    private Texture2D? lastTexture;

    public Texture2D Get(TextureData data)
    {
        if (ReferenceEquals(data, lastData) && data.Version == lastVersion && lastTexture is not null)
        {
            return lastTexture;
        }
        // A handle alone is not enough: this cache must also have uploaded the data's current
        // version.
        if (data.NativeHandle is not Texture2D tex || !uploadedVersion.TryGetValue(data, out var v) || v != data.Version)
        {
            tex = Upload(data);
        }
        (lastData, lastVersion, lastTexture) = (data, data.Version, tex);
        return tex;
    }

    private Texture2D Upload(TextureData data)
    {
        // New pixels of the same size go into the existing texture; only a changed size needs
        // another.
        if (data.NativeHandle is not Texture2D tex || tex.Width != data.Width || tex.Height != data.Height)
        {
            tex = new Texture2D(device, data.Width, data.Height, false, SurfaceFormat.Color);
            owned.Add(tex);
            data.NativeHandle = tex;
        }
        if (scratch.Length < data.Pixels.Length)
        {
            scratch = new uint[data.Pixels.Length];
        }
        // SpriteBatch blends premultiplied colour; the art is authored with straight alpha.
        var src = data.Pixels;
        for (var i = 0; i < src.Length; i++)
        {
            scratch[i] = Premultiply(src[i]);
        }
        // The scratch buffer only grows, so the count keeps leftovers of a larger texture out.
        tex.SetData(scratch, 0, src.Length);
        uploadedVersion[data] = data.Version;
        return tex;
    }

    /// <summary>
    /// Alpha is the top byte and red the lowest. Division rounds down: 0x80FF8040 has alpha 128, so
    /// blue 255, green 128 and red 64 become 128, 64 and 32, giving 0x80804020.
    /// </summary>
    internal static uint Premultiply(uint rgba)
    {
        var a = rgba >> 24;
        if (a == 255)
        {
            return rgba;
        }
        if (a == 0)
        {
            return 0;
        }
        var r = (rgba & 0xFF) * a / 255;
        var g = ((rgba >> 8) & 0xFF) * a / 255;
        var b = ((rgba >> 16) & 0xFF) * a / 255;
        return (a << 24) | (b << 16) | (g << 8) | r;
    }

    public void Dispose()
    {
        foreach (var t in owned)
        {
            t.Dispose();
        }
        owned.Clear();
    }
}
