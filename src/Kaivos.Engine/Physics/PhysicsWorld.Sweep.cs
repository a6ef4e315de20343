using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Kaivos.Engine.Physics;

/// <summary>
/// Swept motion for continuous bodies. A discrete step that carries a box more than about half its
/// height ends inside a block and is pushed out on the far side; a fall of two blocks per step goes
/// straight through a row. Before such a step the body's box is swept along the step's travel against
/// the solid static shapes, and the travel on each axis is cut at the first face it would cross, so the
/// step ends touching that face and the ordinary contact takes over. The library's own sweep would do the
/// same for any shape, but it allocates for every touching pair on every step; the blocks here are all
/// upright boxes, for which a box sweep is exact (any other shape is swept as its bounding box, so a body
/// stops a little short of it).
/// </summary>
public sealed partial class PhysicsWorld
{
    // Steps shorter than this are left to the discrete contacts, which hold up to about half a block.
    private const float SweepFromTravel = 0.4f;
    // Boxes that overlap across less than this only graze: a body falling along a wall it touches.
    private const float GrazeTolerance = 0.02f;

    private QueryReportFixtureDelegate? sweepCallback;
    private Body? sweepBody;
    private AABB sweepBox;
    private AVector2 sweepTravel;
    private float sweepHitX;
    private float sweepHitY;

    /// <summary>Cuts this step's travel of a continuous body at the first solid face in its way.</summary>
    private void SweepContinuous(Body body, float dt, Vector2 acceleration)
    {
        // The step integrates velocity first, then moves by it, at most the library's translation limit.
        var v = body.LinearVelocity.ToNumerics() + acceleration * dt;
        var travel = v * dt;
        var length = travel.Length();
        if (length > Settings.MaxTranslation)
        {
            travel *= Settings.MaxTranslation / length;
            length = Settings.MaxTranslation;
        }
        if (length < SweepFromTravel || !BodyBox(body, out var box))
        {
            return;
        }

        sweepBody = body;
        sweepBox = box;
        sweepTravel = travel.ToAether();
        sweepHitX = 1f;
        sweepHitY = 1f;
        var lower = box.LowerBound.ToNumerics() + Vector2.Min(travel, Vector2.Zero);
        var upper = box.UpperBound.ToNumerics() + Vector2.Max(travel, Vector2.Zero);
        var moved = new AABB(lower.ToAether(), upper.ToAether());
        sweepCallback ??= OnSweepFixture;
        world.QueryAABB(sweepCallback, ref moved);
        sweepBody = null;
        if (sweepHitX >= 1f && sweepHitY >= 1f)
        {
            return;
        }
        var allowed = new Vector2(travel.X * sweepHitX, travel.Y * sweepHitY);
        // The velocity that, integrated over the step, moves the body exactly as far as allowed.
        body.LinearVelocity = (allowed / dt - acceleration * dt).ToAether();
    }

    private static bool BodyBox(Body body, out AABB box)
    {
        box = default;
        var any = false;
        body.GetTransform(out var xf);
        for (var i = 0; i < body.FixtureList.Count; i++)
        {
            var f = body.FixtureList[i];
            if (f.IsSensor)
            {
                continue;
            }
            f.Shape.ComputeAABB(out var b, ref xf, 0);
            if (any)
            {
                box.Combine(ref b);
            }
            else
            {
                box = b;
                any = true;
            }
        }
        return any;
    }

    private bool OnSweepFixture(Fixture fixture)
    {
        var body = fixture.Body;
        if (fixture.IsSensor || body == sweepBody || body.BodyType != AetherBodyType.Static || fixture.CollidesWith == Category.None)
        {
            return true;
        }
        // Computed from the shape itself, wherever the fixture's stored box was last brought up to date.
        body.GetTransform(out var xf);
        fixture.Shape.ComputeAABB(out var other, ref xf, 0);

        var a = sweepBox;
        if (!Entry(a.LowerBound.X, a.UpperBound.X, other.LowerBound.X, other.UpperBound.X, sweepTravel.X, out var enterX, out var exitX)
            || !Entry(a.LowerBound.Y, a.UpperBound.Y, other.LowerBound.Y, other.UpperBound.Y, sweepTravel.Y, out var enterY, out var exitY))
        {
            return true;
        }
        var enter = MathF.Max(enterX, enterY);
        var exit = MathF.Min(exitX, exitY);
        // Already inside (the discrete contact's business), missed, or beyond this step.
        if (enter < 0f || enter >= exit || enter >= 1f)
        {
            return true;
        }
        // The face crossed last is the one met; only travel across it is cut, so a body slides along a wall.
        if (enterY >= enterX)
        {
            sweepHitY = MathF.Min(sweepHitY, enter);
        }
        else
        {
            sweepHitX = MathF.Min(sweepHitX, enter);
        }
        return true;
    }

    /// <summary>
    /// When, as a fraction of the travel <paramref name="d"/>, the interval [aMin, aMax] starts and stops
    /// overlapping [bMin, bMax]. False when it never does (no travel on this axis and only a graze).
    /// </summary>
    private static bool Entry(float aMin, float aMax, float bMin, float bMax, float d, out float enter, out float exit)
    {
        if (MathF.Abs(d) < 1e-6f)
        {
            enter = float.NegativeInfinity;
            exit = float.PositiveInfinity;
            return aMax > bMin + GrazeTolerance && aMin < bMax - GrazeTolerance;
        }
        if (d > 0f)
        {
            enter = (bMin - aMax) / d;
            exit = (bMax - aMin) / d;
        }
        else
        {
            enter = (bMax - aMin) / d;
            exit = (bMin - aMax) / d;
        }
        return true;
    }
}
