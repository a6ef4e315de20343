using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Kaivos.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private enum QueryShape
    {
        Point,
        Box,
        Circle,
    }

    private readonly QueryReportFixtureDelegate queryCallback;
    private readonly Vector2[] queryBox = new Vector2[4];
    private QueryShape queryShape;
    private Vector2 queryCentre;
    private float queryRadius;
    private List<Collider2D>? queryResults;

    /// <summary>Every enabled collider, triggers included, that contains <paramref name="point"/> (edges count).</summary>
    /// <returns>How many were put into <paramref name="results"/>, which is cleared first.</returns>
    public int OverlapPoint(Vector2 point, List<Collider2D> results)
    {
        results.Clear();
        if (!IsFinite(point))
        {
            return 0;
        }
        queryShape = QueryShape.Point;
        queryCentre = point;
        return RunQuery(point, point, results);
    }

    /// <summary>
    /// Every enabled collider, triggers included, that overlaps the box of <paramref name="size"/> centred
    /// on <paramref name="centre"/> and turned <paramref name="angleDeg"/> degrees counter-clockwise.
    /// Colliders that only touch its edge are left out.
    /// </summary>
    public int OverlapBox(Vector2 centre, Vector2 size, float angleDeg, List<Collider2D> results)
    {
        results.Clear();
        if (!IsFinite(centre) || !IsFinite(size) || !float.IsFinite(angleDeg) || size.X <= 0f || size.Y <= 0f)
        {
            return 0;
        }
        var (sin, cos) = MathF.SinCos(angleDeg * PhysicsMath.DegToRad);
        var h = size * 0.5f;
        queryBox[0] = centre + PhysicsMath.Rotate(new Vector2(-h.X, -h.Y), cos, sin);
        queryBox[1] = centre + PhysicsMath.Rotate(new Vector2(h.X, -h.Y), cos, sin);
        queryBox[2] = centre + PhysicsMath.Rotate(new Vector2(h.X, h.Y), cos, sin);
        queryBox[3] = centre + PhysicsMath.Rotate(new Vector2(-h.X, h.Y), cos, sin);
        var min = Vector2.Min(Vector2.Min(queryBox[0], queryBox[1]), Vector2.Min(queryBox[2], queryBox[3]));
        var max = Vector2.Max(Vector2.Max(queryBox[0], queryBox[1]), Vector2.Max(queryBox[2], queryBox[3]));
        queryShape = QueryShape.Box;
        return RunQuery(min, max, results);
    }

    /// <summary>Every enabled collider, triggers included, that overlaps the circle. Colliders that only touch it are left out.</summary>
    public int OverlapCircle(Vector2 centre, float radius, List<Collider2D> results)
    {
        results.Clear();
        if (!IsFinite(centre) || !(radius > 0f) || float.IsInfinity(radius))
        {
            return 0;
        }
        queryShape = QueryShape.Circle;
        queryCentre = centre;
        queryRadius = radius;
        var r = new Vector2(radius);
        return RunQuery(centre - r, centre + r, results);
    }

    // PERF: the callback is one cached delegate and the query shape lives in fields, so a query allocates nothing.
    private int RunQuery(Vector2 min, Vector2 max, List<Collider2D> results)
    {
        SyncTransforms();
        var grow = new Vector2(0.05f);
        var box = new AABB((min - grow).ToAether(), (max + grow).ToAether());
        queryResults = results;
        try
        {
            world.QueryAABB(queryCallback, ref box);
        }
        finally
        {
            queryResults = null;
        }
        return results.Count;
    }

    private bool OnQueryFixture(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D c || !c.IsLive || c.world != this || queryResults is null)
        {
            return true;
        }
        var hit = queryShape switch
        {
            QueryShape.Point => ShapeOverlap.FixtureContainsPoint(fixture, queryCentre),
            QueryShape.Box => ShapeOverlap.FixtureOverlapsPolygon(fixture, queryBox),
            _ => ShapeOverlap.FixtureOverlapsCircle(fixture, queryCentre, queryRadius),
        };
        if (hit)
        {
            queryResults.Add(c);
        }
        return true;
    }

    private static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
