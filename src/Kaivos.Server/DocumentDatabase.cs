using System.Security.Cryptography;
using Npgsql;
using NpgsqlTypes;

namespace Kaivos.Server;

/// <summary>A stored document: its JSON text (numbers exactly as written) and its version, 1 for a new document.</summary>
public sealed record StoredDocument(string Json, long Version);

/// <summary>What became of a write.</summary>
public enum WriteOutcome
{
    Written,

    /// <summary>The document is not at the version the write was made against.</summary>
    Conflict,

    /// <summary>The access rules refused the change; nothing was stored.</summary>
    Refused,

    /// <summary>The session that wrote it ended (the account moved to another device) before it could be stored.</summary>
    SessionEnded,
}

public sealed record WriteResult(WriteOutcome Outcome, long Version, string? Reason = null);

/// <summary>
/// Checks a change to a document inside the write's own database transaction, with the stored document
/// (null when there is none) locked until the write commits; returns why it is refused, or null.
/// </summary>
public delegate Task<string?> ChangeCheck(NpgsqlConnection connection, string? storedJson, string newJson);

/// <summary>
/// The documents and accounts in PostgreSQL. Every statement is parameterised; every write is one database
/// transaction, so a write the caller was told about is committed and survives the server being killed.
/// </summary>
public sealed class DocumentDatabase(NpgsqlDataSource source, TimeProvider clock)
{
    private const long SchemaLock = 0x4b6169766f73; // any fixed number: serialises the first start of several processes

    public NpgsqlDataSource Source => source;

    public async Task CreateSchemaAsync(CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel);
        await using var tx = await connection.BeginTransactionAsync(cancel);
        await using (var command = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@lock)", connection, tx))
        {
            command.Parameters.AddWithValue("lock", SchemaLock);
            await command.ExecuteNonQueryAsync(cancel);
        }
        const string schema = """
            CREATE TABLE IF NOT EXISTS documents (
                collection text NOT NULL,
                id text NOT NULL,
                body jsonb NOT NULL,
                version bigint NOT NULL,
                PRIMARY KEY (collection, id));
            CREATE TABLE IF NOT EXISTS accounts (
                id text PRIMARY KEY,
                secret_hash bytea NOT NULL,
                created timestamptz NOT NULL DEFAULT now(),
                counted boolean NOT NULL DEFAULT false);
            ALTER TABLE accounts ADD COLUMN IF NOT EXISTS generation bigint NOT NULL DEFAULT 0;
            ALTER TABLE accounts ADD COLUMN IF NOT EXISTS best bigint NOT NULL DEFAULT 0;
            ALTER TABLE accounts ADD COLUMN IF NOT EXISTS flagged boolean NOT NULL DEFAULT false;
            ALTER TABLE accounts ADD COLUMN IF NOT EXISTS best_reached timestamptz;
            CREATE TABLE IF NOT EXISTS runs (
                id text PRIMARY KEY,
                uid text NOT NULL REFERENCES accounts (id),
                start_depth bigint NOT NULL,
                started timestamptz NOT NULL,
                deepest bigint NOT NULL DEFAULT 0);
            ALTER TABLE runs ADD COLUMN IF NOT EXISTS ride_ceiling bigint NOT NULL DEFAULT 0;
            CREATE INDEX IF NOT EXISTS runs_uid ON runs (uid);
            CREATE TABLE IF NOT EXISTS transfer_codes (
                code_hash bytea PRIMARY KEY,
                uid text NOT NULL REFERENCES accounts (id),
                expires timestamptz NOT NULL);
            """;
        await using (var command = new NpgsqlCommand(schema, connection, tx))
        {
            await command.ExecuteNonQueryAsync(cancel);
        }
        await tx.CommitAsync(cancel);
    }

    public async Task<StoredDocument?> GetAsync(string collection, string id, CancellationToken cancel = default)
    {
        await using var command = source.CreateCommand("SELECT body::text, version FROM documents WHERE collection = @c AND id = @i");
        command.Parameters.AddWithValue("c", collection);
        command.Parameters.AddWithValue("i", id);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        return await reader.ReadAsync(cancel) ? new StoredDocument(reader.GetString(0), reader.GetInt64(1)) : null;
    }

    /// <summary>
    /// Replaces the document. With <paramref name="expectedVersion"/> the write takes effect only when the
    /// document is still at that version (0: it must not exist yet). With <paramref name="check"/> the change
    /// is checked against the stored document first. With <paramref name="session"/> the write is stored only
    /// while that session is still its account's, checked inside the write's own transaction.
    /// </summary>
    public async Task<WriteResult> PutAsync(string collection, string id, string json, long? expectedVersion, ChangeCheck? check,
        (string Uid, long Generation)? session, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel);
        await using var tx = await connection.BeginTransactionAsync(cancel);
        if (session is var (uid, generation))
        {
            // The account row is held to the commit (before the document, as every writer orders them), so a claim
            // moving the account waits for this write or this write sees the claim.
            await using var look = new NpgsqlCommand("SELECT generation FROM accounts WHERE id = @u FOR NO KEY UPDATE", connection, tx);
            look.Parameters.AddWithValue("u", uid);
            if (await look.ExecuteScalarAsync(cancel) is not long held || held != generation)
            {
                return new WriteResult(WriteOutcome.SessionEnded, 0);
            }
        }
        StoredDocument? stored = null;
        // A write at a version does not queue behind another writer of the same document: that one is about
        // to move the version on, so this write answers "changed" at once and its client runs again. Queued,
        // every losing write of a busy document would wait for a commit only to be refused after it.
        var lockClause = expectedVersion is null ? "FOR UPDATE" : "FOR UPDATE NOWAIT";
        await using (var select = new NpgsqlCommand(
            $"SELECT body::text, version FROM documents WHERE collection = @c AND id = @i {lockClause}", connection, tx))
        {
            select.Parameters.AddWithValue("c", collection);
            select.Parameters.AddWithValue("i", id);
            try
            {
                await using var reader = await select.ExecuteReaderAsync(cancel);
                if (await reader.ReadAsync(cancel))
                {
                    stored = new StoredDocument(reader.GetString(0), reader.GetInt64(1));
                }
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.LockNotAvailable)
            {
                return new WriteResult(WriteOutcome.Conflict, expectedVersion!.Value);
            }
        }
        var current = stored?.Version ?? 0;
        if (expectedVersion is { } expected && expected != current)
        {
            return new WriteResult(WriteOutcome.Conflict, current);
        }
        if (check is not null && await check(connection, stored?.Json, json) is { } reason)
        {
            return new WriteResult(WriteOutcome.Refused, current, reason);
        }
        var sql = stored is null
            ? "INSERT INTO documents (collection, id, body, version) VALUES (@c, @i, @b, 1) ON CONFLICT DO NOTHING RETURNING version"
            : "UPDATE documents SET body = @b, version = version + 1 WHERE collection = @c AND id = @i RETURNING version";
        await using var write = new NpgsqlCommand(sql, connection, tx);
        write.Parameters.AddWithValue("c", collection);
        write.Parameters.AddWithValue("i", id);
        write.Parameters.Add(new NpgsqlParameter("b", NpgsqlDbType.Jsonb) { Value = json });
        var version = await write.ExecuteScalarAsync(cancel);
        if (version is not long written)
        {
            // Someone else made the document between our look and our insert.
            return new WriteResult(WriteOutcome.Conflict, 0);
        }
        await tx.CommitAsync(cancel);
        return new WriteResult(WriteOutcome.Written, written);
    }

    /// <summary>A new guest account: its id and the secret its device signs in with again (only a hash is kept).</summary>
    public async Task<(string Uid, string Secret)> CreateGuestAsync(CancellationToken cancel = default)
    {
        var uid = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(14));
        var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        await using var command = source.CreateCommand("INSERT INTO accounts (id, secret_hash) VALUES (@i, @h)");
        command.Parameters.AddWithValue("i", uid);
        command.Parameters.AddWithValue("h", HashSecret(secret));
        await command.ExecuteNonQueryAsync(cancel);
        return (uid, secret);
    }

    /// <summary>The account's session generation when it exists and the secret is its own; null otherwise.</summary>
    public async Task<long?> CheckSecretAsync(string uid, string secret, CancellationToken cancel = default)
    {
        await using var command = source.CreateCommand("SELECT secret_hash, generation FROM accounts WHERE id = @i");
        command.Parameters.AddWithValue("i", uid);
        await using var reader = await command.ExecuteReaderAsync(cancel);
        if (!await reader.ReadAsync(cancel))
        {
            return null;
        }
        var stored = (byte[])reader[0];
        return CryptographicOperations.FixedTimeEquals(stored, HashSecret(secret)) ? reader.GetInt64(1) : null;
    }

    /// <summary>The account's current session generation; null when there is no such account.</summary>
    public async Task<long?> SessionGenerationAsync(string uid, CancellationToken cancel = default)
    {
        await using var command = source.CreateCommand("SELECT generation FROM accounts WHERE id = @i");
        command.Parameters.AddWithValue("i", uid);
        return await command.ExecuteScalarAsync(cancel) is long generation ? generation : null;
    }

    /// <summary>
    /// Keeps a one-time code that moves the account to another device until <paramref name="expires"/>, while
    /// the session that asks for it is still the account's (<paramref name="generation"/>); false when it is not.
    /// </summary>
    public async Task<bool> AddTransferCodeAsync(string uid, long generation, string code, DateTimeOffset expires, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel);
        await using var tx = await connection.BeginTransactionAsync(cancel);
        // The account row is locked so that a claim cannot move the account between this check and the insert.
        await using (var check = new NpgsqlCommand("SELECT generation FROM accounts WHERE id = @u FOR UPDATE", connection, tx))
        {
            check.Parameters.AddWithValue("u", uid);
            if (await check.ExecuteScalarAsync(cancel) is not long held || held != generation)
            {
                return false;
            }
        }
        await using (var command = new NpgsqlCommand(
            "DELETE FROM transfer_codes WHERE expires < @now; INSERT INTO transfer_codes (code_hash, uid, expires) VALUES (@h, @u, @e)", connection, tx))
        {
            command.Parameters.AddWithValue("now", clock.GetUtcNow().UtcDateTime);
            command.Parameters.AddWithValue("h", HashSecret(code));
            command.Parameters.AddWithValue("u", uid);
            command.Parameters.AddWithValue("e", expires.UtcDateTime);
            await command.ExecuteNonQueryAsync(cancel);
        }
        await tx.CommitAsync(cancel);
        return true;
    }

    /// <summary>
    /// Uses up a transfer code: the account gets a new device secret and a new session generation, so the
    /// account moves to the device that entered the code, and the old device's secret and every session made
    /// before stop working at once. Every other code of the account goes too, so none made earlier can take it
    /// back. Null when the code is unknown, used or expired.
    /// </summary>
    public async Task<(string Uid, string Secret, long Generation)?> ClaimTransferCodeAsync(string code, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel);
        await using var tx = await connection.BeginTransactionAsync(cancel);
        string? uid;
        await using (var take = new NpgsqlCommand("DELETE FROM transfer_codes WHERE code_hash = @h AND expires > @now RETURNING uid", connection, tx))
        {
            take.Parameters.AddWithValue("h", HashSecret(code));
            take.Parameters.AddWithValue("now", clock.GetUtcNow().UtcDateTime);
            uid = await take.ExecuteScalarAsync(cancel) as string;
        }
        if (uid is null)
        {
            return null;
        }
        var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        long generation;
        // The account row is locked (and its generation moved on) before the other codes go: a code request of the
        // old session waits for this row, and once it may go on it finds its session ended, so no code it makes can
        // slip in after the delete.
        await using (var rekey = new NpgsqlCommand(
            "UPDATE accounts SET secret_hash = @s, generation = generation + 1 WHERE id = @i RETURNING generation", connection, tx))
        {
            rekey.Parameters.AddWithValue("s", HashSecret(secret));
            rekey.Parameters.AddWithValue("i", uid);
            generation = (long)(await rekey.ExecuteScalarAsync(cancel))!;
        }
        await using (var others = new NpgsqlCommand("DELETE FROM transfer_codes WHERE uid = @i", connection, tx))
        {
            others.Parameters.AddWithValue("i", uid);
            await others.ExecuteNonQueryAsync(cancel);
        }
        await tx.CommitAsync(cancel);
        return (uid, secret, generation);
    }

    /// <summary>The secrets are 256 random bits, so a plain hash keeps them safe; no slow password hash is needed.</summary>
    private static byte[] HashSecret(string secret) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret));
}
