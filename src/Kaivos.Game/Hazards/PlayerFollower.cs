using System.Numerics;
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;

namespace Kaivos.Game.Hazards;

/// <summary>
/// A companion that trails the miner: every frame it closes part of the way to the point that circles
/// him (the orbit's first child), the faster the further behind it is.
/// </summary>
public sealed class PlayerFollower : Behaviour
{
    public const string Key = "Follower";

    /// <summary>Share of the way closed per second.</summary>
    public const float FollowSpeed = 5f;

    public float speed = FollowSpeed;

    public static void Attach(SceneObject creature, NpcKind kind) => creature.AddComponent<PlayerFollower>();

    protected override void OnEnable() => speed = FollowSpeed;

    protected override void Update()
    {
        if (GameManager.instance.petFollorPointRotator is not { ChildCount: > 0 } orbit)
        {
            return;
        }
        var target = orbit.GetChild(0).Position2;
        var p = SceneObject.Position2;
        var next = p + (target - p) * MathF.Min(1f, speed * Scene.Time.DeltaTime);
        SceneObject.Position = new Vector3(next, 0f);
    }
}
