/*
 * Checks that building the game either succeeds whole or leaves nothing behind. One test removes a
 * single service at a time and expects GameRoot.Build to refuse before it touches the live game.
 * The other makes a build fail midway, with a part that also throws during teardown, and then
 * builds a fresh game to prove that no static manager was left over.
 */
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;
using Kaivos.Game.Platform;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Shell;

public class CompositionRootTests
{
    public static TheoryData<string> Services() =>
    [
        nameof(GameServices.Documents), nameof(GameServices.Auth), nameof(GameServices.AndroidSignIn), nameof(GameServices.IosSignIn),
        nameof(GameServices.Adverts), nameof(GameServices.Notifications), nameof(GameServices.Analytics), nameof(GameServices.WebOpener),
        nameof(GameServices.WordFilter),
    ];

    [Theory]
    [MemberData(nameof(Services))]
    public void The_game_does_not_start_without_a_service_and_names_it(string service)
    {
        using var h = new GameHarness(returningPlayer: false);
        // The copy takes the null, so the harness keeps its own complete set of services.
        // Reflection lets one test body clear whichever property the row names.
        var without = h.Services with { };
        typeof(GameServices).GetProperty(service)!.SetValue(without, null);

        var e = Assert.Throws<MissingServiceException>(() => GameRoot.Build(without));

        Assert.Equal([service], e.Missing);
        Assert.Contains(service, e.Message, StringComparison.Ordinal);
        Assert.Same(h.Scene, DefinitionsManager.instance.Scene); // nothing was built over the live game
    }

    private sealed class BrokenOnDisable : Behaviour
    {
        protected override void OnDisable() => throw new InvalidOperationException("a hook that breaks while the scene ends");
    }

    [Fact]
    public void A_scene_that_fails_half_way_is_ended_even_when_a_part_breaks_on_the_way_out_and_the_next_game_builds()
    {
        var e = Record.Exception(() => new GameHarness(rewire: scene =>
        {
            // Added before the throw, so the part is already in the scene when the failed build is
            // torn down and its OnDisable runs.
            scene.CreateObject("Mistaken Part").AddComponent<BrokenOnDisable>();
            throw new InvalidOperationException("a mistaken builder");
        }));

        Assert.Equal("a mistaken builder", e?.Message); // the builder's fault is what the test sees, not the hook's
        Assert.False(DefinitionsManager.isLive, "no manager of the failed scene stays published");
        using var next = new GameHarness();
        Assert.NotNull(next.Root);
    }
}
