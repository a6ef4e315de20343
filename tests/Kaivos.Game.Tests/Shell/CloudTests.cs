/*
 * Runs the sky's clouds inside a full GameHarness and watches them frame by frame. One test counts
 * spawns over a minute and checks where each starts, its speed and its opacity. Another swaps the
 * scene's random source for a counting wrapper to show that the sky leaves it untouched. The last
 * pins a cloud's speed and start, then times how long it stays active.
 */
using Kaivos.Game.Shell;
using Kaivos.Game.Tests.World;

namespace Kaivos.Game.Tests.Shell;

public sealed class CloudTests
{
    private static SkyCloudSpawner Spawner(GameHarness h) => h.Scene.Find("Effects/Clouds")!.GetRequiredComponent<SkyCloudSpawner>();

    [Fact]
    public void Clouds_keep_coming_every_one_and_a_half_to_three_seconds_faint_and_somewhere_in_the_sky()
    {
        using var h = new GameHarness();
        var spawner = Spawner(h);
        var wasActive = new Dictionary<SkyCloudScript, bool>();
        var spawns = 0;
        for (var t = 0f; t < 60f; t += GameHarness.Dt)
        {
            h.Frame();
            foreach (var c in spawner.Clouds)
            {
                var active = c.SceneObject.ActiveSelf;
                // Counts a change from inactive to active rather than list entries, because the
                // pool reuses its clouds: one object can spawn several times in the minute.
                if (active && !wasActive.GetValueOrDefault(c))
                {
                    spawns++;
                    var p = c.SceneObject.Position;
                    Assert.InRange(p.X, -10f, 10.05f);
                    Assert.InRange(p.Y, 3f, 7f);
                    Assert.InRange(p.Z, -3f, 8f);
                    Assert.InRange(c.speed, SkyCloudScript.MinSpeed, SkyCloudScript.MaxSpeed);
                }
                // Before the fade-in is over the opacity may still be under 0.1, so younger clouds
                // are left out of this check.
                if (active && c.Age >= SkyCloudScript.FadeIn)
                {
                    Assert.InRange(c.layer.Colour.A, 0.1f, 0.3f);
                }
                wasActive[c] = active;
            }
        }
        // Gaps of 3 s give 20 spawns in the minute and gaps of 1.5 s give 40.
        Assert.InRange(spawns, 60 / 3, 60 / 1.5);
        // At most one cloud every 1.5 s lives for at most 40 s: the pool stops growing there.
        Assert.InRange(spawner.Clouds.Count, EffectsBuilder.AuthoredClouds, 28);
    }

    [Fact]
    public void The_sky_draws_nothing_from_the_games_own_chance_so_a_seeded_run_is_the_same_however_long_the_menu_stays()
    {
        using var h = new GameHarness();
        // Wrapped after the harness is built, so draws made while building the scene are not
        // counted.
        var game = new CountingRandom(h.Scene.Random);
        h.Scene.Random = game;
        h.Seconds(10f);
        Assert.True(Spawner(h).Clouds.Count(c => c.SceneObject.ActiveSelf) >= 3, "clouds came meanwhile");
        Assert.Equal(0, game.Draws);
    }

    private sealed class CountingRandom(Kaivos.Engine.Platform.IRandomSource inner) : Kaivos.Engine.Platform.IRandomSource
    {
        public int Draws { get; private set; }

        public float Value => Count(inner.Value);

        public float Range(float min, float max) => Count(inner.Range(min, max));

        public int Range(int min, int max) => Count(inner.Range(min, max));

        private T Count<T>(T v)
        {
            Draws++;
            return v;
        }
    }

    [Theory]
    // where it starts, the point of the speed range it gets -> seconds until it is gone, within a frame
    [InlineData(9f, 0f, 2f)]
    [InlineData(9f, 1f, 0.83f)]
    [InlineData(-10f, 0f, 40f)]
    [InlineData(-10f, 1f, 16.7f)]
    public void A_cloud_drifts_right_and_is_gone_past_the_edge(float x, float speedPoint, float seconds)
    {
        using var h = new GameHarness();
        var spawner = Spawner(h);
        // A constant source fixes the speed. The expected times fit an edge at x = 10: from -10
        // the 20 units take 40 s at 0.5 a second and about 16.7 s at 1.2.
        spawner.random = new ConstantRandom(speedPoint);
        var cloud = spawner.SpawnCloud();
        var p = cloud.SceneObject.Position;
        cloud.SceneObject.Position = p with { X = x };

        var t = 0f;
        // The 60 s cap makes a cloud that never leaves fail the range check below instead of
        // hanging the test.
        while (cloud.SceneObject.ActiveSelf && t < 60f)
        {
            h.Frame();
            t += GameHarness.Dt;
            Assert.Equal(p.Y, cloud.SceneObject.Position.Y);
        }
        Assert.InRange(t, seconds - 0.05f, seconds + 0.05f);
    }
}
