using Kaivos.Engine.Maths;

namespace Kaivos.Engine.Rendering;

/// <summary>Anything with a tint that animations can drive: sprites, images, texts.</summary>
public interface IColourTarget
{
    Colour Colour { get; set; }
}
