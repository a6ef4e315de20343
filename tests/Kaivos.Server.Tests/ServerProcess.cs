/*
 * Launches the server DLL from the test output folder with dotnet and hands it to a test only once
 * it answers over HTTP. StartAsync picks the address, starts the process and polls it, and the
 * private constructor leaves that as the way in. Kill ends the process abruptly mid-test, and
 * Dispose does the same if it is still running.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Kaivos.Server.Tests;

/// <summary>The server as its own process, as it runs in production, so it can be killed outright.</summary>
public sealed class ServerProcess : IDisposable
{
    private readonly Process process;

    private ServerProcess(Process process, Uri address)
    {
        this.process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<ServerProcess> StartAsync(string connectionString, int? port = null)
    {
        var chosen = port ?? FreePort();
        var address = new Uri($"http://127.0.0.1:{chosen}");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kaivos.Server.dll"));
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add(address.ToString());
        foreach (var a in RunningServer.Arguments(connectionString))
        {
            start.ArgumentList.Add(a);
        }
        var process = Process.Start(start)!;
        // Both pipes are redirected, so they must be drained: a full pipe buffer would block the
        // server on its next write. The empty handlers discard the text.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var probe = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(2) };
        var until = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            Assert.False(process.HasExited, $"the server process exited with {(process.HasExited ? process.ExitCode : 0)}");
            try
            {
                using var answer = await probe.GetAsync("/v1/documents/users/x");
                // The probe sends no credentials, so a 401 shows that routing and authentication
                // are up. Other statuses, refused connections and 2 s timeouts lead to another try
                // after 100 ms.
                if (answer.StatusCode == HttpStatusCode.Unauthorized)
                {
                    return new ServerProcess(process, address);
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            Assert.True(DateTime.UtcNow < until, "the server process did not answer in 60 s");
            await Task.Delay(100);
        }
    }

    /// <summary>SIGKILL: no shutdown of any kind.</summary>
    public void Kill()
    {
        process.Kill();
        // Kill only requests termination; waiting ensures the process has ended before the caller
        // goes on.
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            Kill();
        }
        process.Dispose();
    }

    public static int FreePort()
    {
        // Port 0 makes the system choose a port, and disposing the listener on return releases it
        // for the server.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
