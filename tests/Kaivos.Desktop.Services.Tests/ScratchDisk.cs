using System.Diagnostics;

namespace Kaivos.Desktop.Services.Tests;

/// <summary>
/// A small RAM disk of the test's own (needs root, as CI has): it fills up for real and can be made
/// read-only, which file permissions cannot do for root. Unmounted and removed afterwards.
/// </summary>
internal sealed class ScratchDisk : IDisposable
{
    private readonly List<string> mounts = [];

    public ScratchDisk(int kilobytes)
    {
        Path = Directory.CreateTempSubdirectory("kaivos-disk-").FullName;
        Mount($"-t tmpfs -o size={kilobytes}k tmpfs {Path}", Path);
    }

    public static bool CanMount { get; } = Environment.UserName == "root" && System.IO.File.Exists("/bin/mount");

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Takes every byte left.</summary>
    public void Fill()
    {
        using var filler = new FileStream(File("filler"), FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true)
            {
                filler.Write(block);
                filler.Flush();
            }
        }
        catch (IOException)
        {
        }
    }

    public void Resize(int kilobytes) => Run("mount", $"-o remount,size={kilobytes}k {Path}");

    /// <summary>Makes the whole disk read-only, or one file on it (a read-only bind mount over the file).</summary>
    public void ReadOnly(string? file = null)
    {
        if (file is null)
        {
            Run("mount", $"-o remount,ro {Path}");
            return;
        }
        Mount($"--bind {file} {file}", file);
        Run("mount", $"-o remount,ro,bind {file}");
    }

    public void Dispose()
    {
        for (var i = mounts.Count - 1; i >= 0; i--)
        {
            Run("umount", $"-l {mounts[i]}", check: false);
        }
        Directory.Delete(Path, recursive: true);
    }

    private void Mount(string arguments, string target)
    {
        Run("mount", arguments);
        mounts.Add(target);
    }

    private static void Run(string command, string arguments, bool check = true)
    {
        using var p = Process.Start(new ProcessStartInfo(command, arguments) { RedirectStandardError = true, UseShellExecute = false })!;
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (check && p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{command} {arguments}: {error}");
        }
    }
}
