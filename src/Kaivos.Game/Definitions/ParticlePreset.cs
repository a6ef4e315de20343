/*
 * Holds one set of emitter settings as init-only data, fixed once the preset is built. ApplyTo
 * copies everything but Name onto an emitter, one property at a time, so a new setting does
 * nothing until it is added there too. Values left out of the data fall back to the defaults here,
 * and these overwrite whatever the emitter held before.
 */
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;

namespace Kaivos.Game.Definitions;

/// <summary>A named particle look from the data file, applied to the emitters that wear it.</summary>
public sealed class ParticlePreset
{
    public required string Name { get; init; }
    public required Sprite Sprite { get; init; }
    public int MaxParticles { get; init; } = 64;
    public bool Looping { get; init; } = true;
    /// <summary>
    /// Stored on the emitter and read back later: CreatureLooks.Die passes it to Emit, so a
    /// creature pop left at 0 asks for no particles.
    /// </summary>
    public int Burst { get; init; }
    public float Rate { get; init; }
    public Colour StartColour { get; init; } = Colour.White;
    /// <summary>
    /// Null is copied like any other value, so it clears an alternate colour left by an earlier
    /// look.
    /// </summary>
    public Colour? StartColourAlt { get; init; }
    public float StartSizeMin { get; init; } = 0.1f;
    public float StartSizeMax { get; init; } = 0.2f;
    public float StartSpeedMin { get; init; } = 1f;
    public float StartSpeedMax { get; init; } = 2f;
    public float LifetimeMin { get; init; } = 0.4f;
    public float LifetimeMax { get; init; } = 0.8f;
    public float Direction { get; init; } = 90f;
    public float Spread { get; init; } = 180f;
    public float ShapeRadius { get; init; }
    public Vector2 Gravity { get; init; } = new(0f, -6f);
    public float SpinMax { get; init; }
    public float EndSizeFactor { get; init; } = 1f;

    /// <summary>Gives <paramref name="emitter"/> this look; where it is drawn (its sorting order) stays the builder's.</summary>
    public void ApplyTo(ParticleEmitter emitter)
    {
        emitter.Sprite = Sprite;
        emitter.MaxParticles = MaxParticles;
        emitter.Looping = Looping;
        emitter.Burst = Burst;
        emitter.Rate = Rate;
        // Only a starting value for creature pops, since Die sets the colour again from the glow,
        // or white without one, before it emits.
        emitter.StartColour = StartColour;
        emitter.StartColourAlt = StartColourAlt;
        emitter.StartSizeMin = StartSizeMin;
        emitter.StartSizeMax = StartSizeMax;
        emitter.StartSpeedMin = StartSpeedMin;
        emitter.StartSpeedMax = StartSpeedMax;
        emitter.LifetimeMin = LifetimeMin;
        emitter.LifetimeMax = LifetimeMax;
        emitter.Direction = Direction;
        emitter.Spread = Spread;
        emitter.ShapeRadius = ShapeRadius;
        emitter.Gravity = Gravity;
        emitter.SpinMax = SpinMax;
        emitter.EndSizeFactor = EndSizeFactor;
    }
}
