/*
 * Holds one particle's state, which the emitter advances; colour and size stay as at birth.
 */
using System.Numerics;
using Kaivos.Engine.Maths;

namespace Kaivos.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public Colour StartColour;
    public float Size;
    public float Age;
    public float Lifetime;
    public float Rotation;
    public float AngularVelocity;

    /// <summary>
    /// A lifetime of zero or less counts as fully lived.
    /// </summary>
    public readonly float Life01 => Lifetime <= 0f ? 1f : Age / Lifetime;
}
