using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Kaivos.Documents;
using Kaivos.Engine.Platform;

namespace Kaivos.Desktop.Services;

/// <summary>The server could not be reached (no network, the server down or overloaded): worth trying again later.</summary>
public sealed class ServerUnreachableException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>The server refused the request for good (the access rules, a size limit): trying again changes nothing.</summary>
public class ServerRefusedException(HttpStatusCode status, string message) : Exception(message)
{
    public HttpStatusCode Status { get; } = status;
}

/// <summary>
/// The server no longer takes this device's secret for its account: the account was moved to another device
/// with a transfer code (or the server no longer has it). Nothing this device sends for it is accepted again.
/// </summary>
public sealed class AccountMovedException(string uid)
    : ServerRefusedException(HttpStatusCode.Unauthorized, $"the server no longer lets this device in to account {uid}: it was moved to another device")
{
    public string Uid { get; } = uid;
}

/// <summary>
/// The game's side of the game server's HTTP interface: this device's guest account (its id and secret kept
/// in a small file only the player may read), a session token in memory, and the document requests.
/// Safe to use from several threads.
/// </summary>
public sealed class ServerConnection : IDisposable
{
    public const string AccountFileName = "server-account.json";

    /// <summary>How many times a transaction runs before it gives up on a document that keeps changing.</summary>
    public const int DefaultTransactionAttempts = 12;

    private readonly HttpClient http;
    private readonly EngineLog log;
    private readonly SemaphoreSlim session = new(1, 1);
    private readonly string? accountFile;
    private readonly TimeProvider clock;
    private Account? account;
    private string? token;
    private DateTimeOffset tokenExpires;
    private volatile string? moved;
    private volatile string? movedProgressFile;

    /// <param name="accountFile">Where this device's account is kept; null keeps it in memory only.</param>
    /// <param name="handler">Shared by many connections in one process (a load test); the caller disposes it.</param>
    /// <param name="clock">Tells when the session token runs out; the system clock unless a test moves its own.</param>
    public ServerConnection(Uri server, string? accountFile, EngineLog log, HttpMessageHandler? handler = null, TimeProvider? clock = null)
    {
        Server = server;
        this.log = log;
        this.clock = clock ?? TimeProvider.System;
        this.accountFile = accountFile is null ? null : Path.GetFullPath(accountFile);
        http = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) }, disposeHandler: handler is null)
        {
            BaseAddress = server,
            Timeout = TimeSpan.FromSeconds(10),
        };
        account = LoadAccount();
    }

    public Uri Server { get; }

    /// <summary>Set when the account file is damaged: it is kept as it is and nothing is written to it.</summary>
    public StorageProblem? Problem { get; private set; }

    /// <summary>The account id this device has on the server, once it has one.</summary>
    public string? Uid => account?.Uid;

    /// <summary>Whether the player was signed in when the game last closed.</summary>
    public bool SignedIn => account?.SignedIn == true;

    public int TransactionAttempts { get; init; } = DefaultTransactionAttempts;

    /// <summary>The account this device had, once the server refused its secret (see <see cref="AccountMovedException"/>); null before.</summary>
    public string? MovedUid => moved;

    /// <summary>Where this device's progress on the moved account was kept, once it was (set by the document store).</summary>
    public string? MovedProgressFile { get => movedProgressFile; set => movedProgressFile = value; }

    /// <summary>Raised once, on the thread that found it, when the server refuses this device's secret; with the account id.</summary>
    public event Action<string>? AccountMoved;

    /// <summary>Raised when a moved account is given up for a new guest (<see cref="ForgetMovedAccount"/>), with the old id.</summary>
    public event Action<string>? MovedAccountForgotten;

    /// <summary>
    /// Signs this device in, making its guest account first when it has none (that needs the server); the
    /// account id. A device that already has its account signs in offline too and gets its session later.
    /// </summary>
    public async Task<string> SignInAsync()
    {
        if (account is null)
        {
            await EnsureSessionAsync();
        }
        else
        {
            try
            {
                await EnsureSessionAsync();
            }
            catch (ServerUnreachableException e)
            {
                // The account is known: play on with the local copy and get a session once the server answers.
                log.Warning($"Signed in offline; {e.Message}");
            }
            catch (AccountMovedException e)
            {
                // The local copy still holds what was played here: the game shows it and tells the player.
                log.Warning($"Signed in with the local copy only; {e.Message}");
            }
        }
        account = account! with { SignedIn = true };
        SaveAccount(account);
        return account.Uid;
    }

    /// <summary>A one-time code that moves this device's account to another device (<see cref="ClaimTransferCodeAsync"/>).</summary>
    public async Task<string> CreateTransferCodeAsync() => (await CreateTransferCodeUntilAsync()).Code;

    /// <summary>A one-time code for this device's account and the time the server stops taking it.</summary>
    public async Task<(string Code, DateTimeOffset Expires)> CreateTransferCodeUntilAsync()
    {
        using var response = await SendAsync(HttpMethod.Post, "/v1/transfer-codes", "{}");
        var text = await response.Content.ReadAsStringAsync();
        Refuse(response, text);
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            return (root.GetProperty("code").GetString()!, root.GetProperty("expires").GetDateTimeOffset());
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new ServerRefusedException(response.StatusCode, $"the server's answer holds no transfer code: {e.Message}");
        }
    }

    /// <summary>Signs this device in to the account the code was made for; the account id. The code works once.</summary>
    public async Task<string> ClaimTransferCodeAsync(string code)
    {
        var body = JsonSerializer.Serialize(new Dictionary<string, string> { ["code"] = code });
        using var response = await Transport(new HttpRequestMessage(HttpMethod.Post, "/v1/transfer-codes/claim")
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        });
        var text = await response.Content.ReadAsStringAsync();
        if ((int)response.StatusCode >= 500 || response.StatusCode == HttpStatusCode.TooManyRequests)
        {
            throw new ServerUnreachableException($"{Server} is busy or failing ({(int)response.StatusCode})");
        }
        Refuse(response, text);
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        await session.WaitAsync();
        try
        {
            account = new Account(Server.ToString(), root.GetProperty("uid").GetString()!, root.GetProperty("secret").GetString()!, true);
            moved = null;
            movedProgressFile = null;
            token = root.GetProperty("token").GetString()!;
            tokenExpires = root.GetProperty("expires").GetDateTimeOffset();
        }
        finally
        {
            session.Release();
        }
        SaveAccount(account);
        log.Info($"Signed in to account {account.Uid} with a transfer code");
        return account.Uid;
    }

    /// <summary>
    /// Gives up the account that moved away: the next sign-in makes a new guest account. What was played here on
    /// the old one stays in <see cref="MovedProgressFile"/>.
    /// </summary>
    public void ForgetMovedAccount()
    {
        if (moved is not { } uid)
        {
            return;
        }
        session.Wait();
        try
        {
            account = null;
            token = null;
            moved = null;
            movedProgressFile = null;
        }
        finally
        {
            session.Release();
        }
        log.Info($"Account {uid} moved away and is given up on this device; the next sign-in makes a new guest");
        MovedAccountForgotten?.Invoke(uid);
    }

    public void SignOut()
    {
        if (account is not null)
        {
            account = account with { SignedIn = false };
            SaveAccount(account);
        }
        token = null;
    }

    /// <summary>The document and its version; null fields (version 0) when it does not exist.</summary>
    public async Task<(Dictionary<string, object?>? Fields, long Version)> GetAsync(string collection, string id)
    {
        using var response = await SendAsync(HttpMethod.Get, DocumentPath(collection, id), null);
        var text = await response.Content.ReadAsStringAsync();
        if (response.StatusCode == HttpStatusCode.NotFound)
        {
            return (null, 0);
        }
        Refuse(response, text);
        var all = DocumentCodec.Decode(text);
        return (all.GetValueOrDefault("fields") as Dictionary<string, object?>
                ?? throw new ServerRefusedException(response.StatusCode, "the server's answer holds no document"),
            all.GetValueOrDefault("version") as long? ?? 0);
    }

    /// <summary>Replaces the document; with a version, only while it is still at that version (false when it moved on).</summary>
    public async Task<bool> PutAsync(string collection, string id, string json, long? version = null)
    {
        var path = DocumentPath(collection, id) + (version is { } v ? $"?version={v}" : "");
        using var response = await SendAsync(HttpMethod.Put, path, json);
        if (response.StatusCode == HttpStatusCode.Conflict)
        {
            return false;
        }
        Refuse(response, await response.Content.ReadAsStringAsync());
        return true;
    }

    /// <summary>
    /// The read-then-write transaction: reads the document, runs <paramref name="update"/> on it and writes
    /// the result at the version read; when someone else wrote in between it waits a random, growing while
    /// and runs again, up to <see cref="TransactionAttempts"/> times.
    /// </summary>
    public async Task<DocumentTransaction> RunTransactionAsync(string collection, string id,
        Func<Dictionary<string, object?>?, Dictionary<string, object?>?> update)
    {
        var codec = new DocumentCodec();
        var delay = 20.0;
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                var (fields, version) = await GetAsync(collection, id);
                var next = update(fields);
                if (next is null)
                {
                    return new DocumentTransaction(true, false, null, attempt, null);
                }
                if (await PutAsync(collection, id, codec.Encode(next), version))
                {
                    return new DocumentTransaction(true, true, next, attempt, null);
                }
            }
            catch (Exception e) when (e is ServerUnreachableException or ServerRefusedException or ArgumentException)
            {
                return DocumentTransaction.Failed(e.Message, attempt);
            }
            if (attempt >= TransactionAttempts)
            {
                return DocumentTransaction.Failed($"{collection}/{id} kept changing; gave up after {attempt} attempts", attempt);
            }
            // Full jitter: clients that collided spread out instead of colliding again.
            await Task.Delay(TimeSpan.FromMilliseconds(Random.Shared.NextDouble() * delay));
            delay = Math.Min(delay * 2, 2000);
        }
    }

    /// <summary>Opens a run on the server, starting now at <paramref name="startDepth"/>; the run's id.</summary>
    public async Task<string> OpenRunAsync(long startDepth)
    {
        var answer = await PostAsync("/v1/runs", Json("startDepth", startDepth));
        return answer.GetValueOrDefault("run") as string ?? throw new ServerRefusedException(HttpStatusCode.OK, "the server's answer names no run");
    }

    /// <summary>Tells the server the depth the run reached; the player's best depth the server now knows.</summary>
    public async Task<long> EndRunAsync(string run, long depth)
    {
        var answer = await PostAsync($"/v1/runs/{Uri.EscapeDataString(run)}/end", Json("depth", depth));
        return answer.GetValueOrDefault("best") as long? ?? 0;
    }

    /// <summary>
    /// Asks the server to enter the score on the shared board, which it does in one transaction of its own:
    /// true when the board took it (the score entered or the player counted), false when it did not beat a
    /// full board. Nothing to retry for other players' submissions; the server queues them.
    /// </summary>
    public async Task<bool> SubmitScoreAsync(long score)
    {
        var answer = await PostAsync("/v1/leaderboards/all/scores", Json("score", score));
        return answer.GetValueOrDefault("entered") is true;
    }

    private static string Json(string key, long value) => $"{{\"{key}\":{value.ToString(System.Globalization.CultureInfo.InvariantCulture)}}}";

    private async Task<Dictionary<string, object?>> PostAsync(string path, string json)
    {
        using var response = await SendAsync(HttpMethod.Post, path, json);
        var text = await response.Content.ReadAsStringAsync();
        Refuse(response, text);
        try
        {
            return DocumentCodec.Decode(text);
        }
        catch (JsonException e)
        {
            throw new ServerRefusedException(response.StatusCode, $"the server's answer cannot be read: {e.Message}");
        }
    }

    public void Dispose()
    {
        http.Dispose();
        session.Dispose();
    }

    private static string DocumentPath(string collection, string id) =>
        $"/v1/documents/{Uri.EscapeDataString(collection)}/{Uri.EscapeDataString(id)}";

    private static void Refuse(HttpResponseMessage response, string text)
    {
        if (!response.IsSuccessStatusCode)
        {
            var reason = text;
            try
            {
                using var doc = JsonDocument.Parse(text);
                if (doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String)
                {
                    reason = e.GetString()!;
                }
            }
            catch (JsonException)
            {
            }
            throw new ServerRefusedException(response.StatusCode, $"the server refused ({(int)response.StatusCode}): {reason}");
        }
    }

    private async Task<HttpResponseMessage> SendAsync(HttpMethod method, string path, string? json)
    {
        for (var round = 0; ; round++)
        {
            var bearer = await EnsureSessionAsync();
            using var request = new HttpRequestMessage(method, path);
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            if (json is not null)
            {
                request.Content = new StringContent(json, Encoding.UTF8, "application/json");
            }
            var response = await Transport(request);
            if (response.StatusCode == HttpStatusCode.Unauthorized && round == 0)
            {
                // The token ran out or the server's key changed: one new session, then the answer stands.
                response.Dispose();
                token = null;
                continue;
            }
            if ((int)response.StatusCode >= 500 || response.StatusCode == HttpStatusCode.TooManyRequests)
            {
                response.Dispose();
                throw new ServerUnreachableException($"{Server} is busy or failing ({(int)response.StatusCode})");
            }
            return response;
        }
    }

    private async Task<HttpResponseMessage> Transport(HttpRequestMessage request)
    {
        try
        {
            return await http.SendAsync(request);
        }
        catch (HttpRequestException e)
        {
            throw new ServerUnreachableException($"{Server} cannot be reached: {e.Message}", e);
        }
        catch (TaskCanceledException e)
        {
            throw new ServerUnreachableException($"{Server} did not answer in time", e);
        }
    }

    private async Task<string> EnsureSessionAsync()
    {
        if (moved is { } gone)
        {
            // Asking again with a secret the server refused only spends the account's rate limit.
            throw new AccountMovedException(gone);
        }
        if (token is { } current && tokenExpires > clock.GetUtcNow().AddMinutes(1))
        {
            return current;
        }
        await session.WaitAsync();
        try
        {
            if (token is { } again && tokenExpires > clock.GetUtcNow().AddMinutes(1))
            {
                return again;
            }
            HttpResponseMessage response;
            if (account is null)
            {
                response = await Transport(new HttpRequestMessage(HttpMethod.Post, "/v1/guests"));
            }
            else
            {
                var body = JsonSerializer.Serialize(new Dictionary<string, string> { ["uid"] = account.Uid, ["secret"] = account.Secret });
                response = await Transport(new HttpRequestMessage(HttpMethod.Post, "/v1/sessions")
                {
                    Content = new StringContent(body, Encoding.UTF8, "application/json"),
                });
            }
            using (response)
            {
                var text = await response.Content.ReadAsStringAsync();
                if ((int)response.StatusCode >= 500 || response.StatusCode == HttpStatusCode.TooManyRequests)
                {
                    throw new ServerUnreachableException($"{Server} is busy or failing ({(int)response.StatusCode})");
                }
                if (account is { } known && response.StatusCode == HttpStatusCode.Unauthorized)
                {
                    moved = known.Uid;
                    token = null;
                    var e = new AccountMovedException(known.Uid);
                    log.Warning($"{e.Message} ({Server} answered: {text})");
                    AccountMoved?.Invoke(known.Uid);
                    throw e;
                }
                Refuse(response, text);
                using var doc = JsonDocument.Parse(text);
                var root = doc.RootElement;
                if (account is null)
                {
                    account = new Account(Server.ToString(), root.GetProperty("uid").GetString()!, root.GetProperty("secret").GetString()!, false);
                    SaveAccount(account);
                    log.Info($"New guest account {account.Uid} on {Server}");
                }
                token = root.GetProperty("token").GetString()!;
                tokenExpires = root.GetProperty("expires").GetDateTimeOffset();
                return token;
            }
        }
        finally
        {
            session.Release();
        }
    }

    private sealed record Account(string Server, string Uid, string Secret, bool SignedIn);

    private Account? LoadAccount()
    {
        if (accountFile is null)
        {
            return null;
        }
        using var doc = SmallFile.ReadJson(accountFile, 16 * 1024, out var problem);
        if (doc is null)
        {
            if (problem is not null)
            {
                Unusable(problem);
            }
            return null;
        }
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object
            || Text(root, nameof(Account.Server)) is not { } server || Text(root, nameof(Account.Uid)) is not { } uid
            || Text(root, nameof(Account.Secret)) is not { } secret
            || !root.TryGetProperty(nameof(Account.SignedIn), out var signedIn) || signedIn.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
        {
            Unusable(new StorageProblem(accountFile, StorageTrouble.Damaged, "it does not hold a server, an account id, a secret and a signed-in flag"));
            return null;
        }
        if (server != Server.ToString())
        {
            return SwitchServer(server);
        }
        return new Account(server, uid, secret, signedIn.GetBoolean());
    }

    /// <summary>
    /// The account file is for another server (the game was pointed elsewhere). Its key to that server's account
    /// is kept beside it under a name of its own, and this server's account, when this device had one before,
    /// comes back in its place: pointing the game back and forth loses neither account.
    /// </summary>
    private Account? SwitchServer(string otherServer)
    {
        var file = accountFile!;
        var kept = KeptAccountFile(file, otherServer);
        try
        {
            File.Move(file, kept, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Writing over it would lose the other server's account for good: this session is not remembered.
            Unusable(new StorageProblem(file, StorageTrouble.IoError, $"it is for {otherServer} and could not be kept aside: {e.Message}"));
            return null;
        }
        log.Info($"{file} was for {otherServer}; that account is kept in {Path.GetFileName(kept)}");
        var mine = KeptAccountFile(file, Server.ToString());
        if (!File.Exists(mine))
        {
            log.Info($"No account on {Server} yet; a new guest account is made there");
            return null;
        }
        try
        {
            File.Move(mine, file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unusable(new StorageProblem(mine, StorageTrouble.IoError, $"it could not be put back in {file}: {e.Message}"));
            return null;
        }
        log.Info($"The account kept for {Server} is back in {Path.GetFileName(file)}");
        return LoadAccount();
    }

    /// <summary>Where the account for a server other than the current one is kept: named by a digest of its address.</summary>
    public static string KeptAccountFile(string accountFile, string server)
    {
        var digest = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(server)))[..16];
        return Path.Combine(Path.GetDirectoryName(accountFile)!, $"{Path.GetFileNameWithoutExtension(accountFile)}.{digest}.json");
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } text ? text : null;

    /// <summary>
    /// The file holds this device's only key to its account: a damaged one is kept for a look, never written over,
    /// and this session plays as a guest that is not remembered.
    /// </summary>
    private void Unusable(StorageProblem problem)
    {
        Problem = problem;
        log.Error($"Server account file unusable, kept as it is; this session plays as a guest that is not remembered: {problem}");
    }

    private void SaveAccount(Account a)
    {
        if (accountFile is null || Problem is not null)
        {
            return;
        }
        try
        {
            // The secret is this device's key to its account: the file is the player's alone from its first byte.
            var temp = accountFile + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(JsonSerializer.SerializeToUtf8Bytes(a));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, accountFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The server account could not be saved to {accountFile}: {e.Message}");
        }
    }
}
