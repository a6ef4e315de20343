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
    private readonly DirectoryInfo folder = Directory.CreateTempSubdirectory("kaivos-client-");
    private readonly MainThreadDispatcher dispatcher = new();
    private readonly EngineLog log = new(new ConsoleLogSink());

    public void Dispose() => folder.Delete(recursive: true);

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

    private (ServerConnection Connection, RemoteDocumentStore Store, RemoteAuthService Auth) Client(Uri address)
    {
        var connection = new ServerConnection(address, Path.Combine(folder.FullName, ServerConnection.AccountFileName), log);
        var store = new RemoteDocumentStore(connection, Path.Combine(folder.FullName, RemoteDocumentStore.CacheFileName), dispatcher, log);
        return (connection, store, new RemoteAuthService(connection, dispatcher, log));
    }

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
        store.WaitIdle();
        await server.DisposeAsync();

        // Offline: the write lands locally at once, reads answer from the local copy, transactions fail.
        Assert.True(Await<DocumentWrite>(c => store.Set("users", user.UserId, new Dictionary<string, object?> { ["hiscore"] = 55, ["currency"] = 7 }, c)).Succeeded);
        var offline = Await<DocumentRead>(c => store.Get("users", user.UserId, ReadSource.Default, c));
        Assert.Equal(55L, offline.Fields!["hiscore"]);
        Assert.False(Await<DocumentRead>(c => store.Get("users", user.UserId, ReadSource.Server, c)).Succeeded);
        Assert.False(Await<DocumentTransaction>(c => store.RunTransaction("leaderboards", "all", f => f ?? [], c)).Succeeded);
        Assert.Equal(1, store.Unsent);
        store.Dispose();
        connection.Dispose();

        // The game restarts while the server is still away: it signs in with its known account and plays on.
        (connection, store, auth) = Client(new Uri(url));
        Assert.Equal(user.UserId, auth.CurrentUser?.UserId);
        Assert.Equal(55L, Await<DocumentRead>(c => store.Get("users", user.UserId, ReadSource.Default, c)).Fields!["hiscore"]);

        await using var back = await RunningServer.StartAtAsync(database, url);
        store.WaitIdle();
        Assert.Equal(0, store.Unsent);
        var token = new SessionTokens(RunningServer.Key, TimeSpan.FromMinutes(5), TimeProvider.System).Issue(user.UserId, 0).Token;
        var onServer = (await new Player(back, user.UserId, token, "").ReadAsync("users", user.UserId)).Fields!;
        Assert.Equal((55L, 7L), (onServer["hiscore"], onServer["currency"]));
        Assert.Equal(55L, Await<DocumentRead>(c => store.Get("users", user.UserId, ReadSource.Server, c)).Fields!["hiscore"]);
        store.Dispose();
        connection.Dispose();
    }

    [SkippableFact]
    public async Task A_transaction_from_the_game_enters_its_score_and_a_refused_one_reports_failure()
    {
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase());
        var (connection, store, auth) = Client(server.Address);
        using var _ = connection;
        using var __ = store;
        var uid = Await<AuthResult>(auth.SignInAnonymously).User!.UserId;
        Await<DocumentWrite>(c => store.Set("users", uid, new Dictionary<string, object?> { ["hiscore"] = 120 }, c));

        var entered = Await<DocumentTransaction>(c => store.RunTransaction("leaderboards", "all", f => Board.Submit(f, uid, 120, true), c));
        Assert.True(entered.Committed, entered.Error);
        var board = Await<DocumentRead>(c => store.Get("leaderboards", "all", ReadSource.Server, c)).Fields!;
        Assert.Equal(1L, board["playerCount"]);

        // Beyond the stored best: the server refuses, the game hears it failed, nothing changes.
        var inflated = Await<DocumentTransaction>(c => store.RunTransaction("leaderboards", "all", f => Board.Submit(f, uid, 9000, false), c));
        Assert.False(inflated.Succeeded);
        Assert.Contains("9000", inflated.Error);
        Assert.Equal(board, Await<DocumentRead>(c => store.Get("leaderboards", "all", ReadSource.Server, c)).Fields!);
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
            Assert.Equal(uid, restarted.Uid);
        }

        using var third = new ServerConnection(server.Address, null, log);
        var used = await Assert.ThrowsAsync<ServerRefusedException>(() => third.ClaimTransferCodeAsync(code));
        Assert.Equal(HttpStatusCode.Unauthorized, used.Status);
        await Assert.ThrowsAsync<ServerRefusedException>(() => third.ClaimTransferCodeAsync("0000-0000-0000"));
        Assert.False(Await<AuthResult>(c => auth.SignInWithCredential(new AuthCredential("google", "x"), c)).Outcome == AuthOutcome.Succeeded);

        // The old device's secret no longer opens a session.
        using var again = await server.Http.PostAsync("/v1/sessions", new StringContent(
            System.Text.Json.JsonSerializer.Serialize(new { uid, secret = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder.FullName, "first.json"))).RootElement.GetProperty("Secret").GetString() }),
            System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.Unauthorized, again.StatusCode);
    }
}
