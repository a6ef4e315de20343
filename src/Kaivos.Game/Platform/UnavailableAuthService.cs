using Kaivos.Engine.Platform;

namespace Kaivos.Game.Platform;

/// <summary>
/// For a platform with no authentication service: nobody is ever signed in, it says so once, and every
/// sign-in and link fails with that reason, so sign-in shows its trouble notice and the player may play on unsaved.
/// </summary>
public sealed class UnavailableAuthService(MainThreadDispatcher dispatcher, EngineLog log) : IAuthService
{
    public const string Reason = "there is no sign-in service on this device";

    private int told;
    private EventHandler? stateChanged;

    public AuthUser? CurrentUser => null;

    /// <summary>Like a real service, a new handler hears once that nobody is signed in.</summary>
    public event EventHandler StateChanged
    {
        add
        {
            stateChanged += value;
            dispatcher.Post(() => value?.Invoke(this, EventArgs.Empty));
        }
        remove => stateChanged -= value;
    }

    public void SignInAnonymously(Action<AuthResult> completion) => Fail(completion);

    public void SignInWithCredential(AuthCredential credential, Action<AuthResult> completion) => Fail(completion);

    public void LinkWithCredential(AuthCredential credential, Action<AuthResult> completion) => Fail(completion);

    /// <summary>Nobody was signed in; like a real service, the handlers still hear that nobody is.</summary>
    public void SignOut() => dispatcher.Post(() => stateChanged?.Invoke(this, EventArgs.Empty));

    private void Fail(Action<AuthResult> completion)
    {
        if (Interlocked.Exchange(ref told, 1) == 0)
        {
            log.Warning("No authentication service: " + Reason);
        }
        dispatcher.Post(() => completion(AuthResult.Failure(Reason)));
    }
}
