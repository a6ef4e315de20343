/*
 * Checks the on-screen notice for a player whose account has moved to another device, from its
 * appearance to the choice between a new guest and carrying on. The tests set Moved on the
 * harness's auth service and run frames, since the notice picks the change up as the game runs.
 * The first follows the new-guest button through to the stored documents; the second covers when
 * the notice must hold back and that it is told once.
 */
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Online;
using Kaivos.Game.Platform;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;
using Kaivos.Game.Tests.Platform;

namespace Kaivos.Game.Tests.Online;

public sealed class MovedAccountTests
{
    private static void Frames(GameHarness h, int n)
    {
        for (var i = 0; i < n; i++)
        {
            h.Frame();
        }
    }

    private static StorageNotice Notice(GameHarness h) => h.Scene.Find("Canvas/Storage Watch")!.GetRequiredComponent<StorageNotice>();

    [Fact]
    public void A_moved_account_is_told_on_screen_in_both_languages_with_where_its_progress_is_kept_and_play_goes_on_as_a_new_guest()
    {
        // Each value differs from what a new player has, so anything carried over to the new guest
        // would show in the checks at the end.
        using var h = new GameHarness(profile: new Dictionary<string, object?>
        {
            ["hiscore"] = 40L, ["currency"] = 900L, ["selectedMiner"] = "miner_digger", ["selectedAccessory0"] = "acc_work_gloves",
            ["Inventory"] = new Dictionary<string, object?>
            {
                ["Miners"] = new Dictionary<string, object?> { ["miner_rookie"] = 1L, ["miner_digger"] = 1L },
                ["Accessories"] = new Dictionary<string, object?> { ["acc_work_gloves"] = 1L },
            },
        });
        h.Until(() => GameManager.instance.mainmenuUi!.ActiveInHierarchy);
        var notice = Notice(h);
        Assert.False(notice.panel.ActiveSelf);

        h.Auth.Moved = new MovedAccount(GameHarness.PlayerId, "/data/server-moved-x.json");
        h.Frame();

        Assert.True(notice.panel.ActiveSelf, "the player was not told");
        Assert.Equal("Your account is on another device now", notice.heading.Content);
        Assert.Contains("/data/server-moved-x.json", notice.message.Content, StringComparison.Ordinal);
        Assert.Contains(GameHarness.PlayerId, notice.message.Content, StringComparison.Ordinal);
        Assert.True(notice.newGuestButton.ActiveSelf);
        // The panel is already open, so this also shows that its texts change with the language on
        // the next frame.
        SettingsManager.instance.selectedLanguage = 1;
        h.Frame();
        Assert.Equal("Tilisi on nyt toisella laitteella", notice.heading.Content);
        Assert.Contains("/data/server-moved-x.json", notice.message.Content, StringComparison.Ordinal);
        Assert.Equal("Pelaa uutena vieraana", notice.newGuestButton.GetComponentInChildren<Text>()!.Content);
        SettingsManager.instance.selectedLanguage = 0;

        notice.newGuestButton.GetRequiredComponent<Button>().Click();
        // Waits for all three: another user id, that user's data loaded and the login screen gone.
        // The id alone could change before the collection belongs to the new guest.
        h.Until(() => CloudManager.instance.CurrentUid() != GameHarness.PlayerId && CloudManager.instance.IsLoaded()
            && !CloudManager.instance.loginScreen.ActiveSelf);

        Assert.Contains("newguest", h.Auth.Calls);
        Assert.False(notice.panel.ActiveSelf);
        var newUid = CloudManager.instance.CurrentUid();
        Assert.Equal("user-1", newUid);
        // A new player: nothing of the moved account carried over, the first miner worn and nothing else.
        Assert.Equal(0, CollectionManager.instance.RequestAmount("Currency"));
        Assert.Same(Game.Definitions.DefinitionsManager.instance.miners[0], CollectionManager.instance.selectedMiner);
        Assert.Null(CollectionManager.instance.selectedAccessory0);
        // Gives the new guest's document time to be saved before it is looked up.
        h.Seconds(0.2f);
        Assert.NotNull(h.Documents.Read(h.Dispatcher, CloudManager.usersKey, newUid).Fields);
        // The moved account's document was not written over by the new guest.
        Assert.Equal(900L, h.Documents.Read(h.Dispatcher, CloudManager.usersKey, GameHarness.PlayerId).Fields!["currency"]);
    }

    [Fact]
    public void The_notice_waits_for_the_file_that_keeps_the_progress_and_for_the_run_to_end()
    {
        using var h = new GameHarness();
        h.Until(() => GameManager.instance.mainmenuUi!.ActiveInHierarchy);
        var notice = Notice(h);
        // An empty path means that the file keeping the progress is not there to be named yet, so
        // the notice has to wait.
        h.Auth.Moved = new MovedAccount(GameHarness.PlayerId, "");
        Frames(h, 3);
        Assert.False(notice.panel.ActiveSelf, "told before it could say where the progress is");

        // Setting the flag directly stands for a run without starting one. It is static, so it
        // must be set back to false, which also lets the waiting notice appear.
        GameManager.gameOn = true;
        h.Auth.Moved = new MovedAccount(GameHarness.PlayerId, "/data/kept.json");
        Frames(h, 3);
        Assert.False(notice.panel.ActiveSelf, "told in the middle of a run");
        GameManager.gameOn = false;
        h.Frame();
        Assert.True(notice.panel.ActiveSelf);

        // Moved is still set after this, so the notice itself has to remember that the player was
        // told.
        notice.Dismiss();
        Frames(h, 3);
        Assert.False(notice.panel.ActiveSelf, "told twice");
        Assert.Equal(GameHarness.PlayerId, CloudManager.instance.CurrentUid()); // OK alone plays on where it was
    }
}
