using System.Text;
using System.Text.Json;

namespace Kaivos.Game.Definitions.Data;

/// <summary>
/// Finds the line each entry of a top-level list starts on, so a fault found after the file has been read
/// can still point the author at the entry.
/// </summary>
internal static class EntryLines
{
    /// <summary>1-based start lines of the elements of the array <paramref name="listName"/> of the root object; empty when absent.</summary>
    public static int[] Of(string json, string listName)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        var starts = new List<long>();
        // The file has already been read by the serializer, so it is well formed; only the shape is walked.
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            return [];
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var wanted = string.Equals(reader.GetString(), listName, StringComparison.OrdinalIgnoreCase);
            reader.Read();
            if (!wanted || reader.TokenType != JsonTokenType.StartArray)
            {
                reader.Skip();
                continue;
            }
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                starts.Add(reader.TokenStartIndex);
                reader.Skip();
            }
            break;
        }

        var lines = new int[starts.Count];
        var line = 1;
        var at = 0L;
        for (var i = 0; i < starts.Count; i++)
        {
            for (; at < starts[i]; at++)
            {
                if (bytes[at] == (byte)'\n')
                {
                    line++;
                }
            }
            lines[i] = line;
        }
        return lines;
    }

    /// <summary>1-based line of the property <paramref name="name"/> of the root object; 0 when absent.</summary>
    public static int OfProperty(string json, string name)
    {
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
        });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
        {
            return 0;
        }
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (string.Equals(reader.GetString(), name, StringComparison.OrdinalIgnoreCase))
            {
                var line = 1;
                for (var at = 0L; at < reader.TokenStartIndex; at++)
                {
                    if (bytes[at] == (byte)'\n')
                    {
                        line++;
                    }
                }
                return line;
            }
            reader.Read();
            reader.Skip();
        }
        return 0;
    }
}
