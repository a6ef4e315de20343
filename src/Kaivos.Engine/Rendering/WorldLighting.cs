using Kaivos.Engine.Maths;

namespace Kaivos.Engine.Rendering;

/// <summary>The light that falls everywhere before any <see cref="Light2D"/> adds to it.</summary>
public sealed class WorldLighting
{
    /// <summary>Ambient light multiplied over the world; white means no darkness at all.</summary>
    public Colour Ambient { get; set; } = Colour.White;

    /// <summary>The colour the screen is cleared to behind the world.</summary>
    public Colour Background { get; set; } = new(0.05f, 0.05f, 0.07f);
}
