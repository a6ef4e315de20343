using System.Net;
using static Kaivos.Server.Tests.Board;

namespace Kaivos.Server.Tests;

/// <summary>What submissions do to the shared board, which the server alone writes, and the runs that let a depth count.</summary>
[Collection(PostgresCollection.Name)]
public sealed class LeaderboardTests(PostgresCluster cluster)
{
    private static async Task<HttpStatusCode> Submit(Player player, long score)
    {
        using var response = await player.SubmitAsync(score);
        return response.StatusCode;
    }

    [SkippableFact]
    public async Task The_first_submission_makes_the_board_and_a_resent_one_counts_nobody_twice()
    {
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase());
        var player = await server.NewGuestAsync();
        await server.SeedBestAsync(player.Uid, 42);
        Assert.Equal(HttpStatusCode.OK, await Submit(player, 42));
        Assert.Equal(HttpStatusCode.OK, await Submit(player, 42));
        var (board, version) = await player.ReadAsync(Lb, All);
        Assert.Equal((1L, 42L, 42L), (board!["playerCount"], board["lastSubmitScore"], ScoreOf(board, player.Uid)));
        Assert.Equal(2, version);
    }

    [SkippableFact]
    public async Task On_a_full_board_a_tie_with_the_lowest_only_counts_the_player_and_one_more_pushes_it_off()
    {
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase());
        await server.Seed(Lb, All, Full(50, 300, 50));
        var tie = await server.NewGuestAsync();
        var higher = await server.NewGuestAsync();
        await server.SeedBestAsync(tie.Uid, 300);
        await server.SeedBestAsync(higher.Uid, 301);

        Assert.Equal(HttpStatusCode.OK, await Submit(tie, 300));
        var board = (await tie.ReadAsync(Lb, All)).Fields!;
        Assert.Equal((51L, 300L, 50), (board["playerCount"], board["lastSubmitScore"], Scores(board).Count));
        Assert.DoesNotContain(tie.Uid, Scores(board).Keys);

        // Counted once: the same tie again writes nothing at all.
        var before = await server.SnapshotAsync();
        Assert.Equal(HttpStatusCode.OK, await Submit(tie, 300));
        Assert.Equal(before, await server.SnapshotAsync());

        Assert.Equal(HttpStatusCode.OK, await Submit(higher, 301));
        board = (await higher.ReadAsync(Lb, All)).Fields!;
        Assert.Equal(50, Scores(board).Count);
        Assert.DoesNotContain("other00", Scores(board).Keys);
        Assert.Contains(higher.Uid, Scores(board).Keys);
        Assert.Equal(52L, board["playerCount"]);
    }

    [SkippableFact]
    public async Task A_player_on_a_full_board_raises_their_entry_without_pushing_anybody_off()
    {
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase());
        var player = await server.NewGuestAsync();
        await server.SeedBestAsync(player.Uid, 400);
        await server.Seed(Lb, All, Full(50, 300, 50));
        Assert.Equal(HttpStatusCode.OK, await Submit(player, 350));
        await server.SeedBestAsync(player.Uid, 800);
        Assert.Equal(HttpStatusCode.OK, await Submit(player, 800));
        var board = (await player.ReadAsync(Lb, All)).Fields!;
        Assert.Equal((51L, 50, 800L), (board["playerCount"], Scores(board).Count, ScoreOf(board, player.Uid)));
        Assert.Contains("other01", Scores(board).Keys);
    }

    [SkippableFact]
    public async Task A_run_counts_as_deep_as_the_fastest_descent_over_the_time_the_server_saw_it_go_on()
    {
        var clock = new ManualClock();
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase(), clock);
        var player = await server.NewGuestAsync();
        var run = await player.OpenRunAsync();

        // 100 blocks a second at most, over the 30 s measured and the 2 s allowed for the start to arrive.
        clock.Advance(TimeSpan.FromSeconds(30));
        using (var tooDeep = await player.EndRunAsync(run, 3201))
        {
            Assert.Equal(HttpStatusCode.UnprocessableEntity, tooDeep.StatusCode);
            Assert.Contains("3201", await tooDeep.Content.ReadAsStringAsync());
        }
        Assert.Equal(HttpStatusCode.Forbidden, await Submit(player, 3201));
        using (var fine = await player.EndRunAsync(run, 3200))
        {
            Assert.Equal(HttpStatusCode.OK, fine.StatusCode);
        }
        Assert.Equal(HttpStatusCode.OK, await Submit(player, 3200));

        // A continued run ends again, deeper, over its whole time; a shallower end never lowers the best.
        clock.Advance(TimeSpan.FromSeconds(10));
        using (var continued = await player.EndRunAsync(run, 4000))
        {
            Assert.Equal(HttpStatusCode.OK, continued.StatusCode);
        }
        var next = await player.OpenRunAsync();
        using (var shallow = await player.EndRunAsync(next, 10))
        {
            Assert.Contains("4000", await shallow.Content.ReadAsStringAsync());
        }

        // A minecart start counts from a reached depth only: asking to start at 100000 starts at the best, 4000.
        var deep = await player.OpenRunAsync(100_000);
        using var fromBest = await player.EndRunAsync(deep, 4200);
        Assert.Equal(HttpStatusCode.OK, fromBest.StatusCode);
        using var beyond = await player.EndRunAsync(deep, 4201);
        Assert.Equal(HttpStatusCode.UnprocessableEntity, beyond.StatusCode);

        // A minecart ride during a run drops the miner off at once at a biome's start no deeper than the best,
        // so a run from the surface may end just below the best at once, and no further than the descent allows.
        var ridden = await player.OpenRunAsync();
        using (var rode = await player.EndRunAsync(ridden, 4150))
        {
            Assert.Equal(HttpStatusCode.OK, rode.StatusCode);
        }
        using (var rodeTooFar = await player.EndRunAsync(ridden, 4401))
        {
            // The best as the run began, 4200, and 2 s of descent.
            Assert.Equal(HttpStatusCode.UnprocessableEntity, rodeTooFar.StatusCode);
        }

        // Another player's run is nobody's to end.
        var other = await server.NewGuestAsync();
        using var notTheirs = await other.EndRunAsync(run, 1);
        Assert.Equal(HttpStatusCode.NotFound, notTheirs.StatusCode);
    }
}
