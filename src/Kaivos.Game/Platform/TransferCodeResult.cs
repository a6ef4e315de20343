namespace Kaivos.Game.Platform;

/// <summary>How asking for or claiming a transfer code ended.</summary>
public enum TransferOutcome
{
    Succeeded,

    /// <summary>This sign-in keeps its account on the device alone: moving one needs the game server.</summary>
    NeedsServer,

    /// <summary>The server could not be reached or was busy: worth trying again later.</summary>
    Unreachable,

    /// <summary>The server knows no such code now: it was used already, it ran out, or it was mistyped.</summary>
    CodeUsedOrExpired,

    /// <summary>Refused for another reason (the session ended, the account moved); <see cref="TransferCodeResult.Error"/> says why.</summary>
    Failed,
}

/// <summary>
/// A transfer code made for this device's account (<see cref="Code"/>, good until <see cref="Expires"/>), or
/// how claiming one ended (the signed-in <see cref="User"/> on success).
/// </summary>
public sealed record TransferCodeResult(TransferOutcome Outcome, string? Code = null, DateTimeOffset? Expires = null,
    AuthUser? User = null, string? Error = null)
{
    public static TransferCodeResult NeedsServer { get; } = new(TransferOutcome.NeedsServer, Error: "accounts of this sign-in stay on this device");
}
