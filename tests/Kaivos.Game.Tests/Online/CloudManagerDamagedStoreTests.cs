/*
 * Runs CloudManager over save storage that is reported as damaged, once through a real SQLite file
 * full of noise and once through a problem set on the sign-in service. In both cases play goes on
 * in memory while no write reaches the store.
 */
using Kaivos.Game.Online;
using Kaivos.Game.Platform;
using Kaivos.Game.Tests.Platform;

namespace Kaivos.Game.Tests.Online;

public sealed class CloudManagerDamagedStoreTests
{
    [Fact]
    public void A_damaged_save_file_is_kept_the_game_still_starts_and_nothing_is_saved()
    {
        using var folder = new TempFolder();
        var path = folder.File(SqliteDocumentStore.FileName);
        var damaged = new byte[20000];
        // The fixed seed gives the same noise on each run. The header copied over it next makes
        // the file begin like a database, so only what follows is wrong.
        new Random(5).NextBytes(damaged);
        "SQLite format 3\0"u8.CopyTo(damaged);
        File.WriteAllBytes(path, damaged);

        using (var f = new CloudFixture(folder))
        {
            Assert.Equal(path, f.Cloud.SaveProblem()?.Path);
            f.SignIn("u1");
            f.Cloud.LoadYourUser();
            f.Frames(3);
            Assert.True(f.Cloud.IsLoaded(), "a damaged save file must not hold the game at the sign-in screen");
            Assert.Empty(f.Cloud.settings);

            f.Cloud.Write("currency", 10);
            f.Frames(3);
            Assert.Equal(10, f.Cloud.ReadAmount("currency")); // the session plays on in memory
            Assert.Empty(f.Store.Writes);
        }

        // Compared after the fixture is disposed, so a change made while closing would show as
        // well.
        Assert.Equal(damaged, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_damaged_account_file_stops_saves_for_the_session_guest()
    {
        using var f = new CloudFixture();
        f.Auth.Problem = new StorageProblem("/data/account.json", StorageTrouble.Damaged, "it is not valid JSON");
        f.SignInAndLoad("session-guest");
        f.Cloud.Write("currency", 10);
        f.Frames(3);
        Assert.Empty(f.Store.Writes);
        Assert.Equal("/data/account.json", f.Cloud.SaveProblem()!.Path);
    }
}
