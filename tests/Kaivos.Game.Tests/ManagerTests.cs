/*
 * Checks the life of the single published instance behind Manager: a small Probe shows publishing,
 * refusal and withdrawal one step at a time, and a full run shows the same for the game's own
 * managers. The published instance is static and outlives a scene unless it is withdrawn, so the
 * tests end their scenes and look at the static side afterwards.
 */
using System.Reflection;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Scene;
using Kaivos.Game.Run;

namespace Kaivos.Game.Tests;

public class ManagerTests
{
    private sealed class Probe : Manager<Probe>
    {
        /// <summary>
        /// Counted per instance, so the test can tell which copy was published or withdrawn.
        /// </summary>
        public int Published;
        public int Withdrawn;

        protected override void OnPublished() => Published++;

        protected override void OnWithdrawing() => Withdrawn++;
    }

    [Fact]
    public void A_manager_publishes_itself_refuses_a_second_live_copy_and_withdraws_only_while_it_is_itself()
    {
        var log = new MemoryLogSink();
        using var scene = new Scene(new EngineLog(log));
        var first = scene.CreateObject("first").AddComponent<Probe>();
        Assert.Same(first, Probe.instance);

        var second = scene.CreateObject("second").AddComponent<Probe>();
        Assert.Same(first, Probe.instance);
        Assert.False(second.IsLive, "a refused copy must not run");
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("second Probe on 'second'", StringComparison.Ordinal) && l.Message.Contains("'first'", StringComparison.Ordinal));
        // One publication between the two copies, and none of it undone by the refusal.
        Assert.Equal((1, 0), (second.Published + first.Published, second.Withdrawn));

        // Destroying the refused copy must not clear the instance, which belongs to the first.
        second.SceneObject.Destroy();
        Assert.Same(first, Probe.instance);
        first.SceneObject.Destroy();
        // With nobody published, TryGet reports false while the instance property throws.
        Assert.False(Probe.TryGet(out _));
        var missing = Assert.Throws<MissingManagerException>(() => Probe.instance);
        Assert.Equal("no Probe is live in the scene", missing.Message);
        Assert.Equal(1, first.Withdrawn);

        // Once the first is gone a new one may take its place.
        var third = scene.CreateObject("third").AddComponent<Probe>();
        Assert.Same(third, Probe.instance);
        scene.Unload();
        Assert.False(Probe.isLive);
    }

    [Fact]
    public void Ending_the_game_scene_withdraws_every_manager_and_the_next_scene_starts_from_fresh_run_values()
    {
        // Finds the types that derive directly from Manager in the game's assembly, so a new
        // manager is covered without being listed. Probe lives in the test assembly and is left
        // out.
        var managers = typeof(Manager<>).Assembly.GetTypes()
            .Where(t => t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(Manager<>))
            .Select(t => (t.Name, Instance: t.BaseType!.GetProperty("isLive", BindingFlags.Public | BindingFlags.Static)!))
            .ToList();
        using (var h = GameHarness.InRun())
        {
            Assert.All(managers, m => Assert.True(m.Instance.GetValue(null) is true, $"{m.Name} was not published"));
            // Static run values are changed on purpose, so the last checks can tell a reset from
            // values that were never touched.
            GameManager.oreSpawnLikeliness = 0.75f;
            GameManager.hiscoreReqPiggyBank = 3;
        }
        Assert.All(managers, m => Assert.True(m.Instance.GetValue(null) is false, $"{m.Name} outlived its scene"));
        Assert.False(GameManager.gameOn);

        using var next = new GameHarness();
        Assert.Equal(0f, GameManager.oreSpawnLikeliness);
        Assert.Equal(150, GameManager.hiscoreReqPiggyBank);
    }
}
