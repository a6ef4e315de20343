namespace Kaivos.Documents;

/// <summary>The answer to a document write; a failed one says what is wrong and where.</summary>
public sealed record DocumentWrite(bool Succeeded, StorageProblem? Problem)
{
    public static DocumentWrite Done { get; } = new(true, null);

    public string? Error => Problem?.Reason;

    public static DocumentWrite Failed(StorageProblem problem) => new(false, problem);
}
