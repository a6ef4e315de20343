/*
 * Follows sign-in from start-up to a loaded profile, and the later linking of a guest to a
 * platform account. The tests script the platform and authentication fakes through the harness,
 * let game time pass so that posted answers arrive, then compare the recorded calls, the current
 * user and the stored profile. Answers that matter at start-up must be set in beforeBuild, because
 * sign-in begins while the harness is being built. Linking tests set theirs afterwards, just
 * before using the settings control.
 */
using Kaivos.Game.Online;
using Kaivos.Game.Platform;
using Kaivos.Game.Run;
using Kaivos.Game.Tests.Platform;

namespace Kaivos.Game.Tests.Online;

public class SignInTests
{
    private static Dictionary<string, object?> Profile(long hiscore, long coins) =>
        new() { ["hiscore"] = hiscore, ["currency"] = coins };

    [Fact]
    public void A_first_start_without_a_platform_account_signs_in_as_a_guest_and_starts_the_first_run()
    {
        using var h = new GameHarness(returningPlayer: false);
        var cloud = CloudManager.instance;
        var shown = new List<string>();
        // Stops at the first frame in which the run is on, or after 400 frames if it never starts.
        // A text is added only when it differs from the last one, so the list holds the bar's
        // steps in order.
        for (var i = 0; i < 400 && !GameManager.gameOn; i++)
        {
            h.Frame();
            var text = cloud.loadingPercentageText!.Content;
            if (shown.Count == 0 || shown[^1] != text)
            {
                shown.Add(text);
            }
        }

        // The platform fake refuses by default, so one refused attempt is followed by one
        // anonymous sign-in. Activation calls are left out because they are not attempts.
        Assert.Equal(["authenticate"], h.GamesSignIn.Calls.Where(c => c != "activate"));
        Assert.Equal(["anonymous"], h.Auth.Calls);
        Assert.True(h.Auth.CurrentUser!.IsAnonymous);
        Assert.Equal("Welcome!", cloud.welcomeScreenTitleText!.Content);
        var stages = shown.Select(t => int.Parse(t.TrimEnd('%'))).ToList();
        Assert.Equal(0, stages[0]);
        // The middle stages are checked as small ranges because the text is sampled once a frame
        // and may have moved past the round figure.
        Assert.Contains(stages, p => p is >= 25 and <= 30);
        Assert.Contains(stages, p => p is >= 50 and <= 55);
        Assert.Contains(stages, p => p is >= 75 and <= 80);
        Assert.Equal(100, stages[^1]);
        // The list equals its sorted self only if the percentage never went down.
        Assert.Equal(stages.Order(), stages);

        Assert.True(GameManager.gameOn, "a new profile has no best depth, so the first run starts by itself");
        Assert.True(GameManager.playingFirstGame);
        Assert.False(cloud.loginScreen!.ActiveSelf);
        Assert.Contains(h.Log.Lines, l => l.Message.StartsWith("***** On log-in failed with method: AndroidAccount", StringComparison.Ordinal));
    }

    [Fact]
    public void A_restored_user_goes_to_the_menu_without_signing_in_again()
    {
        using var h = new GameHarness(beforeBuild: g => g.Services.LocalSettings.SetInt("HasUsername", 1));
        // The test runs no frame of its own, so the restored user must have reached the menu by
        // the time the harness constructor returns.
        Assert.Empty(h.Auth.Calls);
        Assert.DoesNotContain("authenticate", h.GamesSignIn.Calls);
        Assert.Equal("Welcome back!", CloudManager.instance.welcomeScreenTitleText!.Content);
        Assert.True(GameManager.instance.mainmenuUi!.ActiveSelf);
        Assert.False(GameManager.gameOn);
        Assert.True(CloudManager.instance.IsLoaded());
    }

    [Theory]
    [InlineData(120L, 80L, true)]
    [InlineData(80L, 120L, false)]
    public void A_guest_linking_an_account_with_its_own_profile_keeps_the_deeper_one(long guestBest, long accountBest, bool guestWins)
    {
        using var h = new GameHarness();
        var cloud = CloudManager.instance;
        h.Documents.Write(h.Dispatcher, CloudManager.usersKey, GameHarness.PlayerId, Profile(guestBest, 11));
        h.Documents.Write(h.Dispatcher, CloudManager.usersKey, "owner", Profile(accountBest, 22));
        // Both profiles went straight into the store, so the guest's must be loaded again before
        // the game holds the values that linking is to compare.
        cloud.LoadYourUser();
        h.Seconds(2f);
        // The token already belongs to "owner", so linking collides and the game has to sign in to
        // that account instead. The second code carries the same token, which leads that sign-in
        // to the same owner.
        h.Auth.Accounts["acct"] = "owner";
        h.GamesSignIn.AndroidSucceeds = true;
        h.GamesSignIn.ServerAuthCode = "acct";
        h.GamesSignIn.AnotherServerAuthCode = "acct";

        cloud.AndroidAccountLogin(CloudManager.SettingsSource);
        h.Seconds(3f);

        Assert.Equal("owner", h.Auth.CurrentUser!.UserId);
        Assert.Contains("link:acct", h.Auth.Calls);
        Assert.Contains("another code", h.GamesSignIn.Calls);
        Assert.Contains(h.Log.Lines, l => l.Message == "****** Linking attempt");
        var stored = h.Documents.Read(h.Dispatcher, CloudManager.usersKey, "owner").Fields!;
        Assert.Equal(guestWins ? guestBest : accountBest, Convert.ToInt64(stored["hiscore"]));
        // The coins show that the deeper profile wins as a whole. With 120 against 80 the owner
        // ends with the guest's 120 and 11 coins; with 80 against 120 the account keeps its 120
        // and 22.
        Assert.Equal(guestWins ? 11L : 22L, Convert.ToInt64(cloud.Read("currency")));
    }

    [Fact]
    public void A_guest_linking_a_new_account_keeps_its_id_and_progress()
    {
        using var h = new GameHarness();
        var cloud = CloudManager.instance;
        cloud.Write("currency", 42);
        h.Seconds(0.1f); // the save lands before the player gets to the settings screen
        h.GamesSignIn.AndroidSucceeds = true;
        // No user owns this token, so the link succeeds on the current user and the id stays the
        // same.
        h.GamesSignIn.ServerAuthCode = "fresh";

        cloud.AndroidAccountLogin(CloudManager.SettingsSource);
        h.Seconds(3f);

        Assert.Equal(GameHarness.PlayerId, h.Auth.CurrentUser!.UserId);
        Assert.False(h.Auth.CurrentUser.IsAnonymous);
        Assert.Contains(h.Log.Lines, l => l.Message == "****** Linking success");
        Assert.Equal(42, cloud.ReadAmount("currency"));
        Assert.True(cloud.IsAuthenticatedWithProvider(CloudManager.AndroidAccount));

        // Already synced: the settings control does nothing more.
        var calls = h.GamesSignIn.Calls.Count;
        cloud.AndroidAccountLogin(CloudManager.SettingsSource);
        h.Seconds(0.5f);
        Assert.Equal(calls, h.GamesSignIn.Calls.Count);
    }

    [Fact]
    public void A_failing_platform_sign_in_and_a_refused_credential_both_fall_back_to_a_guest()
    {
        using var h = new GameHarness(returningPlayer: false, beforeBuild: g =>
        {
            g.GamesSignIn.AndroidSucceeds = true;
            g.GamesSignIn.ServerAuthCode = "acct";
            // The platform sign-in passes and the credential made from its code is refused. The
            // anonymous outcome is left at success, so the fallback can finish.
            g.Auth.SignInOutcome = AuthOutcome.Failed;
        });
        h.Until(() => CloudManager.instance.IsLoaded(), 5f);
        Assert.Equal(["signin:acct", "anonymous"], h.Auth.Calls);
        Assert.True(h.Auth.CurrentUser!.IsAnonymous);
    }

    [Fact]
    public void Provider_ids_read_none_when_signed_out_and_dashes_for_a_guest()
    {
        using var h = new GameHarness();
        var cloud = CloudManager.instance;
        Assert.Equal("--", cloud.GetProviderId());
        Assert.False(cloud.IsAuthenticatedWithProvider(CloudManager.AndroidAccount));
        Assert.True(cloud.IsYourId(GameHarness.PlayerId));

        cloud.SignOutUser();
        // The fake clears the user at once but posts the state change, so a frame must run before
        // the game reacts to it.
        h.Frame();
        Assert.Equal("None", cloud.GetProviderId());
        Assert.True(cloud.loginScreen!.ActiveSelf, "signing out brings the sign-in screen back");
    }
}
