using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Kaivos.Documents;

/// <summary>
/// Reads a JSON object from outside (a request body) into document fields only when every value in it
/// can be kept exactly as sent: valid UTF-8, no lone surrogate, no NUL character (PostgreSQL's JSONB
/// cannot hold one), no key twice in one object, whole numbers within 64 bits and other numbers that a
/// double holds exactly as written. Anything else is refused with the reason, so nothing is stored
/// changed, rounded or with the last of two keys silently winning.
/// </summary>
public static class StrictJson
{
    private const int MaxDepth = 32;

    /// <summary>The fields, or null with <paramref name="problem"/> saying what is wrong with the text.</summary>
    public static Dictionary<string, object?>? Parse(ReadOnlySpan<byte> utf8, out string? problem)
    {
        if (!Utf8.IsValid(utf8))
        {
            problem = "the body is not valid UTF-8";
            return null;
        }
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { MaxDepth = MaxDepth + 1 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                problem = "the body is not a JSON object";
                return null;
            }
            var fields = ReadObject(ref reader, out problem);
            // A second value after the object makes the reader throw here, which answers as not valid JSON.
            if (fields is not null && reader.Read())
            {
                problem = "the body holds more than one JSON value";
                return null;
            }
            return fields;
        }
        catch (JsonException e)
        {
            problem = $"the body is not valid JSON: {e.Message}";
            return null;
        }
    }

    private static Dictionary<string, object?>? ReadObject(ref Utf8JsonReader reader, out string? problem)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            if (ReadString(ref reader, out problem) is not { } key)
            {
                return null;
            }
            if (map.ContainsKey(key))
            {
                problem = $"the key \"{Shown(key)}\" appears twice in one object";
                return null;
            }
            reader.Read();
            if (!ReadValue(ref reader, out var value, out problem))
            {
                problem = $"{Shown(key)}: {problem}";
                return null;
            }
            map[key] = value;
        }
        problem = null;
        return map;
    }

    private static bool ReadValue(ref Utf8JsonReader reader, out object? value, out string? problem)
    {
        problem = null;
        value = null;
        switch (reader.TokenType)
        {
            case JsonTokenType.Null:
                return true;
            case JsonTokenType.True or JsonTokenType.False:
                value = reader.GetBoolean();
                return true;
            case JsonTokenType.String:
                value = ReadString(ref reader, out problem);
                return value is not null;
            case JsonTokenType.Number:
                value = ReadNumber(ref reader, out problem);
                return value is not null;
            case JsonTokenType.StartObject:
                value = ReadObject(ref reader, out problem);
                return value is not null;
            case JsonTokenType.StartArray:
                var list = new List<object?>();
                while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                {
                    if (!ReadValue(ref reader, out var item, out problem))
                    {
                        return false;
                    }
                    list.Add(item);
                }
                value = list;
                return true;
            default:
                problem = $"unexpected {reader.TokenType}";
                return false;
        }
    }

    private static string? ReadString(ref Utf8JsonReader reader, out string? problem)
    {
        string text;
        try
        {
            text = reader.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // The reader refuses an escaped lone surrogate (\ud800) when it unescapes the text.
            problem = "a text holds a lone surrogate (\\ud800-\\udfff without its pair)";
            return null;
        }
        if (text.Contains('\0'))
        {
            problem = "a text holds the NUL character \\u0000, which cannot be stored";
            return null;
        }
        problem = null;
        return text;
    }

    private static object? ReadNumber(ref Utf8JsonReader reader, out string? problem)
    {
        var raw = reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(reader.ValueSequence) : reader.ValueSpan.ToArray();
        var text = Encoding.ASCII.GetString(raw);
        problem = null;
        if (text.AsSpan().IndexOfAny('.', 'e', 'E') < 0)
        {
            if (reader.TryGetInt64(out var whole))
            {
                return whole;
            }
            problem = $"the whole number {Clip(text)} is beyond 64 bits and cannot be kept exactly";
            return null;
        }
        if (!reader.TryGetDouble(out var d) || !double.IsFinite(d))
        {
            problem = $"the number {Clip(text)} is beyond the range of a double";
            return null;
        }
        if (!SameDecimal(text, d.ToString("R", CultureInfo.InvariantCulture)))
        {
            problem = $"the number {Clip(text)} cannot be kept exactly (it would be stored as {d.ToString("R", CultureInfo.InvariantCulture)})";
            return null;
        }
        return d;
    }

    /// <summary>Whether two decimal number texts name the same value (1.50, 15e-1 and 1.5 do).</summary>
    private static bool SameDecimal(string a, string b) => Canonical(a) is { } x && Canonical(b) is { } y && x == y;

    /// <summary>Sign, significant digits and power of ten; worked on the text, so a long run of digits costs only its length.</summary>
    private static (bool Negative, string Digits, long Exponent)? Canonical(string text)
    {
        var span = text.AsSpan();
        var negative = span.StartsWith("-");
        if (negative || span.StartsWith("+"))
        {
            span = span[1..];
        }
        var e = span.IndexOfAny('e', 'E');
        var mantissa = e >= 0 ? span[..e] : span;
        var point = mantissa.IndexOf('.');
        var digits = point >= 0 ? string.Concat(mantissa[..point], mantissa[(point + 1)..]) : mantissa.ToString();
        var significant = digits.TrimStart('0');
        if (significant.Length == 0)
        {
            return (false, "", 0);
        }
        long exponent = 0;
        if (e >= 0 && !long.TryParse(span[(e + 1)..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out exponent))
        {
            return null;
        }
        exponent -= point >= 0 ? mantissa.Length - point - 1 : 0;
        var trimmed = significant.TrimEnd('0');
        exponent += significant.Length - trimmed.Length;
        return (negative, trimmed, exponent);
    }

    private static string Clip(string text) => text.Length <= 40 ? text : text[..20] + "…(" + text.Length + " characters)";

    private static string Shown(string key) => key.Length <= 40 ? key : key[..40] + "…";
}
