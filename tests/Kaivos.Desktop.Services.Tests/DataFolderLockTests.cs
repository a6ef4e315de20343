/*
 * Checks that a data folder has one holder at a time, between processes and within one. Helper
 * starts a real child process that tries to lock the test's temporary folder and answers with a
 * line on its output, while DataFolderLock.Take is also called directly and gives either the lock
 * or null with the problem.
 */
using System.Diagnostics;

namespace Kaivos.Desktop.Services.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Deleting_the_lock_file_does_not_let_a_second_copy_in_and_the_folder_is_free_once_the_first_ends()
    {
        using (var first = Helper())
        {
            try
            {
                // Blocks until the child reports, so the file is not deleted before the lock is
                // held.
                Assert.Equal("locked", first.StandardOutput.ReadLine());
                File.Delete(folder.File(DataFolderLock.FileName));

                using (var second = Helper())
                {
                    var answer = second.StandardOutput.ReadLine();
                    second.StandardInput.Close();
                    second.WaitForExit();
                    // A child that ends without a word gives a null answer; the comparison is then
                    // null, which Assert.True rejects.
                    Assert.True(answer?.StartsWith("refused", StringComparison.Ordinal), $"a second process took the folder: {answer}");
                    Assert.Contains("another running copy of the game holds it", answer, StringComparison.Ordinal);
                }
                Assert.Null(DataFolderLock.Take(folder.Path, out var inUse));
                Assert.Equal(StorageTrouble.InUse, inUse?.Kind);
            }
            finally
            {
                first.Kill(); // no clean-up runs: the system lets go of the locks
                // Kill returns before the process is gone, and the Take below would otherwise race
                // with its end.
                first.WaitForExit();
            }
        }
        using var after = DataFolderLock.Take(folder.Path, out var problem);
        Assert.Null(problem);
        Assert.NotNull(after);
    }

    [Fact]
    public void A_lock_given_back_can_be_taken_again_in_the_same_process()
    {
        var first = DataFolderLock.Take(folder.Path, out _);
        Assert.NotNull(first);
        Assert.Null(DataFolderLock.Take(folder.Path, out var inUse));
        Assert.Equal(StorageTrouble.InUse, inUse?.Kind);
        first.Dispose();
        using var again = DataFolderLock.Take(folder.Path, out var problem);
        Assert.Null(problem);
    }

    /// <summary>
    /// The caller owns the returned process and has to dispose it.
    /// </summary>
    private Process Helper()
    {
        // Redirecting the streams requires UseShellExecute to be false.
        var start = new ProcessStartInfo(KillDuringSaveTests.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kaivos.StoreKillHelper.dll"));
        start.ArgumentList.Add("lock");
        start.ArgumentList.Add(folder.Path);
        return Process.Start(start)!;
    }
}
