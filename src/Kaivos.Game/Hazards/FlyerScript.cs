using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;
using Kaivos.Game.World;

namespace Kaivos.Game.Hazards;

/// <summary>
/// A creature that travels from cell centre to cell centre through open space: at each centre it keeps
/// its heading if the cell ahead is open, or turns to one of the open neighbours; boxed in, it waits and
/// looks again every frame.
/// </summary>
public sealed class FlyerScript : Behaviour
{
    public const string Key = "Flyer";
    public const string SpeedSetting = "speed";

    // The order the neighbours are looked at: up, right, down, left.
    private static readonly Vector2[] Neighbours = [new(0f, 1f), new(1f, 0f), new(0f, -1f), new(-1f, 0f)];

    // At a cell centre once this close to it.
    private const float Arrived = 0.01f;

    public Vector2 direction = new(0f, -1f);

    /// <summary>The centre of the next cell.</summary>
    public Vector2 goalPos;

    /// <summary>Cells per second.</summary>
    public float speed = 1.5f;

    /// <summary>The part turned along the flight.</summary>
    [SceneRef] public SceneObject toRotate;

    [SceneRef(Optional = true)] public Animator? walkAnim;

    public Vector2 posLastFrame;

    public static void Attach(SceneObject creature, NpcKind kind)
    {
        var f = creature.AddComponent<FlyerScript>();
        f.speed = kind.Setting(SpeedSetting, 1.5f);
        f.toRotate = creature.Find("Body") ?? creature;
        f.walkAnim = f.toRotate.GetComponent<Animator>();
        if (creature.GetComponent<NpcLooks>() is { } looks)
        {
            // Its own reading of whether it moved drives the walk.
            looks.stateDriven = true;
        }
    }

    protected override void OnEnable()
    {
        goalPos = SceneObject.Position2;
        posLastFrame = goalPos;
        direction = new Vector2(1f, 0f);
    }

    protected override void Update()
    {
        var at = SceneObject.Position2;
        at = MoveTowards(at, goalPos, speed * Scene.Time.DeltaTime);
        SceneObject.Position = new Vector3(at, SceneObject.Position.Z);
        if (Vector2.Distance(at, goalPos) <= Arrived)
        {
            PickNextCell(NodeManager.instance, at);
        }

        var away = at - goalPos;
        if (away.LengthSquared() > 0f)
        {
            toRotate.LocalRotation = MathUtil.AngleDegrees(away) + 90f;
        }
        walkAnim?.SetInteger(Animator.StateParameter, at != posLastFrame ? 1 : 0);
        posLastFrame = at;
    }

    private void PickNextCell(NodeManager nodes, Vector2 at)
    {
        var cell = new Vector2(MathUtil.RoundToInt(at.X), MathUtil.RoundToInt(at.Y));
        // PERF: the open neighbours as bits, so the choice needs no list.
        var open = 0;
        var count = 0;
        var keep = false;
        for (var i = 0; i < Neighbours.Length; i++)
        {
            if (nodes.IsCellEmpty(cell + Neighbours[i]))
            {
                open |= 1 << i;
                count++;
                keep |= Neighbours[i] == direction;
            }
        }
        if (count == 0)
        {
            return;
        }
        if (!keep)
        {
            var pick = Scene.Random.Range(0, count);
            for (var i = 0; i < Neighbours.Length; i++)
            {
                if ((open & (1 << i)) != 0 && pick-- == 0)
                {
                    direction = Neighbours[i];
                    break;
                }
            }
        }
        goalPos = cell + direction;
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxStep)
    {
        var d = to - from;
        var length = d.Length();
        return length <= maxStep || length == 0f ? to : from + d / length * maxStep;
    }
}
