/*
 * Keeps live particles packed at the front of one array and advances them once per update. Play
 * starts a run, and so does enabling when PlayOnEnable is set. Each update first ages, moves and
 * drops the existing particles, then emits what the rate owes, then checks whether the run has
 * reached its duration. Stopping without clearing ends only the emission, so the simulation
 * carries on until the last particle dies. Positions are in world space, so moving the object
 * later leaves emitted particles where they are.
 */
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;

namespace Kaivos.Engine.Rendering;

/// <summary>
/// Emits particles from its object's position into world space. Never holds more than
/// <see cref="MaxParticles"/>; emission past the limit is dropped.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    /// <summary>
    /// Slots below count are live, in emission order; those above may hold leftovers. Stays empty
    /// until the first Emit sizes it.
    /// </summary>
    private Particle[] particles = [];
    private int count;
    /// <summary>
    /// Share of a particle owed by Rate but not yet emitted, carried between updates.
    /// </summary>
    private float emitDebt;
    private float playTime;

    public Sprite? Sprite { get; set; }
    public int SortingOrder { get; set; }
    public int MaxParticles { get; set; } = 64;

    public Colour StartColour { get; set; } = Colour.White;

    /// <summary>When set, each particle's colour is picked between <see cref="StartColour"/> and this.</summary>
    public Colour? StartColourAlt { get; set; }

    public float StartSizeMin { get; set; } = 0.1f;
    public float StartSizeMax { get; set; } = 0.2f;
    public float StartSpeedMin { get; set; } = 1f;
    public float StartSpeedMax { get; set; } = 2f;
    public float LifetimeMin { get; set; } = 0.4f;
    public float LifetimeMax { get; set; } = 0.8f;

    /// <summary>Emission direction in degrees (90 = up) and the spread either side of it.</summary>
    public float Direction { get; set; } = 90f;
    public float Spread { get; set; } = 180f;

    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float ShapeRadius { get; set; }

    public Vector2 Gravity { get; set; } = new(0f, -6f);
    public float Drag { get; set; }
    public float SpinMax { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; }

    /// <summary>Emitted at once on <see cref="Play"/>.</summary>
    public int Burst { get; set; }

    /// <summary>How long a play lasts (seconds); 0 or less plays until stopped.</summary>
    public float Duration { get; set; }

    public bool Looping { get; set; } = true;
    public bool PlayOnEnable { get; set; }

    /// <summary>Fade alpha to zero over each particle's life.</summary>
    public bool FadeOut { get; set; } = true;

    /// <summary>Size multiplier at the end of each particle's life.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    public bool UnscaledTime { get; set; }
    public bool IsPlaying { get; private set; }
    public bool IsEmitting => IsPlaying;
    public int ParticleCount => count;
    /// <summary>
    /// A view straight into the array: read it before the next emission or update, which may
    /// overwrite or replace the contents.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    /// <summary>
    /// Restarts the run's clock even when already playing; particles still alive are kept.
    /// </summary>
    public void Play()
    {
        IsPlaying = true;
        playTime = 0f;
        emitDebt = 0f;
        if (Burst > 0)
        {
            Emit(Burst);
        }
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear)
        {
            count = 0;
        }
    }

    public void Clear() => count = 0;

    public void Emit(int n)
    {
        EnsureCapacity();
        var origin = SceneObject.Position2;
        var random = Scene.Random;
        for (var i = 0; i < n && count < particles.Length; i++)
        {
            // Spread counts to each side: Direction 90 with Spread 15 gives 75 to 105 degrees, and
            // 180 covers the full circle.
            var angle = (Direction + random.Range(-Spread, Spread)) * (MathF.PI / 180f);
            var speed = random.Range(StartSpeedMin, StartSpeedMax);
            var (s, c) = MathF.SinCos(angle);
            var offset = Vector2.Zero;
            if (ShapeRadius > 0f)
            {
                var a = random.Range(0f, MathF.Tau);
                // The square root spreads particles evenly over the disc's area: a draw of 0.25
                // gives half the radius, which encloses a quarter of the area. Without it they
                // would crowd the centre.
                var r = ShapeRadius * MathF.Sqrt(random.Value);
                offset = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }
            // Alternate colour, spin and shape radius take random draws only when set, so
            // switching one on shifts the later values of a seeded sequence.
            particles[count++] = new Particle
            {
                Position = origin + offset,
                Velocity = new Vector2(c * speed, s * speed),
                StartColour = StartColourAlt is { } alt ? Colour.Lerp(StartColour, alt, random.Value) : StartColour,
                Size = random.Range(StartSizeMin, StartSizeMax),
                Lifetime = random.Range(LifetimeMin, LifetimeMax),
                Rotation = random.Range(0f, 360f),
                AngularVelocity = SpinMax > 0f ? random.Range(-SpinMax, SpinMax) : 0f,
            };
        }
    }

    /// <summary>A particle's colour and size now, after fading and shrinking over its life.</summary>
    public (Colour Colour, float Size) Appearance(in Particle p)
    {
        var t = p.Life01;
        var colour = FadeOut ? p.StartColour.WithAlpha(p.StartColour.A * (1f - t)) : p.StartColour;
        // With EndSizeFactor 0.5, a particle halfway through its life is drawn at 0.75 of its
        // size.
        return (colour, p.Size * MathUtil.Lerp(1f, EndSizeFactor, t));
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
        {
            Play();
        }
    }

    /// <summary>
    /// Live particles vanish at once here, unlike a plain Stop.
    /// </summary>
    protected override void OnDisable()
    {
        IsPlaying = false;
        count = 0;
    }

    protected internal override void Update()
    {
        var dt = UnscaledTime ? Scene.Time.UnscaledDeltaTime : Scene.Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        // Runs before the playing check so that particles outlive a Stop, and before emission so
        // that new ones are not aged in the update that creates them.
        Simulate(dt);
        if (!IsPlaying)
        {
            return;
        }
        playTime += dt;
        if (Rate > 0f)
        {
            // At Rate 50 and 0.016 s, the debt goes 0.8, then 1.6: one particle is emitted and 0.6
            // stays owed. Debt is paid even when the limit drops the particles, so no backlog
            // builds up.
            emitDebt += Rate * dt;
            var n = (int)emitDebt;
            if (n > 0)
            {
                emitDebt -= n;
                Emit(n);
            }
        }
        if (Duration > 0f && playTime >= Duration)
        {
            if (Looping)
            {
                // Keeps the overshoot so loops do not drift: 1.02 s into a 1 s run restarts at
                // 0.02.
                playTime -= Duration;
                if (Burst > 0)
                {
                    Emit(Burst);
                }
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    internal override void Attach()
    {
        base.Attach();
        Scene.LiveSetOf<ParticleEmitter>().Add(this);
    }

    internal override void Detach()
    {
        base.Detach();
        Scene.LiveSetOf<ParticleEmitter>().Remove(this);
    }

    protected internal override Component CloneForCopy()
    {
        var copy = (ParticleEmitter)base.CloneForCopy();
        // The copy needs an array of its own; sharing one would let two emitters overwrite each
        // other's particles.
        copy.particles = [];
        copy.count = 0;
        copy.IsPlaying = false;
        return copy;
    }

    private void Simulate(float dt)
    {
        // Clamped at zero so that strong drag or a long step halts a particle rather than
        // reversing it; Drag 2 over 0.1 s keeps 0.8 of the velocity.
        var damping = Drag > 0f ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        var w = 0;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            // Closes the gaps left by dead particles while keeping order; w never passes i, so no
            // unread particle is overwritten.
            particles[w++] = p;
        }
        count = w;
    }

    /// <summary>
    /// Applies a changed MaxParticles at the next Emit. Shrinking keeps the oldest particles and
    /// drops the newest; a negative limit counts as zero.
    /// </summary>
    private void EnsureCapacity()
    {
        var max = Math.Max(0, MaxParticles);
        if (particles.Length == max)
        {
            return;
        }
        var next = new Particle[max];
        count = Math.Min(count, max);
        Array.Copy(particles, next, count);
        particles = next;
    }
}
