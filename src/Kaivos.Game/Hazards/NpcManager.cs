using System.Numerics;
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.World;

namespace Kaivos.Game.Hazards;

/// <summary>
/// Places the creatures world generation asks for: one of the band's dangers, or one of its other
/// creatures, taken from a pool keyed by kind.
/// </summary>
public sealed class NpcManager : Manager<NpcManager>
{
    /// <summary>Every creature object, active or waiting, of every kind.</summary>
    [SceneRef] public SceneObject npcPool;

    /// <summary>One inactive template per creature kind, named after the kind.</summary>
    [SceneRef] public List<NpcScript> npcTemplates = [];

    private Pool<NpcScript>? pool;

    /// <summary>Creatures live in this scene right now; generation skips its creature check while there are none.</summary>
    public int liveCount { get; private set; }

    /// <summary>A creature of this scene was switched on (+1) or off (-1).</summary>
    internal void CountLive(int change) => liveCount += change;

    private Pool<NpcScript> Pool => pool ??= Pool<NpcScript>.Keyed(npcTemplates, npcPool);

    /// <summary>Creatures placed so far that are still about.</summary>
    public IReadOnlyList<NpcScript> Creatures => Pool.Members;

    public void DeactivateAll() => Pool.ReleaseAll();

    /// <summary>
    /// Places at most one creature for a block being generated: one of the band's dangers, or one of its
    /// other creatures when <paramref name="misc"/>; only kinds that fit the cell (open or solid) count.
    /// None is placed in the run's start area while its grace lasts.
    /// </summary>
    public void SpawnNpc(NodeScript node, bool empty, Vector2 pos, int biomeLevel, bool misc)
    {
        var biomes = DefinitionsManager.instance.biomes;
        if ((uint)biomeLevel >= (uint)biomes.Count)
        {
            return;
        }
        var names = misc ? biomes[biomeLevel].miscs : biomes[biomeLevel].dangers;
        // PERF: runs for spawned cells; two passes over a short list instead of building a candidate list.
        var fitting = 0;
        for (var i = 0; i < names.Count; i++)
        {
            if (Fits(names[i], empty) is not null)
            {
                fitting++;
            }
        }
        if (fitting == 0)
        {
            return;
        }
        var pick = Scene.Random.Range(0, fitting);
        for (var i = 0; i < names.Count; i++)
        {
            if (Fits(names[i], empty) is not { } template || pick-- > 0)
            {
                continue;
            }
            // The start area stays free for the run's first seconds. The pick is drawn all the same, so the
            // cells after it are generated as they would be.
            if (GameManager.instance.InStartGrace(pos))
            {
                return;
            }
            var creature = Pool.TakeIdle(template.SceneObject.Name)!;
            if (creature.requiresSolidBlock)
            {
                node.connectedNpc = creature;
            }
            Show(creature, pos);
            return;
        }
    }

    /// <summary>
    /// Puts a creature of <paramref name="kind"/> at <paramref name="pos"/> whatever the cell holds, for
    /// callers that choose the place themselves; null for a kind there is no template of.
    /// </summary>
    public NpcScript? Place(string kind, Vector2 pos)
    {
        if (Pool.TakeIdle(kind) is not { } creature)
        {
            return null;
        }
        Show(creature, pos);
        return creature;
    }

    private static void Show(NpcScript creature, Vector2 pos)
    {
        creature.OnSpawn(pos);
        creature.SceneObject.Position = new Vector3(pos, creature.SceneObject.Position.Z);
        creature.SceneObject.SetActive(true);
    }

    /// <summary>Destroys, without a sound, every creature whose collider overlaps the box of <paramref name="half"/> half-extents at <paramref name="cell"/>.</summary>
    // PERF: creatures are few; a look at each is cheaper than a physics query that syncs every collider.
    public void DestroyCreaturesIn(Vector2 cell, Vector2 half)
    {
        if (liveCount <= 0)
        {
            return;
        }
        var members = Pool.Members;
        for (var i = 0; i < members.Count; i++)
        {
            var c = members[i];
            if (!c.SceneObject.ActiveSelf)
            {
                continue;
            }
            var size = c.kind.size * 0.5f;
            var p = c.SceneObject.Position2;
            if (MathF.Abs(p.X - cell.X) < size.X + half.X && MathF.Abs(p.Y - cell.Y) < size.Y + half.Y)
            {
                c.NpcDestroyed(true);
            }
        }
    }

    /// <summary>
    /// Creatures whose ground has been recycled go with it: more than <paramref name="columns"/> columns
    /// from the miner's cell, or <paramref name="rowsAbove"/> rows above it. Companions stay.
    /// </summary>
    public void ReleaseOutside(int minerX, int minerY, int rowsAbove, int columns)
    {
        if (liveCount <= 0)
        {
            return;
        }
        var members = Pool.Members;
        for (var i = 0; i < members.Count; i++)
        {
            var c = members[i];
            var p = c.SceneObject.Position;
            if (c.SceneObject.ActiveSelf && !c.pet && (p.Y - rowsAbove > minerY || MathF.Abs(p.X - minerX) > columns))
            {
                c.SceneObject.SetActive(false);
            }
        }
    }

    private NpcScript? Fits(string name, bool empty)
    {
        var t = Pool.TemplateFor(name);
        if (t is null || (t.requiresEmptyBlock && !empty) || (empty && t.requiresSolidBlock))
        {
            return null;
        }
        return t;
    }
}
