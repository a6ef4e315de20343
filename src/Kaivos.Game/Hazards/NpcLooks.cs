using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;
using Kaivos.Game.World;

namespace Kaivos.Game.Hazards;

/// <summary>
/// How a creature shows itself: its body flips through the kind's idle or move frames, flashes when it
/// touches the miner and pops when it is destroyed; it carries its own faint light, brighter the deeper
/// it lives where the lamp reaches less far, and takes its kind's tint for the band it was placed in.
/// </summary>
/// <remarks>
/// By itself it plays the move loop while the creature changes place and the idle loop while it stays.
/// A movement behaviour that knows better (a lunge that moves only the head) sets <see cref="State"/> to
/// <see cref="Moving"/> or <see cref="Standing"/> instead, which turns the guessing off for that creature;
/// setting the same value again every frame costs nothing. <see cref="animator"/>'s
/// <see cref="Animator.Speed"/> sets the pace of the loops. A behaviour whose hurting collider sits on
/// another object than the creature's own calls <see cref="Hit"/> itself; the creature's own trigger
/// flashes it without help.
/// </remarks>
public sealed class NpcLooks : Behaviour, IContactListener
{
    public const int Standing = 0;
    public const int Moving = 1;
    public const string IdleClip = "Idle";
    public const string MoveClip = "Move";
    public const string HitClip = "Hit";
    public const string DeathClip = "Death";

    /// <summary>The flash and the pop flip faster than the loops.</summary>
    public const float FlashFrameSeconds = 0.07f;

    /// <summary>The depth at which the lamp is at its narrowest, and the creature's glow at its brightest.</summary>
    private const float DarkDepth = 75f;

    private const string PopsName = "Creature Pops";

    /// <summary>The animator on the body, with the clips <see cref="IdleClip"/> to <see cref="DeathClip"/>.</summary>
    [SceneRef] public Animator animator = null!;

    /// <summary>The body's layer, tinted by the band.</summary>
    [SceneRef] public SpriteLayer body = null!;

    [SceneRef(Optional = true)] public Light2D? glow;

    /// <summary>Shared by every creature: the flash a destroyed creature leaves where it stood.</summary>
    [SceneRef(Optional = true)] public ParticleEmitter? pops;

    public NpcLook look = null!;

    /// <summary>Slower than this (cells per second) counts as standing.</summary>
    public const float MovingSpeed = 0.1f;

    /// <summary>A behaviour has taken over <see cref="State"/>; the looks no longer guess it from motion.</summary>
    public bool stateDriven;

    private Vector2 lastPosition;

    /// <summary>Whether the creature moves (<see cref="Moving"/>) or stands (<see cref="Standing"/>).</summary>
    public int State
    {
        get => animator.GetInteger(Animator.StateParameter);
        set
        {
            stateDriven = true;
            animator.SetInteger(Animator.StateParameter, value);
        }
    }

    /// <summary>
    /// Dresses the template <paramref name="creature"/>, whose "Body" child holds its sprite layer, in the
    /// look of <paramref name="kind"/>.
    /// </summary>
    public static NpcLooks Fit(Scene scene, SceneObject creature, NpcKind kind)
    {
        var look = kind.looks ?? NpcLook.Still(kind.sprite);
        var bodyObject = creature.Find("Body") ?? creature;
        var looks = creature.AddComponent<NpcLooks>();
        looks.look = look;
        looks.body = bodyObject.GetComponent<SpriteLayer>() ?? bodyObject.AddComponent<SpriteLayer>();
        looks.body.Sprite = look.idle[0];
        looks.animator = bodyObject.AddComponent<Animator>()
            .AddClip(new AnimationClip(IdleClip, loop: true).Frames("", look.frameSeconds, [.. look.idle]))
            // Moving flips faster than standing: a walk is busier than breathing.
            .AddClip(new AnimationClip(MoveClip, loop: true).Frames("", look.frameSeconds * 0.6f, [.. look.move]))
            .AddClip(new AnimationClip(HitClip).Frames("", FlashFrameSeconds, [.. look.hit]))
            .AddClip(new AnimationClip(DeathClip).Frames("", FlashFrameSeconds, [.. look.death]))
            .MapState(Standing, IdleClip)
            .MapState(Moving, MoveClip)
            .MapTrigger(HitClip, HitClip);

        if (look.glow is { } g)
        {
            var light = creature.AddComponent<Light2D>();
            light.Colour = g.Colour;
            light.Intensity = g.Intensity;
            light.OuterRadius = g.Radius;
            light.InnerRadius = g.Radius * 0.2f;
            looks.glow = light;
        }
        looks.pops = PopsFor(scene, creature);
        return looks;
    }

    /// <summary>A flash of the hit frames; touching the miner on every step does not restart it.</summary>
    public void Hit()
    {
        if (!animator.IsPlayingClip(HitClip))
        {
            animator.SetTrigger(HitClip);
        }
    }

    /// <summary>The creature is destroyed: the body shows its pop frame (what its pieces burst from) and a flash is left behind.</summary>
    public void Die()
    {
        animator.Play(DeathClip);
        if (pops is not null)
        {
            pops.SceneObject.Position = SceneObject.Position;
            pops.StartColour = glow?.Colour ?? Colour.White;
            pops.Emit(pops.Burst);
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.Tag == PlayerHitBox.HitBoxTag)
        {
            Hit();
        }
    }

    protected override void OnEnable()
    {
        // A pooled creature may come back from its pop: it starts over standing.
        animator.SetInteger(Animator.StateParameter, Standing);
        animator.Play(IdleClip);
        lastPosition = SceneObject.Position2;
        var y = SceneObject.Position.Y;
        var level = NodeManager.instance.GetBiomeLevelWithDepth(MathF.Abs(y));
        // The creature's behaviour has just set the immunity fade; the band's tint goes over it.
        // The fade is white at some alpha, so taking the tint's colour at the fade's alpha can be done again safely.
        var tint = look.TintIn(level);
        body.Colour = tint.WithAlpha(tint.A * body.Colour.A);
        if (glow is not null && look.glow is { } g)
        {
            // Near the surface the lamp shows everything; the glow comes up as the lamp narrows.
            glow.Intensity = g.Intensity * MathUtil.Clamp01(0.25f + MathF.Abs(y) / DarkDepth);
        }
    }

    protected override void Update()
    {
        var p = SceneObject.Position2;
        var dt = Scene.Time.DeltaTime;
        if (!stateDriven && dt > 0f)
        {
            var moving = Vector2.DistanceSquared(p, lastPosition) > MovingSpeed * MovingSpeed * dt * dt;
            animator.SetInteger(Animator.StateParameter, moving ? Moving : Standing);
        }
        lastPosition = p;
    }

    // One emitter for every creature's pop, made with the first creature template.
    private static ParticleEmitter? PopsFor(Scene scene, SceneObject creature)
    {
        var holder = creature.Parent?.Parent ?? creature.Parent;
        if (holder is null)
        {
            return null;
        }
        if (holder.Find(PopsName)?.GetComponent<ParticleEmitter>() is { } existing)
        {
            return existing;
        }
        var emitter = scene.CreateObject(PopsName, holder).AddComponent<ParticleEmitter>();
        DefinitionsManager.instance.Particles(ParticleLooks.CreaturePop).ApplyTo(emitter);
        emitter.SortingOrder = HazardsBuilder.SortCreatures + 1;
        return emitter;
    }
}
