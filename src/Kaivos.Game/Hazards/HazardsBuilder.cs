using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Audio;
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
        missiles.missilePool = scene.CreateObject("Missiles", root);
        foreach (var kind in definitions.creatures)
        {
            npcs.npcTemplates.Add(BuildCreature(scene, templates, kind));
        }
        foreach (var kind in definitions.missiles)
        {
            missiles.missileTemplates.Add(BuildMissile(scene, templates, kind));
        }
    }

    public static NpcScript BuildCreature(Scene scene, SceneObject parent, NpcKind kind)
    {
        var o = scene.CreateObject(kind.name, parent);
        o.SetActive(false);
        o.Tag = kind.tag;
        var collider = o.AddComponent<BoxCollider2D>();
        collider.Size = kind.size;
        collider.IsTrigger = true;
        // Only the miner's hit box matters to a creature's trigger; it looks for hazards itself.
        collider.MeetsProbesOnly = true;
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
        NpcLooks.Fit(scene, o, kind);
        // The creature's own trigger hurts through the hit box's reading of its tag; the relay tells the
        // creature itself, so the drill can break it.
        o.AddComponent<ColliderMessager>().parentScript = npc;
        NpcBehaviours.For(kind)?.Attach(o, kind);
        return npc;
    }

    /// <summary>A missile's trail and glow are drawn just behind its body.</summary>
    public const int SortMissileTrail = SortCreatures - 1;

    private const string FlightClip = "Flight";

    private static MissileScript BuildMissile(Scene scene, SceneObject parent, MissileKind kind)
    {
        var o = scene.CreateObject(kind.name, parent);
        o.SetActive(false);
        o.Tag = kind.tag;
        var collider = o.AddComponent<BoxCollider2D>();
        collider.Size = new Vector2(kind.size * 0.8f, kind.size * 0.8f);
        collider.IsTrigger = true;
        // It flies through ground and other hazards alike; only the miner's hit box matters to it.
        collider.MeetsProbesOnly = true;
        var body = scene.CreateObject("Body", o);
        var layer = kind.pieces > 1 ? null : body.AddComponent<SpriteLayer>();
        if (layer is not null)
        {
            layer.Sprite = kind.sprite;
            layer.SortingOrder = SortCreatures;
        }
        else
        {
            AddPieces(scene, body, kind.sprite, kind.pieces);
        }

        var missile = o.AddComponent<MissileScript>();
        missile.kind = kind;
        missile.missileType = kind.missileType;
        missile.deadlyToPlayer = kind.deadlyToPlayer;
        missile.spawnRateSecs = kind.spawnRateSecs;
        missile.startingSpeed = kind.startingSpeed;
        missile.speederOn = kind.speederOn;
        missile.despawnSpeederOn = kind.despawnSpeederOn;
        missile.size = kind.size;
        missile.fixToGrid = kind.fixToGrid;
        missile.movingSound = kind.movingSound;
        missile.mysticSpellColors = kind.mysticSpellColors;
        missile.breakIntoParticles = kind.breakIntoParticles;
        missile.partToMove = o;
        // Missiles hurt through their collider's messages, never by tag: the drill and immunities are theirs to weigh.
        o.AddComponent<ColliderMessager>().parentScript = missile;

        ParticleEmitter? trail = null;
        if (kind.trail is { } look)
        {
            trail = scene.CreateObject("Trail", o).AddComponent<ParticleEmitter>();
            look.ApplyTo(trail);
            trail.SortingOrder = SortMissileTrail;
        }
        Light2D? light = null;
        if (kind.light is { } glow)
        {
            light = o.AddComponent<Light2D>();
            light.Colour = glow.Colour;
            light.Intensity = glow.Intensity;
            light.InnerRadius = glow.Radius * 0.15f;
            light.OuterRadius = glow.Radius;
        }
        if (kind.movingSound is not null)
        {
            missile.movingSource = o.AddComponent<AudioSource>();
        }

        if (kind.missileType == MissileScript.MysticSpellType)
        {
            // A spell takes its colour at each launch: body, sparks and glow alike. It throbs as it flies.
            missile.mysticSpellSr = layer!;
            missile.mysticPs = trail;
            missile.mysticLight = light;
            missile.mysticLightIntensity = light?.Intensity ?? 0f;
        }
        else
        {
            missile.trailPs = trail;
        }
        // A spell throbs as it flies; a kind with frames flips through them.
        var spell = kind.missileType == MissileScript.MysticSpellType;
        if (spell || kind.frames.Count > 0)
        {
            var clip = new AnimationClip(FlightClip, loop: true);
            if (spell)
            {
                clip.Scale("", Easing.Smooth, (0f, 0.85f), (0.25f, 1.1f), (0.5f, 0.85f));
            }
            if (kind.frames.Count > 0)
            {
                clip.Frames("", kind.frameSeconds, [.. kind.frames]);
            }
            body.AddComponent<Animator>().AddClip(clip).PlayOnEnable = FlightClip;
        }
        if (kind.missileType == MissileScript.BoulderType)
        {
            // It rolls as it falls: one turn per circumference flown, clockwise.
            missile.tumbler = body;
            missile.tumblePerUnit = -360f / (MathF.PI * kind.size);
        }
        return missile;
    }

    // The body as n x n parts of one sprite, each its own layer, so a burst throws every part its own way.
    private static void AddPieces(Scene scene, SceneObject body, Sprite sprite, int n)
    {
        var (w, h) = (sprite.Source.Width / n, sprite.Source.Height / n);
        var size = sprite.WorldSize;
        for (var row = 0; row < n; row++)
        {
            for (var column = 0; column < n; column++)
            {
                var piece = scene.CreateObject($"Piece {row} {column}", body);
                piece.LocalPosition = new Vector3((column + 0.5f) / n * size.X - size.X / 2f, size.Y / 2f - (row + 0.5f) / n * size.Y, 0f);
                var part = piece.AddComponent<SpriteLayer>();
                part.Sprite = new Sprite($"{sprite.Name}[{row},{column}]", sprite.Texture,
                    new PixelRect(sprite.Source.X + column * w, sprite.Source.Y + row * h, w, h), pixelsPerUnit: sprite.PixelsPerUnit);
                part.SortingOrder = SortCreatures;
            }
        }
    }
}
