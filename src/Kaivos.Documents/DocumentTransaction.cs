namespace Kaivos.Documents;

/// <summary>
/// The answer to a read-then-write transaction. <see cref="Committed"/> is true when the update function's
/// fields were written; <see cref="Fields"/> then holds them. A function that returned null wrote nothing:
/// <see cref="Succeeded"/> is true and <see cref="Committed"/> false.
/// </summary>
public sealed record DocumentTransaction(bool Succeeded, bool Committed, Dictionary<string, object?>? Fields, int Attempts, string? Error)
{
    public static DocumentTransaction Failed(string error, int attempts) => new(false, false, null, attempts, error);
}
