using System.Buffers;
using System.Collections;
using System.Text;
using System.Text.Json;

namespace Kaivos.Documents;

/// <summary>
/// Turns document fields into JSON text and back. Every integer comes back as a 64-bit integer and every
/// object as a <see cref="Dictionary{TKey, TValue}"/> of text keys, whatever type was written, so readers
/// never depend on what the writer held. Lists and fractions round-trip too, so fields written by a newer
/// game or a server survive a save by this one unchanged.
/// </summary>
public sealed class DocumentCodec
{
    private const int MaxDepth = 32;
    private static readonly JsonWriterOptions WriterOptions = new() { SkipValidation = true };
    private static readonly JsonDocumentOptions ReaderOptions = new() { MaxDepth = MaxDepth + 1 };

    private readonly ArrayBufferWriter<byte> buffer = new(4096);
    private readonly Utf8JsonWriter writer;

    public DocumentCodec()
    {
        writer = new Utf8JsonWriter(buffer, WriterOptions);
    }

    /// <summary>
    /// The fields as JSON text. One codec instance is for one thread: its buffer is reused between calls.
    /// Throws <see cref="ArgumentException"/> naming the first value that cannot be stored.
    /// </summary>
    public string Encode(IEnumerable<KeyValuePair<string, object?>> fields)
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        writer.WriteStartObject();
        foreach (var (key, value) in fields)
        {
            writer.WritePropertyName(key);
            WriteValue(value, key, 1);
        }
        writer.WriteEndObject();
        writer.Flush();
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Whether <paramref name="value"/> is of a kind a document can hold; <paramref name="problem"/> says why not.</summary>
    public static bool IsStorable(object? value, out string? problem)
    {
        problem = Check(value, 0);
        return problem is null;
    }

    /// <summary>The fields of a JSON object text; throws <see cref="JsonException"/> when the text is not one.</summary>
    public static Dictionary<string, object?> Decode(string json)
    {
        using var doc = JsonDocument.Parse(json, ReaderOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"a document is a JSON object, not {doc.RootElement.ValueKind}");
        }
        return ReadObject(doc.RootElement);
    }

    private static string? Check(object? value, int depth)
    {
        if (depth > MaxDepth)
        {
            return "maps are nested too deeply";
        }
        switch (value)
        {
            case null or string or bool or int or long or short or byte or sbyte or ushort or uint or NumberText:
                return null;
            case double d:
                return double.IsFinite(d) ? null : $"the number {d} cannot be stored";
            case float f:
                return float.IsFinite(f) ? null : $"the number {f} cannot be stored";
            case IDictionary map:
                foreach (DictionaryEntry e in map)
                {
                    if (e.Key is not string)
                    {
                        return $"map keys must be text, not {e.Key.GetType().Name}";
                    }
                    if (Check(e.Value, depth + 1) is { } inner)
                    {
                        return $"{e.Key}: {inner}";
                    }
                }
                return null;
            case IList list:
                foreach (var item in list)
                {
                    if (Check(item, depth + 1) is { } inner)
                    {
                        return inner;
                    }
                }
                return null;
            default:
                return $"a {value.GetType().Name} cannot be stored";
        }
    }

    private void WriteValue(object? value, string key, int depth)
    {
        if (depth > MaxDepth)
        {
            throw new ArgumentException($"field {key}: maps are nested too deeply");
        }
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                break;
            case string s:
                writer.WriteStringValue(s);
                break;
            case bool b:
                writer.WriteBooleanValue(b);
                break;
            case int i:
                writer.WriteNumberValue(i);
                break;
            case long l:
                writer.WriteNumberValue(l);
                break;
            case short or byte or sbyte or ushort or uint:
                writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case double d when double.IsFinite(d):
                writer.WriteNumberValue(d);
                break;
            case NumberText n:
                writer.WriteRawValue(n.Text, skipInputValidation: true);
                break;
            case float f when float.IsFinite(f):
                writer.WriteNumberValue(f);
                break;
            case IDictionary map:
                writer.WriteStartObject();
                foreach (DictionaryEntry e in map)
                {
                    if (e.Key is not string k)
                    {
                        throw new ArgumentException($"field {key}: map keys must be text");
                    }
                    writer.WritePropertyName(k);
                    WriteValue(e.Value, key, depth + 1);
                }
                writer.WriteEndObject();
                break;
            case IList list:
                writer.WriteStartArray();
                foreach (var item in list)
                {
                    WriteValue(item, key, depth + 1);
                }
                writer.WriteEndArray();
                break;
            default:
                throw new ArgumentException($"field {key}: {Check(value, depth) ?? "cannot be stored"}");
        }
    }

    private static Dictionary<string, object?> ReadObject(JsonElement element)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var p in element.EnumerateObject())
        {
            map[p.Name] = ReadValue(p.Value);
        }
        return map;
    }

    private static object? ReadValue(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => e.GetString(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Number => e.TryGetInt64(out var l) ? l : e.TryGetDouble(out var d) && double.IsFinite(d) ? d : new NumberText(e.GetRawText()),
        JsonValueKind.Object => ReadObject(e),
        JsonValueKind.Array => ReadArray(e),
        _ => throw new JsonException($"unexpected {e.ValueKind}"),
    };

    private static List<object?> ReadArray(JsonElement element)
    {
        var list = new List<object?>(element.GetArrayLength());
        foreach (var item in element.EnumerateArray())
        {
            list.Add(ReadValue(item));
        }
        return list;
    }
}

/// <summary>
/// A stored number too large for any number type here (1e400): kept as its text, so reading it does no harm
/// and the next save writes it back exactly as it was.
/// </summary>
public sealed record NumberText(string Text)
{
    public override string ToString() => Text;
}
