using System.Diagnostics;

namespace Kaivos.Desktop.Services.Tests;

/// <summary>
/// A small RAM disk of the test's own (needs root, as CI has): it fills up for real and can be made
/// read-only, which file permissions cannot do for root. Unmounted and removed afterwards.
/// </summary>
internal sealed class ScratchDisk : IDisposable
{
    private readonly List<string> mounts = [];

    private readonly string? image;
    private readonly string? device;

    /// <param name="failing">
    /// A disk that can be made to fail: a file system on a loop device, whose backing file <see cref="Break"/>
    /// takes away, so that every write to the disk ends in an I/O error (EIO) as on a dying drive.
    /// </param>
    public ScratchDisk(int kilobytes, bool failing = false)
    {
        Path = Directory.CreateTempSubdirectory("kaivos-disk-").FullName;
        if (!failing)
        {
            Mount($"-t tmpfs -o size={kilobytes}k tmpfs {Path}", Path);
            return;
        }
        image = Path + ".img";
        using (var f = new FileStream(image, FileMode.CreateNew))
        {
            f.SetLength(kilobytes * 1024L);
        }
        Run("mkfs.ext4", $"-q -F {image}");
        device = Output("losetup", $"-f --show {image}").Trim();
        Mount($"-o errors=continue {device} {Path}", Path);
    }

    public static bool CanMount { get; } = Environment.UserName == "root" && System.IO.File.Exists("/bin/mount");

    /// <summary>Loop devices and ext4 too, for a disk that fails.</summary>
    public static bool CanFail { get; } = CanMount && System.IO.File.Exists("/dev/loop-control") && System.IO.File.Exists("/sbin/mkfs.ext4");

    /// <summary>Why a test that needs a disk of its own is skipped here.</summary>
    public static string CannotMount { get; } = Environment.UserName != "root"
        ? $"a disk that really fills (or is read-only even to root) is a RAM disk of the test's own, and mounting one needs root; this runs as {Environment.UserName}"
        : "a disk of the test's own needs /bin/mount, which this machine lacks";

    /// <summary>Why a test that needs a failing disk is skipped here.</summary>
    public static string CannotFail { get; } = CanMount
        ? "a failing disk is ext4 on a loop device, and this machine lacks /dev/loop-control or /sbin/mkfs.ext4"
        : CannotMount;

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

    /// <summary>Takes the failing disk's device away under its file system: what is cached still reads, every write fails.</summary>
    public void Break()
    {
        Run("sync", $"-f {Path}"); // what was written before stays readable from the cache, and no old write is still pending
        using (var f = new FileStream(image!, FileMode.Open))
        {
            f.SetLength(0);
        }
        Run("losetup", $"-c {device}");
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
        if (device is not null)
        {
            Run("losetup", $"-d {device}", check: false);
            System.IO.File.Delete(image!);
        }
        Directory.Delete(Path, recursive: true);
    }

    private void Mount(string arguments, string target)
    {
        Run("mount", arguments);
        mounts.Add(target);
    }

    private static void Run(string command, string arguments, bool check = true) => Output(command, arguments, check);

    private static string Output(string command, string arguments, bool check = true)
    {
        using var p = Process.Start(new ProcessStartInfo(command, arguments)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (check && p.ExitCode != 0)
        {
            throw new InvalidOperationException($"{command} {arguments}: {error}");
        }
        return output.Result;
    }
}
