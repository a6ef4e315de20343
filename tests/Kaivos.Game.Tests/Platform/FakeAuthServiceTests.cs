/*
 * Takes one fake through a guest sign-in, a refused link, a good link and a sign-in to another
 * account. The dispatcher is pumped before results are read, because the fake only posts them.
 */
using Kaivos.Game.Platform;

namespace Kaivos.Game.Tests.Platform;

/// <summary>The fake must refuse what the real service refuses, or sign-in tests pass on flows that fail for real.</summary>
public sealed class FakeAuthServiceTests
{
    private readonly MainThreadDispatcher dispatcher = new();

    [Fact]
    public void Linking_keeps_the_guest_id_and_an_account_of_another_user_collides()
    {
        var auth = new FakeAuthService(dispatcher);
        auth.Accounts["taken"] = "user-owner";
        var results = new List<AuthResult>();
        auth.SignInAnonymously(results.Add);
        dispatcher.Pump();
        var guest = auth.CurrentUser!;

        auth.LinkWithCredential(new AuthCredential(GamesProviders.Android, "taken"), results.Add);
        dispatcher.Pump();
        Assert.Equal(AuthOutcome.Failed, results[^1].Outcome);
        // The same object, not just an equal one: a refused link must not replace the user.
        Assert.Same(guest, auth.CurrentUser);

        auth.LinkWithCredential(new AuthCredential(GamesProviders.Android, "fresh"), results.Add);
        dispatcher.Pump();
        Assert.Equal(AuthOutcome.Succeeded, results[^1].Outcome);
        Assert.Equal(guest.UserId, auth.CurrentUser!.UserId);
        Assert.False(auth.CurrentUser.IsAnonymous);
        Assert.Equal([GamesProviders.Android], auth.CurrentUser.ProviderIds);

        auth.SignOut();
        // No pump is needed after signing out, since the user is cleared at once. "taken" still
        // maps to its first owner, as the refused link did not move it.
        auth.SignInWithCredential(new AuthCredential(GamesProviders.Android, "taken"), results.Add);
        dispatcher.Pump();
        Assert.Equal("user-owner", auth.CurrentUser!.UserId);
    }
}
