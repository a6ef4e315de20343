using Kaivos.Documents;
using Kaivos.Engine.Platform;
using Kaivos.Game.Platform;

namespace Kaivos.Desktop.Services;

/// <summary>
/// The desktop has no phone game-services account: every sign-in reports failure, so sign-in falls back to
/// the local guest. Answers still come through the dispatcher, a frame later, as they would on a phone.
/// Switching it on says once in the log that there is no such account here, so a reader of the log knows
/// why the phone's sign-in lines all fail.
/// </summary>
public sealed class DesktopGamesSignIn(MainThreadDispatcher dispatcher, EngineLog? log = null) : IAndroidGamesSignIn, IIosGamesSignIn
{
    private int told;

    private const string NoAccount = "there is no game-services account on the desktop";

    string IAndroidGamesSignIn.ProviderId => GamesProviders.Android;

    string IIosGamesSignIn.ProviderId => GamesProviders.Ios;

    public void Activate(bool requestServerAuthCode, bool forceRefreshToken, bool debugLogging)
    {
        if (Interlocked.Exchange(ref told, 1) == 0)
        {
            log?.Info("Phone game services: " + NoAccount + "; sign-in uses this device's guest account");
        }
    }

    public void Authenticate(bool allowPrompt, Action<bool> completion) => dispatcher.Post(() => completion(false));

    public string GetServerAuthCode() => "";

    public void GetAnotherServerAuthCode(bool forceRefreshToken, Action<string> completion) => dispatcher.Post(() => completion(""));

    public void SignOut() => log?.Info("Phone game services: nothing to sign out of, " + NoAccount);

    public AuthCredential CredentialFromAuthCode(string serverAuthCode) => new(GamesProviders.Android, serverAuthCode);

    public void AuthenticateLocalPlayer(Action<bool> completion) => dispatcher.Post(() => completion(false));

    public void GetCredential(Action<AuthCredential?, string?> completion) => dispatcher.Post(() => completion(null, NoAccount));
}
