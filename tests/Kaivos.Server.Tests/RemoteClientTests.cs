/*
 * Runs the game's client classes against a real server that the tests stop, restart on the same
 * address and feed with a hand-moved clock. A ServerConnection holds the account and session, a
 * RemoteDocumentStore keeps a local copy and a queue of unsent work on top of it, and a
 * RemoteAuthService offers sign-in and transfers. Their answers come back through callbacks on a
 * shared dispatcher, so Await has to pump it for a test to get on. Restarting the game is played
 * by disposing the store and connection and opening new ones over the same folder.
 */
using System.Net;
using System.Net.Sockets;
using Kaivos.Desktop.Services;
using Kaivos.Engine.Platform;
using Kaivos.Game.Platform;

namespace Kaivos.Server.Tests;

/// <summary>The game's remote store and sign-in against the real server, online, offline and back.</summary>
[Collection(PostgresCollection.Name)]
public sealed class RemoteClientTests(PostgresCluster cluster) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so account and cache files are not
    /// shared between tests. Stores and connections should be disposed before Dispose deletes the
    /// folder.
    /// </summary>
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("kaivos-client-");
    private readonly MainThreadDispatcher dispatcher = new();
    private readonly EngineLog log = new(new ConsoleLogSink());

    public void Dispose() => folder.Delete(recursive: true);

    /// <summary>
    /// Turns a callback call into a blocking one. The test thread plays the game's main thread: it
    /// pumps the dispatcher every 5 ms until the callback has set the answer, or fails after 30 s.
    /// T must be a class because null stands for "not answered yet", so a callback that passes null
    /// would run into the timeout.
    /// </summary>
    private T Await<T>(Action<Action<T>> start) where T : class
    {
        T? answer = null;
        start(a => answer = a);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (answer is null)
        {
            Assert.True(DateTime.UtcNow < until, "no answer in 30 s");
            dispatcher.Pump();
            Thread.Sleep(5);
        }
        return answer;
    }

    /// <summary>
    /// Builds the client over files in a folder named by the device. An empty name gives the test's
    /// own folder. Calling it again with the same name reopens the same account and cache, which is
    /// how a restart is played; another name is another device.
    /// </summary>
    private (ServerConnection Connection, RemoteDocumentStore Store, RemoteAuthService Auth) Client(Uri address, string device = "")
    {
        var dir = Directory.CreateDirectory(Path.Combine(folder.FullName, device)).FullName;
        var connection = new ServerConnection(address, Path.Combine(dir, ServerConnection.AccountFileName), log);
        var store = new RemoteDocumentStore(connection, Path.Combine(dir, RemoteDocumentStore.CacheFileName), dispatcher, log);
        return (connection, store, new RemoteAuthService(connection, dispatcher, log));
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, and the listener is closed on return so the server
    /// can bind it. A fixed address is needed wherever a server goes away and comes back for the
    /// same client.
    /// </summary>
    private static string FreeAddress()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
    }

    [SkippableFact]
    public async Task Progress_made_offline_reaches_the_server_when_it_is_back_even_after_a_restart()
    {
        var database = cluster.NewDatabase();
        var url = FreeAddress();
        var server = await RunningServer.StartAtAsync(database, url);
        var (connection, store, auth) = Client(new Uri(url));
        var user = Await<AuthResult>(auth.SignInAnonymously).User!;
        Assert.True(Await<DocumentWrite>(c => store.Set("users", user.UserId, new Dictionary<string, object?> { ["hiscore"] = 10 }, c)).Succeeded);
        // Lets the first write reach the server before it stops. Otherwise it could still be
        // queued and the count of unsent writes below would not be about the offline one alone.
        store.WaitIdle();
        await server.DisposeAsync();

        // Offline: the write lands locally at once, reads answer from the local copy, transactions fail.
        Assert.True(Await<DocumentWrite>(c => store.Set("users", user.UserId, new Dictionary<string, object?> { ["hiscore"] = 55, ["currency"] = 7 }, c)).Succeeded);
        var offline = Await<DocumentRead>(c => store.Get("users", user.UserId, ReadSource.Default, c));
        Assert.Equal(55L, offline.Fields!["hiscore"]);
        // Asking for the server's own answer must fail here and not fall back to the local copy,
        // unlike the default source just above.
        Assert.False(Await<DocumentRead>(c => store.Get("users", user.UserId, ReadSource.Server, c)).Succeeded);
        Assert.False(Await<DocumentTransaction>(c => store.RunTransaction("leaderboards", "all", f => f ?? [], c)).Succeeded);
        Assert.Equal(1, store.Unsent);
        store.Dispose();
        connection.Dispose();

        // The game restarts while the server is still away: it signs in with its known account and plays on.
        (connection, store, auth) = Client(new Uri(url));
        // The user is known before any sign-in call, because the new connection read the account
        // file the first one left.
        Assert.Equal(user.UserId, auth.CurrentUser?.UserId);
        Assert.Equal(55L, Await<DocumentRead>(c => store.Get("users", user.UserId, ReadSource.Default, c)).Fields!["hiscore"]);

        await using var back = await RunningServer.StartAtAsync(database, url);
        store.WaitIdle();
        Assert.Equal(0, store.Unsent);
        // Signs a token with the server's own key so that the document can be read without the
        // client. This proves the write is on the server and not merely in the client's copy.
        var token = new SessionTokens(RunningServer.Key, TimeSpan.FromMinutes(5), TimeProvider.System).Issue(user.UserId, 0).Token;
        var onServer = (await new Player(back, user.UserId, token, "").ReadAsync("users", user.UserId)).Fields!;
        // The currency was written only while offline, so finding 7 shows that the queued write
        // itself arrived.
        Assert.Equal((55L, 7L), (onServer["hiscore"], onServer["currency"]));
        Assert.Equal(55L, Await<DocumentRead>(c => store.Get("users", user.UserId, ReadSource.Server, c)).Fields!["hiscore"]);
        store.Dispose();
        connection.Dispose();
    }

    /// <summary>
    /// Ten seconds on the server's clock allow (10 + 2) x 100 = 1200 blocks, counting the 2 s
    /// granted for the start to arrive. So 5000 is refused and 300 passes.
    /// </summary>
    [SkippableFact]
    public async Task A_run_from_the_game_enters_its_score_and_an_implausible_one_is_refused_and_reported()
    {
        var clock = new ManualClock();
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase(), clock);
        var (connection, store, auth) = Client(server.Address);
        using var _ = connection;
        using var __ = store;
        var uid = Await<AuthResult>(auth.SignInAnonymously).User!.UserId;

        // Ten seconds cannot take the miner 5000 blocks down: the end is refused, and so is the score.
        store.OpenRun(0);
        // The start has to reach the server before the clock moves, since the server measures the
        // run from when it saw it open.
        store.WaitIdle();
        clock.Advance(TimeSpan.FromSeconds(10));
        store.CloseRun(5000);
        var refused = Await<ScoreSubmission>(c => store.SubmitScore(5000, c));
        // Neither entered nor waiting means a final refusal: the score is not kept to be tried
        // again later.
        Assert.False(refused.Entered || refused.Waiting);
        Assert.Contains("5000", refused.Error);
        Assert.False(Await<DocumentRead>(c => store.Get("leaderboards", "all", ReadSource.Server, c)).Exists);

        store.OpenRun(0);
        store.WaitIdle();
        clock.Advance(TimeSpan.FromSeconds(10));
        store.CloseRun(300);
        Assert.True(Await<ScoreSubmission>(c => store.SubmitScore(300, c)).Entered);
        var board = Await<DocumentRead>(c => store.Get("leaderboards", "all", ReadSource.Server, c)).Fields!;
        // A count of one shows that the refused score left no trace in the player count.
        Assert.Equal((1L, 300L), (board["playerCount"], Board.ScoreOf(board, uid)));
        Assert.Equal(0, store.Unsent);
    }

    [SkippableFact]
    public async Task A_first_score_made_while_the_server_is_away_reaches_the_board_once_when_it_is_back_even_after_a_restart()
    {
        // One clock serves both server instances, so the run opened on the first is measured
        // correctly by the second. Sixty seconds allow far more than the 120 blocks claimed.
        var clock = new ManualClock();
        var database = cluster.NewDatabase();
        var url = FreeAddress();
        var server = await RunningServer.StartAtAsync(database, url, clock);
        var (connection, store, auth) = Client(new Uri(url));
        var uid = Await<AuthResult>(auth.SignInAnonymously).User!.UserId;
        store.OpenRun(0);
        // The start is delivered while the server is up. That is what lets this score wait, where
        // a run begun offline is turned down at once.
        store.WaitIdle();
        clock.Advance(TimeSpan.FromSeconds(60));
        await server.DisposeAsync();

        // The run ends and its first score is made with the server away: both wait, in order, and survive a restart.
        store.CloseRun(120);
        var waiting = Await<ScoreSubmission>(c => store.SubmitScore(120, c));
        Assert.True(waiting.Waiting, waiting.Error);
        // The two are the end of the run and the score. The end has to go first, because the
        // server accepts the score on the strength of the depth that end records.
        Assert.Equal(2, store.Unsent);
        store.Dispose();
        connection.Dispose();
        (connection, store, _) = Client(new Uri(url));
        using var ___ = connection;
        using var ____ = store;
        store.WaitDue();
        // Still two: an attempt that finds no server leaves the queue as it was.
        Assert.Equal(2, store.Unsent);

        await using var back = await RunningServer.StartAtAsync(database, url, clock);
        store.WaitIdle();
        Assert.Equal(0, store.Unsent);
        var board = Await<DocumentRead>(c => store.Get("leaderboards", "all", ReadSource.Server, c)).Fields!;
        Assert.Equal((1L, 120L, 1), (board["playerCount"], Board.ScoreOf(board, uid), Board.Scores(board).Count));

        // Sent once more, as after an answer lost on the way back: still one entry, one player.
        Assert.True(await connection.SubmitScoreAsync(120));
        board = Await<DocumentRead>(c => store.Get("leaderboards", "all", ReadSource.Server, c)).Fields!;
        Assert.Equal((1L, 1), (board["playerCount"], Board.Scores(board).Count));
    }

    /// <summary>
    /// The server never saw this run open, so it has no time to measure the depth against and the
    /// score could not be accepted later either. The client has to say so without waiting for the
    /// server.
    /// </summary>
    [SkippableFact]
    public async Task A_score_of_a_run_begun_while_the_server_was_away_is_answered_at_once_as_outside_the_board_and_not_kept()
    {
        var clock = new ManualClock();
        var database = cluster.NewDatabase();
        var url = FreeAddress();
        var server = await RunningServer.StartAtAsync(database, url, clock);
        var (connection, store, auth) = Client(new Uri(url));
        using var _ = connection;
        using var __ = store;
        Await<AuthResult>(auth.SignInAnonymously);
        await server.DisposeAsync();
        store.OpenRun(0);
        store.WaitIdle();
        clock.Advance(TimeSpan.FromSeconds(60));

        // Told plainly while the server is still away, not "sent when it answers" only to be refused then.
        store.CloseRun(120);
        var answer = Await<ScoreSubmission>(c => store.SubmitScore(120, c));
        Assert.Equal(ScoreSubmission.RunNotOpened, answer);
        Assert.False(answer.Entered || answer.Waiting);
        // Zero covers the run's start and end as well as the score: nothing of this run is left to
        // send.
        Assert.Equal(0, store.Unsent);
        await using var back = await RunningServer.StartAtAsync(database, url, clock);
        Assert.False(Await<DocumentRead>(c => store.Get("leaderboards", "all", ReadSource.Server, c)).Exists);
    }

    /// <summary>
    /// Server, connection and store share the one manual clock, so both the token's expiry and the
    /// retry delay pass exactly when the test moves it.
    /// </summary>
    [SkippableFact]
    public async Task The_client_renews_its_session_when_its_clock_says_the_token_ran_out_and_waits_its_delay_before_trying_again()
    {
        var clock = new ManualClock();
        var database = cluster.NewDatabase();
        var url = FreeAddress();
        var server = await RunningServer.StartAtAsync(database, url, clock);
        var seen = new List<string>();
        using var handler = new Recorder(seen);
        using var connection = new ServerConnection(new Uri(url), null, log, handler, clock);
        var uid = await connection.SignInAsync();
        await connection.GetAsync("users", uid);
        clock.Advance(TimeSpan.FromHours(12));
        lock (seen)
        {
            seen.Clear();
        }
        await connection.GetAsync("users", uid);
        // The exact list matters: the session is renewed before the read, with no rejected attempt
        // using the old token first. The read gives 404 because no profile has been stored yet.
        Assert.Equal(["POST /v1/sessions 200", $"GET /v1/documents/users/{uid} 404"], seen);

        using var store = new RemoteDocumentStore(connection, Path.Combine(folder.FullName, "cache.db"), dispatcher, log, clock);
        await server.DisposeAsync();
        Await<DocumentWrite>(c => store.Set("users", uid, new Dictionary<string, object?> { ["hiscore"] = 3 }, c));
        Assert.Equal(1, store.Unsent);
        await using var back = await RunningServer.StartAtAsync(database, url, clock);
        store.WaitDue();
        // The server is back, but the clock has not moved since the failed attempt, so the retry
        // is not due and the write stays queued. One second on, it goes out.
        Assert.Equal(1, store.Unsent);
        clock.Advance(TimeSpan.FromSeconds(1));
        store.WaitDue();
        Assert.Equal(0, store.Unsent);
    }

    /// <summary>
    /// Notes method, path and status once the answer is in, so a request that throws leaves no
    /// entry. The list is shared with the test, and both sides lock on it.
    /// </summary>
    private sealed class Recorder(List<string> seen) : DelegatingHandler(new SocketsHttpHandler())
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            var response = await base.SendAsync(request, cancel);
            lock (seen)
            {
                seen.Add($"{request.Method} {request.RequestUri!.AbsolutePath} {(int)response.StatusCode}");
            }
            return response;
        }
    }

    [SkippableFact]
    public async Task A_transfer_code_moves_the_account_to_another_device_once()
    {
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase());
        using var first = new ServerConnection(server.Address, Path.Combine(folder.FullName, "first.json"), log);
        var uid = await first.SignInAsync();
        await first.PutAsync("users", uid, new DocumentCodec().Encode([new("hiscore", 77L)]));
        var code = await first.CreateTransferCodeAsync();

        using var second = new ServerConnection(server.Address, Path.Combine(folder.FullName, "second.json"), log);
        var auth = new RemoteAuthService(second, dispatcher, log);
        // Typed by hand: lower case, without dashes.
        var result = Await<AuthResult>(c => auth.SignInWithCredential(new AuthCredential(RemoteAuthService.TransferCodeProvider, code.Replace("-", "").ToLowerInvariant()), c));
        Assert.Equal(uid, result.User?.UserId);
        Assert.Equal(77L, (await second.GetAsync("users", uid)).Fields!["hiscore"]);
        // The account file of the new device holds it from now on.
        using (var restarted = new ServerConnection(server.Address, Path.Combine(folder.FullName, "second.json"), log))
        {
            // Read before any sign-in, so the id can only have come from the file.
            Assert.Equal(uid, restarted.Uid);
        }

        using var third = new ServerConnection(server.Address, null, log);
        var used = await Assert.ThrowsAsync<ServerRefusedException>(() => third.ClaimTransferCodeAsync(code));
        // The second device used the code up, so the same code is now refused just like one that
        // was never issued.
        Assert.Equal(HttpStatusCode.Unauthorized, used.Status);
        await Assert.ThrowsAsync<ServerRefusedException>(() => third.ClaimTransferCodeAsync("0000-0000-0000"));
        Assert.False(Await<AuthResult>(c => auth.SignInWithCredential(new AuthCredential("google", "x"), c)).Outcome == AuthOutcome.Succeeded);

        // The old device's secret no longer opens a session.
        using var again = await server.Http.PostAsync("/v1/sessions", new StringContent(
            System.Text.Json.JsonSerializer.Serialize(new { uid, secret = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder.FullName, "first.json"))).RootElement.GetProperty("Secret").GetString() }),
            System.Text.Encoding.UTF8, "application/json"));
        // Uses the secret still lying in the first device's file. The claim moved the account, so
        // that secret must stop working even though the account id is unchanged.
        Assert.Equal(HttpStatusCode.Unauthorized, again.StatusCode);
    }

    [SkippableFact]
    public async Task The_games_transfer_calls_give_a_code_with_its_time_and_tell_a_used_code_from_a_server_that_is_away()
    {
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase());
        var logSink = new MemoryLogSink();
        var firstLog = new EngineLog(logSink);
        using var first = new ServerConnection(server.Address, Path.Combine(folder.FullName, "first.json"), firstLog);
        var firstAuth = new RemoteAuthService(first, dispatcher, firstLog);
        Assert.Equal(TransferOutcome.Failed, Await<TransferCodeResult>(firstAuth.CreateTransferCode).Outcome); // nobody signed in yet
        var uid = Await<AuthResult>(firstAuth.SignInAnonymously).User!.UserId;
        var before = DateTimeOffset.UtcNow;

        var made = Await<TransferCodeResult>(firstAuth.CreateTransferCode);
        Assert.Equal(TransferOutcome.Succeeded, made.Outcome);
        Assert.Matches("^[0-9A-Z]{4}-[0-9A-Z]{4}-[0-9A-Z]{4}$", made.Code);
        // Expects a lifetime of about 15 minutes with a minute of slack on either side, as this
        // server runs on real time. The lower bound counts from before the request and the upper
        // from after it.
        Assert.InRange(made.Expires!.Value, before.AddMinutes(14), DateTimeOffset.UtcNow.AddMinutes(16));
        // Whoever holds the code can take over the account, so it must not show up in the log.
        // This is why the first client gets a log kept in memory.
        Assert.DoesNotContain(logSink.Lines, l => l.Message.Contains(made.Code!, StringComparison.Ordinal));

        using var second = new ServerConnection(server.Address, Path.Combine(folder.FullName, "second.json"), log);
        var secondAuth = new RemoteAuthService(second, dispatcher, log);
        var claimed = Await<TransferCodeResult>(c => secondAuth.ClaimTransferCode(made.Code!, c));
        Assert.Equal(TransferOutcome.Succeeded, claimed.Outcome);
        Assert.Equal(uid, claimed.User?.UserId);
        Assert.Equal(uid, secondAuth.CurrentUser?.UserId);

        using var third = new ServerConnection(server.Address, null, log);
        var thirdAuth = new RemoteAuthService(third, dispatcher, log);
        Assert.Equal(TransferOutcome.CodeUsedOrExpired, Await<TransferCodeResult>(c => thirdAuth.ClaimTransferCode(made.Code!, c)).Outcome);
        Assert.Null(thirdAuth.CurrentUser);

        // Relies on nothing listening at this loopback port, so the connection fails. The outcome
        // must be "unreachable" and not "used", although the code has in fact been used.
        using var away = new ServerConnection(new Uri("http://127.0.0.1:9"), null, log);
        Assert.Equal(TransferOutcome.Unreachable,
            Await<TransferCodeResult>(c => new RemoteAuthService(away, dispatcher, log).ClaimTransferCode(made.Code!, c)).Outcome);
    }

    /// <summary>
    /// The currency tells the copies apart: 70 is the save before the move, 80 comes from the new
    /// device and 90 from the old one afterwards. The server must end with 80 and the old device
    /// must keep 90.
    /// </summary>
    [SkippableFact]
    public async Task A_device_whose_account_moved_keeps_what_it_played_in_a_file_beside_its_copy_and_goes_on_as_a_new_guest()
    {
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase());
        var a = Client(server.Address, "a");
        var b = Client(server.Address, "b");
        try
        {
            var uid = Await<AuthResult>(a.Auth.SignInAnonymously).User!.UserId;
            Assert.True(Await<DocumentWrite>(c => a.Store.Set("users", uid, new Dictionary<string, object?> { ["currency"] = 70 }, c)).Succeeded);
            a.Store.WaitIdle();
            var code = await a.Connection.CreateTransferCodeAsync();
            var claimed = Await<AuthResult>(c => b.Auth.SignInWithCredential(new AuthCredential(RemoteAuthService.TransferCodeProvider, code), c));
            Assert.Equal(uid, claimed.User!.UserId);
            Assert.True(Await<DocumentWrite>(c => b.Store.Set("users", uid, new Dictionary<string, object?> { ["currency"] = 80 }, c)).Succeeded);
            b.Store.WaitIdle();
            Assert.Equal(0, b.Store.Unsent);

            // The old device plays on: its save lands in its copy, never on the account's new device's profile.
            Assert.True(Await<DocumentWrite>(c => a.Store.Set("users", uid, new Dictionary<string, object?> { ["currency"] = 90, ["ticket"] = 3 }, c)).Succeeded);
            a.Store.WaitIdle();
            a.Store.WaitIdle();

            var moved = a.Auth.Moved;
            Assert.Equal(uid, moved?.UserId);
            var kept = Path.Combine(folder.FullName, "a", RemoteDocumentStore.MovedProgressFileName(uid));
            Assert.Equal(kept, moved!.KeptIn);
            var file = DocumentCodec.Decode(File.ReadAllText(kept));
            Assert.Equal(uid, file["account"]);
            // The kept file maps "collection/id" to the document's fields, hence the key built
            // from "users/" and the account id.
            var profile = (Dictionary<string, object?>)((Dictionary<string, object?>)file["documents"]!)["users/" + uid]!;
            Assert.Equal((90L, 3L), (profile["currency"], profile["ticket"]));
            // The refused save stays in the old device's queue until a new guest is started, so
            // nothing is dropped while the player has yet to decide.
            Assert.Equal(1, a.Store.Unsent);
            Assert.Equal(90L, Await<DocumentRead>(c => a.Store.Get("users", uid, ReadSource.Default, c)).Fields!["currency"]);
            Assert.Equal(80L, DocumentCodec.Decode((await server.Database.GetAsync("users", uid))!.Json)["currency"]);

            // A new guest: a new account, nothing of the old one sent anywhere, the kept file left in place.
            var fresh = Await<AuthResult>(a.Auth.StartNewGuest);
            Assert.Equal(AuthOutcome.Succeeded, fresh.Outcome);
            Assert.NotEqual(uid, fresh.User!.UserId);
            Assert.Null(a.Auth.Moved);
            a.Store.WaitIdle();
            // Starting the guest emptied the queue without sending the old save: the server still
            // holds 80, and the 90 lives on in the kept file.
            Assert.Equal(0, a.Store.Unsent);
            Assert.Null(a.Connection.MovedProgressFile); // the new account, should it move too, is told of with its own file
            Assert.True(File.Exists(kept));
            Assert.True(Await<DocumentWrite>(c => a.Store.Set("users", fresh.User.UserId, new Dictionary<string, object?> { ["currency"] = 1 }, c)).Succeeded);
            a.Store.WaitIdle();
            Assert.Equal(0, a.Store.Unsent);
            Assert.Equal(80L, DocumentCodec.Decode((await server.Database.GetAsync("users", uid))!.Json)["currency"]);
        }
        finally
        {
            // The store goes before the connection it works through, and both before Dispose
            // deletes their folder.
            a.Store.Dispose();
            a.Connection.Dispose();
            b.Store.Dispose();
            b.Connection.Dispose();
        }
    }

    /// <summary>
    /// Each case gives a device folder, the exact text of its account file and a part of the reason
    /// the player should be given.
    /// </summary>
    [SkippableFact]
    public async Task A_damaged_account_file_is_kept_as_it_is_and_the_session_plays_as_a_guest_that_is_not_remembered()
    {
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase());
        var damages = new[]
        {
            ("twice", $"{{\"Server\":\"{server.Address}\",\"Uid\":\"u-one\",\"Secret\":\"s\",\"SignedIn\":true,\"Uid\":\"u-two\"}}", "the key \"Uid\" appears twice"),
            ("no secret", $"{{\"Server\":\"{server.Address}\",\"Uid\":\"u-one\",\"SignedIn\":true}}", "does not hold a server, an account id, a secret"),
            ("not JSON", "{\"Server\": oops", "it is not valid JSON"),
        };
        foreach (var (device, text, reason) in damages)
        {
            var file = Path.Combine(Directory.CreateDirectory(Path.Combine(folder.FullName, device)).FullName, ServerConnection.AccountFileName);
            // Written before the client is built, because the connection reads the file as it is
            // constructed and the problem is checked straight afterwards.
            File.WriteAllText(file, text);
            var (connection, store, auth) = Client(server.Address, device);
            try
            {
                Assert.Equal(StorageTrouble.Damaged, auth.Problem?.Kind);
                Assert.Contains(reason, auth.Problem!.Reason, StringComparison.Ordinal);
                Assert.Null(auth.CurrentUser);
                var guest = Await<AuthResult>(auth.SignInAnonymously);
                Assert.Equal(AuthOutcome.Succeeded, guest.Outcome);
                // The readable id in a damaged file must not be adopted; the guest gets a new
                // account.
                Assert.NotEqual("u-one", guest.User!.UserId);
                auth.SignOut();
                // Checked after both a sign-in and a sign-out, the moments when an account file
                // might be rewritten. The damaged text must survive unchanged so that it can still
                // be recovered by hand.
                Assert.Equal(text, File.ReadAllText(file));
            }
            finally
            {
                store.Dispose();
                connection.Dispose();
            }
        }
    }
}
