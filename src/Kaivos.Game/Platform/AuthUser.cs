namespace Kaivos.Game.Platform;

/// <summary>A signed-in user of the authentication service: a guest is anonymous and has no linked providers.</summary>
public sealed record AuthUser(string UserId, bool IsAnonymous, IReadOnlyList<string> ProviderIds, string DisplayName);
