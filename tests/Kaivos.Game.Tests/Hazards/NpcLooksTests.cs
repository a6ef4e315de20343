/*
 * Runs creatures inside a live run and checks which picture their body layer shows, then checks
 * the art of the shipped catalogue without a scene. The scene tests put a creature down through
 * Place, which copies a template into the NpcManager's pool, spawns it and switches it on. Shown
 * then steps the scene by hand and records the changes of picture. StandStill supplies a kind that
 * names no behaviour, so its changes of place come from the test itself.
 */
using System.Numerics;
using Kaivos.Engine.Rendering;
using Kaivos.Game.Definitions;
using Kaivos.Game.Hazards;
using Kaivos.Game.Run;
using Kaivos.Game.Tests.World;

namespace Kaivos.Game.Tests.Hazards;

public sealed class NpcLooksTests
{
    [Fact]
    public void A_creature_breathes_standing_walks_when_told_flashes_when_it_strikes_and_pops_when_destroyed()
    {
        using var h = GameHarness.InRun();
        var miner = GameManager.instance.GetPlayerRawPos();
        // Four units below the miner keeps this creature out of contact, so no hit frame can slip
        // into the idle and move sequences.
        var far = Place(h, StandStill(h), miner + new Vector2(0f, -4f));
        var looks = far.SceneObject.GetComponent<NpcLooks>()!;
        var look = far.kind.looks!;

        // Shown returns half the count it is given, so twice the clip's length gives one full
        // cycle, which must start on the clip's first frame.
        Assert.Equal(look.idle, Shown(h, looks, look.idle.Count * 2));
        // Walking is seen from the creature changing place, whatever moves it.
        var walker = far.SceneObject.AddComponent<Walker>();
        Assert.Equal(look.move, Shown(h, looks, look.move.Count * 2));
        walker.Enabled = false;
        Assert.Equal(look.idle, Shown(h, looks, look.idle.Count * 2));
        looks.State = NpcLooks.Moving; // a behaviour that says so is believed

        // One touching the miner flashes through its hit frames once, though the contact goes on, then walks on.
        var near = Place(h, StandStill(h), miner);
        var nearLooks = near.SceneObject.GetComponent<NpcLooks>()!;
        nearLooks.State = NpcLooks.Moving;
        // The set gathers the pictures of 20 frames, so the check does not depend on the exact
        // frame on which the contact is noticed.
        var seen = new HashSet<Sprite>();
        for (var i = 0; i < 20; i++)
        {
            h.Frame();
            seen.Add(nearLooks.body.Sprite!);
        }
        Assert.Contains(look.hit[0], seen);
        Assert.True(nearLooks.animator.IsPlayingClip(NpcLooks.MoveClip));

        var pops = looks.pops!;
        far.NpcDestroyed(false);
        // No frame runs between the destruction and this check, so the first death picture must be
        // set within NpcDestroyed itself.
        Assert.Same(look.death[0], looks.body.Sprite);
        Assert.True(pops.ParticleCount > 0);
        Assert.Equal(far.SceneObject.Position2, pops.SceneObject.Position2);

        // Taken from the pool again, it stands.
        far.OnSpawn(miner + new Vector2(0f, -4f));
        far.SceneObject.SetActive(true);
        h.Frame();
        // The test last set State to Moving, so the idle clip here shows that a respawn does not
        // keep the old state.
        Assert.True(looks.animator.IsPlayingClip(NpcLooks.IdleClip));
    }

    [Fact]
    public void A_creature_takes_its_kinds_tint_in_the_band_it_was_placed_in_and_keeps_the_immunity_fade()
    {
        using var h = GameHarness.InRun();
        var ice = DefinitionsManager.instance.creatures.Single(k => k.name == "Skeleton").looks!.TintIn(3);
        // Guards the test itself: with a red of 1 an untinted white body would pass the check
        // below.
        Assert.NotEqual(1f, ice.R);
        // Five units past the threshold at index 2 lies in band 3, the band whose tint was read
        // above.
        var depth = Kaivos.Game.World.NodeManager.instance.levelTresholds[2] + 5f;

        var creature = Place(h, "Skeleton", new Vector2(3f, -depth));
        var body = creature.SceneObject.GetComponent<NpcLooks>()!.body;
        Assert.Equal(ice.R, body.Colour.R, 3);
        Assert.Equal(1f, body.Colour.A, 3);

        creature.SceneObject.SetActive(false);
        creature.immunityStat = null;
        body.Colour = Engine.Maths.Colour.White.WithAlpha(0.2f); // what the fade sets while the miner is immune
        creature.SceneObject.SetActive(true);
        // Switching the creature on again puts the tint's colour back but leaves alpha alone:
        // white at 0.2 goes in, the tint's blue at 0.2 comes out.
        Assert.Equal((ice.B, 0.2f), (body.Colour.B, body.Colour.A));
    }

    [Fact]
    public void Every_shipped_creature_is_animated_and_glows_and_no_two_kinds_share_a_picture()
    {
        var kinds = CatalogueLoader.Load(Kaivos.Game.Tests.Definitions.CatalogueFixture.ShippedContentRoot,
            Kaivos.Game.Tests.Definitions.CatalogueFixture.ShippedReferences).creatures;
        // Maps a picture to the first kind found using it.
        var owner = new Dictionary<Sprite, string>();
        foreach (var kind in kinds)
        {
            var look = kind.looks;
            Assert.True(look is not null, $"{kind.name} has no looks");
            Assert.True(look.idle.Distinct().Count() > 1, $"{kind.name} stands still");
            Assert.DoesNotContain(look.hit[0], look.idle);
            Assert.DoesNotContain(look.death[0], look.idle);
            Assert.True(look.glow is not null, $"{kind.name} cannot be seen in the dark");
            foreach (var frame in look.idle.Concat(look.move).Concat(look.hit).Concat(look.death))
            {
                // A kind may repeat its own frames. When TryAdd fails, the recorded owner is
                // compared with this kind, so a picture shared by two kinds fails with both names
                // in the message.
                Assert.Equal(kind.name, owner.TryAdd(frame, kind.name) ? kind.name : owner[frame]);
            }
        }
    }

    private sealed class Walker : Engine.Scene.Behaviour
    {
        protected override void Update() => SceneObject.Position += new Vector3(0.5f * Scene.Time.DeltaTime, 0f, 0f);
    }

    // A kind that moves only when something moves it, in the skeleton's looks.
    private static NpcScript StandStill(GameHarness h)
    {
        // The tag is copied along with the looks, so contact with the miner is judged as it is for
        // a skeleton. The built creature serves as a template that Place copies.
        var skeleton = DefinitionsManager.instance.creatures.Single(k => k.name == "Skeleton");
        var kind = new NpcKind { name = "Still", sprite = skeleton.sprite, tag = skeleton.tag, looks = skeleton.looks };
        return HazardsBuilder.BuildCreature(h.Scene, NpcManager.instance!.npcTemplates[0].SceneObject.Parent!, kind);
    }

    private static NpcScript Place(GameHarness h, string kind, Vector2 at) =>
        Place(h, NpcManager.instance!.npcTemplates.Single(t => t.SceneObject.Name == kind), at);

    private static NpcScript Place(GameHarness h, NpcScript template, Vector2 at)
    {
        var creature = Engine.Scene.SceneObject.Instantiate(template.SceneObject, NpcManager.instance!.npcPool).GetComponent<NpcScript>()!;
        creature.OnSpawn(at);
        // The position is set before the creature is switched on, so whatever reads it on
        // enabling, such as the choice of a band's tint, finds the final place.
        creature.SceneObject.Position = new Vector3(at, 0f);
        creature.SceneObject.SetActive(true);
        return creature;
    }

    // From two frames on, the first count / 2 changes of picture, in order.
    private static List<Sprite> Shown(GameHarness h, NpcLooks looks, int count)
    {
        var step = 1f / 60f;
        // The looks see a change of place one frame after it happens.
        h.Scene.Step(step);
        h.Scene.Step(step);
        var shown = new List<Sprite> { looks.body.Sprite! };
        // The loop ends only when enough changes have been seen, so the clip must keep changing
        // its picture. Equal neighbouring frames count as one. For a clip of 4 frames the count is
        // 8: eight pictures are gathered and the first four returned.
        while (shown.Count < count)
        {
            h.Scene.Step(step);
            if (looks.body.Sprite != shown[^1])
            {
                shown.Add(looks.body.Sprite!);
            }
        }
        return shown.Take(count / 2).ToList();
    }
}
