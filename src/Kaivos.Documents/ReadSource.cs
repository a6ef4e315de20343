namespace Kaivos.Documents;

/// <summary>Where a document read may be answered from.</summary>
public enum ReadSource
{
    /// <summary>The server, falling back to the local copy when the device is offline.</summary>
    Default,

    /// <summary>The server only; fails when it cannot be reached.</summary>
    Server,

    /// <summary>The local copy only.</summary>
    Cache,
}
