using Kaivos.Engine.Physics;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Hazards;

/// <summary>
/// Authors a template for every creature and missile kind of the catalogue, the way an editor would:
/// the body with its sprite, a trigger collider carrying the kind's tag, the shared behaviour and the
/// kind's movement behaviour; then hands them and their pool to the managers.
/// </summary>
public static class HazardsBuilder
{
    public const int SortCreatures = 6;

    public static void Build(Scene scene, DefinitionsManager definitions, NpcManager npcs, MissileManager missiles)
    {
        var root = scene.CreateObject("Hazards");
        var templates = scene.CreateObject("Hazard Templates", root);
        npcs.npcPool = scene.CreateObject("Creatures", root);
        foreach (var kind in definitions.creatures)
        {
            npcs.npcTemplates.Add(BuildCreature(scene, templates, kind));
        }
        foreach (var kind in definitions.missiles)
        {
            missiles.missileTemplates.Add(BuildMissile(scene, templates, kind));
        }
    }

    public static NpcScript BuildCreature(Scene scene, SceneObject parent, CreatureKind kind)
    {
        var o = scene.CreateObject(kind.name, parent);
        o.SetActive(false);
        o.Tag = kind.tag;
        var collider = o.AddComponent<BoxCollider2D>();
        collider.Size = kind.size;
        collider.IsTrigger = true;
        var body = scene.CreateObject("Body", o);
        var layer = body.AddComponent<SpriteLayer>();
        layer.Sprite = kind.sprite;
        layer.SortingOrder = SortCreatures;

        var npc = o.AddComponent<NpcScript>();
        npc.kind = kind;
        npc.requiresSolidBlock = kind.requiresSolidBlock;
        npc.requiresSolidBlockMineable = kind.requiresSolidBlockMineable;
        npc.requiresEmptyBlock = kind.requiresEmptyBlock;
        npc.breakIntoParts = kind.breakIntoParts;
        npc.pet = kind.pet;
        npc.immunityStat = kind.immunityStat;
        npc.hitPlayerSounds = kind.hitPlayerSounds;
        npc.destroyedSounds = kind.destroyedSounds;
        npc.randomSounds = kind.randomSounds;
        npc.srsToFade = [layer];
        CreatureBehaviours.For(kind)?.Attach(o, kind);
        return npc;
    }

    private static MissileScript BuildMissile(Scene scene, SceneObject parent, MissileKind kind)
    {
        var o = scene.CreateObject(kind.name, parent);
        o.SetActive(false);
        o.Tag = kind.tag;
        var collider = o.AddComponent<BoxCollider2D>();
        collider.Size = new System.Numerics.Vector2(kind.size * 0.8f, kind.size * 0.8f);
        collider.IsTrigger = true;
        var layer = scene.CreateObject("Body", o).AddComponent<SpriteLayer>();
        layer.Sprite = kind.sprite;
        layer.SortingOrder = SortCreatures;
        var missile = o.AddComponent<MissileScript>();
        missile.kind = kind;
        missile.spawnRateSecs = kind.spawnRateSecs;
        return missile;
    }
}
