/*
 * Starts real server processes over a fresh database and drives them through many ServerConnection
 * clients at once. Both scenarios follow the same order: sign the players in, which creates their
 * accounts, write their best depths straight into the accounts table with SeedBestAsync, and then
 * submit scores. One releases a thousand submissions together and compares the board with the
 * exact expected top fifty; the other kills the server while writes are under way, starts it again
 * and compares what is stored with what was confirmed. Results are read back through the server,
 * as a client would see them.
 */
using System.Diagnostics;
using Kaivos.Desktop.Services;
using Kaivos.Engine.Platform;
using Xunit.Abstractions;

namespace Kaivos.Server.Tests;

/// <summary>
/// Many players at once over real HTTP, on one or two server processes over one database: nothing is lost,
/// nothing is counted twice. Throughput and latency are printed for the record, never asserted.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class LoadTests(PostgresCluster cluster, ITestOutputHelper output)
{
    private const int Players = 1000;
    private static readonly EngineLog Quiet = new(new NullSink());

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task A_thousand_first_scores_at_once_leave_exactly_the_top_fifty_and_a_count_of_a_thousand(int processes)
    {
        var database = cluster.NewDatabase();
        var servers = new List<ServerProcess>();
        var players = new ServerConnection[Players];
        try
        {
            for (var i = 0; i < processes; i++)
            {
                // With two processes both use the same database, so the board is contended across
                // processes and not just across threads of one.
                servers.Add(await ServerProcess.StartAsync(database));
            }
            // Distinct scores in a shuffled order, so the top fifty is one exact set.
            var scores = Enumerable.Range(1, Players).Select(i => (long)i * 7).OrderBy(_ => Random.Shared.Next()).ToArray();
            // Each player is the game's own client as it ships: its own connection, its own limits.
            await Parallel.ForAsync(0, Players, new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (i, _) =>
            {
                // The remainder spreads the players evenly: with two processes, even indexes go to
                // the first and odd ones to the second. No account file is given, so a thousand
                // clients leave nothing on disk.
                var connection = new ServerConnection(servers[i % processes].Address, null, Quiet);
                await connection.SignInAsync();
                players[i] = connection;
            });
            // Must come after the sign-ins, because the seeding updates existing account rows, and
            // before the submissions, because the server refuses a score deeper than the best it
            // knows.
            await SeedBestAsync(database, players.Select((p, i) => (p.Uid!, scores[i])));

            var latencies = new double[Players];
            var failures = new string?[Players];
            // Holds the submissions at one gate. Without asynchronous continuations, SetResult
            // could run the waiting tasks inline on this thread, one after another, and the burst
            // would be staggered.
            var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var submissions = Enumerable.Range(0, Players).Select(i => Task.Run(async () =>
            {
                await go.Task;
                var started = Stopwatch.GetTimestamp();
                try
                {
                    await players[i].SubmitScoreAsync(scores[i]);
                }
                catch (Exception e) when (e is ServerUnreachableException or ServerRefusedException)
                {
                    // A task writes to its own index alone, so the arrays need no lock. Other
                    // exception types escape and fail the test at WhenAll.
                    failures[i] = e.Message;
                }
                latencies[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            })).ToArray();
            var clock = Stopwatch.StartNew();
            go.SetResult();
            await Task.WhenAll(submissions);
            var wall = clock.Elapsed;

            var failed = failures.Where(f => f is not null).ToList();
            // Sorting in place drops the link between latency and player, which is no longer
            // needed. For 1000 values the median is read at index 500 and p99 at index 989.
            Array.Sort(latencies);
            output.WriteLine($"{processes} server process(es): {Players} submissions in {wall.TotalSeconds:0.00} s = {Players / wall.TotalSeconds:0} per second; " +
                $"latency median {latencies[Players / 2]:0} ms, p99 {latencies[(int)(Players * 0.99) - 1]:0} ms; {failed.Count} failed");
            Assert.True(failed.Count == 0, $"{failed.Count} failed, first: {failed.FirstOrDefault()}");

            var (board, _) = await players[0].GetAsync("leaderboards", "all");
            Assert.Equal((long)Players, board!["playerCount"]);
            var entered = Board.Scores(board).ToDictionary(e => e.Key, e => (long)((Dictionary<string, object?>)e.Value!)["score"]!);
            // Scores are the multiples of 7 from 7 to 7000, so the expected fifty run from 6657 to
            // 7000 and no tie can make the set ambiguous.
            var top = Enumerable.Range(0, Players).OrderByDescending(i => scores[i]).Take(50).ToDictionary(i => players[i].Uid!, i => scores[i]);
            Assert.Equal(top.OrderBy(e => e.Key), entered.OrderBy(e => e.Key));
        }
        finally
        {
            foreach (var p in players)
            {
                // A slot is still null if a sign-in failed before filling it.
                p?.Dispose();
            }
            foreach (var s in servers)
            {
                s.Dispose();
            }
        }
    }

    [SkippableFact]
    public async Task Killing_the_server_in_the_middle_of_transactions_loses_no_write_it_confirmed()
    {
        var database = cluster.NewDatabase();
        // The port is chosen up front so that the restarted server answers at the address the
        // existing connections already hold.
        var port = ServerProcess.FreePort();
        var server = await ServerProcess.StartAsync(database, port);
        using var handler = new SocketsHttpHandler();
        var players = new ServerConnection[30];
        for (var i = 0; i < players.Length; i++)
        {
            players[i] = new ServerConnection(server.Address, null, Quiet, handler);
            await players[i].SignInAsync();
        }
        await SeedBestAsync(database, players.Select((p, i) => (p.Uid!, 100L + i)));
        // Each player counts up its own profile and enters its score, request by request, until the kill.
        var confirmedCount = new long[players.Length];
        var confirmedOnBoard = new bool[players.Length];
        using var stop = new CancellationTokenSource();
        var work = Enumerable.Range(0, players.Length).Select(i => Task.Run(async () =>
        {
            var p = players[i];
            while (!stop.IsCancellationRequested)
            {
                var r = await p.RunTransactionAsync("users", p.Uid!, f =>
                {
                    var next = f ?? [];
                    // A missing profile or count starts from zero, so the first commit stores 1
                    // and the stored number equals the commits made.
                    next["count"] = (ScoreBoard.AsLong(next.GetValueOrDefault("count")) ?? 0) + 1;
                    return next;
                });
                if (r.Committed)
                {
                    // Recorded after the commit is confirmed. A write whose answer was lost in the
                    // kill may be stored but not recorded, which is why the later check is "at
                    // least" and not "equal".
                    confirmedCount[i] = (long)r.Fields!["count"]!;
                }
                try
                {
                    if (!confirmedOnBoard[i])
                    {
                        // Stays false if the call throws, so the score is sent again on the next
                        // round, even if the server had already stored it.
                        confirmedOnBoard[i] = await p.SubmitScoreAsync(100L + i);
                    }
                }
                catch (Exception e) when (e is ServerUnreachableException or ServerRefusedException)
                {
                    await Task.Delay(50); // already gone
                }
                if (!r.Succeeded)
                {
                    await Task.Delay(50); // busy, or already gone
                }
            }
        })).ToArray();
        await Task.Delay(1500);
        // The kill comes before the stop signal, so the players are still sending requests when
        // the process dies.
        server.Kill();
        stop.Cancel();
        await Task.WhenAll(work);
        // Guards against an empty pass: with nothing confirmed, the checks below would hold
        // trivially.
        Assert.Contains(confirmedCount, c => c > 0);

        using var again = await ServerProcess.StartAsync(database, port);
        var (board, _) = await players[0].GetAsync("leaderboards", "all");
        var entered = Board.Scores(board!);
        for (var i = 0; i < players.Length; i++)
        {
            var (profile, _) = await players[i].GetAsync("users", players[i].Uid!);
            Assert.True((long)profile!["count"]! >= confirmedCount[i], $"player {i}: confirmed {confirmedCount[i]}, stored {profile["count"]}");
            Assert.True(!confirmedOnBoard[i] || entered.ContainsKey(players[i].Uid!), $"player {i}: a confirmed score is missing");
        }
        Assert.True((long)board!["playerCount"]! >= confirmedOnBoard.Count(c => c));
        // Equality can be asked for because 30 players fit on a board of fifty, so nobody who was
        // counted can have been pushed off.
        Assert.Equal(entered.Count, (long)board["playerCount"]!); // nobody counted without an entry, nobody twice
        foreach (var p in players)
        {
            p.Dispose();
        }
    }

    /// <summary>The best depths the server knows, as if each player's runs had ended there.</summary>
    private static async Task SeedBestAsync(string database, IEnumerable<(string Uid, long Best)> bests)
    {
        await using var source = Npgsql.NpgsqlDataSource.Create(database);
        await using var batch = source.CreateBatch();
        foreach (var (uid, best) in bests)
        {
            // An id without an account row matches nothing and raises no error, so callers must
            // sign the players in first.
            var command = new Npgsql.NpgsqlBatchCommand("UPDATE accounts SET best = @b WHERE id = @u");
            command.Parameters.AddWithValue("b", best);
            command.Parameters.AddWithValue("u", uid);
            batch.BatchCommands.Add(command);
        }
        await batch.ExecuteNonQueryAsync();
    }

    private sealed class NullSink : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
        }
    }
}
