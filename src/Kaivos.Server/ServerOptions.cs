namespace Kaivos.Server;

/// <summary>The server's settings, section "Kaivos" of the configuration (appsettings.json, KAIVOS__* variables, --Kaivos:Name=value).</summary>
public sealed class ServerOptions
{
    /// <summary>The PostgreSQL connection string. Required.</summary>
    public string Database { get; set; } = "";

    /// <summary>The token signing key as base64 (at least 32 bytes). When empty, <see cref="SigningKeyFile"/> is used.</summary>
    public string SigningKey { get; set; } = "";

    /// <summary>Where the signing key is kept; made with 32 random bytes and owner-only permissions when missing.</summary>
    public string SigningKeyFile { get; set; } = "kaivos-signing.key";

    /// <summary>How long a session token is good for.</summary>
    public TimeSpan TokenLifetime { get; set; } = TimeSpan.FromHours(12);

    /// <summary>How long a code that moves an account to another device stays good.</summary>
    public TimeSpan TransferCodeLifetime { get; set; } = TimeSpan.FromMinutes(15);

    /// <summary>The largest stored document, in bytes of its JSON text.</summary>
    public int MaxDocumentBytes { get; set; } = 64 * 1024;

    /// <summary>The largest request body, in bytes.</summary>
    public int MaxRequestBytes { get; set; } = 128 * 1024;

    /// <summary>Requests one account may make per second on average (per server process)...</summary>
    public int RequestsPerSecond { get; set; } = 20;

    /// <summary>...and in one burst.</summary>
    public int RequestBurst { get; set; } = 60;

    /// <summary>
    /// The fastest the miner can descend, in blocks per second: the physics moves no body more than two blocks
    /// in one step of 0.02 s, whether it falls, drills or is blasted. A run's depth deeper than this allows over
    /// the run's time is refused.
    /// </summary>
    public double MaxDescentPerSecond { get; set; } = 100;

    /// <summary>Added to a run's measured time: the run-start request's way to the server, during which the run is already on.</summary>
    public TimeSpan RunStartGrace { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Guest accounts one address may create per minute (per server process).</summary>
    public int GuestAccountsPerMinute { get; set; } = 10;

    /// <summary>Transfer codes one address may try per minute (per server process), so codes cannot be guessed at speed.</summary>
    public int TransferClaimsPerMinute { get; set; } = 10;
}

/// <summary>A setting that keeps the server from starting; the message says which and why.</summary>
public sealed class ServerSetupException(string message) : Exception(message);
