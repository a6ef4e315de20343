using System.Numerics;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;
using Kaivos.Game.World;

namespace Kaivos.Game.Hazards;

/// <summary>
/// Gives a creature template a physics body of its own: gravity, and feet that stand on blocks only.
/// The miner and other creatures pass through those feet, so a creature can never shove the miner,
/// wedge him in a tunnel or pile up with its neighbours; its hurting trigger still meets his hit box.
/// </summary>
public static class NpcBody
{
    public const string FeetName = "Feet";

    /// <summary>Adds the body and its feet (as big as the kind's collider) and sets the sprite on the floor.</summary>
    public static Rigidbody2D Add(SceneObject creature, NpcKind kind)
    {
        var rb = creature.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Dynamic;
        rb.FreezeRotation = true;
        // A long drop off a ledge must not carry it through the floor.
        rb.Continuous = true;
        var feet = creature.Scene.CreateObject(FeetName, creature);
        var box = feet.AddComponent<BoxCollider2D>();
        box.Size = kind.size;
        box.Friction = 0f;
        box.MeetsStaticOnly = true;
        // The sprite is a whole cell; its bottom row stands where the feet do.
        if (creature.Find("Body") is { } body)
        {
            body.LocalPosition = new Vector3(0f, kind.size.Y * 0.5f - 0.5f, body.LocalPosition.Z);
        }
        return rb;
    }

    /// <summary>
    /// True while the creature stands in a cell of the streamed world. One whose ground was recycled from
    /// under it would fall for ever, so it leaves instead.
    /// </summary>
    public static bool StillInWorld(SceneObject creature)
    {
        if (NodeManager.instance.NodeAtCell(creature.Position2) is not null)
        {
            return true;
        }
        creature.SetActive(false);
        return false;
    }
}
