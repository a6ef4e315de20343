namespace Kaivos.Documents;

/// <summary>The answer to a document write.</summary>
public sealed record DocumentWrite(bool Succeeded, string? Error)
{
    public static DocumentWrite Done { get; } = new(true, null);

    public static DocumentWrite Failed(string error) => new(false, error);
}
