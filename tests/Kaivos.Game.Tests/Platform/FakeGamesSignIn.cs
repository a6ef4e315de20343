using Kaivos.Game.Platform;

namespace Kaivos.Game.Tests.Platform;

/// <summary>Both phone game-services sign-ins with scripted answers; every call is recorded.</summary>
internal sealed class FakeGamesSignIn(MainThreadDispatcher dispatcher) : IAndroidGamesSignIn, IIosGamesSignIn
{
    /// <summary>Whether the Android account signs in.</summary>
    public bool AndroidSucceeds { get; set; }

    /// <summary>The code after a sign-in; the token of the credential made from it names the platform account.</summary>
    public string ServerAuthCode { get; set; } = "";

    /// <summary>The code a second request gives.</summary>
    public string AnotherServerAuthCode { get; set; } = "";

    public bool IosSucceeds { get; set; }

    /// <summary>The iOS credential, or null for a credential error.</summary>
    public AuthCredential? IosCredential { get; set; }

    public List<string> Calls { get; } = [];

    string IAndroidGamesSignIn.ProviderId => GamesProviders.Android;

    string IIosGamesSignIn.ProviderId => GamesProviders.Ios;

    public void Activate(bool requestServerAuthCode, bool forceRefreshToken, bool debugLogging) => Calls.Add("activate");

    public void Authenticate(bool allowPrompt, Action<bool> completion)
    {
        Calls.Add("authenticate");
        var ok = AndroidSucceeds;
        dispatcher.Post(() => completion(ok));
    }

    public string GetServerAuthCode() => AndroidSucceeds ? ServerAuthCode : "";

    public void GetAnotherServerAuthCode(bool forceRefreshToken, Action<string> completion)
    {
        Calls.Add("another code");
        var code = AnotherServerAuthCode;
        dispatcher.Post(() => completion(code));
    }

    public void SignOut() => Calls.Add("signout");

    public AuthCredential CredentialFromAuthCode(string serverAuthCode) => new(GamesProviders.Android, serverAuthCode);

    public void AuthenticateLocalPlayer(Action<bool> completion)
    {
        Calls.Add("authenticate local player");
        var ok = IosSucceeds;
        dispatcher.Post(() => completion(ok));
    }

    public void GetCredential(Action<AuthCredential?, string?> completion)
    {
        Calls.Add("credential");
        var credential = IosCredential;
        dispatcher.Post(() => completion(credential, credential is null ? "scripted credential error" : null));
    }
}
