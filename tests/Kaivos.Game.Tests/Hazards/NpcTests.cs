/*
 * Follows creatures from placement to removal: which kind a cell receives, what crushes or breaks
 * them, what touching them costs, when they make a sound, and whether a kind added as data alone
 * appears in a run. The placement tests build a world scene and fix its random source, so the
 * choice of kind is known. The others play a run through GameHarness and step it by frames or
 * seconds. Sounds are judged from the harness's list of one-shots, which a test clears just before
 * the action it measures.
 */
using System.Numerics;
using Kaivos.Engine.Content;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Scene;
using Kaivos.Game.Hazards;
using Kaivos.Game.Run;
using Kaivos.Game.Tests.Platform;
using Kaivos.Game.Tests.World;

namespace Kaivos.Game.Tests.Hazards;

public sealed class NpcTests
{
    [Theory]
    // band, misc, open cell -> the kind placed (the first that fits, with r = 0), or none
    [InlineData(4, false, false, "FleshEater")] // the only danger of the band that lives in a block
    [InlineData(4, false, true, "Spider")]
    [InlineData(5, true, true, "Skeleton")] // the band's other creatures
    [InlineData(3, false, true, "Skeleton")] // the band's boulder is a missile, never placed here
    [InlineData(3, false, false, null)]
    [InlineData(0, true, true, null)] // a band without other creatures
    [InlineData(9, false, true, null)] // for an open cell the deepest band's dangers are missiles alone
    [InlineData(9, false, false, "FleshEater")]
    public void A_cell_gets_one_creature_that_fits_it(int band, bool misc, bool open, string? kind)
    {
        using var w = WorldScene.Build();
        var node = w.SpawnAt(6, -30, 0.99f);
        var random = w.Scene.Random;
        // The constant source is in place just for the spawn call, so the pick is the first
        // fitting kind while the block above is still made with the scene's own source.
        w.Scene.Random = new ConstantRandom(0f);
        NpcManager.instance!.SpawnNpc(node, open, new Vector2(6, -30), band, misc);
        w.Scene.Random = random;

        var placed = NpcManager.instance.Creatures.Where(c => c.SceneObject.ActiveSelf).ToList();
        // SingleOrDefault throws when two creatures are active, so this also proves that no more
        // than one was placed. With none placed the name is null, which matches the rows that
        // expect nothing.
        Assert.Equal(kind, placed.SingleOrDefault()?.SceneObject.Name);
        if (kind is not null)
        {
            var creature = placed[0];
            Assert.Equal(new Vector2(6, -30), creature.SceneObject.Position2);
            // The node is linked to its creature only if that kind needs a solid block. One
            // standing in an open cell leaves connectedNpc null.
            Assert.Equal(creature.requiresSolidBlock ? creature : null, node.connectedNpc);
        }
    }

    [Fact]
    public void A_new_block_crushes_the_creature_in_its_cell_and_creatures_far_above_the_miner_leave()
    {
        using var w = WorldScene.Build();
        var npcs = NpcManager.instance!;
        var node = w.SpawnAt(6, -30, 0.99f);
        var random = w.Scene.Random;
        w.Scene.Random = new ConstantRandom(0f);
        npcs.SpawnNpc(node, true, new Vector2(6, -30), 4, false);
        // Both calls pass the same node, so it is the position that tells the two cells apart when
        // the new block arrives.
        npcs.SpawnNpc(node, true, new Vector2(7, -30), 4, false);
        w.Scene.Random = random;
        var (crushed, beside) = (npcs.Creatures[0], npcs.Creatures[1]);

        w.SpawnAt(6, -30, 0.99f);
        Assert.False(crushed.SceneObject.ActiveSelf, "the new block crushed it");
        Assert.True(beside.SceneObject.ActiveSelf, "the next cell's stays");

        // The menu's miner stands at the origin; 7.9 rows above stays, 8 rows above leaves.
        crushed.SceneObject.SetActive(true);
        // The crushed creature was switched on again to serve as the one just inside the limit.
        crushed.SceneObject.Position = new Vector3(6f, 7.9f, 0f);
        beside.SceneObject.Position = new Vector3(7f, 8f, 0f);
        var pet = Creatures.Place("Spider", new Vector2(5f, 8f));
        // The companion stands at the same height as the creature that must leave, so the pet flag
        // alone explains why it stays.
        pet.pet = true;
        w.Harness.Frame();
        Assert.True(crushed.SceneObject.ActiveSelf);
        Assert.False(beside.SceneObject.ActiveSelf);
        Assert.True(pet.SceneObject.ActiveSelf, "a companion is never left behind");
    }

    [Theory]
    // drill on -> the creature breaks and no life goes; off -> a life goes and the creature stays
    [InlineData(false)]
    [InlineData(true)]
    public void Touching_a_creature_costs_a_life_unless_the_drill_runs_then_the_creature_breaks(bool drill)
    {
        using var h = GameHarness.InRun();
        var game = GameManager.instance;
        game.drillOn = drill;
        // Drops the sounds made while the run was starting, so the counts below belong to this
        // touch.
        h.Audio.OneShots.Clear();

        var ball = Creatures.Place("SpikeBall", game.GetPlayerRawPos());
        h.Seconds(0.5f);

        // A run starts with 3 lives. With the drill on all 3 remain, and with it off one touch
        // leaves 2, even though the contact lasts half a second.
        Assert.Equal(drill ? 3 : 2, game.lives);
        Assert.Equal(!drill, ball.SceneObject.ActiveSelf);
        // The creature's own hit sound; a broken creature its destroyed sound.
        Assert.Equal(1, Played(h, ball.hitPlayerSounds[0]));
        Assert.Equal(drill ? 1 : 0, Played(h, ball.destroyedSounds[0]));
        // Broken pieces appear together with the destroyed sound, and neither may appear when the
        // creature survives.
        Assert.Equal(drill, Kaivos.Game.Shell.SpriteBreakingManager.instance.Pieces.Any(p => p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_creature_crushed_by_a_new_block_goes_silently_and_one_blown_up_pops()
    {
        using var h = GameHarness.InRun();
        var near = GameManager.instance.GetPlayerRawPos() + new Vector2(0f, -3f);
        var crushed = Creatures.Place("SpikeBall", near);
        var blown = Creatures.Place("SpikeBall", near + Vector2.UnitX);
        h.Audio.OneShots.Clear();

        // The area is 0.5 by 0.5 around the first creature. The second is one unit to the right
        // and must be left alone, as it is blown up below.
        NpcManager.instance!.DestroyCreaturesIn(near, new Vector2(0.5f, 0.5f));
        Assert.False(crushed.SceneObject.ActiveSelf);
        Assert.Equal(0, Played(h, crushed.destroyedSounds[0]));

        blown.Explode();
        // The second call must do nothing: the creature is already gone and its sound may be heard
        // just once.
        blown.Explode();
        Assert.False(blown.SceneObject.ActiveSelf);
        Assert.Equal(1, Played(h, blown.destroyedSounds[0]));
    }

    [Fact]
    public void A_creature_makes_its_idle_sound_after_a_second_then_every_five_to_thirteen()
    {
        using var h = GameHarness.InRun();
        var idle = h.Services.Content.Sounds["pop"];
        var ball = Creatures.Place("SpikeBall", GameManager.instance.GetPlayerRawPos() + new Vector2(2f, 0f));
        // With a single known clip in the list, an idle sound can be told from the creature's
        // others by comparing clips.
        ball.randomSounds = [idle];
        var times = new List<float>();
        for (var t = 0f; t < 30f; t += GameHarness.Dt)
        {
            // Clearing before the frame means that a match afterwards was played in this very
            // frame, so t is its time to within one frame.
            h.Audio.OneShots.Clear();
            h.Frame();
            if (h.Audio.OneShots.Exists(s => s.Clip == idle))
            {
                times.Add(t);
            }
        }

        Assert.InRange(times[0], 0.9f, 1.1f);
        // Pairs each time with the one after it: sounds at 1, 7 and 15 seconds give gaps of 6 and
        // 8. The 0.05 on either side allows for time advancing in whole frames.
        Assert.All(times.Zip(times.Skip(1), (a, b) => b - a), gap => Assert.InRange(gap, 5f - 0.05f, 13f + 0.05f));
        // Three sounds fit even with the longest waits: 1.1 + 13 + 13 is 27.1 seconds, inside the
        // 30 that are played.
        Assert.True(times.Count >= 3);
    }

    /// <summary>
    /// Counts the plays since the list was last cleared.
    /// </summary>
    private static int Played(GameHarness h, Kaivos.Engine.Audio.SoundClip sound) => h.Audio.OneShots.Count(s => s.Clip == sound);

    [Fact]
    public void A_creature_added_as_data_and_art_alone_is_placed_by_generation_in_a_run()
    {
        // The content is copied to a temporary folder because the test edits it, and other tests
        // read the shipped files.
        using var folder = new TempFolder();
        var shipped = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        var root = System.IO.Path.Combine(folder.Path, "content");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            // The path relative to the shipped root keeps the subfolders, which the edits below
            // rely on.
            var to = System.IO.Path.Combine(root, System.IO.Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        // The new kind: one block of data naming a behaviour the game has, and its art.
        Edit(root, "data/creatures.json", "\"creatures\": [", """
            "creatures": [
                {"name": "Glowworm", "sprite": "creature_glowworm", "tag": "Glowworm", "behaviour": "Spikeball", "settings": {"spinSpeed": 45}, "size": [0.4, 0.4]},
            """);
        // The sprite name must equal the one in the data block above, since that is how the kind
        // finds its picture.
        File.WriteAllText(System.IO.Path.Combine(root, "art", "glowworm.art"), """
            palette
              . transparent
              g #b8ff6a
            sprite creature_glowworm 4x4
              .gg.
              gggg
              gggg
              .gg.
            """);
        // The topsoil names it among its other creatures.
        Edit(root, "data/biomes.json", "\"chestType\": \"Wooden\", \"miscs\": []", "\"chestType\": \"Wooden\", \"miscs\": [\"Glowworm\"]");

        // Loaded after the edits, so the new kind and its art are part of the library that the
        // harness receives.
        var content = ContentLibrary.Load(root, new EngineLog(new MemoryLogSink()));
        using var h = new GameHarness(adjust: s => s with { Content = content });
        h.Frame();
        // Starts in biome 0, the topsoil, whose list of other creatures was just extended.
        GameManager.instance.StartGame(0, false);
        h.Until(() => GameManager.gameOn);

        var worms = NpcManager.instance!.Creatures.Where(c => c.SceneObject.ActiveSelf && c.SceneObject.Name == "Glowworm").ToList();
        Assert.NotEmpty(worms);
        // The cells of the nodes now in the world. A worm elsewhere would mean that it was placed
        // apart from generation.
        var live = h.Scene.Find("World/Active Nodes")!.Children.Select(n => n.Position2).ToHashSet();
        Assert.All(worms, worm => Assert.Contains(worm.SceneObject.Position2, live));
        var worm = worms[0];
        Assert.Same(content.Atlas.Get("creature_glowworm"), worm.SceneObject.Find("Body")!.GetRequiredComponent<Kaivos.Engine.Rendering.SpriteLayer>().Sprite);
        Assert.Equal("Glowworm", worm.SceneObject.Tag);

        // It moves the way its behaviour does, with its own setting.
        var body = worm.SceneObject.Find("Body")!;
        var before = body.LocalRotation;
        h.Seconds(1f);
        // A spinSpeed of 45 turns the body by about 45 in one second. The range allows for frame
        // rounding and also fixes the direction.
        Assert.InRange(body.LocalRotation - before, 40f, 50f);
    }

    /// <summary>
    /// Replaces each occurrence of the text in one content file. The text must be present, so a
    /// change in the shipped data's wording fails here and not later as a missing creature.
    /// </summary>
    private static void Edit(string root, string file, string find, string replace)
    {
        var path = System.IO.Path.Combine(root, file);
        var text = File.ReadAllText(path);
        Assert.Contains(find, text);
        File.WriteAllText(path, text.Replace(find, replace, StringComparison.Ordinal));
    }
}
