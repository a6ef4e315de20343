/*
 * Launches spells, boulders and lasers in a running game and checks their course, speed, sound,
 * reuse and effect on the miner. A test starts a run, with an accessory granting one stat if it
 * needs one, then launches with scripted random draws, so the start and course are known
 * beforehand and can be compared exactly. The harness is kept in a field so that it is disposed
 * after the test, whether or not the test passed.
 */
using System.Numerics;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Rendering;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Hazards;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Hazards;

public sealed class MissileTests : IDisposable
{
    /// <summary>
    /// Set by InRun and null in a test that needs no run, hence the null check in Dispose. A test
    /// calls InRun once at most, since a second call would replace the harness before it was
    /// disposed.
    /// </summary>
    private GameHarness? run;

    public void Dispose() => run?.Dispose();

    // Serves the draws a launch makes in order, then hands back to the scene's own source.
    private sealed class LaunchDraws(IRandomSource rest, int[] ints, float[] floats) : IRandomSource
    {
        /// <summary>
        /// Whole and fractional draws are counted apart, so a launch may mix them freely; only the
        /// order within each kind has to match its array.
        /// </summary>
        private int nextInt, nextFloat;

        public float Value => rest.Value;

        /// <summary>
        /// A scripted draw ignores min and max, so a test must supply values the launch could
        /// really draw. Past the end of the array, or with an empty one, the scene's own source
        /// answers.
        /// </summary>
        public float Range(float min, float max) => nextFloat < floats.Length ? floats[nextFloat++] : rest.Range(min, max);

        public int Range(int min, int max) => nextInt < ints.Length ? ints[nextInt++] : rest.Range(min, max);
    }

    // A run at the surface with an accessory adding `level` of `worn` on.
    private (GameHarness H, GameManager Game) InRun(statType? worn = null, int level = 1)
    {
        var h = new GameHarness();
        run = h;
        h.Frame();
        if (worn is { } stat)
        {
            // Put on before StartGame, so the stat already counts when the run begins.
            CollectionManager.instance.selectedAccessory0 = new Item
            {
                itemId = "test_charm",
                itemType = itemType.Accessory,
                names = ["Charm", "Amuletti"],
                stats = [new Stat { statType = stat, statLevel = level }],
            };
        }
        var game = GameManager.instance;
        game.StartGame(0, false);
        // The run need not be on as soon as StartGame returns, so frames pass until it is.
        h.Until(() => GameManager.gameOn);
        return (h, game);
    }

    private static MissileScript Launch(GameHarness h, string name, int[] ints, float[] floats)
    {
        var missiles = MissileManager.instance;
        Assert.True(missiles.TryGetMissile(name, out var template));
        var random = h.Scene.Random;
        // Swapped in for the spawn alone and put back straight after, so later draws in the scene
        // don't use up the script.
        h.Scene.Random = new LaunchDraws(random, ints, floats);
        missiles.SpawnMissile(null, template);
        h.Scene.Random = random;
        // The first flying child is the new missile, because one added to the pool goes to the
        // front, ahead of others of its name.
        return Flying(name).First();
    }

    /// <summary>
    /// Idle missiles stay in the pool as inactive children, so ActiveSelf tells a flying one from a
    /// spare. The query is lazy and reads the pool afresh each time it is enumerated.
    /// </summary>
    private static IEnumerable<MissileScript> Flying(string name) =>
        MissileManager.instance.missilePool.Children
            .Where(o => o.ActiveSelf && o.Name == name)
            .Select(o => o.GetRequiredComponent<MissileScript>());

    /// <summary>
    /// The index settles the line of flight and the stat, and the second pick only the way along
    /// it: index 2 gives (1, -1) or (-1, 1). Diagonals are not normalised, so they are about 1.41
    /// long.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0f, -1f, statType.GreenMagicImmunity)]
    [InlineData(0, 0, 0f, 1f, statType.GreenMagicImmunity)]
    [InlineData(1, 1, 1f, 0f, statType.BlueMagicImmunity)]
    [InlineData(1, 0, -1f, 0f, statType.BlueMagicImmunity)]
    [InlineData(2, 1, 1f, -1f, statType.YellowMagicImmunity)]
    [InlineData(2, 0, -1f, 1f, statType.YellowMagicImmunity)]
    [InlineData(3, 1, -1f, -1f, statType.PinkMagicImmunity)]
    [InlineData(3, 0, 1f, 1f, statType.PinkMagicImmunity)]
    public void Each_spell_colour_has_two_courses_and_one_protecting_stat(int index, int r2, float dx, float dy, statType immunity) =>
        Assert.Equal((new Vector2(dx, dy), immunity), MissileScript.SpellCourse(index, r2));

    [Theory]
    // worn immunity, colour index, course pick -> faded and harmless, or a life lost
    [InlineData(statType.GreenMagicImmunity, 0, 1, true)]
    [InlineData(statType.GreenMagicImmunity, 1, 0, false)] // another colour's protection does nothing
    [InlineData(statType.PinkMagicImmunity, 3, 1, true)]
    [InlineData(null, 2, 0, false)]
    public void A_spell_crosses_the_miner_s_cell_and_only_its_own_colour_s_immunity_makes_it_faded_and_harmless(
        statType? worn, int index, int r2, bool immune)
    {
        var (h, game) = InRun(worn);
        var cell = game.GetBlockWithRawPos(game.GetPlayerRawPos());

        // The whole draws are the colour and then the course; the fractional one is how far back
        // the spell starts. Direction (0, -1) with 8 starts it 8 above the cell, and a diagonal
        // starts 8 off on both axes.
        var spell = Launch(h, "MysticSpell", [index, r2], [8f]);

        var (direction, _) = MissileScript.SpellCourse(index, r2);
        Assert.Equal(direction, spell.missileDirection);
        Assert.Equal(cell - direction * 8f, spell.SceneObject.Position2);
        Assert.Equal(immune, spell.immune);
        var colour = spell.kind.mysticSpellColors[index];
        var alpha = immune ? MissileScript.ImmuneAlpha : 1f;
        Assert.Equal(colour.WithAlpha(alpha), spell.mysticSpellSr!.Colour);
        Assert.Equal(colour.WithAlpha(alpha), spell.mysticPs!.StartColour);
        // The light fades through its intensity and keeps its full colour, unlike the sprite and
        // the particles, which fade by alpha.
        Assert.Equal((colour, spell.mysticLightIntensity * alpha), (spell.mysticLight!.Colour, spell.mysticLight.Intensity));
        Assert.True(spell.mysticPs.IsPlaying);

        // It flies on through the miner and away.
        h.Until(() => !spell.SceneObject.ActiveSelf, 15f);
        Assert.Equal(immune ? 3 : 2, game.lives);
    }

    [Theory]
    // slowing stat, spread draw -> speed factor
    [InlineData(0, 0, 1f)]
    [InlineData(30, -2, 0.7f)]
    [InlineData(30, 2, 0.7f)]
    public void A_boulder_falls_from_ten_above_somewhere_near_the_miner_s_column_slowed_by_his_stat(int slowing, int spread, float factor)
    {
        var (h, game) = InRun(slowing > 0 ? statType.BoulderSpeedDecreaserPercent : null, slowing);
        var miner = game.GetPlayerRawPos();

        var boulder = Launch(h, "Boulder", [spread], [0f]);

        // The miner's X is rounded to a column before the spread is added, while his height is
        // used as it is.
        Assert.Equal(new Vector2(MathF.Round(miner.X) + spread, miner.Y + 10f), boulder.SceneObject.Position2);
        Assert.Equal(boulder.startingSpeed * factor, boulder.speed, 5);

        // It speeds up as it flies: each frame moves it by its speed times both growing factors.
        h.Seconds(1f);
        var (before, speeder) = (boulder.SceneObject.Position.Y, boulder.overTimeSpeeder);
        // The factor starts at 1 and grows by 0.1 a second, so after one second it is about 1.1.
        Assert.InRange(speeder, 1.09f, 1.11f);
        h.Frame();
        Assert.Equal(speeder + 0.1f * GameHarness.Dt, boulder.overTimeSpeeder, 5);
        Assert.Equal(1f, boulder.despawnSpeeder); // still above the miner
        // The factor read after the frame is the right one here: it grows first and the move then
        // uses it. The despawn factor is left out because it was just shown to be 1.
        Assert.Equal(-boulder.speed * boulder.overTimeSpeeder * GameHarness.Dt, boulder.SceneObject.Position.Y - before, 4);

        // Its rumble loops while it flies, louder as it nears the miner.
        var distance = Vector2.Distance(boulder.SceneObject.Position2, game.GetPlayerRawPos());
        // Volume falls in a straight line from 0.8 at the miner to nothing at 10 cells: 5 cells
        // away gives 0.4.
        Assert.Equal(0.8f * MathF.Max(0f, 1f - distance / 10f), boulder.movingSource!.Volume, 3);
        Assert.Contains(h.Audio.Voices.Values, v => v.Loop && v.Clip == boulder.movingSound);

        // While time stands still it hangs where it is, silent.
        h.Scene.Time.TimeScale = 0f;
        var held = boulder.SceneObject.Position2;
        h.Frame();
        Assert.Equal((held, 0f), (boulder.SceneObject.Position2, boulder.movingSource.Volume));
    }

    [Theory]
    [InlineData(19.5f, true)]
    [InlineData(20.5f, false)]
    public void A_missile_far_from_the_miner_is_gone_even_if_it_never_reached_him(float distance, bool stays)
    {
        var (h, game) = InRun();
        var laser = Launch(h, "Laser", [], []);
        // Held still so that the distance set below is the one the next frame finds, and so that
        // no flight past the miner can be what removes it.
        laser.allowMove = false;
        laser.SceneObject.Position = new Vector3(game.GetPlayerRawPos() + new Vector2(distance, 0f), 0f);

        h.Frame();

        Assert.Equal(stays, laser.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Launches_reuse_idle_missiles_of_the_same_kind_and_add_new_ones_only_when_all_are_flying()
    {
        var (h, _) = InRun();
        var pool = MissileManager.instance.missilePool;

        var first = Launch(h, "Boulder", [0], [0f]);
        Launch(h, "Boulder", [0], [0f]);
        Assert.Equal(2, pool.ChildCount);
        Assert.Same(pool.GetChild(0), Flying("Boulder").First(b => b != first).SceneObject); // the new one goes to the front

        // Break only deactivates the object, which stays in the pool as a spare. The child count
        // therefore goes 2, then 3 for the laser, and stays 3 when the last boulder takes up this
        // one.
        first.Break();
        Assert.False(first.SceneObject.ActiveSelf);
        Launch(h, "Laser", [], []); // another kind never takes a boulder's object
        Assert.Equal(3, pool.ChildCount);
        Launch(h, "Boulder", [0], [0f]);
        Assert.Equal(3, pool.ChildCount);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Equal(1f, first.overTimeSpeeder); // a reused missile starts its flight anew
    }

    /// <summary>
    /// In each row just one thing happens: a hit without the drill costs a life and the boulder
    /// flies on, while the drill or a blast breaks it and spares the miner.
    /// </summary>
    [Theory]
    // drill on, message -> the missile is broken, a life is lost
    [InlineData(true, "HitPlayer", true, false)]
    [InlineData(false, "HitPlayer", false, true)]
    [InlineData(false, "Explode", true, false)]
    public void The_drill_and_blasts_break_a_missile_and_only_a_hit_without_the_drill_costs_a_life(bool drilling, string message, bool broken, bool lifeLost)
    {
        var (h, game) = InRun();
        var boulder = Launch(h, "Boulder", [0], [0f]);
        game.drillOn = drilling;

        var relay = boulder.SceneObject.GetRequiredComponent<ColliderMessager>();
        // Confirms that the relay points at this boulder, since the blast below reaches it only
        // through the relay.
        Assert.Same(boulder, relay.parentScript);
        if (message == "HitPlayer")
        {
            boulder.HitPlayer();
        }
        else
        {
            relay.OnExplode();
        }

        Assert.Equal(!broken, boulder.SceneObject.ActiveSelf);
        Assert.Equal(broken ? 4 : 0, SpriteBreakingManager.instance.Pieces.Count(p => p.SceneObject.ActiveSelf)); // its four quarters fly apart
        Assert.Equal(lifeLost ? 2 : 3, game.lives);
    }
}
