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
public sealed class DocumentDatabase(NpgsqlDataSource source)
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
    /// is checked against the stored document first.
    /// </summary>
    public async Task<WriteResult> PutAsync(string collection, string id, string json, long? expectedVersion, ChangeCheck? check,
        CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel);
        await using var tx = await connection.BeginTransactionAsync(cancel);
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

    /// <summary>Whether the account exists and the secret is its own.</summary>
    public async Task<bool> CheckSecretAsync(string uid, string secret, CancellationToken cancel = default)
    {
        await using var command = source.CreateCommand("SELECT secret_hash FROM accounts WHERE id = @i");
        command.Parameters.AddWithValue("i", uid);
        var stored = await command.ExecuteScalarAsync(cancel) as byte[];
        var given = HashSecret(secret);
        return stored is not null && CryptographicOperations.FixedTimeEquals(stored, given);
    }

    /// <summary>Keeps a one-time code that moves the account to another device until <paramref name="expires"/>.</summary>
    public async Task AddTransferCodeAsync(string uid, string code, DateTimeOffset expires, CancellationToken cancel = default)
    {
        await using var command = source.CreateCommand(
            "DELETE FROM transfer_codes WHERE expires < now(); INSERT INTO transfer_codes (code_hash, uid, expires) VALUES (@h, @u, @e)");
        command.Parameters.AddWithValue("h", HashSecret(code));
        command.Parameters.AddWithValue("u", uid);
        command.Parameters.AddWithValue("e", expires.UtcDateTime);
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Uses up a transfer code: the account gets a new device secret, so the account moves to the device that
    /// entered the code and the old device's secret stops working. Null when the code is unknown, used or expired.
    /// </summary>
    public async Task<(string Uid, string Secret)?> ClaimTransferCodeAsync(string code, CancellationToken cancel = default)
    {
        await using var connection = await source.OpenConnectionAsync(cancel);
        await using var tx = await connection.BeginTransactionAsync(cancel);
        string? uid;
        await using (var take = new NpgsqlCommand("DELETE FROM transfer_codes WHERE code_hash = @h AND expires > now() RETURNING uid", connection, tx))
        {
            take.Parameters.AddWithValue("h", HashSecret(code));
            uid = await take.ExecuteScalarAsync(cancel) as string;
        }
        if (uid is null)
        {
            return null;
        }
        var secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        await using (var rekey = new NpgsqlCommand("UPDATE accounts SET secret_hash = @s WHERE id = @i", connection, tx))
        {
            rekey.Parameters.AddWithValue("s", HashSecret(secret));
            rekey.Parameters.AddWithValue("i", uid);
            await rekey.ExecuteNonQueryAsync(cancel);
        }
        await tx.CommitAsync(cancel);
        return (uid, secret);
    }

    /// <summary>The secrets are 256 random bits, so a plain hash keeps them safe; no slow password hash is needed.</summary>
    private static byte[] HashSecret(string secret) => SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(secret));
}
