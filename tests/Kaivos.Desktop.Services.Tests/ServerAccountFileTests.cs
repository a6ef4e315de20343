/*
 * Checks that opening a ServerConnection for a different server sets the stored account aside
 * instead of losing it, and that returning to the first server brings it back. The tests write the
 * account file by hand and then open connections on that same path, so each step finds only what
 * the one before left in the temp folder.
 */
using System.Text.Json;
using Kaivos.Engine.Platform;

namespace Kaivos.Desktop.Services.Tests;

public sealed class ServerAccountFileTests : IDisposable
{
    private static readonly Uri Home = new("http://127.0.0.1:9/");
    private static readonly Uri Elsewhere = new("http://127.0.0.2:9/");

    private readonly TempFolder folder = new();
    private readonly MemoryLogSink logSink = new();

    private string AccountFile => folder.File(ServerConnection.AccountFileName);

    public void Dispose() => folder.Dispose();

    private void WriteAccount(string path, Uri server, string uid) =>
        File.WriteAllText(path, JsonSerializer.Serialize(new { Server = server.ToString(), Uid = uid, Secret = "s-" + uid, SignedIn = true }));

    /// <summary>
    /// Opens and disposes a connection per call, so each call acts like a fresh start of the game
    /// and the files it moved are what the next call finds.
    /// </summary>
    private string? UidOn(Uri server)
    {
        using var connection = new ServerConnection(server, AccountFile, new EngineLog(logSink));
        Assert.Null(connection.Problem);
        return connection.Uid;
    }

    [Fact]
    public void Pointing_the_game_at_another_server_and_back_keeps_both_accounts()
    {
        WriteAccount(AccountFile, Home, "home-account");

        Assert.Null(UidOn(Elsewhere));
        var kept = ServerConnection.KeptAccountFile(AccountFile, Home.ToString());
        Assert.Contains("home-account", File.ReadAllText(kept), StringComparison.Ordinal);

        // The other server's guest account, once made, is written where the home one was.
        WriteAccount(AccountFile, Elsewhere, "elsewhere-account");
        // The accounts trade places here: the home copy moves back into the account file, so its
        // kept path must be empty afterwards, and the elsewhere account must survive for the next
        // call.
        Assert.Equal("home-account", UidOn(Home));
        Assert.False(File.Exists(kept));
        Assert.Equal("elsewhere-account", UidOn(Elsewhere));
        Assert.Equal("home-account", UidOn(Home));
    }

    [Fact]
    public void An_account_file_that_cannot_be_kept_aside_is_left_as_it_is_and_nothing_is_written_to_it()
    {
        WriteAccount(AccountFile, Home, "home-account");
        // A folder where the kept copy would go: the move fails, and the only key to the home account must stay.
        Directory.CreateDirectory(ServerConnection.KeptAccountFile(AccountFile, Home.ToString()));
        var before = File.ReadAllText(AccountFile);

        using var connection = new ServerConnection(Elsewhere, AccountFile, new EngineLog(logSink));

        // The connection reports a problem and has no Uid, rather than taking the home account for
        // this server's.
        Assert.NotNull(connection.Problem);
        Assert.Null(connection.Uid);
        Assert.Equal(before, File.ReadAllText(AccountFile));
    }
}
