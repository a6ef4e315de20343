namespace Kaivos.Game.Platform;

/// <summary>
/// The authentication service: who is signed in. Completions and <see cref="StateChanged"/> are delivered
/// on the main thread. <see cref="StateChanged"/> is raised once soon after a handler is added (with the
/// user kept from the last time the game ran, if any) and after every sign-in and sign-out.
/// </summary>
public interface IAuthService
{
    /// <summary>The signed-in user, or null.</summary>
    AuthUser? CurrentUser { get; }

    event EventHandler StateChanged;

    /// <summary>Signs in as a guest.</summary>
    void SignInAnonymously(Action<AuthResult> completion);

    /// <summary>Signs in to the account that owns the platform credential.</summary>
    void SignInWithCredential(AuthCredential credential, Action<AuthResult> completion);

    /// <summary>
    /// Adds the platform credential to the current user, keeping its id. Fails when the platform account
    /// already belongs to another user.
    /// </summary>
    void LinkWithCredential(AuthCredential credential, Action<AuthResult> completion);

    void SignOut();

    /// <summary>Set when the stored account could not be read.</summary>
    StorageProblem? Problem => null;

    /// <summary>Set when the signed-in account was moved to another device, so this one can no longer save to it.</summary>
    MovedAccount? Moved => null;

    /// <summary>
    /// Gives up the account that moved away and signs in as a brand-new guest; the state change follows as for
    /// any sign-in. Fails where accounts cannot move.
    /// </summary>
    void StartNewGuest(Action<AuthResult> completion) => completion(AuthResult.Failure("accounts of this sign-in do not move between devices"));

    /// <summary>Whether accounts of this sign-in move between devices with transfer codes (a game server's do).</summary>
    bool MovesAccounts => false;

    /// <summary>
    /// A one-time code that moves the signed-in account to another device, with the time it runs out. Fails
    /// with <see cref="TransferOutcome.NeedsServer"/> where accounts cannot move.
    /// </summary>
    void CreateTransferCode(Action<TransferCodeResult> completion) => completion(TransferCodeResult.NeedsServer);

    /// <summary>
    /// Signs this device in to the account another device made <paramref name="code"/> for; the state change follows
    /// as for any sign-in. The code works once.
    /// </summary>
    void ClaimTransferCode(string code, Action<TransferCodeResult> completion) => completion(TransferCodeResult.NeedsServer);
}
