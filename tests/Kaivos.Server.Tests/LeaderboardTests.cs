/*
 * Plays the game's score submissions against a running server and checks the shared board that
 * results. The Submit helper reads the board, lets Board.Submit compute the next one and writes it
 * back at the version it read. Each test seeds profiles, and a full board where it needs one, then
 * checks the status code and the stored fields.
 */
using System.Net;

namespace Kaivos.Server.Tests;

/// <summary>What the game's own submissions do to the shared board on the server.</summary>
[Collection(PostgresCollection.Name)]
public sealed class LeaderboardTests(PostgresCluster cluster)
{
    private const string Lb = LeaderboardRules.Collection, All = LeaderboardRules.DocumentId;

    /// <summary>
    /// The version that was read goes along with the write, so a board changed in between would
    /// show up as a status other than OK.
    /// </summary>
    private static async Task<HttpStatusCode> Submit(Player player, long score, bool first)
    {
        var (board, version) = await player.ReadAsync(Lb, All);
        var next = Board.Submit(board, player.Uid, score, first);
        // Board.Submit returns null when a returning player does not make a full board; no test
        // here submits such a score, so null means a broken setup.
        Assert.NotNull(next);
        using var response = await player.PutAsync(Lb, All, next, version);
        return response.StatusCode;
    }

    private static Dictionary<string, object?> Scores(Dictionary<string, object?> board) => (Dictionary<string, object?>)board["Scores"]!;

    [SkippableFact]
    public async Task The_first_submission_makes_the_board()
    {
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase());
        var player = await server.NewGuestAsync();
        await server.Seed("users", player.Uid, new() { ["hiscore"] = 42 });
        Assert.Equal(HttpStatusCode.OK, await Submit(player, 42, first: true));
        var board = (await player.ReadAsync(Lb, All)).Fields!;
        Assert.Equal(1L, board["playerCount"]);
        Assert.Equal(42L, board["lastSubmitScore"]);
        Assert.Equal(42L, ((Dictionary<string, object?>)Scores(board)[player.Uid]!)["score"]);
    }

    [SkippableFact]
    public async Task On_a_full_board_a_tie_with_the_lowest_only_counts_the_player_and_one_more_pushes_it_off()
    {
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase());
        // Fifty entries score 300 to 349, so other00 is the lowest, and the player count starts at
        // 50.
        await server.Seed(Lb, All, Board.Full(50, 300, 50));
        var tie = await server.NewGuestAsync();
        var higher = await server.NewGuestAsync();
        await server.Seed("users", tie.Uid, new() { ["hiscore"] = 300 });
        await server.Seed("users", higher.Uid, new() { ["hiscore"] = 301 });

        Assert.Equal(HttpStatusCode.OK, await Submit(tie, 300, first: true));
        var board = (await tie.ReadAsync(Lb, All)).Fields!;
        // The tie raises the count from 50 to 51 and is recorded as the last score, while the
        // entries stay at fifty.
        Assert.Equal((51L, 300L, 50), (board["playerCount"], board["lastSubmitScore"], Scores(board).Count));
        Assert.DoesNotContain(tie.Uid, Scores(board).Keys);

        Assert.Equal(HttpStatusCode.OK, await Submit(higher, 301, first: true));
        board = (await higher.ReadAsync(Lb, All)).Fields!;
        Assert.Equal(50, Scores(board).Count);
        // 301 beats the 300 of other00, which leaves to make room, and the count goes on to 52.
        Assert.DoesNotContain("other00", Scores(board).Keys);
        Assert.Contains(higher.Uid, Scores(board).Keys);
        Assert.Equal(52L, board["playerCount"]);
    }

    [SkippableFact]
    public async Task A_player_on_a_full_board_raises_their_entry_without_pushing_anybody_off()
    {
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase());
        var player = await server.NewGuestAsync();
        await server.Seed("users", player.Uid, new() { ["hiscore"] = 400 });
        await server.Seed(Lb, All, Board.Full(50, 300, 50));
        // The 350 pushes off other00 and raises the count to 51; the profile's 400 does not have
        // to match the score sent.
        Assert.Equal(HttpStatusCode.OK, await Submit(player, 350, first: true));
        await server.Seed("users", player.Uid, new() { ["hiscore"] = 800 });
        Assert.Equal(HttpStatusCode.OK, await Submit(player, 800, first: false));
        var board = (await player.ReadAsync(Lb, All)).Fields!;
        Assert.Equal((51L, 50), (board["playerCount"], Scores(board).Count));
        Assert.Equal(800L, ((Dictionary<string, object?>)Scores(board)[player.Uid]!)["score"]);
        // other01 is now the lowest with 301 and would be the next to go if the second submission
        // were treated as a new entry.
        Assert.Contains("other01", Scores(board).Keys);
    }
}
