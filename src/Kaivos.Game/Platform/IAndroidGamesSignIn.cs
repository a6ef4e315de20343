namespace Kaivos.Game.Platform;

/// <summary>
/// The Android game-services account: it signs in on the device and hands out server authorization codes,
/// which the authentication service takes as credentials. Completions are delivered on the main thread.
/// </summary>
public interface IAndroidGamesSignIn
{
    /// <summary>The provider id a user linked to this account carries.</summary>
    string ProviderId { get; }

    /// <summary>Sets the sign-in up (asking for server authorization codes) and makes it the active one.</summary>
    void Activate(bool requestServerAuthCode, bool forceRefreshToken, bool debugLogging);

    /// <summary>Signs in to the device's account; the flag tells whether it worked.</summary>
    void Authenticate(bool allowPrompt, Action<bool> completion);

    /// <summary>The server authorization code of the signed-in account; empty when there is none.</summary>
    string GetServerAuthCode();

    /// <summary>Asks for a fresh server authorization code (a code can be used once).</summary>
    void GetAnotherServerAuthCode(bool forceRefreshToken, Action<string> completion);

    void SignOut();

    /// <summary>A credential of the authentication service made from a server authorization code.</summary>
    AuthCredential CredentialFromAuthCode(string serverAuthCode);
}
