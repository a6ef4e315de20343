/*
 * Checks how CloudManager keeps a player's profile in memory and when it saves it. A write changes
 * the in-memory map at once, and a save follows two frame ends after the last change, provided
 * that a user is signed in and the profile is loaded. CloudFixture supplies the scene, a fake
 * sign-in and a real store on a temporary file, wrapped so that writes can be counted. Tests step
 * frames to let saves happen, then compare the recorded writes or the stored document with the
 * memory.
 */
using Kaivos.Engine.Platform;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;

namespace Kaivos.Game.Tests.Online;

public sealed class CloudManagerProfileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's profile or
    /// file.
    /// </summary>
    private readonly CloudFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Counts saves of user documents alone, leaving out writes to other collections.
    /// </summary>
    private int UserWrites => f.Store.Writes.Count(w => w.Collection == CloudManager.usersKey);

    [Fact]
    public void Nothing_is_kept_or_saved_while_nobody_is_signed_in()
    {
        f.Cloud.Write("currency", 10);
        f.Frames(3);
        Assert.Null(f.Cloud.Read("currency"));
        // Without a user the id is the text None, not null.
        Assert.Equal("None", f.Cloud.CurrentUid());
        Assert.Empty(f.Store.Writes);
    }

    [Fact]
    public void Writes_before_the_profile_is_loaded_stay_in_memory_and_are_not_saved()
    {
        // SignIn sets the current user but does not load the profile, which is the state this test
        // needs.
        f.SignIn("u1");
        f.Cloud.Write("currency", 10);
        f.Frames(3);
        Assert.Equal(10, f.Cloud.Read("currency"));
        Assert.Empty(f.Store.Writes);
    }

    [Fact]
    public void Ten_writes_in_one_frame_make_one_save_two_frame_ends_later()
    {
        f.SignInAndLoad("u1");
        // Taken after loading, because loading may itself start a save.
        var before = UserWrites;
        for (var i = 0; i < 10; i++)
        {
            f.Cloud.Write("key" + i, i);
        }
        f.Frame();
        Assert.Equal(before, UserWrites);
        f.Frame();
        Assert.Equal(before + 1, UserWrites);
        f.Frames(3);
        Assert.Equal(before + 1, UserWrites);

        var saved = f.Store.Writes[^1];
        Assert.Equal("u1", saved.Id);
        Assert.Equal("u1", saved.Fields["userId"]);
        for (var i = 0; i < 10; i++)
        {
            // The values were written as int but the saved document holds them as long.
            Assert.Equal((long)i, saved.Fields["key" + i]);
        }
        Assert.Equal(9L, f.Stored("u1")!["key9"]);
    }

    [Fact]
    public void A_write_while_the_save_waits_puts_it_off_by_two_more_frame_ends()
    {
        f.SignInAndLoad("u1");
        var before = UserWrites;
        f.Cloud.Write("currency", 1);
        f.Frame();
        f.Cloud.Write("currency", 2);
        f.Frame();
        // Two frames have passed since the first write but one since the second, so nothing is
        // saved yet. The next frame completes the second write's wait, and the save carries the
        // value 2.
        Assert.Equal(before, UserWrites);
        f.Frame();
        Assert.Equal(before + 1, UserWrites);
        Assert.Equal(2L, f.Store.Writes[^1].Fields["currency"]);
    }

    [Fact]
    public void Spending_from_a_small_balance_allocates_nothing_whether_or_not_a_save_waits_and_still_saves_once_after_the_last()
    {
        f.SignInAndLoad("u1");
        f.Cloud.Write("booster1", 100);
        f.Frames(3);
        // The quietest of a few spends, each after the last save is done and once more while it waits: the
        // runtime recompiling a method on a busy machine allocates once.
        var allocated = long.MaxValue;
        for (var i = 0; i < 5 && allocated > 0; i++)
        {
            // Three frames finish the previous round's save. The first spend below then meets no
            // waiting save and the second meets the one just started, so both paths are measured.
            f.Frames(3);
            var b0 = GC.GetAllocatedBytesForCurrentThread();
            f.Cloud.AddToAmount("booster1", -1);
            f.Cloud.AddToAmount("booster1", -1);
            // Keeps the lowest reading; the loop stops as soon as a round allocates nothing.
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - b0);
        }
        Assert.Equal(0, allocated);

        f.Frames(3);
        var before = UserWrites;
        f.Cloud.AddToAmount("booster1", -1);
        f.Frame();
        f.Cloud.AddToAmount("booster1", -1);
        f.Frame();
        Assert.Equal(before, UserWrites);
        f.Frame();
        Assert.Equal(before + 1, UserWrites);
        f.Frames(3);
        Assert.Equal(before + 1, UserWrites);
        // The loop runs one to five rounds of two spends, and two more follow it. That is 4 to 12
        // spends from 100, which leaves 96 down to 88.
        Assert.InRange(f.Cloud.ReadAmount("booster1"), 88, 96);
        Assert.Equal((long)f.Cloud.ReadAmount("booster1"), f.Store.Writes[^1].Fields["booster1"]);
    }

    [Fact]
    public void A_save_waiting_when_the_player_signs_out_writes_nothing()
    {
        f.SignInAndLoad("u1");
        var before = f.Store.Writes.Count;
        f.Cloud.Write("currency", 1);
        // Signing out comes before the first frame, so the save is still waiting when its user
        // disappears.
        f.Auth.CurrentUser = null;
        f.Frames(3);
        Assert.Equal(before, f.Store.Writes.Count);
    }

    /// <summary>
    /// Values whose text is not a whole number within int's range read as 0: 3,000,000,000 is above
    /// 2,147,483,647, and 12.5 has a fraction. 12.0 gives the text 12 and so reads as 12.
    /// </summary>
    public static TheoryData<object?, int> Amounts => new()
    {
        { null, 0 },
        { 1234, 1234 },
        { 1234L, 1234 },
        { -5L, -5 },
        { 3_000_000_000L, 0 },
        { "42", 42 },
        { "abc", 0 },
        { "", 0 },
        { 12.0, 12 },
        { 12.5, 0 },
        { true, 0 },
        { new Dictionary<string, object?>(), 0 },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void ReadAmount_parses_the_decimal_text_of_whatever_is_stored(object? stored, int expected)
    {
        f.SignIn("u1");
        // Set directly in the map, so the value is read exactly as given, without passing through
        // Write.
        f.Cloud.yourData["currency"] = stored;
        Assert.Equal(expected, f.Cloud.ReadAmount("currency"));
    }

    [Fact]
    public void Absent_keys_read_as_null_and_zero()
    {
        Assert.Null(f.Cloud.Read("currency"));
        Assert.Equal(0, f.Cloud.ReadAmount("currency"));
        Assert.Equal(0, f.Cloud.GetStat("gamesPlayed"));
        // An entry of the wrong shape must read as zero and not throw.
        f.Cloud.yourData["stats"] = "not a map";
        Assert.Equal(0, f.Cloud.GetStat("gamesPlayed"));
    }

    [Fact]
    public void A_32_bit_value_reads_back_the_same_after_a_reload_turns_it_64_bit()
    {
        f.SignInAndLoad("u1");
        f.Cloud.Write("currency", 123_456);
        f.AddStatsAndSave();

        // The first fixture must be closed before the second opens: it holds the same file, and
        // its managers are still published. The folder remains, since the second fixture is handed
        // it and does not own it. Dispose closes the first fixture again later, so closing twice
        // must be harmless.
        f.Close();
        using var next = new CloudFixture(f.Folder);
        next.SignInAndLoad("u1");
        Assert.IsType<long>(next.Cloud.Read("currency"));
        Assert.Equal(123_456, next.Cloud.ReadAmount("currency"));
        Assert.Equal(2, next.Cloud.GetStat("gamesPlayed"));
    }

    [Fact]
    public void AddStat_creates_the_map_adds_and_sets()
    {
        f.SignInAndLoad("u1");
        f.Cloud.AddStat("gamesPlayed", 1, true);
        var stats = Assert.IsType<Dictionary<string, object?>>(f.Cloud.Read("stats"));
        // In memory the stat is still the int that was added; it turns into a long in the saved
        // copy checked below.
        Assert.Equal(new Dictionary<string, object?> { ["gamesPlayed"] = 1 }, stats);
        f.Cloud.AddStat("gamesPlayed", 1, true);
        Assert.Equal(2, f.Cloud.GetStat("gamesPlayed"));
        // With false as the last argument the value replaces the old one: 2 becomes 5, not 7.
        f.Cloud.AddStat("gamesPlayed", 5, false);
        Assert.Equal(5, f.Cloud.GetStat("gamesPlayed"));
        f.Cloud.AddStat("blocksDestroyed", 40, true);
        f.Frames(2);
        var saved = Assert.IsType<Dictionary<string, object?>>(f.Store.Writes[^1].Fields["stats"]);
        Assert.Equal(5L, saved["gamesPlayed"]);
        Assert.Equal(40L, saved["blocksDestroyed"]);
    }

    [Fact]
    public void A_stat_that_is_not_a_number_is_logged_and_left_alone()
    {
        f.SignInAndLoad("u1");
        f.Cloud.yourData["stats"] = new Dictionary<string, object?> { ["gamesPlayed"] = "lots" };
        Assert.Equal(0, f.Cloud.GetStat("gamesPlayed"));
        f.Cloud.AddStat("gamesPlayed", 1, true);
        // The text must survive, since overwriting it with 1 would lose what was stored.
        Assert.Equal("lots", ((Dictionary<string, object?>)f.Cloud.Read("stats")!)["gamesPlayed"]);
        Assert.Contains(f.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("gamesPlayed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_value_the_store_cannot_hold_is_refused_and_later_saves_still_work()
    {
        f.SignInAndLoad("u1");
        f.Cloud.Write("where", new Uri("http://example.invalid"));
        f.Cloud.Write("currency", 3);
        f.Frames(2);
        // The refusal happens at the write, so the value does not enter the profile and cannot
        // spoil the save of the currency written after it.
        Assert.Null(f.Cloud.Read("where"));
        Assert.Equal(3L, f.Stored("u1")!["currency"]);
    }

    /// <summary>
    /// A null in a row means that the profile has no hiscore key. The guest must be strictly
    /// deeper: 120 beats 80, while 80 against 80 keeps the account. A guest without a hiscore loses
    /// to a loaded 80.
    /// </summary>
    [Theory]
    [InlineData(120, 80, true)]
    [InlineData(80, 80, false)]
    [InlineData(80, 120, false)]
    [InlineData(80, null, true)]
    [InlineData(null, 80, false)]
    [InlineData(80, "deep", true)] // a loaded hiscore that is not a number counts as none
    public void The_deeper_of_the_guest_and_the_loaded_profile_wins(object? guestHiscore, object? loadedHiscore, bool guestWins)
    {
        // The account's profile holds every balance and the first miner already, so loading it grants (and saves) nothing.
        var loadedDoc = new Dictionary<string, object?>
        {
            ["owner"] = "account", ["currency"] = 5, ["specialCurrency"] = 5, ["ticket"] = 5,
            ["booster0"] = 1, ["booster1"] = 1, ["booster2"] = 1, ["booster3"] = 1,
            ["Inventory"] = new Dictionary<string, object?> { ["Miners"] = new Dictionary<string, object?> { [DefinitionsManager.instance.miners[0].itemId] = 1 } },
            // Its refill timers are set and not yet due, so the timers write nothing either.
            ["Timers"] = Game.Tests.Store.TimerTests.NotDue(),
        };
        if (loadedHiscore is not null)
        {
            loadedDoc["hiscore"] = loadedHiscore;
        }
        f.Put(CloudManager.usersKey, "u1", loadedDoc);
        var guest = new Dictionary<string, object?>(StringComparer.Ordinal) { ["owner"] = "guest" };
        if (guestHiscore is not null)
        {
            guest["hiscore"] = guestHiscore;
        }
        // The guest's profile must be in place before the load, which is when the two are
        // compared.
        f.Cloud.cachedDataOnTransition = guest;
        // Put goes straight to the underlying store, so the document placed above is not among the
        // recorded writes.
        var before = f.Store.Writes.Count;

        f.SignInAndLoad("u1");

        Assert.Equal(guestWins ? "guest" : "account", f.Cloud.Read("owner"));
        // The winner replaces the other profile whole. The guest has no currency, so the account's
        // 5 must not show through.
        Assert.Equal(guestWins ? null : 5L, f.Cloud.Read("currency"));
        Assert.Equal(guestWins ? "guest" : "account", f.Stored("u1")!["owner"]);
        // A winning guest has to be saved once to the account, while a winning account is already
        // stored and needs no write.
        Assert.Equal(guestWins ? before + 1 : before, f.Store.Writes.Count);
    }

    [Fact]
    public void Loading_a_document_that_does_not_exist_keeps_the_profile_in_memory()
    {
        f.SignIn("u1");
        // This value exists in memory alone, so finding it after the load shows that a missing
        // document does not empty the profile.
        f.Cloud.yourData["hiscore"] = 55;
        f.Cloud.LoadYourUser();
        f.Frames(2);
        Assert.True(f.Cloud.IsLoaded());
        Assert.Equal(55, f.Cloud.ReadAmount("hiscore"));
    }

    [Fact]
    public void Erasing_leaves_a_document_with_only_the_mark_and_the_owner()
    {
        f.SignInAndLoad("u1");
        f.Cloud.Write("currency", 100);
        f.Cloud.Write("Inventory", new Dictionary<string, object?> { ["Miners"] = new Dictionary<string, object?> { ["m0"] = 1 } });
        f.Frames(2);
        f.Cloud.EraseYourData();
        f.Frames(2);
        // The currency and inventory had been saved before, so their absence shows that erasing
        // replaces the stored document and does not merge into it.
        Assert.Equal(new Dictionary<string, object?> { ["deleted"] = 1L, ["userId"] = "u1" }, f.Stored("u1"));
    }

    [Fact]
    public void Keys_the_game_does_not_know_survive_a_save()
    {
        f.Put(CloudManager.usersKey, "u1", new Dictionary<string, object?>
        {
            ["fromServer"] = new List<object?> { 1L, "two", 3.5 },
            ["nested"] = new Dictionary<string, object?> { ["deep"] = new Dictionary<string, object?> { ["x"] = null } },
        });
        f.SignInAndLoad("u1");
        // Changing one key saves the whole profile, which is what would drop the unknown keys if
        // loading had not kept them.
        f.Cloud.Write("currency", 1);
        f.Frames(2);
        var stored = f.Stored("u1")!;
        Assert.Equal(new List<object?> { 1L, "two", 3.5 }, stored["fromServer"]);
        // The dictionary's indexer throws for a missing key, so a null here proves that the key
        // itself was kept with its null value.
        Assert.Null(((Dictionary<string, object?>)((Dictionary<string, object?>)stored["nested"]!)["deep"]!)["x"]);
    }
}
