using System.Numerics;
using Kaivos.Engine.Rendering;

namespace Kaivos.Engine.Content;

/// <summary>
/// One sprite as authored, before packing: its pixels (0xAABBGGRR, row 0 at the top), pivot (normalised,
/// origin bottom-left), nine-slice border and pixels per unit, and where it was written.
/// </summary>
public sealed class SpriteDefinition(string name, int width, int height, uint[] pixels, Vector2 pivot, SpriteBorder border, float pixelsPerUnit, string file, int line)
{
    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public uint[] Pixels { get; } = pixels;
    public Vector2 Pivot { get; } = pivot;
    public SpriteBorder Border { get; } = border;
    public float PixelsPerUnit { get; } = pixelsPerUnit;

    /// <summary>The art file, relative to the content folder.</summary>
    public string File { get; } = file;

    /// <summary>The line of the sprite's header.</summary>
    public int Line { get; } = line;

    public uint this[int x, int y] => Pixels[y * Width + x];

    public override string ToString() => $"{Name} {Width}x{Height} ({File}:{Line})";
}
