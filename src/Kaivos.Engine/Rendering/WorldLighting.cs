using Kaivos.Engine.Maths;

namespace Kaivos.Engine.Rendering;

/// <summary>The light that falls everywhere before any <see cref="Light2D"/> adds to it.</summary>
public sealed class WorldLighting
{
    /// <summary>Ambient light multiplied over the world; white means no darkness at all.</summary>
    public Colour Ambient { get; set; } = Colour.White;

    /// <summary>The colour the screen is cleared to behind the world.</summary>
    public Colour Background { get; set; } = new(0.05f, 0.05f, 0.07f);

    /// <summary>
    /// What fills a window beyond the world's own view, so that no shape of window shows a void: the
    /// <see cref="Sky"/> layer stretched across the window (and <see cref="SkyColour"/> above it), and below
    /// the sky <see cref="BackdropPattern"/> repeated on the world's grid in <see cref="BackdropColour"/>.
    /// </summary>
    public SpriteLayer? Sky { get; set; }

    public Colour SkyColour { get; set; } = new(0.05f, 0.05f, 0.07f);

    public Sprite? BackdropPattern { get; set; }

    public Colour BackdropColour { get; set; } = new(0.05f, 0.05f, 0.07f);
}
