/*
 * Turns tagged text into runs that point back into the source string by start and length. Parse
 * scans from left to right and asks Classify about the text between angle brackets. A known tag
 * first ends the text run before it through AddText, then changes the bold or colour depth or adds
 * an icon run; an unknown one stays in the running text. Depths live within one call, so a tag
 * left open lasts to the end of the string.
 */
using System.Globalization;
using Kaivos.Engine.Maths;

namespace Kaivos.Engine.UI;

/// <summary>
/// Splits a UI string into styled runs. Understood tags: &lt;b&gt;..&lt;/b&gt;, &lt;color=#RRGGBB&gt; or
/// #RRGGBBAA (quotes allowed) ..&lt;/color&gt;, and &lt;sprite=N&gt; for N in 0..3. Any other text in angle
/// brackets, a bad colour or icon number included, stays as it is written.
/// </summary>
public static class RichText
{
    private const int MaxColourDepth = 8;

    /// <summary>Clears <paramref name="runs"/> and fills it; allocates nothing once the list has grown.</summary>
    public static void Parse(string text, List<TextRun> runs)
    {
        runs.Clear();
        Span<Colour> colours = stackalloc Colour[MaxColourDepth];
        var colourDepth = 0;
        var boldDepth = 0;
        var runStart = 0;
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }
            var close = text.IndexOf('>', i + 1);
            if (close < 0)
            {
                // With no '>' ahead no further tag can close, so the rest goes out as text after
                // the loop.
                break;
            }
            var tag = text.AsSpan(i + 1, close - i - 1);
            var kind = Classify(tag, out var colour, out var icon);
            if (kind == TagKind.None)
            {
                // Steps past the '<' alone, since a real tag may start before the same '>'. A lone
                // sign, as in 1 < 2, would otherwise swallow the next tag.
                i++;
                continue;
            }
            // Done before the switch so the text gets the style in force ahead of the tag.
            AddText(runs, runStart, i - runStart, boldDepth, colours, colourDepth);
            switch (kind)
            {
                case TagKind.BoldOn:
                    boldDepth++;
                    break;
                case TagKind.BoldOff:
                    // Stops at 0, or a stray closing tag would cancel the next opening one.
                    boldDepth = Math.Max(0, boldDepth - 1);
                    break;
                case TagKind.ColourOn:
                    // Deeper nesting than the stack holds keeps replacing the innermost colour.
                    colours[Math.Min(colourDepth, MaxColourDepth - 1)] = colour;
                    // Capped so that colourDepth - 1 stays a valid index in AddText.
                    colourDepth = Math.Min(colourDepth + 1, MaxColourDepth);
                    break;
                case TagKind.ColourOff:
                    colourDepth = Math.Max(0, colourDepth - 1);
                    break;
                case TagKind.Icon:
                    // The run spans the whole tag in the source and carries no colour of its own.
                    runs.Add(new TextRun(TextRunKind.Icon, i, close + 1 - i, boldDepth > 0, false, default, icon));
                    break;
            }
            i = close + 1;
            runStart = i;
        }
        AddText(runs, runStart, text.Length - runStart, boldDepth, colours, colourDepth);
    }

    private static void AddText(List<TextRun> runs, int start, int length, int boldDepth, Span<Colour> colours, int colourDepth)
    {
        if (length <= 0)
        {
            return;
        }
        var hasColour = colourDepth > 0;
        runs.Add(new TextRun(TextRunKind.Text, start, length, boldDepth > 0, hasColour, hasColour ? colours[colourDepth - 1] : default, -1));
    }

    private enum TagKind
    {
        None,
        BoldOn,
        BoldOff,
        ColourOn,
        ColourOff,
        Icon,
    }

    /// <summary>
    /// Compares without regard to case but does not trim, so a space inside a bold tag makes it
    /// plain text.
    /// </summary>
    private static TagKind Classify(ReadOnlySpan<char> tag, out Colour colour, out int icon)
    {
        colour = default;
        icon = -1;
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            return TagKind.BoldOn;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            return TagKind.BoldOff;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            return TagKind.ColourOff;
        }
        if (TryValue(tag, "color=", out var value))
        {
            return TryParseHex(value, out colour) ? TagKind.ColourOn : TagKind.None;
        }
        // NumberStyles.None refuses signs and spaces, so the number can't be negative and only the
        // upper limit needs a test.
        if (TryValue(tag, "sprite=", out value)
            && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out icon)
            && icon < InlineIcons.MaxCount)
        {
            return TagKind.Icon;
        }
        // A refused number may have left 0 or a value over the limit here.
        icon = -1;
        return TagKind.None;
    }

    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (!tag.StartsWith(name, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }
        value = tag[name.Length..];
        // The length test keeps a lone quote from counting as both ends.
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"')
        {
            value = value[1..^1];
        }
        return value.Length > 0;
    }

    private static bool TryParseHex(ReadOnlySpan<char> s, out Colour colour)
    {
        colour = default;
        if (s.Length < 1 || s[0] != '#')
        {
            return false;
        }
        s = s[1..];
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }
        if (s.Length == 6)
        {
            // Six digits carry no alpha, so they move up one byte and get an opaque one: FF8000
            // becomes FF8000FF, read as 1, 0.502, 0 and 1.
            v = (v << 8) | 0xFF;
        }
        colour = new Colour(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
