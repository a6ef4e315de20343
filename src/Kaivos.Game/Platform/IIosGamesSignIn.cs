namespace Kaivos.Game.Platform;

/// <summary>The iOS game-services account: local player sign-in and a credential for it. Completions on the main thread.</summary>
public interface IIosGamesSignIn
{
    string ProviderId { get; }

    /// <summary>Authenticates the local player; the flag tells whether it worked.</summary>
    void AuthenticateLocalPlayer(Action<bool> completion);

    /// <summary>A credential for the local player, or null and an error.</summary>
    void GetCredential(Action<AuthCredential?, string?> completion);
}
