using System.Diagnostics;
using System.Globalization;
using Kaivos.Desktop.Services;
using Kaivos.Documents;
using Kaivos.Engine.Platform;
using Kaivos.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;
using NpgsqlTypes;

namespace Kaivos.Bench;

/// <summary>
/// A thousand first scores at once through the game server, each from the game's own client as it ships,
/// against the same number of serialised "SELECT … FOR UPDATE" + "UPDATE" transactions of the board's row
/// made on the same PostgreSQL directly, with the same number of connections: what the database allows for
/// one row that everybody changes. Both are warmed first and then measured in turns, five rounds each; the median round is the one to read.
/// </summary>
internal static class BoardBenchmark
{
    private const int Submissions = 1000;
    private const int Warmup = 200;
    private const int Rounds = 5;

    public static int Run(TextWriter output)
    {
        using var postgres = new ThrowawayPostgres();
        var app = ServerApp.Build(
        [
            $"--Kaivos:Database={postgres.ConnectionString}",
            $"--Kaivos:SigningKey={Convert.ToBase64String(System.Security.Cryptography.RandomNumberGenerator.GetBytes(32))}",
            "--Kaivos:GuestAccountsPerMinute=1000000",
            "--Logging:LogLevel:Default=Warning",
        ]);
        app.Urls.Add("http://127.0.0.1:0");
        app.StartAsync().GetAwaiter().GetResult();
        try
        {
            var address = new Uri(app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First());
            using var direct = NpgsqlDataSource.Create(postgres.ConnectionString);
            var baselineRow = MakeBaselineRow(direct);
            output.WriteLine($"board: {Submissions} first scores at once, {Rounds} rounds, PostgreSQL on port {postgres.Port} with fsync on");

            // Warm both paths: the server's code, its pools and the board's row; the direct pool.
            ThroughServer(address, direct, Warmup, 0);
            Baseline(direct, baselineRow, Warmup);

            var ratios = new List<double>();
            for (var round = 1; round <= Rounds; round++)
            {
                var server = ThroughServer(address, direct, Submissions, round * 10 * Submissions);
                var baseline = Baseline(direct, baselineRow, Submissions);
                var ratio = server.PerSecond / baseline.PerSecond;
                ratios.Add(ratio);
                output.WriteLine($"round {round}: server    {server}");
                output.WriteLine($"round {round}: baseline  {baseline}");
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"round {round}: ratio {ratio:0.00}"));
            }
            ratios.Sort();
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"board: median ratio server / serialised SELECT … FOR UPDATE + UPDATE = {ratios[Rounds / 2]:0.00} (target at least 0.80)"));
            return 0;
        }
        finally
        {
            app.StopAsync().GetAwaiter().GetResult();
            ((IAsyncDisposable)app).DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private readonly record struct Measured(int Count, TimeSpan Wall, double P50, double P99, int Failed)
    {
        public double PerSecond => Count / Wall.TotalSeconds;

        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"{Count} in {Wall.TotalSeconds:0.000} s = {PerSecond:0} per second; latency p50 {P50:0} ms, p99 {P99:0} ms{(Failed > 0 ? $"; {Failed} FAILED" : "")}");
    }

    /// <summary>New players, each with its own connection, all submitting their first score at the same moment.</summary>
    private static Measured ThroughServer(Uri address, NpgsqlDataSource direct, int count, long scoreBase)
    {
        var log = new EngineLog(new BenchLogSink());
        var players = new ServerConnection[count];
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = 32 }, i =>
        {
            players[i] = new ServerConnection(address, null, log);
            players[i].SignInAsync().GetAwaiter().GetResult();
        });
        // The best depth each player's runs reached, as the server would have taken it from their ends.
        using (var batch = direct.CreateBatch())
        {
            for (var i = 0; i < count; i++)
            {
                var command = new NpgsqlBatchCommand("UPDATE accounts SET best = @b WHERE id = @u");
                command.Parameters.AddWithValue("b", scoreBase + i + 1);
                command.Parameters.AddWithValue("u", players[i].Uid!);
                batch.BatchCommands.Add(command);
            }
            batch.ExecuteNonQuery();
        }
        var failed = 0;
        var result = AllAtOnce(count, async i =>
        {
            try
            {
                await players[i].SubmitScoreAsync(scoreBase + i + 1);
            }
            catch (Exception e) when (e is ServerUnreachableException or ServerRefusedException)
            {
                Interlocked.Increment(ref failed);
            }
        });
        foreach (var p in players)
        {
            p.Dispose();
        }
        return result with { Failed = failed };
    }

    /// <summary>A board-sized row of its own, so the baseline changes a body of the same size as the board's.</summary>
    private static string MakeBaselineRow(NpgsqlDataSource direct)
    {
        var board = ScoreBoard.Enter(null, "seed", 1, true)!;
        for (var i = 0; i < ScoreBoard.Size; i++)
        {
            board = ScoreBoard.Enter(board, Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(14)), 1000 + i, true)!;
        }
        var json = new DocumentCodec().Encode(board);
        using var insert = direct.CreateCommand("INSERT INTO documents (collection, id, body, version) VALUES ('bench', 'row', @b, 1)");
        insert.Parameters.Add(new NpgsqlParameter("b", NpgsqlDbType.Jsonb) { Value = json });
        insert.ExecuteNonQuery();
        return json;
    }

    private static Measured Baseline(NpgsqlDataSource direct, string body, int count) => AllAtOnce(count, async _ =>
    {
        await using var connection = await direct.OpenConnectionAsync();
        await using var tx = await connection.BeginTransactionAsync();
        await using (var select = new NpgsqlCommand("SELECT body::text, version FROM documents WHERE collection = 'bench' AND id = 'row' FOR UPDATE", connection, tx))
        {
            await using var reader = await select.ExecuteReaderAsync();
            await reader.ReadAsync();
        }
        await using (var update = new NpgsqlCommand("UPDATE documents SET body = @b, version = version + 1 WHERE collection = 'bench' AND id = 'row'", connection, tx))
        {
            update.Parameters.Add(new NpgsqlParameter("b", NpgsqlDbType.Jsonb) { Value = body });
            await update.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
    });

    /// <summary>Starts <paramref name="count"/> operations held at one gate, opens it, and times them until the last is done.</summary>
    private static Measured AllAtOnce(int count, Func<int, Task> operation)
    {
        var latencies = new double[count];
        // Every operation waits at the gate without holding a thread, so the server in this process keeps its own.
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var tasks = Enumerable.Range(0, count).Select(async i =>
        {
            await gate.Task;
            var started = Stopwatch.GetTimestamp();
            await operation(i);
            latencies[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        }).ToArray();
        var clock = Stopwatch.StartNew();
        gate.SetResult();
        Task.WaitAll(tasks);
        var wall = clock.Elapsed;
        Array.Sort(latencies);
        return new Measured(count, wall, latencies[count / 2], latencies[(int)Math.Ceiling(count * 0.99) - 1], 0);
    }
}
