/*
 * Checks what the player sees when signing in cannot go on, and the two ways out: trying again, or
 * playing without saving. Failing builds a game whose sign-in breaks in one named way, and Press
 * clicks a button on the trouble notice. Time moves only when a test advances the harness, so each
 * test waits long enough for the failure to show before it looks at CloudManager. The last tests
 * use a working game to cover signing out and a cancelled account link.
 */
using Kaivos.Engine.UI;
using Kaivos.Game.Online;
using Kaivos.Game.Platform;
using Kaivos.Game.Run;
using Kaivos.Game.Tests.Platform;

namespace Kaivos.Game.Tests.Online;

public class SignInTroubleTests
{
    /// <summary>
    /// The recorder of the game built last by Failing, kept here so a test can look at its writes.
    /// It is shared by the class, so only one such game can be in use at a time.
    /// </summary>
    private static RecordingDocumentStore? store;

    // A fresh device whose sign-in breaks in one way: the guest account cannot be opened, the profile
    // cannot be read (without the file being damaged), the read never answers, or the platform has no
    // document store or no sign-in service at all.
    private static GameHarness Failing(string failure, int language = 0)
    {
        store = null;
        // Guest and sign-in service failures need a device with no kept user, so that an account
        // has to be opened. The others start with the user "kept", so signing in gets as far as
        // reading the profile.
        var returning = failure is not ("guest" or "no sign-in service");
        return new GameHarness(returningPlayer: false, keptUser: returning ? "kept" : null,
            adjust: s =>
            {
                store = new RecordingDocumentStore(s.Documents!)
                {
                    UserReadFailure = failure == "read" ? "disk I/O error" : null,
                    UserReadsHang = failure == "hang",
                };
                // Without a document store the recorder is made but not put in place, so its list
                // of writes stays empty. In the other cases all document calls pass through it.
                return failure switch
                {
                    "no document store" => s with { Documents = new UnavailableDocumentStore(s.Dispatcher, s.Log) },
                    "no sign-in service" => s with { Auth = new UnavailableAuthService(s.Dispatcher, s.Log) },
                    _ => s with { Documents = store },
                };
            },
            beforeBuild: g =>
            {
                // Set before the game is built, so the first notice is already in the chosen
                // language.
                g.Services.LocalSettings.SetInt("Language", language);
                g.Auth.AnonymousOutcome = failure == "guest" ? AuthOutcome.Failed : AuthOutcome.Succeeded;
                g.Auth.FailureText = "the guest account could not be saved to /data/account.json";
            });
    }

    private static void Press(GameHarness h, string button) =>
        h.Scene.Find("Canvas/Login Screen/Sign-in Trouble/" + button)!.GetRequiredComponent<Button>().Click();

    /// <summary>
    /// The hanging read waits 31 s because no failure ever arrives: only the limit on how long
    /// signing in may take can bring up the notice. The other failures are reported within 3 s.
    /// </summary>
    [Theory]
    [InlineData("guest", 0, 3f, "Your guest account could not be opened.", "/data/account.json")]
    [InlineData("guest", 1, 3f, "Vierastiliäsi ei voitu avata.", "Yritä uudelleen tai pelaa tallentamatta")]
    [InlineData("read", 0, 3f, "Your saved game could not be read.", "disk I/O error")]
    [InlineData("read", 1, 3f, "Tallennettua peliäsi ei voitu lukea.", "disk I/O error")]
    [InlineData("hang", 0, 31f, "Signing in is taking far longer than it should.", "play without saving")]
    [InlineData("no document store", 0, 3f, "Your saved game could not be read.", UnavailableDocumentStore.Reason)]
    [InlineData("no sign-in service", 1, 3f, "Vierastiliäsi ei voitu avata.", UnavailableAuthService.Reason)]
    public void A_sign_in_that_cannot_go_on_says_why_and_playing_unsaved_reaches_the_game(string failure, int language, float wait,
        string reason, string detail)
    {
        using var h = Failing(failure, language);
        var cloud = CloudManager.instance;
        h.Seconds(wait);

        Assert.True(cloud.signInTrouble!.ActiveInHierarchy, "the sign-in screen shows what went wrong");
        Assert.StartsWith(reason, cloud.signInTroubleText!.Content, StringComparison.Ordinal);
        Assert.Contains(detail, cloud.signInTroubleText.Content, StringComparison.Ordinal);
        Assert.False(cloud.loading!.ActiveSelf, "no loading bar stands still under the notice");

        Press(h, "Play Unsaved");
        h.Seconds(2f);

        Assert.False(cloud.loginScreen!.ActiveSelf);
        Assert.True(cloud.IsLoaded());
        Assert.True(GameManager.gameOn || GameManager.instance.mainmenuUi!.ActiveSelf, "the game is playable");
        // In an unsaved session a write must still be readable from memory. The half second gives
        // a save time to reach the recorder if one were wrongly made.
        cloud.Write("currency", 500);
        h.Seconds(0.5f);
        Assert.DoesNotContain(store!.Writes, w => w.Collection == CloudManager.usersKey);
        Assert.Equal(500, cloud.ReadAmount("currency"));
    }

    [Fact]
    public void Trying_again_after_the_trouble_is_mended_signs_in_and_saves()
    {
        using var h = Failing("guest");
        h.Seconds(3f);
        Assert.True(CloudManager.instance.signInTrouble!.ActiveInHierarchy);

        // The outcome must change before the button is pressed, since the press starts the new
        // attempt.
        h.Auth.AnonymousOutcome = AuthOutcome.Succeeded;
        Press(h, "Try Again");
        // Checked without running a frame: the press itself must take the notice down.
        Assert.False(CloudManager.instance.signInTrouble.ActiveSelf);
        h.Until(() => !CloudManager.instance.loginScreen!.ActiveSelf, 5f);

        Assert.False(CloudManager.instance.unsavedSession);
        CloudManager.instance.Write("currency", 77);
        h.Seconds(0.5f);
        // The recorded value may be a boxed int or long, so it is converted before comparing.
        Assert.Contains(store!.Writes, w => w.Collection == CloudManager.usersKey && w.Fields.TryGetValue("currency", out var c) && Convert.ToInt64(c) == 77);
    }

    [Fact]
    public void A_read_that_fails_again_on_retry_keeps_the_notice_up_and_a_good_sign_in_never_shows_it()
    {
        // The block disposes the failing game before the second one is built, as both are reached
        // through CloudManager.instance.
        using (var h = Failing("read"))
        {
            h.Seconds(3f);
            Press(h, "Try Again");
            h.Seconds(3f);
            Assert.True(CloudManager.instance.signInTrouble!.ActiveInHierarchy);
            // One line for each attempt: a count of 2 shows that the retry really read the profile
            // again and the notice is not just left over.
            Assert.Equal(2, h.Log.Lines.Count(l => l.Message.Contains("could not be read: disk I/O error", StringComparison.Ordinal)));
        }

        using var good = new GameHarness();
        // Longer than the 31 s after which a hanging sign-in shows the notice.
        good.Seconds(40f);
        Assert.False(CloudManager.instance.signInTrouble!.ActiveInHierarchy, "the patience runs out only while signing in");
    }

    [Fact]
    public void Signing_out_inside_the_game_offers_the_way_back_in()
    {
        using var h = new GameHarness();
        var cloud = CloudManager.instance;
        cloud.SignOutUser();
        h.Frame();
        Assert.True(cloud.signInTrouble!.ActiveInHierarchy);
        Assert.StartsWith("You are signed out.", cloud.signInTroubleText!.Content, StringComparison.Ordinal);

        Press(h, "Try Again");
        h.Until(() => !cloud.loginScreen!.ActiveSelf, 5f);
        Assert.True(cloud.IsAuthenticated());
    }

    [Fact]
    public void A_link_cancelled_from_the_settings_returns_to_the_game_as_the_same_guest()
    {
        using var h = new GameHarness();
        var cloud = CloudManager.instance;
        // The platform sign-in succeeds and hands over the code "acct", so the flow gets as far as
        // linking, and it is the link that is cancelled.
        h.GamesSignIn.AndroidSucceeds = true;
        h.GamesSignIn.ServerAuthCode = "acct";
        h.Auth.LinkOutcome = AuthOutcome.Cancelled;

        cloud.AndroidAccountLogin(CloudManager.SettingsSource);
        h.Seconds(1f);

        Assert.Contains("link:acct", h.Auth.Calls);
        Assert.False(cloud.loginScreen.ActiveSelf, "the sign-in screen does not stay up with nothing to do");
        // A cancelled link must not sign the guest out or switch to another account.
        Assert.Equal(GameHarness.PlayerId, h.Auth.CurrentUser!.UserId);
        Assert.True(GameManager.instance.mainmenuUi!.ActiveSelf);
    }
}
