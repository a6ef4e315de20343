using System.Numerics;
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;

namespace Kaivos.Game.Hazards;

/// <summary>
/// A firefly: it drifts in slow curves around its home, or as a companion around the miner, picking a
/// new goal and a new bend every moment or two. Each frame it moves a little way along the curve from
/// where it is through the bend to the goal, so it never leaves the box its goals are drawn from.
/// </summary>
public sealed class FireflyScript : Behaviour
{
    public const string Key = "Firefly";

    /// <summary>How far from the anchor a goal may lie, in each axis.</summary>
    public const float GoalReach = 5f;

    /// <summary>How far from the anchor the bend of a flight may lie, in each axis.</summary>
    public const float BendReach = 3f;

    /// <summary>Follows the miner instead of keeping to its home.</summary>
    public bool pet;
    public float nextGoalIn;
    public Vector2 goal;
    public Vector2 curvePos;
    public float progressToPoint;
    public float speed;

    /// <summary>Its shared creature behaviour, whose placement is the firefly's home.</summary>
    [SceneRef] public NpcScript thisNpcScript;

    public static void Attach(SceneObject creature, NpcKind kind)
    {
        var f = creature.AddComponent<FireflyScript>();
        f.pet = kind.pet;
        f.thisNpcScript = creature.GetComponent<NpcScript>()!;
    }

    protected override void OnEnable() => nextGoalIn = 0f;

    protected override void Update()
    {
        var dt = Scene.Time.DeltaTime;
        nextGoalIn -= dt;
        if (nextGoalIn <= 0f)
        {
            PickFlight();
        }
        progressToPoint = MathF.Min(progressToPoint + speed * dt, 1f);
        var p = CurvePoint(SceneObject.Position2, curvePos, goal, progressToPoint);
        SceneObject.Position = new Vector3(p, SceneObject.Position.Z);
    }

    /// <summary>The point at <paramref name="t"/> of the quadratic curve from <paramref name="from"/> bent towards <paramref name="bend"/> to <paramref name="to"/>.</summary>
    public static Vector2 CurvePoint(Vector2 from, Vector2 bend, Vector2 to, float t) =>
        Vector2.Lerp(Vector2.Lerp(from, bend, t), Vector2.Lerp(bend, to, t), t);

    private void PickFlight()
    {
        var r = Scene.Random;
        var anchor = pet ? GameManager.instance.GetPlayerRawPos() : thisNpcScript.initialPos;
        goal = anchor + new Vector2(r.Range(-GoalReach, GoalReach), r.Range(-GoalReach, GoalReach));
        curvePos = anchor + new Vector2(r.Range(-BendReach, BendReach), r.Range(-BendReach, BendReach));
        nextGoalIn = r.Range(0.2f, 2f);
        speed = r.Range(0.02f, 0.08f);
        progressToPoint = 0f;
    }
}
