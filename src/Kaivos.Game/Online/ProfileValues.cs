using System.Collections;
using System.Globalization;

namespace Kaivos.Game.Online;

/// <summary>
/// Reading numbers out of the profile. A stored number is read by its decimal text, because a reload turns
/// every integer into a 64-bit one and other writers may have left text; the fast paths below give the
/// same answers as formatting and parsing would, without making the text.
/// </summary>
public static class ProfileValues
{
    // PERF: balances that move in a run (boosters, tickets, small sums) are stored as the same box each time;
    // a box is never changed, so sharing one between the profile and a save on its way is safe.
    private const int BoxedFrom = -128;
    private static readonly object[] Boxes = MakeBoxes(1152);

    private static object[] MakeBoxes(int count)
    {
        var boxes = new object[count];
        for (var i = 0; i < count; i++)
        {
            boxes[i] = BoxedFrom + i;
        }
        return boxes;
    }

    /// <summary>The number as an object to store, the same one each time for small numbers.</summary>
    public static object Boxed(int value)
    {
        var i = value - BoxedFrom;
        return (uint)i < (uint)Boxes.Length ? Boxes[i] : value;
    }

    /// <summary>The value's decimal text parsed as a 32-bit integer; false when there is no value or it does not parse.</summary>
    public static bool TryParseInt(object? value, out int result)
    {
        switch (value)
        {
            case int i:
                result = i;
                return true;
            case long l when l is >= int.MinValue and <= int.MaxValue:
                result = (int)l;
                return true;
            case long:
            case null:
                result = 0;
                return false;
            case string s:
                return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
            default:
                return int.TryParse(Convert.ToString(value, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture,
                    out result);
        }
    }

    /// <summary>The value's decimal text parsed as a 64-bit integer.</summary>
    public static bool TryParseLong(object? value, out long result)
    {
        switch (value)
        {
            case long l:
                result = l;
                return true;
            case int i:
                result = i;
                return true;
            case null:
                result = 0;
                return false;
            case string s:
                return long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
            default:
                return long.TryParse(Convert.ToString(value, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture,
                    out result);
        }
    }

    /// <summary>The nested map under <paramref name="key"/>, or null when it is absent or not a map.</summary>
    public static IDictionary? Map(Dictionary<string, object?> data, string key) =>
        data.TryGetValue(key, out var v) && v is IDictionary map ? map : null;

    /// <summary>A writable copy of a stored map, its text keys only; the profile keeps the map it was read with until the write.</summary>
    public static Dictionary<string, object?> CopyMap(IDictionary map)
    {
        var copy = new Dictionary<string, object?>(map.Count, StringComparer.Ordinal);
        foreach (DictionaryEntry e in map)
        {
            if (e.Key is string key)
            {
                copy[key] = e.Value;
            }
        }
        return copy;
    }
}
