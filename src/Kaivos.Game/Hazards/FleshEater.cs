using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;

namespace Kaivos.Game.Hazards;

/// <summary>
/// A flesh-eater: a plant rooted in a solid block. While the miner's cell is within <see cref="range"/>
/// of its root during a run, its head lunges out at that cell on a stem; otherwise it draws back to the
/// root. The head's "FleshEater" collider is what bites.
/// </summary>
public sealed class FleshEater : Behaviour
{
    public const string Key = "FleshEater";
    public const string AttackSpeedSetting = "attackSpeed";
    public const string RetreatingSpeedSetting = "retreatingSpeed";
    public const string RangeSetting = "range";

    /// <summary>The part of the kind's data that draws the stem.</summary>
    public const string StemPart = "stem";

    // The head rests once this close to its goal.
    private const float GoalReach = 0.03f;
    private const float StemWidth = 3f / 16f;

    public bool attacking;

    /// <summary>Where the head is going: the miner's cell in a lunge, the root otherwise.</summary>
    public Vector2 attackGoalPos;

    /// <summary>The head; it carries the biting collider.</summary>
    [SceneRef] public SceneObject attackingHead;

    /// <summary>The part turned towards the miner; its animator plays the attack.</summary>
    [SceneRef] public SceneObject attackingHeadToRotate;

    public float attackSpeed = 0.5f;
    public float retreatingSpeed = 0.5f;
    public float speed;

    /// <summary>The miner's slowing of flesh-eaters, as a factor on the head's speed.</summary>
    public float speedDecreaser = 1f;

    /// <summary>Cells from the root, on each axis, at which the miner is attacked.</summary>
    public float range = 2f;

    /// <summary>The stem from the root to the head.</summary>
    [SceneRef] public SpriteLayer lr;

    [SceneRef] public Animator attackAnim;

    public bool inRange;

    public static void Attach(SceneObject creature, NpcKind kind)
    {
        var f = creature.AddComponent<FleshEater>();
        f.attackSpeed = kind.Setting(AttackSpeedSetting, 0.5f);
        f.retreatingSpeed = kind.Setting(RetreatingSpeedSetting, 0.5f);
        f.range = kind.Setting(RangeSetting, 2f);

        // The head bites; the kind's look rides on it and turns alone, so the biting shape only ever moves
        // (PERF: a turned collider is rebuilt, a moved one shifted in place).
        var head = creature.Scene.CreateObject("Head", creature);
        head.Tag = kind.tag;
        var bite = head.AddComponent<BoxCollider2D>();
        bite.Size = kind.size;
        bite.IsTrigger = true;
        bite.MeetsProbesOnly = true;
        var npc = creature.GetComponent<NpcScript>()!;
        head.AddComponent<ColliderMessager>().parentScript = npc;
        var bites = head.AddComponent<FleshEaterHead>();
        bites.npc = npc;
        bites.looks = creature.GetComponent<NpcLooks>();
        if (bites.looks is not null)
        {
            // The root never moves; the lunge says when the look attacks.
            bites.looks.stateDriven = true;
        }
        var look = creature.Find("Body") ?? creature;
        f.attackingHead = head;
        f.attackingHeadToRotate = look;
        f.attackAnim = look.GetComponent<Animator>() ?? look.AddComponent<Animator>();

        var stem = creature.Scene.CreateObject("Stem", creature);
        f.lr = stem.AddComponent<SpriteLayer>();
        f.lr.Sprite = kind.Part(StemPart);
        f.lr.SortingOrder = HazardsBuilder.SortCreatures - 1;
    }

    // Every time it is placed, not only the first: a pooled flesh-eater comes back with its head home,
    // and with the miner's slowing as it stands in this run.
    protected override void OnEnable()
    {
        var root = SceneObject.Position2;
        attacking = false;
        inRange = false;
        attackGoalPos = root;
        speed = retreatingSpeed;
        SetHead(root);
        DrawStem(root, root);
        var slow = CollectionManager.instance.GetStat(statType.FlesheaterSlowPercent);
        speedDecreaser = 1f - 0.01f * slow;
    }

    protected override void Update()
    {
        var root = SceneObject.Position2;
        var head = attackingHead.Position2;
        var toGoal = attackGoalPos - head;
        var distance = toGoal.Length();
        if (distance > GoalReach)
        {
            var step = speed * speedDecreaser * Scene.Time.DeltaTime;
            head += toGoal / distance * MathF.Min(step, distance);
            SetHead(head);
        }

        var game = GameManager.instance;
        var miner = game.GetPlayerRawPos();
        var minerCell = new Vector2(MathUtil.RoundToInt(miner.X), MathUtil.RoundToInt(miner.Y));
        inRange = InRange(root, minerCell, range);
        var lunging = inRange && GameManager.gameOn;
        attackAnim.SetInteger(Animator.StateParameter, lunging ? 1 : 0);
        attacking = lunging;
        attackGoalPos = lunging ? minerCell : root;
        speed = lunging ? attackSpeed : retreatingSpeed;

        DrawStem(root, head);
        if (float.IsFinite(miner.X))
        {
            var fromMiner = head - miner;
            attackingHeadToRotate.LocalRotation = MathUtil.AngleDegrees(fromMiner) + 90f;
        }
    }

    /// <summary>The miner's cell is within <paramref name="range"/> cells of the root on both axes.</summary>
    public static bool InRange(Vector2 root, Vector2 minerCell, float range) =>
        MathF.Abs(root.X - minerCell.X) <= range && MathF.Abs(root.Y - minerCell.Y) <= range;

    private void SetHead(Vector2 p)
    {
        attackingHead.Position = new Vector3(p, attackingHead.Position.Z);
        attackingHeadToRotate.Position = new Vector3(p, attackingHeadToRotate.Position.Z);
    }

    private void DrawStem(Vector2 root, Vector2 head)
    {
        var along = head - root;
        var length = along.Length();
        var stem = lr.SceneObject;
        stem.Position = new Vector3((root + head) * 0.5f, stem.Position.Z);
        stem.LocalRotation = length > 0f ? MathUtil.AngleDegrees(along) : 0f;
        lr.DrawSize = new Vector2(length, StemWidth);
    }
}
