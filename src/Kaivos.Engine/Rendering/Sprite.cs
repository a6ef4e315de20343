using System.Numerics;

namespace Kaivos.Engine.Rendering;

/// <summary>
/// A region of a texture drawn as one picture. <see cref="Source"/> is in texture pixels (top-left origin);
/// <see cref="Pivot"/> is normalised with (0, 0) the bottom-left of the picture; a world sprite covers
/// its pixel size divided by <see cref="PixelsPerUnit"/> world units. <see cref="Border"/> (left, bottom,
/// right, top in pixels) marks the fixed edges of a nine-slice picture.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 16f;

    public Sprite(string name, TextureData texture, PixelRect source, Vector2? pivot = null, float pixelsPerUnit = DefaultPixelsPerUnit, SpriteBorder border = default)
    {
        Name = name;
        Texture = texture;
        Source = source;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public string Name { get; }
    public TextureData Texture { get; internal set; }
    public PixelRect Source { get; internal set; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public SpriteBorder Border { get; }

    public Vector2 PixelSize => new(Source.Width, Source.Height);

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Source.Width / PixelsPerUnit, Source.Height / PixelsPerUnit);

    public bool IsSliced => Border.Left + Border.Right + Border.Top + Border.Bottom > 0;

    public override string ToString() => Name;
}

public readonly record struct PixelRect(int X, int Y, int Width, int Height);

public readonly record struct SpriteBorder(int Left, int Bottom, int Right, int Top);
