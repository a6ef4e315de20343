/*
 * Checks that the server turns down forged, stolen, outdated, excessive or implausible requests
 * without changing stored data. Each test starts its own server over a new database and arranges
 * players through HTTP, seeding or SQL. Several then take a snapshot, run a table of named cases
 * one at a time, and compare both the answer and a fresh snapshot after each. Two tests go below
 * HTTP to reach moments in a device transfer that a normal request could not hit reliably. Tests
 * about descent speed move a manual clock, so that elapsed time is exact.
 */
using System.Net;
using static Kaivos.Server.Tests.Board;

namespace Kaivos.Server.Tests;

/// <summary>Every request a player may not make is refused, and the database is exactly as it was before it.</summary>
[Collection(PostgresCollection.Name)]
public sealed class SecurityTests(PostgresCluster cluster)
{
    [SkippableFact]
    public async Task Every_forbidden_request_is_refused_and_stores_nothing()
    {
        // The clock moves only when the test advances it, so the depth limits below depend on
        // exact seconds and not on how fast the machine runs.
        var clock = new ManualClock();
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase(), clock, "--Kaivos:MaxDocumentBytes=4096");
        var me = await server.NewGuestAsync();
        var other = await server.NewGuestAsync();
        var flagged = await server.NewGuestAsync();
        // Both get a best of 5000, so a score of 4000 is within what the server believes of them.
        // When the flagged player's 4000 is refused, the best cannot be the reason.
        await server.SeedBestAsync(me.Uid, 5000);
        await server.SeedBestAsync(flagged.Uid, 5000);
        await server.Seed("winners", other.Uid, new() { ["code"] = "WIN-1" });
        await server.Seed("gamesettings", "settings", new() { ["leaderboardsOn"] = "on" });
        await server.Seed(Lb, All, Board.Full(50, 3000, 70));

        // The player writes a profile that claims a huge best depth: it is theirs to write, and counts for nothing.
        using (var forged = await me.PutAsync("users", me.Uid, new() { ["hiscore"] = 2_000_000_000 }))
        {
            Assert.Equal(HttpStatusCode.OK, forged.StatusCode);
        }
        // The flagged player's profile once held impossible diamonds; then they took the flag out of it.
        using (var rich = await flagged.PutAsync("users", flagged.Uid, new() { ["specialCurrency"] = 1_000_001, ["kusettaja"] = "on" }))
        {
            Assert.Equal(HttpStatusCode.OK, rich.StatusCode);
        }
        // This write replaces the profile without the flag and with a modest amount. The later
        // refusal of this player's score therefore has to rest on something the server kept from
        // the earlier write, not on the profile as it now reads.
        using (var cleaned = await flagged.PutAsync("users", flagged.Uid, new() { ["specialCurrency"] = 5, ["hiscore"] = 900 }))
        {
            Assert.Equal(HttpStatusCode.OK, cleaned.StatusCode);
        }
        // Opened before the clock advances, so exactly 10 seconds have passed when the cases try
        // to end it.
        var myRun = await me.OpenRunAsync();
        // A burst of fresh guests, each opening a run and at once claiming the top of the board.
        var burst = new List<(Player Guest, string Run)>();
        for (var i = 0; i < 20; i++)
        {
            var guest = await server.NewGuestAsync();
            burst.Add((guest, await guest.OpenRunAsync()));
        }
        // Gives the open runs 10 seconds. The numbers in these tests fit a limit of best plus 100
        // per second plus a grace of 200: for the first player 5000 + 1000 + 200 = 6200, so 6201
        // is just too deep, and for a fresh guest 0 + 1000 + 200 = 1200, far below the 3050
        // claimed later.
        clock.Advance(TimeSpan.FromSeconds(10));

        // Made with the server's own key and clock but a lifetime of minus 5 seconds, so it is
        // already over when issued and expiry is the only thing wrong with it.
        var expired = new SessionTokens(RunningServer.Key, TimeSpan.FromSeconds(-5), clock).Issue(me.Uid, 0).Token;
        // Names the right player but is signed with a key that differs from RunningServer.Key.
        var forgedToken = new SessionTokens(new byte[32], TimeSpan.FromHours(1), TimeProvider.System).Issue(me.Uid, 0).Token;
        // Keeps the player's own token from its first dot onwards and puts the other player's id
        // in front, so the signature no longer belongs to the id it stands behind.
        var swapped = other.Uid + me.Token[me.Token.IndexOf('.')..];
        // Builds the board that a correct submission of 4000 would lead to: one more player
        // counted, "other00" pushed out and this player entered. Its content is plausible, so the
        // refusals show that direct writes are barred whatever they contain.
        var honestBoard = Board.Full(50, 3000, 71);
        Board.Scores(honestBoard).Remove("other00");
        Board.Scores(honestBoard)[me.Uid] = new Dictionary<string, object?> { ["score"] = 4000L };

        // The entries hold functions, not started tasks, so nothing is sent until the loop calls
        // them and the snapshot can be taken first. The expected status tells the kinds of refusal
        // apart: 401 for a bad or missing token, 403 for a valid player without the right, 404 for
        // someone else's run, 422 for an unbelievable depth, 400 for malformed input and 413 for
        // size. The size case sends 5000 characters against the limit of 4096 bytes set at the
        // start.
        var cases = new (string Name, Func<Task<HttpResponseMessage>> Send, HttpStatusCode Status)[]
        {
            ("read without a token", () => me.GetAsync("users", me.Uid, token: ""), HttpStatusCode.Unauthorized),
            ("write without a token", () => me.PutAsync("users", me.Uid, new() { ["hiscore"] = 9999 }, token: ""), HttpStatusCode.Unauthorized),
            ("expired token", () => me.PutAsync("users", me.Uid, new() { ["hiscore"] = 9999 }, token: expired), HttpStatusCode.Unauthorized),
            ("token signed with another key", () => me.PutAsync("users", me.Uid, new() { ["hiscore"] = 9999 }, token: forgedToken), HttpStatusCode.Unauthorized),
            ("own signature on another player's id", () => me.PutAsync("users", other.Uid, new() { ["hiscore"] = 9999 }, token: swapped), HttpStatusCode.Unauthorized),
            ("garbage token", () => me.GetAsync("users", me.Uid, token: "a.b.c.d"), HttpStatusCode.Unauthorized),
            ("a submission without a token", () => me.PostAsync("/v1/leaderboards/all/scores", "{\"score\":1}", token: ""), HttpStatusCode.Unauthorized),
            ("another player's profile read", () => me.GetAsync("users", other.Uid), HttpStatusCode.Forbidden),
            ("another player's profile written", () => me.PutAsync("users", other.Uid, new() { ["hiscore"] = 1 }), HttpStatusCode.Forbidden),
            ("another player's win read", () => me.GetAsync("winners", other.Uid), HttpStatusCode.Forbidden),
            ("own win written", () => me.PutAsync("winners", me.Uid, new() { ["code"] = "FREE" }), HttpStatusCode.Forbidden),
            ("game settings written", () => me.PutAsync("gamesettings", "settings", new() { ["leaderboardsOn"] = "off" }), HttpStatusCode.Forbidden),
            ("unknown collection read", () => me.GetAsync("accounts", me.Uid), HttpStatusCode.Forbidden),
            ("the board written directly", () => me.PutAsync(Lb, All, honestBoard), HttpStatusCode.Forbidden),
            ("the board written directly at its version", () => me.PutAsync(Lb, All, honestBoard, 1), HttpStatusCode.Forbidden),
            ("another leaderboard written", () => me.PutAsync(Lb, "weekly", honestBoard), HttpStatusCode.Forbidden),
            ("forged best: a score from the player's own profile", () => me.SubmitAsync(2_000_000_000), HttpStatusCode.Forbidden),
            ("a score above the best the server saw", () => me.SubmitAsync(5001), HttpStatusCode.Forbidden),
            ("removed flag: a flagged player who took the flag out", () => flagged.SubmitAsync(4000), HttpStatusCode.Forbidden),
            ("implausible depth at a run's end", () => me.EndRunAsync(myRun, 2_000_000_000), HttpStatusCode.UnprocessableEntity),
            ("a run end just past a ride to the best and the fastest descent", () => me.EndRunAsync(myRun, 6201), HttpStatusCode.UnprocessableEntity),
            ("another player's run ended", () => other.EndRunAsync(myRun, 10), HttpStatusCode.NotFound),
            ("a score of 0", () => me.SubmitAsync(0), HttpStatusCode.BadRequest),
            ("a score as text", () => me.PostAsync("/v1/leaderboards/all/scores", "{\"score\":\"400\"}"), HttpStatusCode.BadRequest),
            ("a negative start depth", () => me.PostAsync("/v1/runs", "{\"startDepth\":-1}"), HttpStatusCode.BadRequest),
            ("a document too large", () => me.PutAsync("users", me.Uid, new() { ["hiscore"] = 500, ["junk"] = new string('x', 5000) }), HttpStatusCode.RequestEntityTooLarge),
            ("not a JSON object", () => me.PutRawAsync("users", me.Uid, "[1,2]"), HttpStatusCode.BadRequest),
        };

        // Taken after the whole arrangement, so the seeded documents, accounts and open runs are
        // part of the baseline.
        var before = await server.SnapshotAsync();
        foreach (var (name, send, status) in cases)
        {
            using var response = await send();
            Assert.True(status == response.StatusCode, $"{name}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
            // Compared after each case, because a single check at the end could not say which
            // request had stored something.
            Assert.True(before == await server.SnapshotAsync(), $"{name}: something was stored");
        }
        // The guests opened their runs before the baseline was taken, so only these claims could
        // change the data. The refused end must leave the best where it was, which is why the same
        // depth is then refused as a score as well.
        foreach (var (guest, run) in burst)
        {
            using var claim = await guest.EndRunAsync(run, 3050);
            Assert.True(claim.StatusCode == HttpStatusCode.UnprocessableEntity, $"a fresh guest's claim: {(int)claim.StatusCode}");
            using var submit = await guest.SubmitAsync(3050);
            Assert.True(submit.StatusCode == HttpStatusCode.Forbidden, $"a fresh guest's submission: {(int)submit.StatusCode}");
        }
        Assert.True(before == await server.SnapshotAsync(), "the burst of fresh guests stored something");

        // The honest submission goes through, and counts the player once only.
        using (var ok = await me.SubmitAsync(4000))
        {
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        }
        using (var again = await me.SubmitAsync(4500))
        {
            Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        }
        var (after, _) = await me.ReadAsync(Lb, All);
        // The board started with 70 players and 50 entries. The first submission makes it 71 and
        // pushes out "other00", keeping 50 entries; the second replaces 4000 with 4500 for the
        // same player and leaves the count at 71.
        Assert.Equal((71L, 4500L, 50), (after!["playerCount"], Board.ScoreOf(after, me.Uid), Board.Scores(after).Count));
        Assert.DoesNotContain("other00", Board.Scores(after).Keys);
    }

    [SkippableFact]
    public async Task A_flagged_player_submits_nothing_and_one_account_cannot_flood_the_server()
    {
        // No clock is passed, so the limiter runs on real time: five requests at once, then one
        // more per second.
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase(), "--Kaivos:RequestBurst=5", "--Kaivos:RequestsPerSecond=1");
        var cheat = await server.NewGuestAsync();
        var honest = await server.NewGuestAsync();
        // The best of 500 covers the score of 100 submitted below, so the flag is what gets it
        // refused.
        await server.SeedBestAsync(cheat.Uid, 500);
        using (var marked = await cheat.PutAsync("users", cheat.Uid, new() { ["hiscore"] = 500, ["kusettaja"] = "on" }))
        {
            Assert.Equal(HttpStatusCode.OK, marked.StatusCode);
        }
        using (var refused = await cheat.SubmitAsync(100))
        {
            Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        }
        var answers = new List<HttpStatusCode>();
        // The write and the refused score came from this account too, so eight quick reads go well
        // past a burst of 5 even if a second's refill arrives in between. The check asks only that
        // a 429 appears, since the exact position depends on timing.
        for (var i = 0; i < 8; i++)
        {
            using var r = await cheat.GetAsync("users", cheat.Uid);
            answers.Add(r.StatusCode);
        }
        Assert.Contains(HttpStatusCode.TooManyRequests, answers);
        // Another account is not held back by the first one's flood.
        using var fine = await honest.GetAsync("users", honest.Uid);
        // This guest never wrote a profile, so 404 is the normal answer and shows that the request
        // got past the limiter.
        Assert.Equal(HttpStatusCode.NotFound, fine.StatusCode);
    }

    [SkippableFact]
    public async Task Moving_the_account_to_another_device_ends_every_older_session_at_once()
    {
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase());
        var old = await server.NewGuestAsync();
        using (var write = await old.PutAsync("users", old.Uid, new() { ["currency"] = 70 }))
        {
            Assert.Equal(HttpStatusCode.OK, write.StatusCode);
        }
        // Two codes are made before the move. One is claimed, and the other is kept to show that a
        // leftover code cannot move the account again afterwards.
        var earlier = await CodeAsync(old);
        var code = await CodeAsync(old);
        // Sent without a token, as a new device would: the code alone identifies the account.
        using var claim = await server.Http.PostAsync("/v1/transfer-codes/claim", Json($"{{\"code\":\"{code}\"}}"));
        Assert.Equal(HttpStatusCode.OK, claim.StatusCode);
        var answer = System.Text.Json.JsonDocument.Parse(await claim.Content.ReadAsStringAsync()).RootElement;
        // Same account and server, with the token and secret handed out by the claim. The old
        // record keeps its outdated pair for the cases below.
        var moved = old with { Token = answer.GetProperty("token").GetString()!, Secret = answer.GetProperty("secret").GetString()! };

        var cases = new (string Name, Func<Task<HttpResponseMessage>> Send)[]
        {
            ("an old token after a claim writes the profile", () => old.PutAsync("users", old.Uid, new() { ["currency"] = 0 })),
            ("an old token after a claim reads the profile", () => old.GetAsync("users", old.Uid)),
            ("an old token makes a transfer code", () => old.PostAsync("/v1/transfer-codes", "{}")),
            ("a code made before the move is claimed", () => server.Http.PostAsync("/v1/transfer-codes/claim", Json($"{{\"code\":\"{earlier}\"}}"))),
            ("the old device's secret signs in", () => server.Http.PostAsync("/v1/sessions", Json($"{{\"uid\":\"{old.Uid}\",\"secret\":\"{old.Secret}\"}}"))),
        };
        // Taken after the claim, so the move itself is in the baseline and only the old device's
        // attempts are measured.
        var before = await server.SnapshotAsync();
        foreach (var (name, send) in cases)
        {
            using var response = await send();
            Assert.True(response.StatusCode == HttpStatusCode.Unauthorized, $"{name}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
            Assert.True(before == await server.SnapshotAsync(), $"{name}: something was stored");
        }

        // The device the account moved to carries on, and a sign-in with its new secret keeps its sessions.
        Assert.Equal(70L, (await moved.ReadAsync("users", old.Uid)).Fields!["currency"]);
        // Signing in creates a further session for the same account. The read after it still uses
        // the token from the claim, which shows that an ordinary sign-in, unlike a claim, does not
        // end existing sessions.
        using var again = await server.Http.PostAsync("/v1/sessions", Json($"{{\"uid\":\"{old.Uid}\",\"secret\":\"{moved.Secret}\"}}"));
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(70L, (await moved.ReadAsync("users", old.Uid)).Fields!["currency"]);
    }

    [SkippableFact]
    public async Task Chained_runs_raise_the_best_no_faster_than_the_fastest_descent_over_the_servers_time()
    {
        var clock = new ManualClock();
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase(), clock);
        var cheat = await server.NewGuestAsync();
        // With the clock standing still, runs opened at the best and ended at once just past it, over and over.
        var answers = new List<HttpStatusCode>();
        for (var i = 1; i <= 25; i++)
        {
            // Opening must succeed even at an unearned start depth, because OpenRunAsync asserts
            // 201; the plausibility check is met at the run's end. The first round ends at 200 and
            // passes, while the second ends at 400 with no time gone by and is refused.
            var run = await cheat.OpenRunAsync(startDepth: 200L * i);
            using var end = await cheat.EndRunAsync(run, 200L * i);
            answers.Add(end.StatusCode);
        }
        // The first run's own start is allowed its grace; no later one adds to it.
        Assert.Equal([HttpStatusCode.OK, .. Enumerable.Repeat(HttpStatusCode.UnprocessableEntity, 24)], answers);
        // The loop's last depth was 5000, but the only accepted end was at 200, so this score has
        // nothing to support it.
        using (var submit = await cheat.SubmitAsync(5000))
        {
            Assert.Equal(HttpStatusCode.Forbidden, submit.StatusCode);
        }

        // An honest player descending at full speed, run after run from the best, is believed all the way.
        var honest = await server.NewGuestAsync();
        for (var i = 1; i <= 3; i++)
        {
            // Runs go 0 to 1000, 1000 to 2000 and 2000 to 3000, each over 10 seconds, which is 100
            // per second. Every start equals the best reached before it, so an accepted end is
            // needed for the next run to be believed.
            var run = await honest.OpenRunAsync(startDepth: 1000L * (i - 1));
            clock.Advance(TimeSpan.FromSeconds(10));
            using var end = await honest.EndRunAsync(run, 1000L * i);
            Assert.True(end.StatusCode == HttpStatusCode.OK, $"honest run {i}: {(int)end.StatusCode} {await end.Content.ReadAsStringAsync()}");
        }
        // Exactly the best that the three runs built up, so a score equal to the best has to be
        // accepted.
        using var entered = await honest.SubmitAsync(3000);
        Assert.Equal(HttpStatusCode.OK, entered.StatusCode);
    }

    [SkippableFact]
    public async Task A_write_of_the_old_session_already_past_its_sign_in_check_stores_nothing_after_a_claim()
    {
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase());
        var old = await server.NewGuestAsync();
        await server.SeedBestAsync(old.Uid, 500);
        // Opened while the old session is still valid, so that ending it after the claim can fail
        // only because of the session.
        var run = await old.OpenRunAsync();
        var code = await CodeAsync(old);
        // Each write below was let in while the old device's session (generation 0) was the account's, and reaches
        // the database only after the claim committed.
        Assert.NotNull(await server.Database.ClaimTransferCodeAsync(TransferCode.Normalise(code)));
        // The services are called directly, since over HTTP the old token would be turned away
        // before it got this far.
        var (db, keeper) = (server.Database, server.Keeper);
        // The 0 passed in each call is the generation the old session was let in with. Each case
        // looks for the specific session-ended result, or null when opening a run, so that a
        // refusal for another reason does not count. The values would otherwise be acceptable: a
        // score of 100 and a depth of 10 are both under the best of 500.
        var cases = new (string Name, Func<Task<bool>> Refused)[]
        {
            ("the profile written", async () => (await db.PutAsync("users", old.Uid, "{\"currency\":0}", null, null, (old.Uid, 0))).Outcome == WriteOutcome.SessionEnded),
            ("a run opened", async () => await keeper.OpenRunAsync(old.Uid, 0, 0) is null),
            ("a run ended", async () => (await keeper.EndRunAsync(old.Uid, 0, run, 10))!.SessionEnded),
            ("a score submitted", async () => (await keeper.SubmitAsync(old.Uid, 0, 100)).Outcome == SubmissionOutcome.SessionEnded),
        };
        var before = await server.SnapshotAsync();
        foreach (var (name, refused) in cases)
        {
            Assert.True(await refused(), $"{name}: not refused");
            Assert.True(before == await server.SnapshotAsync(), $"{name}: something was stored");
        }
    }

    [SkippableFact]
    public async Task A_code_the_old_session_makes_while_a_claim_moves_the_account_cannot_take_it_back()
    {
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase());
        var old = await server.NewGuestAsync();
        // Made before the transaction below takes the account row, because making a code needs
        // that row as well.
        var code = await CodeAsync(old);
        var source = server.Database.Source;

        // The old device's code request, by hand: its generation check holds the account row, as the server's does.
        await using var request = await source.OpenConnectionAsync();
        // The transaction stays open across the start of the claim; the row lock taken next lasts
        // until it commits.
        await using var tx = await request.BeginTransactionAsync();
        await using (var check = new Npgsql.NpgsqlCommand("SELECT generation FROM accounts WHERE id = @u FOR UPDATE", request, tx))
        {
            check.Parameters.AddWithValue("u", old.Uid);
            Assert.Equal(0L, await check.ExecuteScalarAsync());
        }
        // Deliberately not awaited: the claim needs the row locked above, so waiting for it here
        // would never end.
        var claim = server.Database.ClaimTransferCodeAsync(TransferCode.Normalise(code));
        // The claim goes as far as it can and waits for the account row.
        await using (var waiting = source.CreateCommand(
            "SELECT count(*) FROM pg_stat_activity WHERE datname = current_database() AND wait_event_type = 'Lock'"))
        {
            // Polls until a session in this test's database is waiting for a lock, so the insert
            // really falls in the middle of the claim. The loop also stops if the claim has
            // finished, which keeps the test from hanging should the claim not wait.
            while (!claim.IsCompleted && (long)(await waiting.ExecuteScalarAsync())! == 0)
            {
                await Task.Delay(10);
            }
        }
        await using (var insert = new Npgsql.NpgsqlCommand(
            "INSERT INTO transfer_codes (code_hash, uid, expires) VALUES (sha256(convert_to(@c, 'UTF8')), @u, now() + interval '1 hour')", request, tx))
        {
            // The table holds a SHA-256 hash, so the plain code is hashed in the statement. It is
            // given an hour to live, which rules out expiry as the reason for its refusal at the
            // end.
            insert.Parameters.AddWithValue("c", "LATECODE1");
            insert.Parameters.AddWithValue("u", old.Uid);
            await insert.ExecuteNonQueryAsync();
        }
        // Releases the account row with the late code already stored. It has to come before the
        // claim is awaited, or the two would wait for each other.
        await tx.CommitAsync();
        Assert.NotNull(await claim);

        // The late code belongs to the session that the claim ended, so it must give nothing,
        // although its row was committed before the claim could finish.
        Assert.Null(await server.Database.ClaimTransferCodeAsync("LATECODE1"));
    }

    [SkippableFact]
    public async Task Transfer_codes_are_guessed_no_faster_than_the_shipped_limit_however_many_guests_an_address_made()
    {
        // Made without the test servers' lifted limit on new accounts' claims: the shipped default for claims holds.
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase());
        // Pins the default that the counts below are built on, so a changed limit fails here with
        // a clear cause.
        Assert.Equal(10, new ServerOptions().TransferClaimsPerMinute);
        // Twelve guests are more than the ten allowed claims, so if new accounts added to the
        // allowance, the eleventh guess would get through.
        for (var i = 0; i < 12; i++)
        {
            await server.NewGuestAsync();
        }
        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < 11; i++)
        {
            using var guess = await server.Http.PostAsync("/v1/transfer-codes/claim", Json($"{{\"code\":\"GUESS{i:00}X\"}}"));
            answers.Add(guess.StatusCode);
        }
        // The order matters: ten guesses reach the code check and fail with 401, and the eleventh
        // is stopped by the limit. No clock is passed, so the guesses have to fall within a real
        // minute.
        Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.Unauthorized, 10), HttpStatusCode.TooManyRequests], answers);
    }

    /// <summary>
    /// Body for calls made directly on the server's client, which carry no token.
    /// </summary>
    private static StringContent Json(string text) => new(text, System.Text.Encoding.UTF8, "application/json");

    /// <summary>
    /// Needs a player whose session is still valid, and fails at once if the code is not granted.
    /// The code comes back as the server wrote it, so tests that hand it to the database directly
    /// put it through TransferCode.Normalise first.
    /// </summary>
    private static async Task<string> CodeAsync(Player player)
    {
        using var response = await player.PostAsync("/v1/transfer-codes", "{}");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("code").GetString()!;
    }

}
