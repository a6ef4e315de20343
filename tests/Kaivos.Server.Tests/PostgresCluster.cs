/*
 * Finds the PostgreSQL tools, creates and starts a private cluster in the constructor, and gives
 * each caller a database of its own. xUnit builds one instance for the collection defined at the
 * end and hands it to the test classes that name it. A failed start is kept as a message instead
 * of thrown, unless CI is set, and NewDatabase turns it into a skip through Require. Dispose
 * undoes the setup in order: stop the server, drop pooled connections, delete the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Npgsql;

namespace Kaivos.Server.Tests;

/// <summary>
/// A throw-away PostgreSQL cluster: initdb into a temp folder, a free port on 127.0.0.1, removed at the end.
/// PostgreSQL refuses to run as root, so under root the cluster belongs to the "postgres" user (or "nobody").
/// When no cluster can be started the tests skip, saying why, except under CI, where they fail.
/// </summary>
public sealed class PostgresCluster : IDisposable
{
    /// <summary>
    /// Holds the data directory, the server log and the Unix socket, so deleting it removes the
    /// whole cluster.
    /// </summary>
    private readonly string folder;
    /// <summary>
    /// The user the PostgreSQL tools run as; null means the current user, with no switch.
    /// </summary>
    private readonly string? runAs;
    private readonly string bin = "";
    private int databases;

    public PostgresCluster()
    {
        folder = Path.Combine(Path.GetTempPath(), $"kaivos-pg-{Guid.NewGuid():N}");
        try
        {
            bin = FindBinaries() ?? throw new InvalidOperationException(
                "no PostgreSQL found (initdb and pg_ctl on PATH, in /usr/local/bin or /usr/lib/postgresql/*/bin); install Debian's postgresql");
            Directory.CreateDirectory(folder);
            runAs = Environment.UserName == "root" ? (UserExists("postgres") ? "postgres" : "nobody") : null;
            if (runAs is not null)
            {
                // Must come before initdb, which runs as that user and creates the data directory
                // inside this folder.
                Run("chown", runAs, folder);
            }
            Port = FreePort();
            // Trust authentication is why the connection strings carry no password. The user named
            // here is the one they log in with.
            RunPg("initdb", "-D", DataDir, "-U", "kaivos", "--auth=trust", "-E", "UTF8", "--no-sync");
            // The -w switch waits until the server accepts connections, for up to 60 seconds,
            // which stays inside the two minutes Run allows. Two processes with full pools of 100
            // come to 200 connections, under the 300 set here.
            RunPg("pg_ctl", "-D", DataDir, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60", "-o",
                $"-p {Port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=300 -c fsync=on", "start");
            Started = true;
        }
        catch (Exception e)
        {
            Failure = $"PostgreSQL could not be started: {e.Message}";
            if (Environment.GetEnvironmentVariable("CI") is { Length: > 0 })
            {
                // An object whose constructor throws never reaches the caller, so nobody else
                // could remove the folder.
                Dispose();
                throw new InvalidOperationException(Failure, e);
            }
        }
    }

    public bool Started { get; }

    public string? Failure { get; }

    public int Port { get; }

    private string DataDir => Path.Combine(folder, "data");

    /// <summary>Skips the calling test when there is no cluster.</summary>
    public void Require() => Skip.IfNot(Started, Failure);

    /// <summary>A new, empty database of its own; its connection string.</summary>
    public string NewDatabase()
    {
        Require();
        // The process id and an atomic counter keep names distinct even for parallel callers, for
        // example kaivos_4711_2.
        var name = $"kaivos_{Environment.ProcessId}_{Interlocked.Increment(ref databases)}";
        // CREATE DATABASE needs a connection to a database that already exists, so it is sent from
        // the built-in "postgres" one.
        using (var admin = new NpgsqlConnection(ConnectionString("postgres")))
        {
            admin.Open();
            using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin); // a name made here, not input
            create.ExecuteNonQuery();
        }
        return ConnectionString(name);
    }

    public string ConnectionString(string database) =>
        $"Host=127.0.0.1;Port={Port};Username=kaivos;Database={database};Pooling=true;Maximum Pool Size=100;Timeout=30";

    public void Dispose()
    {
        if (Started)
        {
            try
            {
                // Immediate mode skips the orderly shutdown; the data is deleted next, so it need
                // not be left consistent.
                RunPg("pg_ctl", "-D", DataDir, "-m", "immediate", "-w", "stop");
            }
            catch (InvalidOperationException)
            {
                // Already gone; the folder goes anyway.
            }
        }
        // Pooled connections outlive the code that opened them and would still point at the
        // stopped server.
        NpgsqlConnection.ClearAllPools();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private void RunPg(string tool, params string[] args)
    {
        var path = Path.Combine(bin, tool);
        if (runAs is null)
        {
            Run(path, args);
        }
        else
        {
            // The double dash ends runuser's own options, so switches such as -D reach the
            // PostgreSQL tool.
            Run("runuser", ["-u", runAs, "--", path, .. args]);
        }
    }

    private static void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            // Each argument is passed whole, without shell quoting, so the -o value with its
            // spaces stays one argument.
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start");
        // Both streams are drained while the process runs; otherwise a full pipe could block it
        // and the wait below would time out.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException($"{file} took too long");
        }
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited with {process.ExitCode}: {error.Result}{output.Result}");
        }
    }

    /// <summary>
    /// Searches PATH first, then /usr/local/bin, then the versioned folders in descending text
    /// order, so 16 comes before 15. A folder counts only if it holds both initdb and pg_ctl; null
    /// means none does.
    /// </summary>
    private static string? FindBinaries()
    {
        var candidates = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Append("/usr/local/bin")
            .Concat(Directory.Exists("/usr/lib/postgresql")
                ? Directory.GetDirectories("/usr/lib/postgresql").OrderDescending().Select(d => Path.Combine(d, "bin"))
                : []);
        foreach (var dir in candidates)
        {
            var initdb = Path.Combine(dir, "initdb");
            if (File.Exists(initdb) && File.Exists(Path.Combine(dir, "pg_ctl")))
            {
                // A link in /usr/local/bin points into the real folder, where the server binary lives too.
                var real = new FileInfo(initdb).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? initdb;
                return Path.GetDirectoryName(real);
            }
        }
        return null;
    }

    /// <summary>
    /// The colon ends the name field, so "postgres" does not match a user called "postgres2".
    /// </summary>
    private static bool UserExists(string name) => File.ReadLines("/etc/passwd").Any(l => l.StartsWith(name + ":", StringComparison.Ordinal));

    /// <summary>
    /// Binding to port 0 lets the system pick a free port. The listener closes on return, which
    /// frees the port for the server.
    /// </summary>
    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}

/// <summary>
/// Ties the name to the fixture: classes marked with this collection share one cluster and do not
/// run in parallel with each other.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>
{
    public const string Name = "postgres";
}
