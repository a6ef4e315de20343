using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;
using Kaivos.Game.World;

namespace Kaivos.Game.Hazards;

/// <summary>
/// A creature that walks along the floor: it turns back only at a wall, and walks straight off a ledge
/// to fall to the floor below. While it is thrown upwards it does not walk.
/// </summary>
public sealed class WandererScript : Behaviour
{
    public const string Key = "Wanderer";
    public const string SpeedSetting = "speed";

    /// <summary>How far ahead of its centre it feels for a wall.</summary>
    public const float ProbeAhead = 0.31f;

    /// <summary>Rising faster than this, it stops walking.</summary>
    public const float RiseLimit = 1f;

    /// <summary>The walk clip plays at its authored rate at this speed.</summary>
    public const float AnimationBaseSpeed = 1.5f;

    public Vector2 moveDirection = new(1f, 0f);
    [SceneRef] public Rigidbody2D rb;

    /// <summary>Walking speed in cells per second.</summary>
    public float speed = 0.75f;

    /// <summary>Mirrored to face the way it walks: scale x 1 facing left, −1 facing right.</summary>
    [SceneRef] public SceneObject directionRotater;
    [SceneRef(Optional = true)] public Animator? movingAnimation;

    public static void Attach(SceneObject creature, NpcKind kind)
    {
        var rb = NpcBody.Add(creature, kind);
        var w = creature.AddComponent<WandererScript>();
        w.rb = rb;
        w.speed = kind.Setting(SpeedSetting, 0.75f);
        w.directionRotater = creature.Find("Body") ?? creature;
        // The looks switch between the idle and move loops as it walks or stands; this sets their pace.
        w.movingAnimation = creature.GetComponent<NpcLooks>()?.animator;
    }

    protected override void OnEnable()
    {
        rb.Velocity = Vector2.Zero;
        Face();
    }

    protected override void Start()
    {
        if (movingAnimation is not null)
        {
            movingAnimation.Speed = speed / AnimationBaseSpeed;
        }
    }

    protected override void Update()
    {
        if (!NpcBody.StillInWorld(SceneObject))
        {
            return;
        }
        var p = SceneObject.Position2;
        if (WallAt(p.X + ProbeAhead * moveDirection.X, p.Y))
        {
            moveDirection = moveDirection.X > 0f ? new Vector2(-1f, 0f) : new Vector2(1f, 0f);
            Face();
        }
        var v = rb.Velocity;
        rb.Velocity = new Vector2(v.Y > RiseLimit ? 0f : speed * moveDirection.X, v.Y);
    }

    /// <summary>A solid block stands at that point; the edge of the streamed world counts as one.</summary>
    private static bool WallAt(float x, float y)
    {
        var node = NodeManager.instance.NodeAtCell(MathUtil.RoundToInt(x), MathUtil.RoundToInt(y));
        return node is null || node.solidCollider.Tag == NodeManager.SolidTag;
    }

    private void Face()
    {
        var s = directionRotater.LocalScale;
        directionRotater.LocalScale = s with { X = moveDirection.X < 0f ? 1f : -1f };
    }
}
