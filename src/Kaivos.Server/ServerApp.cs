/*
 * Builds the web application and answers its HTTP requests. Build reads the settings, registers
 * the shared services, creates the database schema and maps the routes; it returns the app without
 * starting it. Three handlers give out session tokens: guest creation, sign-in and the claim of a
 * transfer code. The others begin with CallerAsync, which turns a token into a Session, and then
 * check the input and hand the work to DocumentDatabase or ScoreKeeper. That session's generation
 * goes along with each write, because the account can move to another device after CallerAsync has
 * looked.
 */
using System.Text;
using Microsoft.Extensions.DependencyInjection.Extensions;
using System.Threading.RateLimiting;
using Kaivos.Documents;
using Microsoft.Extensions.Options;
using Npgsql;

namespace Kaivos.Server;

/// <summary>
/// The HTTP interface. Guests: POST /v1/guests makes an account for a device, POST /v1/sessions signs it in
/// again with its secret. Documents: GET and PUT /v1/documents/{collection}/{id}, PUT with ?version=N to write
/// only when the document is still at version N (0: not there yet). Every document request carries
/// "Authorization: Bearer token" and is checked against <see cref="AccessRules"/>. Moving an account to
/// another device: POST /v1/transfer-codes (signed in) gives a one-time code, POST /v1/transfer-codes/claim
/// with it on the other device signs that one in to the account.
/// </summary>
public static class ServerApp
{
    /// <summary>
    /// Throws ServerSetupException when no database is configured or the schema cannot be created,
    /// so a caller can report a setup mistake apart from other failures. The order matters:
    /// settings before services, and the schema before the app is handed back to be run.
    /// </summary>
    public static WebApplication Build(string[] args, Action<WebApplicationBuilder>? configure = null)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        // Runs before the settings are read, so configuration added by the caller still reaches
        // ServerOptions, and a TimeProvider it registers is kept by the TryAddSingleton below.
        configure?.Invoke(builder);
        var options = builder.Configuration.GetSection("Kaivos").Get<ServerOptions>() ?? new ServerOptions();
        if (string.IsNullOrWhiteSpace(options.Database))
        {
            throw new ServerSetupException("no database: set Kaivos:Database to a PostgreSQL connection string (or KAIVOS__DATABASE)");
        }
        // Loaded during setup and captured by the SessionTokens factory below, so a key that fails
        // to load stops Build instead of the first request that needs a token.
        var key = SessionTokens.LoadKey(options);
        // Kestrel enforces the same limit that the handlers pass to ReadBody. When it trips during
        // a read, it throws BadHttpRequestException, which ReadBody turns into the same null as
        // its own count.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = options.MaxRequestBytes);
        builder.Services.AddSingleton(options);
        // A test may set its own clock before this; the server reads time only through it.
        builder.Services.TryAddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(sp => new SessionTokens(key, options.TokenLifetime, sp.GetRequiredService<TimeProvider>()));
        builder.Services.AddSingleton(_ => NpgsqlDataSource.Create(options.Database));
        builder.Services.AddSingleton(sp => new DocumentDatabase(sp.GetRequiredService<NpgsqlDataSource>(), sp.GetRequiredService<TimeProvider>()));
        // One instance for the whole process: the limiters hold the counts, so an instance made
        // for each request would start with full allowances and limit nothing.
        builder.Services.AddSingleton(_ => new Limits(options));
        builder.Services.AddSingleton<ScoreKeeper>();

        var app = builder.Build();
        var database = app.Services.GetRequiredService<DocumentDatabase>();
        try
        {
            // Blocks because Build is synchronous. Waiting here means that no request can arrive
            // before the tables exist.
            database.CreateSchemaAsync().GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is NpgsqlException or InvalidOperationException or ArgumentException)
        {
            throw new ServerSetupException($"the database could not be opened: {e.Message}");
        }

        // Handler parameters are bound by name from the route and query, and by type from the
        // services registered above. No middleware checks the token, so a new route that needs a
        // signed-in player must call CallerAsync itself.
        var v1 = app.MapGroup("/v1");
        v1.MapPost("/guests", CreateGuest);
        v1.MapPost("/sessions", SignIn);
        v1.MapPost("/transfer-codes", CreateTransferCode);
        v1.MapPost("/transfer-codes/claim", ClaimTransferCode);
        v1.MapGet("/documents/{collection}/{id}", ReadDocument);
        v1.MapPut("/documents/{collection}/{id}", WriteDocument);
        v1.MapPost("/runs", OpenRun);
        v1.MapPost("/runs/{run}/end", EndRun);
        v1.MapPost("/leaderboards/all/scores", SubmitScore);
        return app;
    }

    /// <summary>
    /// Needs no token, since the caller has no account yet; the limit per address is what bounds
    /// how many accounts are made.
    /// </summary>
    private static async Task<IResult> CreateGuest(HttpContext http, DocumentDatabase database, SessionTokens tokens, Limits limits)
    {
        // Connections without a remote address share the one "unknown" allowance instead of going
        // unlimited.
        var address = http.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        using var lease = limits.Guests.AttemptAcquire(address);
        if (!lease.IsAcquired)
        {
            return Problem(StatusCodes.Status429TooManyRequests, "too many new accounts from this address; try again later");
        }
        var (uid, secret) = await database.CreateGuestAsync(http.RequestAborted);
        // The token carries generation 0, so CallerAsync accepts it only while the account's
        // stored generation is still 0.
        var (token, expires) = tokens.Issue(uid, 0);
        return Results.Json(new SessionAnswer(uid, secret, token, expires), statusCode: StatusCodes.Status201Created);
    }

    /// <summary>
    /// Trades the account's lasting secret for a new token. The answer leaves the secret null, as
    /// the device has just sent it.
    /// </summary>
    private static async Task<IResult> SignIn(HttpContext http, DocumentDatabase database, SessionTokens tokens, ServerOptions options)
    {
        var body = await ReadBody(http, options.MaxRequestBytes);
        if (body is null)
        {
            return Problem(StatusCodes.Status413PayloadTooLarge, "the request is too large");
        }
        if (StrictJson.Parse(body, out var bad) is not { } request)
        {
            return Problem(StatusCodes.Status400BadRequest, $"the sign-in cannot be read: {bad}");
        }
        // The type patterns refuse a missing field, a null, a value that is not a string, an empty
        // string and an overlong one alike, before the database is asked.
        if (request.GetValueOrDefault("uid") is not string { Length: > 0 and <= 64 } uid
            || request.GetValueOrDefault("secret") is not string { Length: > 0 and <= 256 } secret)
        {
            return Problem(StatusCodes.Status400BadRequest, "a sign-in needs the account's uid and secret");
        }
        // An unknown account and a wrong secret get the same answer, so it does not tell whether a
        // uid exists.
        if (await database.CheckSecretAsync(uid, secret, http.RequestAborted) is not { } generation)
        {
            return Problem(StatusCodes.Status401Unauthorized, "unknown account or wrong secret");
        }
        // The generation comes from the secret check, so the token matches the account as it stood
        // then. A later change of generation makes CallerAsync refuse it.
        var (token, expires) = tokens.Issue(uid, generation);
        return Results.Json(new SessionAnswer(uid, null, token, expires));
    }

    /// <summary>
    /// The code is made for the session's own account, and its expiry is counted from the injected
    /// clock, so a test clock governs it too.
    /// </summary>
    private static async Task<IResult> CreateTransferCode(HttpContext http, DocumentDatabase database, SessionTokens tokens, Limits limits,
        ServerOptions options, TimeProvider clock)
    {
        var (caller, refusal) = await CallerAsync(http, tokens, database, limits);
        if (caller is not { } session)
        {
            return refusal!;
        }
        var code = TransferCode.New();
        var expires = clock.GetUtcNow() + options.TransferCodeLifetime;
        // The normalised form is stored while the player is shown the code as New made it;
        // ClaimTransferCode normalises what is typed in the same way, so the two can match. A
        // false result means the session ended after CallerAsync had accepted it.
        if (!await database.AddTransferCodeAsync(session.Uid, session.Generation, TransferCode.Normalise(code), expires, http.RequestAborted))
        {
            return Problem(StatusCodes.Status401Unauthorized, SessionEnded);
        }
        return Results.Json(new { code, expires });
    }

    private static async Task<IResult> ClaimTransferCode(HttpContext http, DocumentDatabase database, SessionTokens tokens, Limits limits,
        ServerOptions options)
    {
        // Per address, so codes cannot be guessed at speed; apart from new accounts, which use up no tries.
        using var lease = limits.Claims.AttemptAcquire(http.Connection.RemoteIpAddress?.ToString() ?? "unknown");
        if (!lease.IsAcquired)
        {
            return Problem(StatusCodes.Status429TooManyRequests, "too many tries from this address; try again later");
        }
        var body = await ReadBody(http, options.MaxRequestBytes);
        if (body is null)
        {
            return Problem(StatusCodes.Status413PayloadTooLarge, "the request is too large");
        }
        if (StrictJson.Parse(body, out var bad) is not { } request)
        {
            return Problem(StatusCodes.Status400BadRequest, $"the claim cannot be read: {bad}");
        }
        if (request.GetValueOrDefault("code") is not string { Length: > 0 and <= 64 } code)
        {
            return Problem(StatusCodes.Status400BadRequest, "a claim needs the transfer code");
        }
        // One answer covers a code that is unknown, used or expired, so a guesser learns nothing
        // about which it was.
        if (await database.ClaimTransferCodeAsync(TransferCode.Normalise(code), http.RequestAborted) is not { } claimed)
        {
            return Problem(StatusCodes.Status401Unauthorized, "unknown, used or expired transfer code");
        }
        // The token is issued for the generation that the claim returned. The secret goes out with
        // it because this device needs one for POST /v1/sessions once the token runs out.
        var (token, expires) = tokens.Issue(claimed.Uid, claimed.Generation);
        return Results.Json(new SessionAnswer(claimed.Uid, claimed.Secret, token, expires));
    }

    private static async Task<IResult> ReadDocument(HttpContext http, string collection, string id, DocumentDatabase database,
        SessionTokens tokens, Limits limits)
    {
        var (caller, refusal) = await CallerAsync(http, tokens, database, limits);
        if (caller is not { Uid: var uid })
        {
            return refusal!;
        }
        // Checked before the lookup, so a refused player cannot tell from the answer whether the
        // document exists.
        if (!AccessRules.MayRead(uid, collection, id))
        {
            return Problem(StatusCodes.Status403Forbidden, $"{collection}/{id} may not be read by this player");
        }
        var stored = await database.GetAsync(collection, id, http.RequestAborted);
        if (stored is null)
        {
            // Version 0 is what the client sends back as ?version=0 to create the document only if
            // it is still missing.
            return Results.Json(new { version = 0L }, statusCode: StatusCodes.Status404NotFound);
        }
        // The stored text goes out as it is, so 64-bit numbers reach the client exactly.
        var text = $"{{\"version\":{stored.Version},\"fields\":{stored.Json}}}";
        return Results.Text(text, "application/json", Encoding.UTF8);
    }

    /// <summary>
    /// Checks run from cheap to costly: the right to write, then the size and form of the body,
    /// then the version, and only then the database.
    /// </summary>
    private static async Task<IResult> WriteDocument(HttpContext http, string collection, string id, long? version,
        DocumentDatabase database, SessionTokens tokens, Limits limits, ServerOptions options)
    {
        var (caller, refusal) = await CallerAsync(http, tokens, database, limits);
        if (caller is not { Uid: var uid } session)
        {
            return refusal!;
        }
        // Decided from the path alone, so a forbidden write is refused without reading its body.
        var rule = AccessRules.MayWrite(uid, collection, id);
        if (rule == WriteRule.Refused)
        {
            return Problem(StatusCodes.Status403Forbidden, collection == ScoreBoard.Collection
                ? "the leaderboard is changed only by the server, from score submissions (POST /v1/leaderboards/all/scores)"
                : $"{collection}/{id} may not be written by this player");
        }
        var body = await ReadBody(http, options.MaxRequestBytes);
        if (body is null)
        {
            return Problem(StatusCodes.Status413PayloadTooLarge, "the request is too large");
        }
        if (StrictJson.Parse(body, out var bad) is not { } fields)
        {
            return Problem(StatusCodes.Status400BadRequest, $"the document cannot be stored: {bad}");
        }
        // The parsed fields are encoded again, so the stored text has the codec's form and not the
        // client's spacing. The limit is measured on that text in UTF-8 bytes, because string
        // length would count a character such as "ä" as 1 where UTF-8 can need 2.
        var json = new DocumentCodec().Encode(fields);
        if (Encoding.UTF8.GetByteCount(json) > options.MaxDocumentBytes)
        {
            return Problem(StatusCodes.Status413PayloadTooLarge, $"a document holds at most {options.MaxDocumentBytes} bytes");
        }
        // A missing version is null, which does not match this pattern and goes on as a write
        // without a version; -1 is refused.
        if (version is < 0)
        {
            return Problem(StatusCodes.Status400BadRequest, "a version is 0 or more");
        }
        // FlagCheck returns no refusal, but it can set the account's flag from the new JSON: a
        // specialCurrency of 1,000,000 leaves the player unflagged, 1,000,001 flags them. The uid
        // and generation go along so that a session which ended meanwhile comes back as
        // SessionEnded.
        var result = await database.PutAsync(collection, id, json, version, ScoreKeeper.FlagCheck(uid), (uid, session.Generation),
            http.RequestAborted);
        return result.Outcome switch
        {
            WriteOutcome.Written => Results.Json(new { version = result.Version }),
            WriteOutcome.Conflict => Results.Json(new { version = result.Version, error = "the document changed since it was read" },
                statusCode: StatusCodes.Status409Conflict),
            WriteOutcome.SessionEnded => Problem(StatusCodes.Status401Unauthorized, SessionEnded),
            _ => Problem(StatusCodes.Status403Forbidden, result.Reason ?? "refused"),
        };
    }

    /// <summary>
    /// The answer's startDepth is the one to play from, since the keeper lowers a request deeper
    /// than the player's best: asking for 500 with a best of 300 gives 300.
    /// </summary>
    private static async Task<IResult> OpenRun(HttpContext http, DocumentDatabase database, SessionTokens tokens, Limits limits,
        ServerOptions options, ScoreKeeper keeper)
    {
        var (caller, refusal) = await CallerAsync(http, tokens, database, limits);
        if (caller is not { Uid: var uid })
        {
            return refusal!;
        }
        var (request, bad) = await ReadRequest(http, options.MaxRequestBytes);
        if (request is null)
        {
            return bad!;
        }
        // The pattern takes only a value that was parsed as a long, so a missing field, a string
        // or a fraction is refused along with negative numbers.
        if (request.GetValueOrDefault("startDepth") is not long startDepth || startDepth < 0)
        {
            return Problem(StatusCodes.Status400BadRequest, "startDepth must be a whole number of blocks, 0 or more");
        }
        if (await keeper.OpenRunAsync(uid, caller.Value.Generation, startDepth, http.RequestAborted) is not var (run, start))
        {
            return Problem(StatusCodes.Status401Unauthorized, SessionEnded);
        }
        return Results.Json(new { run, startDepth = start }, statusCode: StatusCodes.Status201Created);
    }

    /// <summary>
    /// Can be called again for the same run, and a depth below the best is no error: ending at 120
    /// with a best of 300 answers 300.
    /// </summary>
    private static async Task<IResult> EndRun(HttpContext http, string run, DocumentDatabase database, SessionTokens tokens, Limits limits,
        ServerOptions options, ScoreKeeper keeper)
    {
        var (caller, refusal) = await CallerAsync(http, tokens, database, limits);
        if (caller is not { Uid: var uid })
        {
            return refusal!;
        }
        var (request, bad) = await ReadRequest(http, options.MaxRequestBytes);
        if (request is null)
        {
            return bad!;
        }
        if (request.GetValueOrDefault("depth") is not long depth || depth < 0)
        {
            return Problem(StatusCodes.Status400BadRequest, "depth must be a whole number of blocks, 0 or more");
        }
        // The length test comes first, so an overlong id never reaches the database; ids made by
        // OpenRunAsync are 32 hex digits. Null from the keeper means that no run with this id
        // belongs to the caller, or that the account row is missing.
        if (run.Length > 64 || await keeper.EndRunAsync(uid, caller.Value.Generation, run, depth, http.RequestAborted) is not { } end)
        {
            return Problem(StatusCodes.Status404NotFound, "no such run of this player: a newer run replaced it, or it was never opened");
        }
        // Must come before the look at Accepted: an ended session also has Accepted false, but its
        // Reason is null, and it would go out as a 422 without a message.
        if (end.SessionEnded)
        {
            return Problem(StatusCodes.Status401Unauthorized, SessionEnded);
        }
        return end.Accepted
            ? Results.Json(new { best = end.Best })
            : Problem(StatusCodes.Status422UnprocessableEntity, end.Reason!);
    }

    private static async Task<IResult> SubmitScore(HttpContext http, DocumentDatabase database, SessionTokens tokens, Limits limits,
        ServerOptions options, ScoreKeeper keeper)
    {
        var (caller, refusal) = await CallerAsync(http, tokens, database, limits);
        if (caller is not { Uid: var uid })
        {
            return refusal!;
        }
        var (request, bad) = await ReadRequest(http, options.MaxRequestBytes);
        if (request is null)
        {
            return bad!;
        }
        // Zero is refused here, although a run may end at depth 0.
        if (request.GetValueOrDefault("score") is not long score || score <= 0)
        {
            return Problem(StatusCodes.Status400BadRequest, "score must be a positive whole number of blocks");
        }
        var result = await keeper.SubmitAsync(uid, caller.Value.Generation, score, http.RequestAborted);
        // A score too low for the board is a normal answer with entered false, not an error.
        // Entered true can also mean that the board only counted the player.
        return result.Outcome switch
        {
            SubmissionOutcome.Refused => Problem(StatusCodes.Status403Forbidden, result.Reason!),
            SubmissionOutcome.SessionEnded => Problem(StatusCodes.Status401Unauthorized, SessionEnded),
            _ => Results.Json(new { entered = result.Outcome == SubmissionOutcome.Entered, version = result.Version }),
        };
    }

    /// <summary>A small request body read strictly: its fields, or null with the answer that refuses it.</summary>
    private static async Task<(Dictionary<string, object?>? Fields, IResult? Refusal)> ReadRequest(HttpContext http, int max)
    {
        if (await ReadBody(http, max) is not { } body)
        {
            return (null, Problem(StatusCodes.Status413PayloadTooLarge, "the request is too large"));
        }
        // One half of the pair is null and the other is set, which is why callers may use the
        // refusal with "!" once Fields is null.
        return StrictJson.Parse(body, out var problem) is { } fields
            ? (fields, null)
            : (null, Problem(StatusCodes.Status400BadRequest, $"the request cannot be read: {problem}"));
    }

    /// <summary>
    /// Shared by CallerAsync and the handlers whose own write finds the generation changed, so the
    /// client sees the same text whichever check notices it.
    /// </summary>
    private const string SessionEnded = "this session has ended: the account was moved to another device; sign in again";

    /// <summary>
    /// The signed-in caller, or null with the answer that refuses the request: a token that is not the
    /// server's, has run out, or was made before the account last moved to another device.
    /// </summary>
    private static async Task<(Session? Caller, IResult? Refusal)> CallerAsync(HttpContext http, SessionTokens tokens, DocumentDatabase database,
        Limits limits)
    {
        var header = http.Request.Headers.Authorization.ToString();
        // A missing header reads as an empty string and fails the prefix test, so it is answered
        // like a bad token. The prefix is matched exactly, capital B and space included.
        if ((header.StartsWith("Bearer ", StringComparison.Ordinal) ? tokens.Check(header["Bearer ".Length..].Trim()) : null) is not { } session)
        {
            return (null, Problem(StatusCodes.Status401Unauthorized, "sign in first: no valid session token"));
        }
        // Taken after the token check, so forged tokens cannot use up a player's allowance, and
        // before the generation query, so a throttled request costs no database trip. Disposing
        // the lease does not give the token back to the bucket.
        using (var lease = limits.Requests.AttemptAcquire(session.Uid))
        {
            if (!lease.IsAcquired)
            {
                return (null, Problem(StatusCodes.Status429TooManyRequests, "too many requests from this account; slow down"));
            }
        }
        // A token can be genuine and unexpired and still belong to an earlier generation; only the
        // database knows the current one, so this is asked on each request.
        if (await database.SessionGenerationAsync(session.Uid, http.RequestAborted) != session.Generation)
        {
            return (null, Problem(StatusCodes.Status401Unauthorized, SessionEnded));
        }
        return (session, null);
    }

    /// <summary>The whole body, or null when it is larger than <paramref name="max"/> bytes.</summary>
    private static async Task<byte[]?> ReadBody(HttpContext http, int max)
    {
        // A chunked request has no ContentLength; comparing null gives false, and the count in the
        // loop below decides instead.
        if (http.Request.ContentLength > max)
        {
            return null;
        }
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int n;
            while ((n = await http.Request.Body.ReadAsync(chunk, http.RequestAborted)) > 0)
            {
                // Tested before the chunk is stored, so the buffer never grows past max. With max
                // 20,000, a first read of 16,384 bytes is kept and a second of 5,000 makes 21,384
                // and ends in null; a body of exactly 20,000 passes.
                if (buffer.Length + n > max)
                {
                    return null;
                }
                buffer.Write(chunk, 0, n);
            }
        }
        catch (BadHttpRequestException)
        {
            return null;
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Gives refusals one shape, an object with a single error field, so clients can read them
    /// alike.
    /// </summary>
    private static IResult Problem(int status, string error) => Results.Json(new { error }, statusCode: status);

    private sealed record SessionAnswer(string Uid, string? Secret, string Token, DateTimeOffset Expires);

    /// <summary>The per-account and per-address limits of one server process.</summary>
    internal sealed class Limits(ServerOptions options)
    {
        /// <summary>
        /// A bucket for each account: with a burst of 20 and 5 a second, 20 requests pass at once
        /// and then 5 more each second. The refill is kept at 1 or more because the limiter rejects
        /// a period that adds nothing. With no queue, a request over the limit fails at once.
        /// </summary>
        public PartitionedRateLimiter<string> Requests { get; } = PartitionedRateLimiter.Create<string, string>(uid =>
            RateLimitPartition.GetTokenBucketLimiter(uid, _ => new TokenBucketRateLimiterOptions
            {
                TokenLimit = options.RequestBurst,
                TokensPerPeriod = Math.Max(1, options.RequestsPerSecond),
                ReplenishmentPeriod = TimeSpan.FromSeconds(1),
                QueueLimit = 0,
                AutoReplenishment = true,
            }));

        public PartitionedRateLimiter<string> Guests { get; } = PerMinute(options.GuestAccountsPerMinute);

        public PartitionedRateLimiter<string> Claims { get; } = PerMinute(options.TransferClaimsPerMinute);

        /// <summary>
        /// Each address gets its own one-minute window. A setting of 0 or less still lets one
        /// request a minute through, since the limiter does not accept a permit limit below 1.
        /// </summary>
        private static PartitionedRateLimiter<string> PerMinute(int permits) => PartitionedRateLimiter.Create<string, string>(address =>
            RateLimitPartition.GetFixedWindowLimiter(address, _ => new FixedWindowRateLimiterOptions
            {
                PermitLimit = Math.Max(1, permits),
                Window = TimeSpan.FromMinutes(1),
                QueueLimit = 0,
            }));
    }
}
