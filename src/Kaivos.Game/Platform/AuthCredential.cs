namespace Kaivos.Game.Platform;

/// <summary>Proof of a platform account, made by a game-services sign-in, for signing in or linking.</summary>
public sealed record AuthCredential(string ProviderId, string Token);
