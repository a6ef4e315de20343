/*
 * Runs the web application inside the test process and gives tests two ways in: HTTP requests as a
 * player, and the app's own services or plain SQL for arranging and checking state. The static
 * start methods all lead to one that builds the app, starts it and only then wraps it with its
 * address. NewGuestAsync signs up over HTTP and returns a Player, whose requests pass through a
 * private Send that adds the token and uses the server's shared HttpClient. Seeding and snapshots
 * go straight to the database instead. A Player is usable only until its server is disposed.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Kaivos.Server.Tests;

/// <summary>The real server on a free port of 127.0.0.1 in this process, over its own database; real HTTP in between.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    /// <summary>
    /// Holds the bytes 1 to 32. Arguments hands the same array to the server in Base64, so a test
    /// that builds its own SessionTokens with it signs with the server's key, and a refusal then
    /// has to come from something else, such as expiry.
    /// </summary>
    public static readonly byte[] Key = Enumerable.Range(1, 32).Select(i => (byte)i).ToArray();

    private readonly WebApplication app;

    private RunningServer(WebApplication app, string connectionString, Uri address)
    {
        this.app = app;
        ConnectionString = connectionString;
        Address = address;
        // No token is set as a default, because the players of one server share this client. A
        // call made directly on Http therefore goes out unsigned, while Player.Send adds a token
        // per request.
        Http = new HttpClient { BaseAddress = address };
    }

    public string ConnectionString { get; }

    public Uri Address { get; }

    public HttpClient Http { get; }

    /// <summary>
    /// Comes from the running app's container, which lets a test call the storage code directly and
    /// so bypass the sign-in check that an HTTP request meets first.
    /// </summary>
    public DocumentDatabase Database => app.Services.GetRequiredService<DocumentDatabase>();

    public ScoreKeeper Keeper => app.Services.GetRequiredService<ScoreKeeper>();

    /// <summary>
    /// Port 0 makes the system pick a free port, so several servers can run side by side. The null
    /// fills the clock parameter.
    /// </summary>
    public static Task<RunningServer> StartAsync(string connectionString, params string[] settings) =>
        StartAtAsync(connectionString, "http://127.0.0.1:0", null, settings);

    /// <summary>A server that reads the time from <paramref name="clock"/>, which the test moves.</summary>
    public static Task<RunningServer> StartAsync(string connectionString, TimeProvider clock, params string[] settings) =>
        StartAtAsync(connectionString, "http://127.0.0.1:0", clock, settings);

    public static Task<RunningServer> StartAtAsync(string connectionString, string url, params string[] settings) =>
        StartAtAsync(connectionString, url, null, settings);

    /// <summary>
    /// With a null clock nothing is registered and the app keeps its own time source. The test's
    /// settings follow the shared arguments; in .NET command-line configuration the later of two
    /// equal keys wins.
    /// </summary>
    public static async Task<RunningServer> StartAtAsync(string connectionString, string url, TimeProvider? clock, params string[] settings)
    {
        var app = ServerApp.Build([.. Arguments(connectionString), .. settings], b =>
        {
            if (clock is not null)
            {
                // The parameter's declared type makes this a registration for TimeProvider,
                // whichever derived clock the test passes in.
                b.Services.AddSingleton(clock);
            }
        });
        // The address has to be added before the start, since that is when the server binds it.
        app.Urls.Add(url);
        await app.StartAsync();
        // Read only after the start: a requested port 0 has by then been replaced by the port
        // really bound, and the client needs that one.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, connectionString, new Uri(address));
    }

    /// <summary>The settings a server process over this database is started with.</summary>
    public static string[] Arguments(string connectionString) =>
    [
        $"--Kaivos:Database={connectionString}",
        $"--Kaivos:SigningKey={Convert.ToBase64String(Key)}",
        "--Kaivos:GuestAccountsPerMinute=100000",
        "--Logging:LogLevel:Default=Warning",
    ];

    public async Task<Player> NewGuestAsync()
    {
        using var response = await Http.PostAsync("/v1/guests", null);
        // A failed sign-up stops the test here, before a missing property could hide the cause.
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        var answer = await response.Content.ReadFromJsonAsync<JsonElement>();
        return new Player(this, answer.GetProperty("uid").GetString()!, answer.GetProperty("token").GetString()!,
            answer.GetProperty("secret").GetString()!);
    }

    /// <summary>Every stored row of every table (documents with their versions, accounts, codes, runs), to show that a refused request stored nothing.</summary>
    public async Task<string> SnapshotAsync()
    {
        var text = new StringBuilder();
        await using var tables = Database.Source.CreateCommand(
            "SELECT table_name FROM information_schema.tables WHERE table_schema = 'public' ORDER BY table_name");
        // The names are collected and the reader closed first, so the loop below runs its queries
        // with no reader still open.
        var names = new List<string>();
        await using (var reader = await tables.ExecuteReaderAsync())
        {
            while (await reader.ReadAsync())
            {
                names.Add(reader.GetString(0));
            }
        }
        foreach (var table in names)
        {
            // Table names come from the catalogue, not from input.
            await using var rows = Database.Source.CreateCommand($"SELECT string_agg(row_to_json(t)::text, E'\\n' ORDER BY row_to_json(t)::text) FROM \"{table}\" t");
            // Rows are sorted by their JSON text, so a different physical order gives the same
            // snapshot. For an empty table string_agg yields NULL, the cast turns it into null,
            // and just the table's name and blank text are added. Tables are read one after
            // another, not in one transaction, so nothing else may be writing meanwhile.
            text.Append(table).Append(":\n").Append(await rows.ExecuteScalarAsync() as string).Append('\n');
        }
        return text.ToString();
    }

    /// <summary>Sets the best depth the server knows for a player, as if their runs had ended there.</summary>
    public async Task SeedBestAsync(string uid, long best)
    {
        await using var command = Database.Source.CreateCommand("UPDATE accounts SET best = @b WHERE id = @u");
        command.Parameters.AddWithValue("b", best);
        command.Parameters.AddWithValue("u", uid);
        // An unknown uid updates 0 rows and fails here, rather than leaving the player with an
        // unchanged best.
        Assert.Equal(1, await command.ExecuteNonQueryAsync());
    }

    /// <summary>Stores a document as an operator would, past the player rules.</summary>
    public Task Seed(string collection, string id, Dictionary<string, object?> fields) =>
        Database.PutAsync(collection, id, new DocumentCodec().Encode(fields), null, null, null);

    public async ValueTask DisposeAsync()
    {
        // The client goes first, so no test request can start while the app is stopping; the app
        // is stopped before its services are disposed.
        Http.Dispose();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}

/// <summary>A signed-in guest and the requests it sends.</summary>
public sealed record Player(RunningServer Server, string Uid, string Token, string Secret)
{
    /// <summary>
    /// The cast picks the Send overload that takes HttpContent; a bare null would fit the string
    /// overload too. As in the other request methods, a null token means the player's own and ""
    /// means none.
    /// </summary>
    public Task<HttpResponseMessage> GetAsync(string collection, string id, string? token = null) =>
        Send(HttpMethod.Get, $"/v1/documents/{collection}/{id}", (HttpContent?)null, token);

    public Task<HttpResponseMessage> PutAsync(string collection, string id, Dictionary<string, object?> fields, long? version = null,
        string? token = null) =>
        PutRawAsync(collection, id, new DocumentCodec().Encode(fields), version, token);

    /// <summary>
    /// The query is added only for a given version, so 0 is sent as "?version=0" while null sends
    /// no version at all.
    /// </summary>
    public Task<HttpResponseMessage> PutRawAsync(string collection, string id, string json, long? version = null, string? token = null) =>
        Send(HttpMethod.Put, $"/v1/documents/{collection}/{id}" + (version is { } v ? $"?version={v}" : ""), json, token);

    /// <summary>The document's fields and version; null fields when it does not exist.</summary>
    public async Task<(Dictionary<string, object?>? Fields, long Version)> ReadAsync(string collection, string id)
    {
        using var response = await GetAsync(collection, id);
        var text = await response.Content.ReadAsStringAsync();
        if (response.StatusCode == HttpStatusCode.NotFound)
        {
            return (null, 0);
        }
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var all = DocumentCodec.Decode(text);
        // The casts unbox exactly, so the codec must deliver the version as a long; another number
        // type would throw.
        return ((Dictionary<string, object?>)all["fields"]!, (long)all["version"]!);
    }

    /// <summary>A body exactly as given, byte for byte, whether or not it is valid text.</summary>
    public Task<HttpResponseMessage> PutBytesAsync(string collection, string id, byte[] body, string? token = null)
    {
        var content = new ByteArrayContent(body);
        // Set by hand because ByteArrayContent has no content type of its own. No charset is
        // declared here, unlike the string bodies, which say utf-8.
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return Send(HttpMethod.Put, $"/v1/documents/{collection}/{id}", content, token);
    }

    /// <summary>Opens a run at <paramref name="startDepth"/>; its id.</summary>
    public async Task<string> OpenRunAsync(long startDepth = 0)
    {
        using var response = await PostAsync("/v1/runs", $"{{\"startDepth\":{startDepth}}}");
        Assert.Equal(HttpStatusCode.Created, response.StatusCode);
        return (await response.Content.ReadFromJsonAsync<JsonElement>()).GetProperty("run").GetString()!;
    }

    /// <summary>
    /// Returns the raw response, as SubmitAsync does, because tests expect refusals here;
    /// OpenRunAsync insists on 201 instead.
    /// </summary>
    public Task<HttpResponseMessage> EndRunAsync(string run, long depth) => PostAsync($"/v1/runs/{run}/end", $"{{\"depth\":{depth}}}");

    public Task<HttpResponseMessage> SubmitAsync(long score) => PostAsync("/v1/leaderboards/all/scores", $"{{\"score\":{score}}}");

    /// <summary>POST with a token (this player's unless given).</summary>
    public Task<HttpResponseMessage> PostAsync(string path, string json, string? token = null) =>
        Send(HttpMethod.Post, path, new StringContent(json, Encoding.UTF8, "application/json"), token);

    private Task<HttpResponseMessage> Send(HttpMethod method, string path, string? json, string? token) =>
        Send(method, path, json is null ? null : new StringContent(json, Encoding.UTF8, "application/json"), token);

    private async Task<HttpResponseMessage> Send(HttpMethod method, string path, HttpContent? content, string? token)
    {
        // Disposing the request also disposes its content, so the method must await the reply
        // before it returns. SendAsync buffers the whole response by default, which keeps the body
        // readable for the caller, who disposes the response.
        using var request = new HttpRequestMessage(method, path);
        token ??= Token;
        // An empty token leaves the Authorization header out altogether, which is how tests send a
        // request without signing in.
        if (token.Length > 0)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
        request.Content = content;
        return await Server.Http.SendAsync(request);
    }
}
