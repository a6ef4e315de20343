namespace Kaivos.Documents;

/// <summary>
/// The answer to a document read. When <see cref="Succeeded"/> and <see cref="Exists"/>, <see cref="Fields"/>
/// is the caller's own new map (integers as 64-bit, nested maps as dictionaries).
/// </summary>
public sealed record DocumentRead(bool Succeeded, bool Exists, Dictionary<string, object?>? Fields, string? Error)
{
    public static DocumentRead Found(Dictionary<string, object?> fields) => new(true, true, fields, null);

    public static DocumentRead Missing { get; } = new(true, false, null, null);

    public static DocumentRead Failed(string error) => new(false, false, null, error);
}
