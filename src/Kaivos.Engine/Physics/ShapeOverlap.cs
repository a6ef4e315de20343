/*
 * Tests a point, polygon or circle against one fixture, with everything in world space. The
 * fixture tests first copy the shape's corners into a stack buffer: a count above zero leads to
 * the polygon maths with the library's skin, and a zero count falls back to the circle test. A
 * shape that is neither polygon nor circle never overlaps. Only polygon fixtures get the skin;
 * circle fixtures and query shapes count at their bare size. No state is kept, so each answer
 * reflects the body's transform at the moment of the call.
 */
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Kaivos.Engine.Physics;

/// <summary>
/// Exact overlap tests of a query shape against a collider's shape. Polygons count with the library's
/// thin skin around them, so queries see the surface that contacts see (the authored size).
/// Shapes that only touch along an edge do not overlap, so a cell-sized box finds its cell, not its neighbours.
/// </summary>
internal static class ShapeOverlap
{
    /// <summary>
    /// World units taken off the reach of the area tests, so rounding cannot turn mere contact into
    /// overlap.
    /// </summary>
    private const float TouchTolerance = 1e-4f;

    public const int MaxVertices = 8;

    /// <summary>The fixture's outline in world space; 0 when it is not a polygon.</summary>
    public static int WorldPolygon(Fixture fixture, Span<Vector2> into)
    {
        // Callers read 0 as "try the circle instead". Corners that do not fit in the buffer are
        // left out.
        if (fixture.Shape is not PolygonShape polygon)
        {
            return 0;
        }
        fixture.Body.GetTransform(out Transform xf);
        var vertices = polygon.Vertices;
        var n = Math.Min(vertices.Count, into.Length);
        for (var i = 0; i < n; i++)
        {
            var v = vertices[i];
            into[i] = Transform.Multiply(ref v, ref xf).ToNumerics();
        }
        return n;
    }

    public static bool WorldCircle(Fixture fixture, out Vector2 centre, out float radius)
    {
        if (fixture.Shape is not CircleShape circle)
        {
            centre = default;
            radius = 0f;
            return false;
        }
        fixture.Body.GetTransform(out Transform xf);
        var p = circle.Position;
        centre = Transform.Multiply(ref p, ref xf).ToNumerics();
        radius = circle.Radius;
        return true;
    }

    /// <summary>
    /// The boundary counts as a hit here, unlike in the two area tests below.
    /// </summary>
    public static bool FixtureContainsPoint(Fixture fixture, Vector2 point)
    {
        Span<Vector2> poly = stackalloc Vector2[MaxVertices];
        var n = WorldPolygon(fixture, poly);
        if (n > 0)
        {
            return PolygonCircle(poly[..n], Settings.PolygonRadius, point, 0f, inclusive: true);
        }
        return WorldCircle(fixture, out var c, out var r) && Vector2.DistanceSquared(c, point) <= r * r;
    }

    public static bool FixtureOverlapsPolygon(Fixture fixture, ReadOnlySpan<Vector2> query)
    {
        Span<Vector2> poly = stackalloc Vector2[MaxVertices];
        var n = WorldPolygon(fixture, poly);
        if (n > 0)
        {
            return Polygons(poly[..n], Settings.PolygonRadius, query);
        }
        return WorldCircle(fixture, out var c, out var r) && PolygonCircle(query, 0f, c, r, inclusive: false);
    }

    public static bool FixtureOverlapsCircle(Fixture fixture, Vector2 centre, float radius)
    {
        Span<Vector2> poly = stackalloc Vector2[MaxVertices];
        var n = WorldPolygon(fixture, poly);
        if (n > 0)
        {
            return PolygonCircle(poly[..n], Settings.PolygonRadius, centre, radius, inclusive: false);
        }
        if (!WorldCircle(fixture, out var c, out var r))
        {
            return false;
        }
        // Two circles of radius 0.5 with centres 1 apart give a reach of 0.9999, so touching is no
        // overlap. The sign is checked because squaring a negative reach would make it positive.
        var reach = r + radius - TouchTolerance;
        return reach > 0f && Vector2.DistanceSquared(c, centre) < reach * reach;
    }

    /// <summary>Separating-axis test of two counter-clockwise polygons, the first grown by <paramref name="skin"/>.</summary>
    public static bool Polygons(ReadOnlySpan<Vector2> a, float skin, ReadOnlySpan<Vector2> b) =>
        !SeparatedAlongEdges(a, b, skin) && !SeparatedAlongEdges(b, a, skin);

    /// <summary>
    /// Looks for a gap along the normals of one polygon only, which is why Polygons calls it both
    /// ways round.
    /// </summary>
    private static bool SeparatedAlongEdges(ReadOnlySpan<Vector2> edges, ReadOnlySpan<Vector2> other, float skin)
    {
        for (var i = 0; i < edges.Length; i++)
        {
            var e = edges[(i + 1) % edges.Length] - edges[i];
            var len = e.Length();
            if (len <= 0f)
            {
                // Repeated corners give no direction, and dividing by their zero length would
                // spoil the axis.
                continue;
            }
            // Unit length keeps the projected gaps in world units, comparable with the skin.
            var axis = new Vector2(e.Y, -e.X) / len;
            Project(edges, axis, out var minA, out var maxA);
            Project(other, axis, out var minB, out var maxB);
            var apart = skin - TouchTolerance;
            // At most one difference is positive: the gap on that side. With a skin of 0.01, a gap
            // of 0.01 exceeds 0.0099 and separates, while a gap of 0.005 does not.
            if (minB - maxA >= apart || minA - maxB >= apart)
            {
                return true;
            }
        }
        return false;
    }

    private static void Project(ReadOnlySpan<Vector2> polygon, Vector2 axis, out float min, out float max)
    {
        min = float.MaxValue;
        max = float.MinValue;
        foreach (var v in polygon)
        {
            var d = Vector2.Dot(v, axis);
            min = MathF.Min(min, d);
            max = MathF.Max(max, d);
        }
    }

    /// <summary>A counter-clockwise polygon grown by <paramref name="skin"/> against a circle (a point when the radius is 0).</summary>
    public static bool PolygonCircle(ReadOnlySpan<Vector2> polygon, float skin, Vector2 centre, float radius, bool inclusive)
    {
        // Stays true for an empty polygon, so callers must pass at least one corner.
        var inside = true;
        var best = float.MaxValue;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            var e = b - a;
            // A negative cross product puts the centre right of the edge, which is outside only
            // for counter-clockwise order. A centre exactly on an edge still counts as inside,
            // whatever the inclusive flag.
            if (e.X * (centre.Y - a.Y) - e.Y * (centre.X - a.X) < 0f)
            {
                inside = false;
            }
            var lengthSquared = e.LengthSquared();
            // Clamping keeps the nearest point on the edge itself, so corners are measured as
            // round; a zero-length edge uses its start.
            var t = lengthSquared > 0f ? Math.Clamp(Vector2.Dot(centre - a, e) / lengthSquared, 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.DistanceSquared(centre, a + e * t));
        }
        if (inside)
        {
            return true;
        }
        var reach = radius + skin;
        if (inclusive)
        {
            return best <= reach * reach;
        }
        // For a unit square without skin and a circle of radius 0.5 whose centre is 0.5 away, best
        // is 0.25: the inclusive test accepts it, but 0.4999 squared is smaller, so this one does
        // not.
        reach -= TouchTolerance;
        return reach > 0f && best < reach * reach;
    }
}
