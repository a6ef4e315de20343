namespace Kaivos.Game.Platform;

/// <summary>Provider ids that the authentication service gives the phone platforms' game-services accounts.</summary>
public static class GamesProviders
{
    public const string Android = "playgames.google.com";
    public const string Ios = "gamecenter.apple.com";
}
