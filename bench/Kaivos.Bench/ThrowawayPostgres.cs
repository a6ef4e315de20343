/*
 * Runs a live PostgreSQL server for the lifetime of one object. The constructor works in a fixed
 * order, finding the tools, making the folder, picking the port, then running initdb, pg_ctl start
 * and createdb, each of which needs what the one before left behind. Run waits for each tool and
 * turns a non-zero exit code into an InvalidOperationException. Dispose stops the server, drops
 * the pooled connections and deletes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Kaivos.Bench;

/// <summary>
/// A PostgreSQL cluster of the bench's own in a temp folder on a free port of 127.0.0.1 (initdb from PATH or
/// /usr/lib/postgresql/*/bin), with fsync on as in production, removed at the end. Under root it belongs
/// to the "postgres" user, since PostgreSQL refuses to run as root.
/// </summary>
internal sealed class ThrowawayPostgres : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"kaivos-bench-pg-{Guid.NewGuid():N}");
    private readonly string bin;
    private readonly string? runAs;

    public ThrowawayPostgres()
    {
        bin = FindBinaries() ?? throw new InvalidOperationException("no PostgreSQL found (initdb and pg_ctl); install Debian's postgresql");
        Directory.CreateDirectory(folder);
        runAs = Environment.UserName == "root" ? "postgres" : null;
        if (runAs is not null)
        {
            // Root made the folder, and initdb, run as the other user, has to create the data
            // folder inside it.
            Run("chown", runAs, folder);
        }
        // Port 0 lets the system choose a free port. The listener is closed before the server
        // starts, since the server has to bind the same number.
        using (var listener = new TcpListener(IPAddress.Loopback, 0))
        {
            listener.Start();
            Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        }
        RunPg("initdb", "-D", DataDir, "-U", "kaivos", "--auth=trust", "-E", "UTF8", "--no-sync");
        // With -w, pg_ctl waits up to 60 seconds for the server to be up, so createdb can connect
        // straight after.
        RunPg("pg_ctl", "-D", DataDir, "-l", Path.Combine(folder, "server.log"), "-w", "-t", "60", "-o",
            $"-p {Port} -k {folder} -c listen_addresses=127.0.0.1 -c max_connections=300 -c fsync=on", "start");
        RunPg("createdb", "-h", "127.0.0.1", "-p", Port.ToString(System.Globalization.CultureInfo.InvariantCulture), "-U", "kaivos", "bench");
    }

    public int Port { get; }

    public string ConnectionString => $"Host=127.0.0.1;Port={Port};Username=kaivos;Database=bench;Maximum Pool Size=100;Timeout=30";

    private string DataDir => Path.Combine(folder, "data");

    public void Dispose()
    {
        try
        {
            // An immediate stop skips the clean shutdown, as the data is deleted next. A failed
            // stop is swallowed so that the steps below still run.
            RunPg("pg_ctl", "-D", DataDir, "-m", "immediate", "-w", "stop");
        }
        catch (InvalidOperationException)
        {
        }
        Npgsql.NpgsqlConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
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
            Run("runuser", ["-u", runAs, "--", path, .. args]);
        }
    }

    private static void Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{file} did not start");
        // Both pipes are drained while the tool runs: a full one left unread would block the tool,
        // and WaitForExit would never return.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{file} {string.Join(' ', args)} exited with {process.ExitCode}: {error.Result}{output.Result}");
        }
    }

    private static string? FindBinaries()
    {
        var candidates = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Concat(Directory.Exists("/usr/lib/postgresql")
                ? Directory.GetDirectories("/usr/lib/postgresql").OrderDescending().Select(d => Path.Combine(d, "bin"))
                : []);
        foreach (var dir in candidates)
        {
            var initdb = Path.Combine(dir, "initdb");
            if (File.Exists(initdb) && File.Exists(Path.Combine(dir, "pg_ctl")))
            {
                // When initdb is a link, the other tools are run from its final target's folder;
                // for a plain file the link target is null and its own path is kept.
                var real = new FileInfo(initdb).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? initdb;
                return Path.GetDirectoryName(real);
            }
        }
        return null;
    }
}
