using System.ComponentModel;
using System.Diagnostics;
using Kaivos.Engine.Platform;
using Kaivos.Game.Platform;

namespace Kaivos.Desktop.Services;

/// <summary>
/// Opens web pages with the desktop's <c>xdg-open</c>. Links can come from the remote settings, so only an
/// absolute http or https address is opened, and it goes to the program as one argument, never through a
/// shell: no address can run a command, open a local file or start another program. Anything else is
/// refused and logged.
/// </summary>
public sealed class XdgWebOpener(EngineLog log, string program = "xdg-open") : IWebOpener
{
    /// <summary>The longest address opened; anything longer is not a link of ours.</summary>
    public const int MaxLength = 2048;

    public bool Open(string address)
    {
        if (!IsWebAddress(address, out var uri))
        {
            log.Warning($"Not opened: '{Shown(address)}' is not an http or https address");
            return false;
        }
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        try
        {
            // The browser outlives this call; the process object is only let go, not waited for.
            using var opener = Process.Start(start);
            log.Info($"Opened {uri.AbsoluteUri} with {program}");
            return opener is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Warning($"Could not open {uri.AbsoluteUri} with {program}: {e.Message}");
            return false;
        }
    }

    /// <summary>An absolute http or https address with a host, of a sane length.</summary>
    public static bool IsWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || address.Length > MaxLength
            || !Uri.TryCreate(address.Trim(), UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) || parsed.Host.Length == 0)
        {
            return false;
        }
        uri = parsed;
        return true;
    }

    // A refused address is shown in the log as a short line with no control characters of its own.
    private static string Shown(string? address)
    {
        if (address is null)
        {
            return "";
        }
        var cut = address.Length > 120 ? address[..120] + "…" : address;
        return string.Concat(cut.Select(c => char.IsControl(c) ? '?' : c));
    }
}
