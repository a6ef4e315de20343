using Kaivos.Engine.Maths;

namespace Kaivos.Game.Definitions;

/// <summary>A soft light: colour, intensity and outer radius in cells.</summary>
public readonly record struct Glow(Colour Colour, float Intensity, float Radius);
