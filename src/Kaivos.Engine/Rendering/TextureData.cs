namespace Kaivos.Engine.Rendering;

/// <summary>
/// A picture in memory, RGBA8 packed as 0xAABBGGRR per pixel, row 0 at the top. The host uploads it
/// to the graphics device on first draw and keeps the result in <see cref="NativeHandle"/>.
/// </summary>
public sealed class TextureData(string name, int width, int height)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public uint[] Pixels { get; } = new uint[width * height];

    /// <summary>The host's uploaded texture.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>Bumped when pixels change after upload, so the host uploads again.</summary>
    public int Version { get; private set; }

    public uint this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    public void MarkChanged() => Version++;

    public override string ToString() => $"{Name} {Width}x{Height}";
}
