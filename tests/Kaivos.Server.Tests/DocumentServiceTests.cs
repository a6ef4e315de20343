/*
 * Runs a real server over HTTP to pin down what clients may rely on for stored documents, sign-in
 * and expiring codes and tokens, and checks directly how the signing key is loaded. Each server
 * test starts its own server on a new database from the shared cluster and makes guest accounts
 * there, so documents written by one test are not seen by another. A guest carries its uid, secret
 * and token, and its reads and writes go through that session. Where expiry matters, the server is
 * handed a clock that the test moves by hand, so the order of the steps decides which codes and
 * tokens are still good.
 */
using System.Net;
using System.Net.Http.Json;

namespace Kaivos.Server.Tests;

[Collection(PostgresCollection.Name)]
public sealed class DocumentServiceTests(PostgresCluster cluster)
{
    [SkippableFact]
    public async Task A_profile_round_trips_exactly_and_each_write_moves_its_version()
    {
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase());
        var player = await server.NewGuestAsync();
        // A document that was never written reads as no fields at version 0, the same number a
        // conditional first write names.
        Assert.Equal((null, 0), await player.ReadAsync("users", player.Uid));

        // The values are picked to break a careless encoding: both ends of the long range would
        // lose digits if carried as a double, and the name holds non-ASCII letters and quotes.
        var profile = new Dictionary<string, object?>
        {
            ["hiscore"] = 120,
            ["Timers"] = new Dictionary<string, object?> { ["FreeSpinner"] = new Dictionary<string, object?> { ["Time"] = long.MaxValue, ["Amount"] = long.MinValue } },
            ["selectedAccessory0"] = null,
            ["name"] = "Äijä \"kaivaja\"",
        };
        Assert.Equal(HttpStatusCode.OK, (await player.PutAsync("users", player.Uid, profile)).StatusCode);
        // The same body is sent twice on purpose: the version counts writes, not changes, so it
        // goes 0, 1, 2.
        Assert.Equal(HttpStatusCode.OK, (await player.PutAsync("users", player.Uid, profile)).StatusCode);
        var (fields, version) = await player.ReadAsync("users", player.Uid);
        Assert.Equal(2, version);
        var timer = (Dictionary<string, object?>)((Dictionary<string, object?>)fields!["Timers"]!)["FreeSpinner"]!;
        Assert.Equal(long.MaxValue, timer["Time"]);
        Assert.Equal(long.MinValue, timer["Amount"]);
        Assert.Equal(120L, fields["hiscore"]);
        // The indexer throws on a missing key, so this also proves that a null field is stored
        // rather than dropped.
        Assert.Null(fields["selectedAccessory0"]);
        Assert.Equal("Äijä \"kaivaja\"", fields["name"]);

        // A full overwrite: keys left out are gone.
        await player.PutAsync("users", player.Uid, new() { ["deleted"] = 1 });
        Assert.Equal(["deleted"], (await player.ReadAsync("users", player.Uid)).Fields!.Keys);
    }

    /// <summary>
    /// Traced through: the write at 0 makes version 1, so a second write at 0 conflicts; the write
    /// at 1 makes version 2, so a second write at 1 conflicts. The final read of 3 at version 2
    /// shows that refused writes change neither the fields nor the version.
    /// </summary>
    [SkippableFact]
    public async Task A_write_at_a_version_takes_effect_only_while_the_document_is_still_at_it()
    {
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase());
        var player = await server.NewGuestAsync();
        Assert.Equal(HttpStatusCode.OK, (await player.PutAsync("users", player.Uid, new() { ["hiscore"] = 1 }, version: 0)).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await player.PutAsync("users", player.Uid, new() { ["hiscore"] = 2 }, version: 0)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await player.PutAsync("users", player.Uid, new() { ["hiscore"] = 3 }, version: 1)).StatusCode);
        Assert.Equal(HttpStatusCode.Conflict, (await player.PutAsync("users", player.Uid, new() { ["hiscore"] = 4 }, version: 1)).StatusCode);
        Assert.Equal((3L, 2L), ((long)(await player.ReadAsync("users", player.Uid)).Fields!["hiscore"]!, (await player.ReadAsync("users", player.Uid)).Version));
    }

    [SkippableFact]
    public async Task A_device_signs_in_again_with_its_secret_and_nothing_else()
    {
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase());
        var player = await server.NewGuestAsync();
        await player.PutAsync("users", player.Uid, new() { ["hiscore"] = 7 });

        using var again = await server.Http.PostAsJsonAsync("/v1/sessions", new { uid = player.Uid, secret = player.Secret });
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        var token = (await again.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>()).GetProperty("token").GetString()!;
        // Only the token is swapped, so reading the 7 back shows that the new session opens the
        // same account's document.
        Assert.Equal(7L, (await (player with { Token = token }).ReadAsync("users", player.Uid)).Fields!["hiscore"]);

        var other = await server.NewGuestAsync();
        // Another account's valid secret, an unknown uid and an empty secret must each be turned
        // away.
        foreach (var (uid, secret) in new[] { (player.Uid, other.Secret), ("nobody", player.Secret), (player.Uid, "") })
        {
            using var refused = await server.Http.PostAsJsonAsync("/v1/sessions", new { uid, secret });
            // Either status counts as a refusal; the test does not fix which one each case gets.
            Assert.True(refused.StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.BadRequest, $"{uid}/{secret}: {refused.StatusCode}");
        }
    }

    [SkippableFact]
    public async Task Transfer_codes_and_session_tokens_run_out_by_the_server_clock()
    {
        var clock = new ManualClock();
        await using var server = await RunningServer.StartAsync(cluster.NewDatabase(), clock);
        var player = await server.NewGuestAsync();
        async Task<string> Code()
        {
            using var made = await player.PostAsync("/v1/transfer-codes", "{}");
            Assert.Equal(HttpStatusCode.OK, made.StatusCode);
            return (await made.Content.ReadFromJsonAsync<System.Text.Json.JsonElement>()).GetProperty("code").GetString()!;
        }
        // Claims go through the server's plain client, since the claiming device has only the
        // code.
        async Task<HttpStatusCode> Claim(string code)
        {
            using var claim = await server.Http.PostAsJsonAsync("/v1/transfer-codes/claim", new { code });
            return claim.StatusCode;
        }

        var stale = await Code();
        // The limit itself is already too late: a code claimed at exactly 15 minutes is refused,
        // one second earlier it is accepted.
        clock.Advance(TimeSpan.FromMinutes(15));
        Assert.Equal(HttpStatusCode.Unauthorized, await Claim(stale));
        var fresh = await Code();
        clock.Advance(TimeSpan.FromMinutes(15) - TimeSpan.FromSeconds(1));
        Assert.Equal(HttpStatusCode.OK, await Claim(fresh));

        // The token made with the account 30 minutes ago has ended with the claim; a new one runs out after 12 hours.
        var again = await server.NewGuestAsync();
        using (var fine = await again.GetAsync("users", again.Uid))
        {
            // Not found is the good answer here: the token was accepted and the guest simply has
            // no document yet. An expired token would give Unauthorized.
            Assert.Equal(HttpStatusCode.NotFound, fine.StatusCode);
        }
        clock.Advance(TimeSpan.FromHours(12));
        using var expired = await again.GetAsync("users", again.Uid);
        Assert.Equal(HttpStatusCode.Unauthorized, expired.StatusCode);
    }

    [Fact]
    public void The_signing_key_is_made_once_for_the_owner_alone_and_a_bad_one_stops_the_start()
    {
        var folder = Directory.CreateTempSubdirectory("kaivos-key-");
        try
        {
            var options = new ServerOptions { SigningKeyFile = Path.Combine(folder.FullName, "signing.key") };
            var first = SessionTokens.LoadKey(options);
            // The first load creates the file and the second must read it back; a new key on each
            // start would invalidate tokens signed before.
            Assert.Equal(first, SessionTokens.LoadKey(options));
            Assert.True(first.Length >= SessionTokens.MinKeyBytes);
            // Unix file modes cannot be read on Windows, where the call throws.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(options.SigningKeyFile));
            }

            // Valid base64 but only 8 bytes long, so it is the length check that rejects it, not
            // the decoding.
            File.WriteAllText(options.SigningKeyFile, Convert.ToBase64String(new byte[8]));
            Assert.Contains("at least 32", Assert.Throws<ServerSetupException>(() => SessionTokens.LoadKey(options)).Message);
            Assert.Throws<ServerSetupException>(() => SessionTokens.LoadKey(new ServerOptions { SigningKey = "not base64!" }));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
