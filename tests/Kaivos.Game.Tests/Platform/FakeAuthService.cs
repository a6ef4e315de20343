/*
 * Plays the part of an authentication server in memory, so tests can choose how a sign-in, link or
 * transfer ends. A call is recorded and, where it changes the user, CurrentUser is set at once;
 * the answer itself is only posted to the dispatcher. A test must therefore pump the dispatcher
 * before a completion or a StateChanged handler runs. Guest, credential and claim paths create or
 * look up a user id, while Accounts and TransferCodes hold what the imagined server knows between
 * calls.
 */
using Kaivos.Game.Platform;

namespace Kaivos.Game.Tests.Platform;

/// <summary>
/// An authentication service whose answers a test sets. Platform accounts are known by their credential's
/// token; linking a token that already belongs to another user collides, as a real service refuses it.
/// Completions and state changes come through the dispatcher like the real ones.
/// </summary>
internal sealed class FakeAuthService(MainThreadDispatcher dispatcher) : IAuthService
{
    private EventHandler? stateChanged;
    /// <summary>
    /// Number of the next user id; it only grows, so an id made here is not made again by the same
    /// instance.
    /// </summary>
    private int nextUser = 1;

    /// <summary>Platform accounts that already have a user: credential token → user id.</summary>
    public Dictionary<string, string> Accounts { get; } = [];

    public AuthOutcome AnonymousOutcome { get; set; } = AuthOutcome.Succeeded;
    public AuthOutcome SignInOutcome { get; set; } = AuthOutcome.Succeeded;
    public AuthOutcome LinkOutcome { get; set; } = AuthOutcome.Succeeded;
    public string FailureText { get; set; } = "scripted failure";

    /// <summary>Every call, in order: "anonymous", "signin:TOKEN", "link:TOKEN", "signout".</summary>
    public List<string> Calls { get; } = [];

    public AuthUser? CurrentUser { get; set; }

    public StorageProblem? Problem { get; set; }

    /// <summary>Set by a test: the account moved to another device.</summary>
    public MovedAccount? Moved { get; set; }

    /// <summary>
    /// Records two calls, "newguest" and then "anonymous", because the second half is an ordinary
    /// anonymous sign-in. The old user is dropped first, so when AnonymousOutcome is Cancelled or
    /// Failed nobody is left signed in.
    /// </summary>
    public void StartNewGuest(Action<AuthResult> completion)
    {
        Calls.Add("newguest");
        Moved = null;
        CurrentUser = null;
        SignInAnonymously(completion);
    }

    public event EventHandler StateChanged
    {
        add
        {
            stateChanged += value;
            // A new subscriber alone is called back on the next pump, so it learns the current
            // state without waiting for a change. The posted call holds the handler itself, so
            // unsubscribing before the pump does not stop it.
            dispatcher.Post(() => value(this, EventArgs.Empty));
        }
        remove => stateChanged -= value;
    }

    public void SignInAnonymously(Action<AuthResult> completion)
    {
        Calls.Add("anonymous");
        if (!Succeeds(AnonymousOutcome, completion))
        {
            return;
        }
        ChangeUser(new AuthUser(NewId(), true, [], ""), completion);
    }

    public void SignInWithCredential(AuthCredential credential, Action<AuthResult> completion)
    {
        Calls.Add("signin:" + credential.Token);
        if (!Succeeds(SignInOutcome, completion))
        {
            return;
        }
        // A token seen for the first time gets a fresh id that is kept, so signing in again with
        // the same token returns the same user. With no ids made yet, token "t" becomes "user-1",
        // shown as "Player user-1".
        if (!Accounts.TryGetValue(credential.Token, out var id))
        {
            id = NewId();
            Accounts[credential.Token] = id;
        }
        ChangeUser(new AuthUser(id, false, [credential.ProviderId], "Player " + id), completion);
    }

    public void LinkWithCredential(AuthCredential credential, Action<AuthResult> completion)
    {
        Calls.Add("link:" + credential.Token);
        // The checks run in a fixed order: nobody signed in, then a token owned by someone else,
        // then the scripted outcome. A collision thus wins even when LinkOutcome is Cancelled. A
        // token the current user already owns passes the ownership check.
        if (CurrentUser is not { } current)
        {
            dispatcher.Post(() => completion(AuthResult.Failure("nobody is signed in")));
            return;
        }
        if (Accounts.TryGetValue(credential.Token, out var owner) && owner != current.UserId)
        {
            dispatcher.Post(() => completion(AuthResult.Failure("this credential is already associated with a different user account")));
            return;
        }
        if (!Succeeds(LinkOutcome, completion))
        {
            return;
        }
        Accounts[credential.Token] = current.UserId;
        // Linking keeps the user id, which is how a guest keeps the same account, and adds the
        // provider after those already there. StateChanged is not raised, since the same user
        // stays signed in; only the completion reports it.
        var linked = current with { IsAnonymous = false, ProviderIds = [.. current.ProviderIds, credential.ProviderId] };
        CurrentUser = linked;
        dispatcher.Post(() => completion(AuthResult.Success(linked)));
    }

    public void SignOut()
    {
        Calls.Add("signout");
        CurrentUser = null;
        // The handler list is read when the post runs, so handlers added or removed before the
        // pump count.
        dispatcher.Post(() => stateChanged?.Invoke(this, EventArgs.Empty));
    }

    private string NewId() => "user-" + nextUser++;

    /// <summary>
    /// Returns true when the caller should go on, having posted nothing. On false the completion is
    /// already posted, so the caller must return without answering again.
    /// </summary>
    private bool Succeeds(AuthOutcome outcome, Action<AuthResult> completion)
    {
        switch (outcome)
        {
            case AuthOutcome.Cancelled:
                dispatcher.Post(() => completion(AuthResult.Cancel));
                return false;
            case AuthOutcome.Failed:
                // Copied now, so a test that changes FailureText before the pump does not alter an
                // answer already on its way.
                var error = FailureText;
                dispatcher.Post(() => completion(AuthResult.Failure(error)));
                return false;
            default:
                return true;
        }
    }

    /// <summary>Set by a test: accounts move between devices with transfer codes, as a game server's do.</summary>
    public bool MovesAccounts { get; set; }

    /// <summary>Codes that a claim takes, once: code → the account it moves.</summary>
    public Dictionary<string, string> TransferCodes { get; } = [];

    /// <summary>What <see cref="CreateTransferCode"/> answers with next.</summary>
    public TransferCodeResult NextTransferCode { get; set; } = new(TransferOutcome.Succeeded, "7K2M-QX9D-04RT", DateTimeOffset.MaxValue);

    public void CreateTransferCode(Action<TransferCodeResult> completion)
    {
        Calls.Add("transfercode");
        // The answer is picked at the time of the call; changing NextTransferCode before the pump
        // affects only later calls.
        var next = MovesAccounts ? NextTransferCode : TransferCodeResult.NeedsServer;
        dispatcher.Post(() => completion(next));
    }

    public void ClaimTransferCode(string code, Action<TransferCodeResult> completion)
    {
        Calls.Add("claim:" + code);
        // Checked before the code is looked up, so a claim refused here leaves the code unspent in
        // TransferCodes.
        if (!MovesAccounts)
        {
            dispatcher.Post(() => completion(TransferCodeResult.NeedsServer));
            return;
        }
        // Remove both finds and spends the code, so a second claim of the same code takes the
        // failure path below.
        if (!TransferCodes.Remove(code, out var uid))
        {
            dispatcher.Post(() => completion(new TransferCodeResult(TransferOutcome.CodeUsedOrExpired, Error: "unknown, used or expired transfer code")));
            return;
        }
        var user = new AuthUser(uid, true, [], "");
        CurrentUser = user;
        // The completion is posted ahead of the state change, the same order as in ChangeUser, so
        // the claimer hears its result before the other listeners react.
        dispatcher.Post(() => completion(new TransferCodeResult(TransferOutcome.Succeeded, User: user)));
        dispatcher.Post(() => stateChanged?.Invoke(this, EventArgs.Empty));
    }

    /// <summary>
    /// Shared end of a successful guest or credential sign-in. CurrentUser is already the new user
    /// when either posted call runs, and the completion is queued before the StateChanged handlers.
    /// </summary>
    private void ChangeUser(AuthUser user, Action<AuthResult> completion)
    {
        CurrentUser = user;
        dispatcher.Post(() => completion(AuthResult.Success(user)));
        dispatcher.Post(() => stateChanged?.Invoke(this, EventArgs.Empty));
    }
}
