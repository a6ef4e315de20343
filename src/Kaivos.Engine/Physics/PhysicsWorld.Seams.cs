using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Kaivos.Engine.Physics;

/// <summary>
/// Smooth walking over grids of blocks. A box landing or pressed onto a row of blocks sinks a hair into
/// it, and its corner then meets the side face of the next block: the contact pushes straight back
/// and the miner stops dead at a seam. A face covered by a neighbouring solid block can never be
/// reached from outside, so contacts on such inner faces are switched off for the step.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly QueryReportFixtureDelegate neighbourCallback;
    private Fixture? neighbourOf;
    private AVector2 neighbourProbe;
    private bool neighbourFound;

    private void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        var a = contact.FixtureA;
        var b = contact.FixtureB;
        if (a is null || b is null || a.IsSensor || b.IsSensor || contact.Manifold.PointCount == 0)
        {
            return;
        }
        Fixture block;
        bool blockIsA;
        if (a.Body.BodyType == AetherBodyType.Static && b.Body.BodyType != AetherBodyType.Static)
        {
            block = a;
            blockIsA = true;
        }
        else if (b.Body.BodyType == AetherBodyType.Static && a.Body.BodyType != AetherBodyType.Static)
        {
            block = b;
            blockIsA = false;
        }
        else
        {
            return;
        }
        // Static shapes sit in world space on shared bodies, so a block's turn is its object's.
        if (block.Tag is not BoxCollider2D { Chamfer: 0f } box0 || MathF.Abs(MathF.Sin(2f * box0.SceneObject.Rotation * PhysicsMath.DegToRad)) > 1e-3f)
        {
            return;
        }
        contact.GetWorldManifold(out AVector2 normal, out FixedArray2<AVector2> _);
        // The library's normal points from A to B; turn it to point out of the block.
        if (!blockIsA)
        {
            normal = -normal;
        }
        // The fixture's own stored box is not refreshed when a static body is moved (only the broad-phase
        // tree is), so a pooled block spawned elsewhere would be probed at its old place: compute it fresh.
        block.Body.GetTransform(out var xf);
        block.Shape.ComputeAABB(out var box, ref xf, 0);
        var centre = box.Center;
        var extents = box.Extents;
        AVector2 probe;
        if (MathF.Abs(normal.X) > 0.7f)
        {
            probe = new AVector2(centre.X + MathF.Sign(normal.X) * 2f * extents.X, centre.Y);
        }
        else if (MathF.Abs(normal.Y) > 0.7f)
        {
            probe = new AVector2(centre.X, centre.Y + MathF.Sign(normal.Y) * 2f * extents.Y);
        }
        else
        {
            return;
        }
        if (HasSolidBlockAt(block, probe))
        {
            contact.Enabled = false;
        }
    }

    private bool HasSolidBlockAt(Fixture except, AVector2 probe)
    {
        neighbourOf = except;
        neighbourProbe = probe;
        neighbourFound = false;
        var box = new AABB(probe, 0.01f, 0.01f);
        world.QueryAABB(neighbourCallback, ref box);
        neighbourOf = null;
        return neighbourFound;
    }

    private bool OnNeighbourFixture(Fixture fixture)
    {
        if (fixture == neighbourOf || fixture.IsSensor || fixture.Body.BodyType != AetherBodyType.Static || !fixture.TestPoint(ref neighbourProbe))
        {
            return true;
        }
        neighbourFound = true;
        return false;
    }
}
