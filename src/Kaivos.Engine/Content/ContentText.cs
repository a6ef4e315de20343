/*
 * Splits content text into numbered, word-split lines and turns single words into checked numbers,
 * so the format parsers share one set of rules and one form of fault. A caller reads the text with
 * ReadFile, cuts it with Lines, then hands a line back to Expect, Wave, Float or Int together with
 * the path, which there only names the place in a ContentException. There is no state between
 * calls, and numbers are read in the invariant culture, so '0.5' does not depend on the machine's
 * settings.
 */
using System.Globalization;

namespace Kaivos.Engine.Content;

/// <summary>Shared reading rules of the line-based content formats: blank lines and '#' comment lines are skipped.</summary>
internal static class ContentText
{
    private static readonly char[] Space = [' ', '\t'];

    /// <summary>Reads a "wave NAME [DUTY]" line: the waveform, and for a square wave its duty (0.5 when left out).</summary>
    public static (Waveform Wave, float Duty) Wave(string path, ContentLine line)
    {
        const string usage = "'wave' expects: square [duty] | triangle | saw | sine | noise";
        var w = line.Words;
        if (w.Length is not (2 or 3))
        {
            throw new ContentException(path, line.Number, usage);
        }
        var wave = w[1] switch
        {
            "square" => Waveform.Square,
            "triangle" => Waveform.Triangle,
            "saw" => Waveform.Saw,
            "sine" => Waveform.Sine,
            "noise" => Waveform.Noise,
            _ => throw new ContentException(path, line.Number, $"unknown wave '{w[1]}', expected square, triangle, saw, sine or noise"),
        };
        if (w.Length == 3 && wave != Waveform.Square)
        {
            throw new ContentException(path, line.Number, "only a square wave takes a duty");
        }
        // 'wave square 0.25' gives 0.25 and 'wave square' gives 0.5; the other waveforms also
        // return 0.5, since a duty for them was refused above.
        return (wave, w.Length == 3 ? Float(path, line, w[2], "duty", 0.01f, 0.99f) : 0.5f);
    }

    public static List<ContentLine> Lines(string text)
    {
        var result = new List<ContentLine>();
        var number = 0;
        foreach (var raw in text.Split('\n'))
        {
            // Counted before the skip below, so blank and comment lines keep their numbers and a
            // fault names the line an editor shows.
            number++;
            var line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#')
            {
                continue;
            }
            // The trimmed line is not empty here, so Words has at least one entry, which
            // ContentLine.Keyword relies on.
            result.Add(new ContentLine(number, line, line.Split(Space, StringSplitOptions.RemoveEmptyEntries)));
        }
        return result;
    }

    public static float Float(string path, ContentLine line, string word, string what)
    {
        // 'NaN' parses, and would slip through the range comparisons of the other overload, so
        // only finite values are let out.
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
        {
            throw new ContentException(path, line.Number, $"bad number '{word}' for {what}");
        }
        return v;
    }

    public static float Float(string path, ContentLine line, string word, string what, float min, float max)
    {
        var v = Float(path, line, word, what);
        if (v < min || v > max)
        {
            throw new ContentException(path, line.Number, $"{what} {word} is outside {Show(min)}..{Show(max)}");
        }
        return v;
    }

    public static int Int(string path, ContentLine line, string word, string what, int min, int max)
    {
        // A value too large for an int fails to parse, so '99999999999' is reported as a bad
        // number, not as outside the range.
        if (!int.TryParse(word, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
        {
            throw new ContentException(path, line.Number, $"bad number '{word}' for {what}");
        }
        if (v < min || v > max)
        {
            throw new ContentException(path, line.Number, $"{what} {word} is outside {min}..{max}");
        }
        return v;
    }

    /// <summary>The words after the keyword, demanding exactly <paramref name="count"/> of them.</summary>
    public static void Expect(string path, ContentLine line, int count, string usage)
    {
        if (line.Words.Length - 1 != count)
        {
            throw new ContentException(path, line.Number, $"'{line.Keyword}' expects: {usage}");
        }
    }

    /// <summary>Reads the whole file, turning a missing or unreadable file into a content fault naming it.</summary>
    public static string ReadFile(string contentRoot, string relativePath)
    {
        var full = Path.Combine(contentRoot, relativePath);
        try
        {
            return File.ReadAllText(full);
        }
        catch (FileNotFoundException e)
        {
            throw new ContentException(relativePath, 0, "file not found", e);
        }
        catch (DirectoryNotFoundException e)
        {
            throw new ContentException(relativePath, 0, "file not found", e);
        }
        catch (IOException e)
        {
            throw new ContentException(relativePath, 0, "cannot read file: " + e.Message, e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new ContentException(relativePath, 0, "cannot read file: " + e.Message, e);
        }
    }

    /// <summary>
    /// Keeps the decimal point in messages, '0.01' and not '0,01', whatever the machine's culture.
    /// </summary>
    private static string Show(float v) => v.ToString(CultureInfo.InvariantCulture);
}
