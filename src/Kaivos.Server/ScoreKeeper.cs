using System.Globalization;
using System.Security.Cryptography;
using Kaivos.Documents;
using Npgsql;
using NpgsqlTypes;

namespace Kaivos.Server;

/// <summary>What the server answers to a run's end: the depth is taken (and the player's best it now knows), or refused with why.</summary>
public sealed record RunEnd(bool Accepted, long Best, string? Reason, bool SessionEnded = false);

/// <summary>What became of a score submission.</summary>
public enum SubmissionOutcome
{
    /// <summary>The board was written: the score entered, or only the player counted.</summary>
    Entered,

    /// <summary>The board stays as it is: the score does not beat the lowest of a full board and the player was counted before.</summary>
    NotEntered,

    /// <summary>The submission breaks a rule (a flagged player, a score above the best the server knows); nothing changed.</summary>
    Refused,

    /// <summary>The session that sent it ended (the account moved to another device) before it could be applied; nothing changed.</summary>
    SessionEnded,
}

public sealed record SubmissionResult(SubmissionOutcome Outcome, long Version, string? Reason = null);

/// <summary>
/// The server's own record of each player's runs and best depth, and the shared board that it alone writes.
/// The best depth and the flag live in the account row, which players cannot reach: the best only ever rises
/// by a run's end that the server found plausible, and the flag is set by a profile the player wrote with an
/// impossible number of diamonds and never cleared. A submission is one database transaction that waits for
/// the board's row lock, so players submitting at once queue in the database instead of retrying.
/// </summary>
public sealed class ScoreKeeper(NpgsqlDataSource source, TimeProvider clock, ServerOptions options, ILogger<ScoreKeeper> log)
{
    /// <summary>Diamonds above this mark a player as flagged, as the game itself does.</summary>
    public const long FlagDiamonds = 1_000_000;

    public const string FlagKey = "kusettaja";

    public static readonly TimeSpan RunsKeptFor = TimeSpan.FromDays(7);

    /// <summary>
    /// Opens a run for the player, starting now at <paramref name="startDepth"/>, or at the player's best
    /// depth when that is shallower (a run can only start in a biome already reached). A player's runs are
    /// kept for <see cref="RunsKeptFor"/>, so the end of a run sent late, after the game was offline, still counts.
    /// </summary>
    /// Null when the session of <paramref name="generation"/> is no longer the account's.
    public async Task<(string Run, long StartDepth)?> OpenRunAsync(string uid, long generation, long startDepth, CancellationToken cancel = default)
    {
        var run = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        await using var connection = await source.OpenConnectionAsync(cancel);
        await using var tx = await connection.BeginTransactionAsync(cancel);
        long best;
        await using (var read = new NpgsqlCommand("SELECT best, generation FROM accounts WHERE id = @u FOR UPDATE", connection, tx))
        {
            read.Parameters.AddWithValue("u", uid);
            await using var reader = await read.ExecuteReaderAsync(cancel);
            if (!await reader.ReadAsync(cancel) || reader.GetInt64(1) != generation)
            {
                return null;
            }
            best = reader.GetInt64(0);
        }
        var start = Math.Min(startDepth, best);
        await using (var open = new NpgsqlCommand(
            "DELETE FROM runs WHERE uid = @u AND started < @old; INSERT INTO runs (id, uid, start_depth, started, ride_ceiling) VALUES (@r, @u, @s, @t, @b)",
            connection, tx))
        {
            open.Parameters.AddWithValue("old", (clock.GetUtcNow() - RunsKeptFor).UtcDateTime);
            open.Parameters.AddWithValue("u", uid);
            open.Parameters.AddWithValue("r", run);
            open.Parameters.AddWithValue("s", start);
            // The best as the run began: the deepest a minecart bought during it can drop the miner off. An end
            // of this run raising the best later must not let the same run claim more without descending.
            open.Parameters.AddWithValue("b", best);
            open.Parameters.AddWithValue("t", clock.GetUtcNow().UtcDateTime);
            await open.ExecuteNonQueryAsync(cancel);
        }
        await tx.CommitAsync(cancel);
        return (run, start);
    }

    /// <summary>
    /// The deepest a run can be at any moment without descending: where it started, or where a minecart bought
    /// during the run drops the miner off at once, the start of a biome already reached, which is never deeper
    /// than the best depth the server knew when the run began.
    /// </summary>
    public static long RideCeiling(long startDepth, long best) => Math.Max(startDepth, best);

    /// <summary>
    /// The deepest a run can be after <paramref name="elapsed"/> from <paramref name="startDepth"/>: the miner
    /// descends at most <see cref="ServerOptions.MaxDescentPerSecond"/> blocks a second, over the time the
    /// server measured plus <see cref="ServerOptions.RunStartGrace"/> for the run-start request's way here.
    /// </summary>
    public long DeepestPossible(long startDepth, TimeSpan elapsed)
    {
        var seconds = Math.Max(0, elapsed.TotalSeconds) + options.RunStartGrace.TotalSeconds;
        var reach = Math.Ceiling(seconds * options.MaxDescentPerSecond);
        return reach >= long.MaxValue - startDepth ? long.MaxValue : startDepth + (long)reach;
    }

    /// <summary>
    /// Takes the depth a run reached when it is plausible for the run's time, raising the player's best; an
    /// implausible depth is refused and logged. A run may end more than once (the game's continue goes on with it).
    /// </summary>
    public async Task<RunEnd?> EndRunAsync(string uid, long generation, string run, long depth, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel);
        await using var tx = await connection.BeginTransactionAsync(cancel);
        // The account row first, as every other writer of it takes its locks, so that two of them never deadlock.
        long best;
        DateTime? bestReached;
        await using (var account = new NpgsqlCommand("SELECT best, best_reached, generation FROM accounts WHERE id = @u FOR UPDATE", connection, tx))
        {
            account.Parameters.AddWithValue("u", uid);
            await using var reader = await account.ExecuteReaderAsync(cancel);
            if (!await reader.ReadAsync(cancel))
            {
                return null;
            }
            if (reader.GetInt64(2) != generation)
            {
                return new RunEnd(false, 0, null, SessionEnded: true);
            }
            best = reader.GetInt64(0);
            bestReached = reader.IsDBNull(1) ? null : reader.GetDateTime(1);
        }
        long startDepth;
        DateTime started;
        long ceiling;
        await using (var read = new NpgsqlCommand("SELECT start_depth, started, ride_ceiling FROM runs WHERE id = @r AND uid = @u FOR UPDATE", connection, tx))
        {
            read.Parameters.AddWithValue("r", run);
            read.Parameters.AddWithValue("u", uid);
            await using var reader = await read.ExecuteReaderAsync(cancel);
            if (!await reader.ReadAsync(cancel))
            {
                return null;
            }
            startDepth = reader.GetInt64(0);
            started = reader.GetDateTime(1);
            ceiling = reader.GetInt64(2);
        }
        var now = clock.GetUtcNow().UtcDateTime;
        var elapsed = now - started;
        var deepest = DeepestPossible(RideCeiling(startDepth, ceiling), elapsed);
        string? reason = null;
        DateTime? reached = bestReached;
        if (depth > deepest)
        {
            reason = string.Create(CultureInfo.InvariantCulture,
                $"the depth {depth} cannot be reached in {elapsed.TotalSeconds:0.0} s from {startDepth} (at most {deepest})");
        }
        else if (depth > best)
        {
            var from = BestGrowthFrom(bestReached, started);
            var reach = Math.Ceiling(Math.Max(0, (now - from).TotalSeconds) * options.MaxDescentPerSecond);
            var limit = reach >= long.MaxValue - best ? long.MaxValue : best + (long)reach;
            if (depth > limit)
            {
                reason = string.Create(CultureInfo.InvariantCulture,
                    $"the best depth {best} cannot grow to {depth} by {now:O}: it grows no faster than the fastest descent (at most {limit})");
            }
            reached = from + TimeSpan.FromSeconds((depth - best) / options.MaxDescentPerSecond);
        }
        if (reason is not null)
        {
            log.LogWarning("Implausible run end refused for {Uid}: {Reason}", uid, reason);
            return new RunEnd(false, 0, reason);
        }
        await using (var write = new NpgsqlBatch(connection, tx))
        {
            var raise = new NpgsqlBatchCommand("UPDATE accounts SET best = GREATEST(best, @d), best_reached = @at WHERE id = @u RETURNING best");
            raise.Parameters.AddWithValue("d", depth);
            raise.Parameters.AddWithValue("u", uid);
            raise.Parameters.Add(new NpgsqlParameter("at", NpgsqlDbType.TimestampTz) { Value = reached is { } at ? at : DBNull.Value });
            var deepen = new NpgsqlBatchCommand("UPDATE runs SET deepest = GREATEST(deepest, @d) WHERE id = @r");
            deepen.Parameters.AddWithValue("d", depth);
            deepen.Parameters.AddWithValue("r", run);
            write.BatchCommands.Add(raise);
            write.BatchCommands.Add(deepen);
            best = (long)(await write.ExecuteScalarAsync(cancel))!;
        }
        await tx.CommitAsync(cancel);
        return new RunEnd(true, best, null);
    }

    /// <summary>
    /// When the player's best depth starts to grow towards a deeper run end: a miner descending as fast as can be
    /// is at the best when it was last raised (<paramref name="bestReached"/>), and no earlier than the run's own
    /// start less <see cref="ServerOptions.RunStartGrace"/>. So the grace counts once for each run's own start,
    /// and however many runs are opened and ended at once, the best grows no faster than the fastest descent over
    /// the server's own time.
    /// </summary>
    public DateTime BestGrowthFrom(DateTime? bestReached, DateTime runStarted)
    {
        var runFrom = runStarted - options.RunStartGrace;
        return bestReached is { } reached && reached > runFrom ? reached : runFrom;
    }

    /// <summary>
    /// Enters <paramref name="score"/> for the player by the board's rule, in one transaction that waits for the
    /// player's row and then the board's row (always in that order, so two submissions never deadlock). The
    /// player is counted with the first score the server takes from them, once, however often a submission is
    /// sent again.
    /// </summary>
    public async Task<SubmissionResult> SubmitAsync(string uid, long generation, long score, CancellationToken cancel = default)
    {
        var codec = new DocumentCodec();
        while (true)
        {
            await using var connection = await source.OpenConnectionAsync(cancel);
            // PERF: everybody's submission waits for the board's row, so the row is held for as few round trips
            // as can be: the locks are taken in one batch with the transaction's start, and the writes go in one
            // batch with its commit. The transaction is written out (BEGIN ... COMMIT) to let those share a trip.
            var committed = false;
            try
            {
                long best;
                bool flagged, counted;
                Dictionary<string, object?>? board = null;
                long version = 0;
                await using (var take = new NpgsqlBatch(connection))
                {
                    take.BatchCommands.Add(new NpgsqlBatchCommand("BEGIN"));
                    var player = new NpgsqlBatchCommand("SELECT best, flagged, counted, generation FROM accounts WHERE id = @u FOR UPDATE");
                    player.Parameters.AddWithValue("u", uid);
                    take.BatchCommands.Add(player);
                    var read = new NpgsqlBatchCommand("SELECT body::text, version FROM documents WHERE collection = @c AND id = @i FOR UPDATE");
                    read.Parameters.AddWithValue("c", ScoreBoard.Collection);
                    read.Parameters.AddWithValue("i", ScoreBoard.DocumentId);
                    take.BatchCommands.Add(read);
                    await using var reader = await take.ExecuteReaderAsync(cancel);
                    if (!await reader.ReadAsync(cancel))
                    {
                        return new SubmissionResult(SubmissionOutcome.Refused, 0, "no such account");
                    }
                    (best, flagged, counted) = (reader.GetInt64(0), reader.GetBoolean(1), reader.GetBoolean(2));
                    if (reader.GetInt64(3) != generation)
                    {
                        return new SubmissionResult(SubmissionOutcome.SessionEnded, 0);
                    }
                    await reader.NextResultAsync(cancel);
                    if (await reader.ReadAsync(cancel))
                    {
                        board = DocumentCodec.Decode(reader.GetString(0));
                        version = reader.GetInt64(1);
                    }
                }
                if (flagged)
                {
                    return new SubmissionResult(SubmissionOutcome.Refused, 0, "a flagged player submits no scores");
                }
                if (score > best)
                {
                    return new SubmissionResult(SubmissionOutcome.Refused, 0,
                        $"the score {score} is deeper than the best depth {best} of the player's runs that the server saw end");
                }
                var first = !counted;
                if (ScoreBoard.Enter(board, uid, score, first) is not { } next)
                {
                    return new SubmissionResult(SubmissionOutcome.NotEntered, version);
                }
                await using var write = new NpgsqlBatch(connection);
                var store = new NpgsqlBatchCommand(board is null
                    ? "INSERT INTO documents (collection, id, body, version) VALUES (@c, @i, @b, 1) ON CONFLICT DO NOTHING RETURNING version"
                    : "UPDATE documents SET body = @b, version = version + 1 WHERE collection = @c AND id = @i RETURNING version");
                store.Parameters.AddWithValue("c", ScoreBoard.Collection);
                store.Parameters.AddWithValue("i", ScoreBoard.DocumentId);
                store.Parameters.Add(new NpgsqlParameter("b", NpgsqlDbType.Jsonb) { Value = codec.Encode(next) });
                write.BatchCommands.Add(store);
                if (first)
                {
                    var mark = new NpgsqlBatchCommand("UPDATE accounts SET counted = true WHERE id = @u");
                    mark.Parameters.AddWithValue("u", uid);
                    write.BatchCommands.Add(mark);
                }
                if (board is null)
                {
                    // Whether the insert won decides between commit and another go, so it cannot share the commit's trip.
                    if (await write.ExecuteScalarAsync(cancel) is not long made)
                    {
                        // Another submission made the board between our look and our insert: its row is there to wait for now.
                        continue;
                    }
                    await Execute(connection, "COMMIT", cancel);
                    committed = true;
                    return new SubmissionResult(SubmissionOutcome.Entered, made);
                }
                write.BatchCommands.Add(new NpgsqlBatchCommand("COMMIT"));
                var written = (long)(await write.ExecuteScalarAsync(cancel))!;
                committed = true;
                return new SubmissionResult(SubmissionOutcome.Entered, written);
            }
            finally
            {
                if (!committed && connection.State == System.Data.ConnectionState.Open)
                {
                    await Execute(connection, "ROLLBACK", CancellationToken.None);
                }
            }
        }
    }

    private static async Task Execute(NpgsqlConnection connection, string sql, CancellationToken cancel)
    {
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Inside the transaction that stores a player's own profile: a profile with more diamonds than anyone can
    /// earn, or one the game itself marked, flags the player for good. Never refuses the write.
    /// </summary>
    public static ChangeCheck FlagCheck(string uid) => async (connection, _, newJson) =>
    {
        var fields = DocumentCodec.Decode(newJson);
        if (fields.ContainsKey(FlagKey) || ScoreBoard.AsLong(fields.GetValueOrDefault("specialCurrency")) > FlagDiamonds)
        {
            await using var flag = new NpgsqlCommand("UPDATE accounts SET flagged = true WHERE id = @u AND NOT flagged", connection);
            flag.Parameters.AddWithValue("u", uid);
            await flag.ExecuteNonQueryAsync();
        }
        return null;
    };
}
