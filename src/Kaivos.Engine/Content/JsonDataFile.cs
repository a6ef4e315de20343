using System.Text.Json;

namespace Kaivos.Engine.Content;

/// <summary>Reads a JSON data file into <typeparamref name="T"/>; a syntax or type fault names the file and line.</summary>
public static class JsonDataFile
{
    /// <summary>Comments and trailing commas are allowed, since people write these files by hand.</summary>
    public static readonly JsonSerializerOptions DefaultOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        PropertyNameCaseInsensitive = true,
        IncludeFields = true,
    };

    public static T Load<T>(string contentRoot, string relativePath, JsonSerializerOptions? options = null) =>
        Parse<T>(relativePath, ContentText.ReadFile(contentRoot, relativePath), options);

    public static T Parse<T>(string relativePath, string json, JsonSerializerOptions? options = null)
    {
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, options ?? DefaultOptions);
        }
        catch (JsonException e)
        {
            // JsonException counts lines from 0.
            var line = e.LineNumber is long n ? (int)n + 1 : 0;
            var reason = e.Message;
            var cut = reason.IndexOf(" Path:", StringComparison.Ordinal);
            if (cut > 0)
            {
                reason = reason[..cut];
            }
            var where = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" at {e.Path}";
            throw new ContentException(relativePath, line, reason.TrimEnd('.', ' ') + where, e);
        }
        catch (NotSupportedException e)
        {
            throw new ContentException(relativePath, 0, "cannot read as " + typeof(T).Name + ": " + e.Message, e);
        }
        return value ?? throw new ContentException(relativePath, 1, "the file holds null, expected " + typeof(T).Name);
    }
}
