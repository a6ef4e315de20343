using Kaivos.Engine.Rendering;

namespace Kaivos.Engine.UI;

/// <summary>
/// The pictures of a text's inline "&lt;sprite=N&gt;" tags, by N. What each number shows is the game's
/// business; a tag whose number has no picture here draws nothing.
/// </summary>
public sealed class InlineIcons
{
    /// <summary>Tags with a number at or above this are not icon tags and show as written.</summary>
    public const int MaxCount = 16;

    private readonly Sprite?[] sprites = new Sprite?[MaxCount];

    public InlineIcons(params Sprite?[] icons)
    {
        if (icons.Length > MaxCount)
        {
            throw new ArgumentException($"At most {MaxCount} inline icons, not {icons.Length}.", nameof(icons));
        }
        icons.CopyTo(sprites, 0);
    }

    public Sprite? this[int index]
    {
        get => (uint)index < MaxCount ? sprites[index] : null;
        set
        {
            if ((uint)index < MaxCount)
            {
                sprites[index] = value;
            }
        }
    }
}
