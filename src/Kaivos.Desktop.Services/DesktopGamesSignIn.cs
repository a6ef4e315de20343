using Kaivos.Documents;
using Kaivos.Game.Platform;

namespace Kaivos.Desktop.Services;

/// <summary>
/// The desktop has no phone game-services account: every sign-in reports failure, so sign-in falls back to
/// the local guest. Answers still come through the dispatcher, a frame later, as they would on a phone.
/// </summary>
public sealed class DesktopGamesSignIn(MainThreadDispatcher dispatcher) : IAndroidGamesSignIn, IIosGamesSignIn
{
    private const string NoAccount = "there is no game-services account on the desktop";

    string IAndroidGamesSignIn.ProviderId => GamesProviders.Android;

    string IIosGamesSignIn.ProviderId => GamesProviders.Ios;

    public void Activate(bool requestServerAuthCode, bool forceRefreshToken, bool debugLogging)
    {
        // Nothing to switch on: a desktop has no phone game services, and every sign-in below reports failure.
    }

    public void Authenticate(bool allowPrompt, Action<bool> completion) => dispatcher.Post(() => completion(false));

    public string GetServerAuthCode() => "";

    public void GetAnotherServerAuthCode(bool forceRefreshToken, Action<string> completion) => dispatcher.Post(() => completion(""));

    public void SignOut()
    {
        // Never signed in here, so there is nothing to sign out of.
    }

    public AuthCredential CredentialFromAuthCode(string serverAuthCode) => new(GamesProviders.Android, serverAuthCode);

    public void AuthenticateLocalPlayer(Action<bool> completion) => dispatcher.Post(() => completion(false));

    public void GetCredential(Action<AuthCredential?, string?> completion) => dispatcher.Post(() => completion(null, NoAccount));
}
