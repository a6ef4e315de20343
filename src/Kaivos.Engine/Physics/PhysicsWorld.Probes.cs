using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Kaivos.Engine.Physics;

/// <summary>
/// Triggers that meet probes only (hazards around the miner's hit box) are left out of the library's own
/// pairing: the library tests a trigger pair for overlap with fresh garbage on every step, and a crowd of
/// hazards about the miner would make every step allocate. Instead each probe looks for them itself after
/// the step, through the broad phase and the exact shape test queries use, and what it finds goes through
/// the same enter, stay and exit bookkeeping as the library's contacts.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<Collider2D> probes = [];
    private readonly QueryReportFixtureDelegate probeCallback;
    private readonly Vector2[] probeOutline = new Vector2[ShapeOverlap.MaxVertices];
    private int probeVertices;
    private Collider2D? probing;

    /// <summary>Live probes of this world; a probe is kept from its first time in the simulation.</summary>
    internal void TrackProbe(Collider2D c)
    {
        if (!probes.Contains(c))
        {
            probes.Add(c);
        }
    }

    // PERF: one broad-phase query per probe per step with a cached callback; nothing allocates.
    private void CollectProbeContacts()
    {
        for (var i = probes.Count - 1; i >= 0; i--)
        {
            var probe = probes[i];
            if (probe.world != this || !probe.IsProbe || probe.SceneObject.IsDestroyed)
            {
                probes.RemoveAt(i);
                continue;
            }
            if (!probe.IsSimulated || probe.fixture is not { } fixture)
            {
                continue;
            }
            probeVertices = ShapeOverlap.WorldPolygon(fixture, probeOutline);
            if (probeVertices == 0)
            {
                continue;
            }
            var min = probeOutline[0];
            var max = probeOutline[0];
            for (var v = 1; v < probeVertices; v++)
            {
                min = Vector2.Min(min, probeOutline[v]);
                max = Vector2.Max(max, probeOutline[v]);
            }
            var box = new AABB(min.ToAether(), max.ToAether());
            probing = probe;
            try
            {
                world.QueryAABB(probeCallback, ref box);
            }
            finally
            {
                probing = null;
            }
        }
    }

    private bool OnProbeFixture(Fixture fixture)
    {
        if (probing is not { } probe || fixture.Tag is not Collider2D c || c == probe || c.world != this
            || !c.IsTrigger || !c.MeetsProbesOnly || !c.IsSimulated)
        {
            return true;
        }
        if (ShapeOverlap.FixtureOverlapsPolygon(fixture, probeOutline.AsSpan(0, probeVertices)))
        {
            Touching(probe, c, null);
        }
        return true;
    }
}
