using Kaivos.Game.Collection;
using Kaivos.Game.Online;
using Kaivos.Game.Shell;
using Kaivos.Game.Tests.Platform;

namespace Kaivos.Game.Tests.Online;

public sealed class SavingTroubleTests
{
    [Fact]
    public void A_failed_save_is_logged_told_once_kept_and_tried_again_with_longer_waits_until_it_lands()
    {
        FailingDocumentStore? failing = null;
        using var h = new GameHarness(adjust: s => s with { Documents = failing = new FailingDocumentStore(s.Documents!, s.Dispatcher) });
        var full = new StorageProblem("/data/kaivos.db", StorageTrouble.DiskFull, "the disk is full");
        // Set only once the harness is built, so start-up runs against a working store and the
        // gain below meets the full disk.
        failing!.FailWith = full;

        CollectionManager.instance.ModifyAmount("Currency", 40, null);
        h.Seconds(0.2f);

        Assert.Equal(full, CloudManager.instance.SaveFailure());
        Assert.Contains(h.Log.Lines, l => l.Level == Engine.Platform.LogLevel.Error && l.Message.Contains("Saving progress failed", StringComparison.Ordinal));
        var notice = h.Scene.Find("Canvas/Storage Watch")!.GetRequiredComponent<StorageNotice>();
        Assert.True(notice.panel!.ActiveSelf);
        Assert.Equal("The disk is full: nothing more fits in /data/kaivos.db. Your progress is kept in the game, and saving is tried again until it works.",
            notice.message!.Content);
        notice.Dismiss();

        // Tried again after 1 s, then 2 s, then 4 s: a full disk is not hammered, and the player is not told again.
        var asked = failing.WritesAsked;
        // Counted from the gain, these waits end at about 1.3, 2.8 and 3.5 s, while tries fall due
        // near 1 and 3 s. So the count rises by one, stays, then rises again.
        h.Seconds(1.1f);
        Assert.Equal(asked + 1, failing.WritesAsked);
        h.Seconds(1.5f);
        Assert.Equal(asked + 1, failing.WritesAsked);
        h.Seconds(0.7f);
        Assert.Equal(asked + 2, failing.WritesAsked);
        Assert.False(notice.panel.ActiveSelf, "the same trouble was told twice");
        Assert.Equal(40, CloudManager.instance.ReadAmount("currency")); // kept in memory all along

        // Closing the game now is held once, saying so; closing again goes through.
        Assert.True(notice.HoldLeaving());
        Assert.Equal("Your progress is not saved yet", notice.heading!.Content);
        Assert.Equal("The disk is full: nothing more fits in /data/kaivos.db. Close the game again to quit without it, or play on while saving is tried again.",
            notice.message!.Content);
        Assert.False(notice.HoldLeaving());
        notice.Dismiss();

        failing.FailWith = null;
        h.Seconds(8.2f); // the held close tried once more, so the next try waits 8 s
        Assert.Null(CloudManager.instance.SaveFailure());
        Assert.Equal(40L, h.Documents.Read(h.Dispatcher, CloudManager.usersKey, GameHarness.PlayerId).Fields!["currency"]);
    }

    // stored value, gain, what the store then holds
    public static TheoryData<object, int, object> Balances => new()
    {
        { 2_147_483_640L, 10, (long)int.MaxValue },      // stops at the limit instead of wrapping to −2,147,483,646
        { "abc", 10, 10L },                               // a value the game cannot read is kept aside at load; gains count from 0
        { 5_000_000_000L, 10, (long)int.MaxValue },       // brought into range at load
    };

    [Theory]
    [MemberData(nameof(Balances))]
    public void A_gain_never_wraps_a_balance_and_is_not_blocked_by_a_value_it_cannot_read(object stored, int gain, object expected)
    {
        using var f = new CloudFixture();
        f.Put(CloudManager.usersKey, "u1", new() { ["currency"] = stored, ["hiscore"] = 3L });
        f.SignInAndLoad("u1");

        CollectionManager.instance.ModifyAmount("Currency", gain, null);
        f.Cloud.Write("hiscore", 4);
        f.Frames(3);

        Assert.Equal(expected, f.Stored("u1")!["currency"]);
        Assert.Equal(4L, f.Stored("u1")!["hiscore"]); // the rest of the profile still saves
    }

    [Fact]
    public void A_stored_number_too_large_for_any_type_is_kept_and_does_not_block_saving_the_rest()
    {
        using var f = new CloudFixture();
        // This fixture runs only to create the database and its table. It is closed before the row
        // is inserted by hand, and the second fixture then opens the same folder.
        f.Close();
        // Without pooling, disposing the connection really closes the file, so no handle lingers
        // when the game opens it again.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={f.Folder.File(SqliteDocumentStore.FileName)};Pooling=False"))
        {
            c.Open();
            using var command = c.CreateCommand();
            // 1e400 is beyond the largest double, about 1.8e308, so the JSON is written as raw
            // text.
            command.CommandText = "INSERT INTO documents VALUES ('users', 'u1', '{\"stats\": {\"gamesPlayed\": 1e400}, \"currency\": 5}', 1);";
            command.ExecuteNonQuery();
        }
        using var g = new CloudFixture(f.Folder);
        g.SignInAndLoad("u1");

        g.Cloud.Write("currency", 6);
        g.Frames(3);

        var stored = g.Stored("u1")!;
        Assert.Equal(6L, stored["currency"]);
        // Comparing the text shows that the number came back as written, not as infinity or zero,
        // though the game itself reads the stat as 0.
        Assert.Equal("1e400", ((Dictionary<string, object?>)stored["stats"]!)["gamesPlayed"]!.ToString());
        Assert.Equal(0, g.Cloud.GetStat("gamesPlayed"));
    }
}
