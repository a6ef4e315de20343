namespace Kaivos.Game.Platform;

/// <summary>
/// The account this device signed in with was moved to another device: the server no longer takes this
/// device in. <paramref name="KeptIn"/> is the file that keeps what was played here and had not reached the
/// server; empty while it is still being written.
/// </summary>
public sealed record MovedAccount(string UserId, string KeptIn);
