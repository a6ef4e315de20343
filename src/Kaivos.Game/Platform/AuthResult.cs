namespace Kaivos.Game.Platform;

/// <summary>How a sign-in or link ended; <see cref="User"/> is the signed-in user on success.</summary>
public sealed record AuthResult(AuthOutcome Outcome, AuthUser? User, string? Error)
{
    public static AuthResult Success(AuthUser user) => new(AuthOutcome.Succeeded, user, null);

    public static AuthResult Failure(string error) => new(AuthOutcome.Failed, null, error);

    public static AuthResult Cancel { get; } = new(AuthOutcome.Cancelled, null, null);
}
