using System.Text.Json;
using Kaivos.Documents;

namespace Kaivos.Desktop.Services;

/// <summary>Reads the game's small JSON files (settings, account) with a size limit, so a huge file at their place is refused, not loaded.</summary>
public static class SmallFile
{
    /// <summary>
    /// The file's bytes without a UTF-8 byte-order mark; null with no <paramref name="problem"/> when there is
    /// no file; null with a problem when something else is at its place, it is too large or it cannot be read.
    /// </summary>
    public static byte[]? Read(string path, int maxBytes, out StorageProblem? problem)
    {
        problem = null;
        if (Directory.Exists(path))
        {
            problem = new StorageProblem(path, StorageTrouble.NotAFile, "a folder is where the file belongs");
            return null;
        }
        if (!File.Exists(path))
        {
            return null;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (stream.Length > maxBytes)
            {
                problem = new StorageProblem(path, StorageTrouble.Damaged,
                    $"it is {stream.Length:N0} bytes, far more than the {maxBytes:N0} such a file can hold");
                return null;
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes[3..] : bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = StorageProblem.Of(path, e);
            return null;
        }
    }

    /// <summary>
    /// The file as a JSON document (the caller disposes it), with <see cref="Read"/>'s answers; text that is not
    /// JSON, or an object that names one key twice at any depth, is damage: which of the two was meant cannot be
    /// told, and a rewrite would drop one of them for good.
    /// </summary>
    public static JsonDocument? ReadJson(string path, int maxBytes, out StorageProblem? problem)
    {
        if (Read(path, maxBytes, out problem) is not { } bytes)
        {
            return null;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            problem = new StorageProblem(path, StorageTrouble.Damaged, $"it is not valid JSON: {e.Message}");
            return null;
        }
        if (FirstKeyTwice(doc.RootElement) is { } twice)
        {
            doc.Dispose();
            problem = new StorageProblem(path, StorageTrouble.Damaged, $"the key \"{twice}\" appears twice");
            return null;
        }
        return doc;
    }

    private static string? FirstKeyTwice(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in element.EnumerateArray())
            {
                if (FirstKeyTwice(item) is { } inner)
                {
                    return inner;
                }
            }
            return null;
        }
        if (element.ValueKind != JsonValueKind.Object)
        {
            return null;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in element.EnumerateObject())
        {
            if (!seen.Add(p.Name))
            {
                return p.Name;
            }
            if (FirstKeyTwice(p.Value) is { } inner)
            {
                return inner;
            }
        }
        return null;
    }
}
