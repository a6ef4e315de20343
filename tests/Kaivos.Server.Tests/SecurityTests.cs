using System.Net;

namespace Kaivos.Server.Tests;

/// <summary>Every request a player may not make is refused, and the database is exactly as it was before it.</summary>
[Collection(PostgresCollection.Name)]
public sealed class SecurityTests(PostgresCluster cluster)
{
    private static Dictionary<string, object?> Scores(Dictionary<string, object?> board) => (Dictionary<string, object?>)board["Scores"]!;

    private static Dictionary<string, object?> Entry(long score) => new() { ["score"] = score };

    [SkippableFact]
    public async Task Every_forbidden_request_is_refused_and_stores_nothing()
    {
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase(), "--Kaivos:MaxDocumentBytes=4096");
        var me = await server.NewGuestAsync();
        var other = await server.NewGuestAsync();
        await server.Seed("users", me.Uid, new() { ["hiscore"] = 500 });
        await server.Seed("users", other.Uid, new() { ["hiscore"] = 90 });
        await server.Seed("winners", other.Uid, new() { ["code"] = "WIN-1" });
        await server.Seed("gamesettings", "settings", new() { ["leaderboardsOn"] = "on" });
        await server.Seed(LeaderboardRules.Collection, LeaderboardRules.DocumentId, Board.Full(50, 300, 70));
        var (board, version) = await me.ReadAsync(LeaderboardRules.Collection, LeaderboardRules.DocumentId);

        // What the honest client would write for a first score of 400, then bent one way or another.
        Dictionary<string, object?> Honest() => Board.Submit(Clone(board!), me.Uid, 400, firstScore: true)!;
        Dictionary<string, object?> Bent(Action<Dictionary<string, object?>> bend)
        {
            var doc = Honest();
            bend(doc);
            return doc;
        }

        var expired = new SessionTokens(RunningServer.Key, TimeSpan.FromSeconds(-5), TimeProvider.System).Issue(me.Uid, 0).Token;
        var forged = new SessionTokens(new byte[32], TimeSpan.FromHours(1), TimeProvider.System).Issue(me.Uid, 0).Token;
        var swapped = other.Uid + me.Token[me.Token.IndexOf('.')..];
        const string lb = LeaderboardRules.Collection, all = LeaderboardRules.DocumentId;

        var cases = new (string Name, Func<Task<HttpResponseMessage>> Send, HttpStatusCode Status)[]
        {
            ("read without a token", () => me.GetAsync("users", me.Uid, token: ""), HttpStatusCode.Unauthorized),
            ("write without a token", () => me.PutAsync("users", me.Uid, new() { ["hiscore"] = 9999 }, token: ""), HttpStatusCode.Unauthorized),
            ("expired token", () => me.PutAsync("users", me.Uid, new() { ["hiscore"] = 9999 }, token: expired), HttpStatusCode.Unauthorized),
            ("token signed with another key", () => me.PutAsync("users", me.Uid, new() { ["hiscore"] = 9999 }, token: forged), HttpStatusCode.Unauthorized),
            ("own signature on another player's id", () => me.PutAsync("users", other.Uid, new() { ["hiscore"] = 9999 }, token: swapped), HttpStatusCode.Unauthorized),
            ("garbage token", () => me.GetAsync("users", me.Uid, token: "a.b.c"), HttpStatusCode.Unauthorized),
            ("another player's profile read", () => me.GetAsync("users", other.Uid), HttpStatusCode.Forbidden),
            ("another player's profile written", () => me.PutAsync("users", other.Uid, new() { ["hiscore"] = 1 }), HttpStatusCode.Forbidden),
            ("another player's win read", () => me.GetAsync("winners", other.Uid), HttpStatusCode.Forbidden),
            ("own win written", () => me.PutAsync("winners", me.Uid, new() { ["code"] = "FREE" }), HttpStatusCode.Forbidden),
            ("game settings written", () => me.PutAsync("gamesettings", "settings", new() { ["leaderboardsOn"] = "off" }), HttpStatusCode.Forbidden),
            ("unknown collection read", () => me.GetAsync("accounts", me.Uid), HttpStatusCode.Forbidden),
            ("another leaderboard written", () => me.PutAsync(lb, "weekly", Honest()), HttpStatusCode.Forbidden),
            ("someone else's entry raised", () => me.PutAsync(lb, all, Bent(d => Scores(d)["other10"] = Entry(10_000)), version), HttpStatusCode.Forbidden),
            ("someone else's entry lowered", () => me.PutAsync(lb, all, Bent(d => Scores(d)["other49"] = Entry(1)), version), HttpStatusCode.Forbidden),
            ("an entry added for someone else", () => me.PutAsync(lb, all, Bent(d => { Scores(d).Remove(me.Uid); Scores(d)[other.Uid] = Entry(400); }), version), HttpStatusCode.Forbidden),
            ("a score above the stored best", () => me.PutAsync(lb, all, Bent(d => { Scores(d)[me.Uid] = Entry(501); d["lastSubmitScore"] = 501L; }), version), HttpStatusCode.Forbidden),
            ("lastSubmitScore not the entered score", () => me.PutAsync(lb, all, Bent(d => d["lastSubmitScore"] = 350L), version), HttpStatusCode.Forbidden),
            ("playerCount jumped", () => me.PutAsync(lb, all, Bent(d => d["playerCount"] = 72L), version), HttpStatusCode.Forbidden),
            ("playerCount lowered", () => me.PutAsync(lb, all, Bent(d => d["playerCount"] = 0L), version), HttpStatusCode.Forbidden),
            ("a higher entry pushed off instead of the lowest", () => me.PutAsync(lb, all, Bent(d => { Scores(d)["other00"] = Entry(300); Scores(d).Remove("other20"); }), version), HttpStatusCode.Forbidden),
            ("two entries pushed off", () => me.PutAsync(lb, all, Bent(d => Scores(d).Remove("other01")), version), HttpStatusCode.Forbidden),
            ("the board emptied", () => me.PutAsync(lb, all, new() { ["Scores"] = new Dictionary<string, object?> { [me.Uid] = Entry(400) }, ["playerCount"] = 71L, ["lastSubmitScore"] = 400L }, version), HttpStatusCode.Forbidden),
            ("a score as text", () => me.PutAsync(lb, all, Bent(d => Scores(d)[me.Uid] = new Dictionary<string, object?> { ["score"] = "400" }), version), HttpStatusCode.Forbidden),
            ("an extra field", () => me.PutAsync(lb, all, Bent(d => d["owner"] = me.Uid), version), HttpStatusCode.Forbidden),
            ("a document too large", () => me.PutAsync("users", me.Uid, new() { ["hiscore"] = 500, ["junk"] = new string('x', 5000) }), HttpStatusCode.RequestEntityTooLarge),
            ("not a JSON object", () => me.PutRawAsync("users", me.Uid, "[1,2]"), HttpStatusCode.BadRequest),
        };

        var before = await server.SnapshotAsync();
        foreach (var (name, send, status) in cases)
        {
            using var response = await send();
            Assert.True(status == response.StatusCode, $"{name}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
            Assert.True(before == await server.SnapshotAsync(), $"{name}: something was stored");
        }

        // The honest write itself goes through, and counts the player once only.
        using (var ok = await me.PutAsync(lb, all, Honest(), version))
        {
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
        }
        var (after, at) = await me.ReadAsync(lb, all);
        Assert.Equal(71L, after!["playerCount"]);
        var again = Board.Submit(after, me.Uid, 450, firstScore: true)!;
        using var twice = await me.PutAsync(lb, all, again, at);
        Assert.Equal(HttpStatusCode.Forbidden, twice.StatusCode);
    }

    [SkippableFact]
    public async Task A_flagged_player_submits_nothing_and_one_account_cannot_flood_the_server()
    {
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase(), "--Kaivos:RequestBurst=5", "--Kaivos:RequestsPerSecond=1");
        var cheat = await server.NewGuestAsync();
        var honest = await server.NewGuestAsync();
        await server.Seed("users", cheat.Uid, new() { ["hiscore"] = 500, ["kusettaja"] = "on" });
        using (var refused = await cheat.PutAsync(LeaderboardRules.Collection, LeaderboardRules.DocumentId, Board.Submit(null, cheat.Uid, 100, true)!, 0))
        {
            Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);
        }
        var answers = new List<HttpStatusCode>();
        for (var i = 0; i < 8; i++)
        {
            using var r = await cheat.GetAsync("users", cheat.Uid);
            answers.Add(r.StatusCode);
        }
        Assert.Contains(HttpStatusCode.TooManyRequests, answers);
        // Another account is not held back by the first one's flood.
        using var fine = await honest.GetAsync("users", honest.Uid);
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
        var earlier = await CodeAsync(old);
        var code = await CodeAsync(old);
        using var claim = await server.Http.PostAsync("/v1/transfer-codes/claim", Json($"{{\"code\":\"{code}\"}}"));
        Assert.Equal(HttpStatusCode.OK, claim.StatusCode);
        var answer = System.Text.Json.JsonDocument.Parse(await claim.Content.ReadAsStringAsync()).RootElement;
        var moved = old with { Token = answer.GetProperty("token").GetString()!, Secret = answer.GetProperty("secret").GetString()! };

        var cases = new (string Name, Func<Task<HttpResponseMessage>> Send)[]
        {
            ("an old token after a claim writes the profile", () => old.PutAsync("users", old.Uid, new() { ["currency"] = 0 })),
            ("an old token after a claim reads the profile", () => old.GetAsync("users", old.Uid)),
            ("an old token makes a transfer code", () => old.PostAsync("/v1/transfer-codes", "{}")),
            ("a code made before the move is claimed", () => server.Http.PostAsync("/v1/transfer-codes/claim", Json($"{{\"code\":\"{earlier}\"}}"))),
            ("the old device's secret signs in", () => server.Http.PostAsync("/v1/sessions", Json($"{{\"uid\":\"{old.Uid}\",\"secret\":\"{old.Secret}\"}}"))),
        };
        var before = await server.SnapshotAsync();
        foreach (var (name, send) in cases)
        {
            using var response = await send();
            Assert.True(response.StatusCode == HttpStatusCode.Unauthorized, $"{name}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
            Assert.True(before == await server.SnapshotAsync(), $"{name}: something was stored");
        }

        // The device the account moved to carries on, and a sign-in with its new secret keeps its sessions.
        Assert.Equal(70L, (await moved.ReadAsync("users", old.Uid)).Fields!["currency"]);
        using var again = await server.Http.PostAsync("/v1/sessions", Json($"{{\"uid\":\"{old.Uid}\",\"secret\":\"{moved.Secret}\"}}"));
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        Assert.Equal(70L, (await moved.ReadAsync("users", old.Uid)).Fields!["currency"]);
    }

    private static StringContent Json(string text) => new(text, System.Text.Encoding.UTF8, "application/json");

    private static async Task<string> CodeAsync(Player player)
    {
        using var response = await player.PostAsync("/v1/transfer-codes", "{}");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return System.Text.Json.JsonDocument.Parse(await response.Content.ReadAsStringAsync()).RootElement.GetProperty("code").GetString()!;
    }

    internal static Dictionary<string, object?> Clone(Dictionary<string, object?> fields) =>
        DocumentCodec.Decode(new DocumentCodec().Encode(fields));
}
