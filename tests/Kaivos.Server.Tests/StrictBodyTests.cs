/*
 * Sends JSON bodies to a running server and checks which ones it refuses and which it keeps
 * unchanged. Each test first calls Shared, which starts a server on a database from the cluster,
 * creates a guest player and seeds that player's users document. The refusal tests compare a
 * snapshot from before the requests with one from after, so a stored change fails them even when
 * the status is 400. The accepting test reads the document back and compares it value by value.
 */
using System.Net;
using System.Text;

namespace Kaivos.Server.Tests;

/// <summary>A body the server cannot keep exactly is refused with its reason; nothing is stored and nothing answers 500.</summary>
[Collection(PostgresCollection.Name)]
public sealed class StrictBodyTests(PostgresCluster cluster)
{
    public static TheoryData<string, byte[], string> BadBodies() => new()
    {
        { "invalid UTF-8", [.. "{\"name\":\""u8, 0xff, 0xfe, .. "\"}"u8], "UTF-8" },
        { "an overlong UTF-8 slash", [.. "{\"name\":\""u8, 0xc0, 0xaf, .. "\"}"u8], "UTF-8" },
        { "a lone high surrogate", "{\"name\":\"\\ud800\"}"u8.ToArray(), "lone surrogate" },
        { "a lone low surrogate in a key", "{\"a\\udc00b\":1}"u8.ToArray(), "lone surrogate" },
        { "a NUL in a text", "{\"name\":\"a\\u0000b\"}"u8.ToArray(), "NUL" },
        { "a NUL in a nested key", "{\"Inventory\":{\"Min\\u0000ers\":{}}}"u8.ToArray(), "NUL" },
        { "a whole number beyond 64 bits", "{\"currency\":123456789012345678901234567890}"u8.ToArray(), "64 bits" },
        { "one past the largest 64-bit number", "{\"currency\":9223372036854775808}"u8.ToArray(), "64 bits" },
        { "a number beyond a double", "{\"currency\":1e400}"u8.ToArray(), "range of a double" },
        { "a fraction a double rounds", "{\"x\":0.1000000000000000000001}"u8.ToArray(), "exactly" },
        { "a fraction too small for a double", "{\"x\":1e-400}"u8.ToArray(), "exactly" },
        { "a key twice", "{\"hiscore\":1,\"hiscore\":2000000000}"u8.ToArray(), "twice" },
        { "a key twice in a nested map", "{\"Inventory\":{\"Miners\":{},\"Miners\":{\"gold\":1}}}"u8.ToArray(), "twice" },
        { "two values", "{\"a\":1} {\"b\":2}"u8.ToArray(), "after a single JSON value" },
        { "not JSON", "{\"a\":"u8.ToArray(), "not valid JSON" },
        { "not an object", "[1,2]"u8.ToArray(), "not a JSON object" },
    };

    [SkippableTheory]
    [MemberData(nameof(BadBodies))]
    public async Task A_bad_body_is_a_400_naming_the_problem_and_stores_nothing(string name, byte[] body, string reason)
    {
        await using var server = await Shared();
        // Taken after Shared has seeded its data, so only the request can make the two snapshots
        // differ.
        var before = await server.Server.SnapshotAsync();
        using var response = await server.Player.PutBytesAsync("users", server.Player.Uid, body);
        var text = await response.Content.ReadAsStringAsync();
        Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{name}: {(int)response.StatusCode} {text}");
        Assert.True(text.Contains(reason, StringComparison.Ordinal), $"{name}: the answer does not say \"{reason}\": {text}");
        Assert.True(before == await server.Server.SnapshotAsync(), $"{name}: something was stored");
    }

    [SkippableFact]
    public async Task Numbers_and_texts_at_the_edge_are_kept_exactly()
    {
        await using var server = await Shared();
        // max and min are the ends of the 64-bit range; BadBodies holds 9223372036854775808, one
        // past max. 0.1 has no exact binary form but reads back as 0.1, while
        // 0.1000000000000000000001 would lose its last digit.
        var body = "{\"max\":9223372036854775807,\"min\":-9223372036854775808,\"half\":1.5,\"big\":1e300,\"tenth\":0.1,\"pair\":\"\\ud83d\\ude00\",\"fi\":\"Äijä\"}"u8.ToArray();
        using (var response = await server.Player.PutBytesAsync("users", server.Player.Uid, body))
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        }
        var (fields, _) = await server.Player.ReadAsync("users", server.Player.Uid);
        // The fields are compared as objects, so the type counts too: a whole number returned as a
        // double fails.
        Assert.Equal(long.MaxValue, fields!["max"]);
        Assert.Equal(long.MinValue, fields["min"]);
        Assert.Equal(1.5, fields["half"]);
        Assert.Equal(1e300, fields["big"]);
        Assert.Equal(0.1, fields["tenth"]);
        Assert.Equal("😀", fields["pair"]);
        Assert.Equal("Äijä", fields["fi"]);
    }

    [SkippableFact]
    public async Task A_sign_in_claim_run_or_score_with_a_key_twice_is_refused_and_stores_nothing()
    {
        await using var server = await Shared();
        var player = server.Player;
        // Must come before the snapshot, or this write would itself count as a change.
        await server.Server.SeedBestAsync(player.Uid, 10);
        var before = await server.Server.SnapshotAsync();
        // The first uid and the secret are the guest's own, so only the repeated key spoils that
        // sign-in.
        foreach (var (path, body, signedIn) in new[]
        {
            ("/v1/sessions", $"{{\"uid\":\"{player.Uid}\",\"secret\":\"{player.Secret}\",\"uid\":\"someone\"}}", false),
            ("/v1/transfer-codes/claim", "{\"code\":\"AAAA-BBBB-CCCC\",\"code\":\"DDDD\"}", false),
            ("/v1/runs", "{\"startDepth\":0,\"startDepth\":9}", true),
            ("/v1/leaderboards/all/scores", "{\"score\":1,\"score\":10}", true),
        })
        {
            using var response = signedIn
                ? await player.PostAsync(path, body)
                : await server.Server.Http.PostAsync(path, new StringContent(body, Encoding.UTF8, "application/json"));
            var text = await response.Content.ReadAsStringAsync();
            Assert.True(response.StatusCode == HttpStatusCode.BadRequest, $"{path}: {(int)response.StatusCode} {text}");
            Assert.Contains("twice", text);
        }
        // One comparison covers all four requests, so a failure here does not tell which path
        // stored something.
        Assert.Equal(before, await server.Server.SnapshotAsync());
    }

    /// <summary>
    /// The guest comes before the seed because the document is stored under its uid. The seeded
    /// hiscore of 10 differs from both values in the duplicate-key row, 1 and 2000000000, so
    /// storing either would show. The caller must dispose the result.
    /// </summary>
    private async Task<Fixture> Shared()
    {
        var server = await RunningServer.StartAsync(cluster.NewDatabase());
        var player = await server.NewGuestAsync();
        await server.Seed("users", player.Uid, new() { ["hiscore"] = 10 });
        return new Fixture(server, player);
    }

    /// <summary>
    /// Lets one await using in a test hold both objects and shut the server down at the end.
    /// </summary>
    private sealed record Fixture(RunningServer Server, Player Player) : IAsyncDisposable
    {
        public ValueTask DisposeAsync() => Server.DisposeAsync();
    }
}
