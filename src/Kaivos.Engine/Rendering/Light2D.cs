using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.Rendering;

/// <summary>
/// A soft round light: full <see cref="Intensity"/> inside <see cref="InnerRadius"/>, fading to nothing at
/// <see cref="OuterRadius"/> (world units). Lights add up over the scene's ambient light.
/// </summary>
public sealed class Light2D : Component
{
    public float InnerRadius { get; set; }
    public float OuterRadius { get; set; } = 4f;
    public float Intensity { get; set; } = 1f;
    public Colour Colour { get; set; } = Colour.White;

    internal override void Attach() => Scene.LiveSetOf<Light2D>().Add(this);

    internal override void Detach() => Scene.LiveSetOf<Light2D>().Remove(this);
}
