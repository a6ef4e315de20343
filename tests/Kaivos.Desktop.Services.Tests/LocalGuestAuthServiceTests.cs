
namespace Kaivos.Desktop.Services.Tests;

public sealed class LocalGuestAuthServiceTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MainThreadDispatcher dispatcher = new();
    private readonly MemoryLogSink logSink = new();

    private string AccountPath => folder.File(LocalGuestAuthService.FileName);

    /// <summary>
    /// Each call makes a new service that reads the account file afresh, as a new launch would; the
    /// instances share nothing but the file, the dispatcher and the log.
    /// </summary>
    private LocalGuestAuthService Open() => new(AccountPath, dispatcher, new EngineLog(logSink));

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The callback runs inside Pump, so the result is still null until then. Pumping also delivers
    /// whatever else is queued, such as state changes from earlier steps.
    /// </summary>
    private AuthResult SignInGuest(LocalGuestAuthService auth)
    {
        AuthResult? result = null;
        auth.SignInAnonymously(r => result = r);
        dispatcher.Pump();
        return result!;
    }

    [Fact]
    public void The_guest_is_made_once_and_comes_back_on_the_next_launch_through_the_first_state_change()
    {
        var first = Open();
        Assert.Null(first.CurrentUser);
        var signedIn = SignInGuest(first);
        Assert.Equal(AuthOutcome.Succeeded, signedIn.Outcome);
        var user = signedIn.User!;
        Assert.True(user.IsAnonymous);
        Assert.Empty(user.ProviderIds);
        Assert.Matches("^[0-9a-f]{32}$", user.UserId);
        // Another account file means another guest, so the id is not derived from the machine or
        // the user.
        Assert.NotEqual(user.UserId, SignInGuest(new LocalGuestAuthService(folder.File("other.json"), dispatcher, new EngineLog(logSink))).User!.UserId);

        var next = Open();
        var seen = new List<AuthUser?>();
        next.StateChanged += (_, _) => seen.Add(next.CurrentUser);
        Assert.Empty(seen); // delivered on the main thread's pump, not inside the registration
        dispatcher.Pump();
        Assert.Equal([user], seen);
    }

    [Fact]
    public void Signing_out_keeps_the_guest_for_the_next_guest_sign_in()
    {
        var auth = Open();
        var id = SignInGuest(auth).User!.UserId;
        var changes = 0;
        auth.StateChanged += (_, _) => changes++;
        dispatcher.Pump();
        // The pump above delivers the notice that follows a registration; starting again from zero
        // leaves just the sign-out to be counted.
        changes = 0;

        auth.SignOut();
        dispatcher.Pump();
        Assert.Null(auth.CurrentUser);
        Assert.Equal(1, changes);

        var relaunched = Open();
        // Being signed out is remembered across launches, yet the id stays in the file: the next
        // guest sign-in returns the same one, and the launch after that starts signed in.
        Assert.Null(relaunched.CurrentUser);
        Assert.Equal(id, SignInGuest(relaunched).User!.UserId);
        Assert.Equal(id, Open().CurrentUser?.UserId);
    }

    [Fact]
    public void Platform_credentials_are_refused()
    {
        var auth = Open();
        SignInGuest(auth);
        var results = new List<AuthResult>();
        auth.SignInWithCredential(new AuthCredential(GamesProviders.Android, "code"), results.Add);
        auth.LinkWithCredential(new AuthCredential(GamesProviders.Android, "code"), results.Add);
        dispatcher.Pump();
        Assert.All(results, r => Assert.Equal(AuthOutcome.Failed, r.Outcome));
        Assert.True(auth.CurrentUser!.IsAnonymous, "a refused link changed the guest");
    }

    [Theory]
    [InlineData("{\"userId\": 12}", "does not hold a user id")]
    [InlineData("{\"userId\": \"g1\", \"signedIn\": true, \"userId\": \"g2\"}", "the key \"userId\" appears twice")]
    [InlineData("{\"userId\": \"g1\", \"signedIn\": true, \"signedIn\": false}", "the key \"signedIn\" appears twice")]
    public void A_damaged_account_file_is_kept_and_the_session_plays_as_an_unremembered_guest(string damaged, string reason)
    {
        File.WriteAllText(AccountPath, damaged);
        var auth = Open();
        Assert.Equal(AccountPath, auth.Problem?.Path);
        Assert.Equal(StorageTrouble.Damaged, auth.Problem?.Kind);
        Assert.Contains(reason, auth.Problem!.Reason, StringComparison.Ordinal);
        Assert.Null(auth.CurrentUser);
        // The session still gets a guest, but neither the sign-in nor the sign-out may write to
        // the damaged file, which the last line compares with its first content.
        Assert.Equal(AuthOutcome.Succeeded, SignInGuest(auth).Outcome);
        auth.SignOut();
        Assert.Equal(damaged, File.ReadAllText(AccountPath));
    }

    [Fact]
    public void An_account_file_with_a_byte_order_mark_brings_the_guest_back_and_a_huge_one_is_refused_unread()
    {
        File.WriteAllText(AccountPath, "{\"userId\": \"g1\", \"signedIn\": true}", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
        var kept = Open();
        Assert.Null(kept.Problem);
        Assert.Equal("g1", kept.CurrentUser?.UserId);

        using (var huge = new FileStream(AccountPath, FileMode.Create))
        {
            // Sets the length to 2,147,483,648 bytes, one more than an int can hold, without
            // writing content. The L matters: as an int, 2 << 30 would overflow to a negative
            // number.
            huge.SetLength(2L << 30);
        }
        Assert.Equal(StorageTrouble.Damaged, Open().Problem?.Kind);
    }

    [Fact]
    public void The_desktop_game_services_always_fail()
    {
        var sink = new MemoryLogSink();
        var signIn = new DesktopGamesSignIn(dispatcher, new EngineLog(sink));
        var answers = new List<object?>();
        IAndroidGamesSignIn android = signIn;
        IIosGamesSignIn ios = signIn;
        // Activated twice to show that the notice is logged once and not per call.
        android.Activate(true, false, true);
        android.Activate(true, false, true);
        Assert.Single(sink.Lines, l => l.Message.Contains("no game-services account on the desktop", StringComparison.Ordinal));
        android.Authenticate(true, ok => answers.Add(ok));
        ios.AuthenticateLocalPlayer(ok => answers.Add(ok));
        ios.GetCredential((c, _) => answers.Add(c));
        Assert.Equal("", android.GetServerAuthCode());
        dispatcher.Pump();
        // The answers come in the order of the requests: false from each of the two sign-ins, then
        // null for the credential.
        Assert.Equal([false, false, null], answers);
    }
}
