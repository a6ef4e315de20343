using System.Numerics;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Hazards;

/// <summary>
/// A slime: it rests on the floor a little while, then springs up to one side or the other. Its body
/// stretches with the speed of a jump or a fall, within bounds.
/// </summary>
public sealed class BouncerScript : Behaviour
{
    public const string Key = "Bouncer";
    public const string CooldownSetting = "bounceCooldownMax";

    /// <summary>The spring of one bounce, sideways and up (the sideways part to either side).</summary>
    public static readonly Vector2 BounceImpulse = new(3.5f, 7f);

    /// <summary>Below this vertical speed the slime counts as resting.</summary>
    public const float RestingSpeed = 0.1f;

    private const float SoundVolume = 0.7f;

    public float nextBounceCooldown;
    [SceneRef] public Rigidbody2D rb;

    /// <summary>The part squashed and stretched.</summary>
    [SceneRef] public SceneObject slimeBodyToScale;

    /// <summary>Seconds between bounces, before a spread of a fifth either way.</summary>
    public float bounceCooldownMax = 2f;
    public SoundClip? bounceSound;

    public static void Attach(SceneObject creature, NpcKind kind)
    {
        var rb = NpcBody.Add(creature, kind);
        // One kilogram, so the spring is the change of speed itself.
        rb.Mass = 1f;
        // Its feet grip, so a jump to the side ends where it lands instead of sliding on.
        creature.Find(NpcBody.FeetName)!.GetComponent<BoxCollider2D>()!.Friction = 1f;
        var b = creature.AddComponent<BouncerScript>();
        b.rb = rb;
        b.slimeBodyToScale = creature.Find("Body") ?? creature;
        b.bounceCooldownMax = kind.Setting(CooldownSetting, 2f);
        b.bounceSound = DefinitionsManager.instance.Sound(SoundEvents.SlimeBounce);
    }

    /// <summary>The body's scale at vertical speed <paramref name="vy"/>: narrower and taller the faster, within bounds.</summary>
    public static Vector2 StretchFor(float vy)
    {
        var s = MathF.Abs(vy) / 30f;
        return new Vector2(MathF.Max(1f - s, 0.9f), MathF.Min(1f + s, 1.15f));
    }

    protected override void OnEnable() => rb.Velocity = Vector2.Zero;

    protected override void Update()
    {
        if (!NpcBody.StillInWorld(SceneObject))
        {
            return;
        }
        nextBounceCooldown -= Scene.Time.DeltaTime;
        var vy = rb.Velocity.Y;
        if (MathF.Abs(vy) < RestingSpeed && nextBounceCooldown < 0f)
        {
            nextBounceCooldown = bounceCooldownMax * Scene.Random.Range(0.8f, 1.2f);
            var side = Scene.Random.Range(0, 2) == 0 ? -1f : 1f;
            rb.AddImpulse(BounceImpulse with { X = BounceImpulse.X * side });
            if (AudioManager.instance.GetVolumeDistanceModifier(SceneObject.Position2) is > 0f and var near)
            {
                AudioManager.instance.PlayRequestedClip(bounceSound, SoundVolume * near);
            }
        }
        var stretch = StretchFor(vy);
        slimeBodyToScale.LocalScale = new Vector3(stretch, 1f);
    }
}
