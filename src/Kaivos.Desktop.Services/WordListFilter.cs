using System.Text.RegularExpressions;
using Kaivos.Game.Platform;

namespace Kaivos.Desktop.Services;

/// <summary>
/// A small bad-word filter over one English and Finnish word list. A listed word counts wherever its
/// letters appear in a row, whatever the case and whatever sits between them (dots, digits, blanks), so
/// "P.e.r.k.e.l.e" is caught. Besides listed words it can look for web addresses, a name in capitals only,
/// and runs of punctuation.
/// </summary>
public sealed partial class WordListFilter : IWordFilter
{
    /// <summary>The shipped list: the common swear words of both the game's languages.</summary>
    public static readonly IReadOnlyList<string> DefaultWords =
    [
        "fuck", "shit", "cunt", "bitch", "asshole", "bastard", "whore", "nigger", "faggot", "retard",
        "vittu", "perkele", "saatana", "paska", "huora", "kusipää", "mulkku", "kyrpä", "neekeri",
    ];

    private readonly string[] words;

    public WordListFilter(IEnumerable<string>? words = null) =>
        this.words = [.. (words ?? DefaultWords).Select(Letters).Where(w => w.Length > 0).Distinct(StringComparer.Ordinal)];

    public bool Contains(string text, WordChecks checks)
    {
        if (string.IsNullOrEmpty(text) || checks == WordChecks.None)
        {
            return false;
        }
        var all = checks.HasFlag(WordChecks.All);
        return ((all || checks.HasFlag(WordChecks.BadWord)) && HasListedWord(text))
            || ((all || checks.HasFlag(WordChecks.Domain)) && WebAddress().IsMatch(text))
            || ((all || checks.HasFlag(WordChecks.Capitalization)) && IsShouted(text))
            || ((all || checks.HasFlag(WordChecks.Punctuation)) && PunctuationRun().IsMatch(text));
    }

    private bool HasListedWord(string text)
    {
        var letters = Letters(text);
        foreach (var word in words)
        {
            if (letters.Contains(word, StringComparison.Ordinal))
            {
                return true;
            }
        }
        return false;
    }

    // Four letters or more, every one of them a capital.
    private static bool IsShouted(string text)
    {
        var count = 0;
        foreach (var c in text)
        {
            if (char.IsLower(c))
            {
                return false;
            }
            if (char.IsUpper(c))
            {
                count++;
            }
        }
        return count >= 4;
    }

    private static string Letters(string text) => string.Concat(text.Where(char.IsLetter).Select(char.ToLowerInvariant));

    [GeneratedRegex(@"https?://|www\.|[\p{L}\p{N}-]\.(com|net|org|info|biz|io|gg|fi|eu|ru|xyz|me|tv|co|uk|de|se)\b",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex WebAddress();

    [GeneratedRegex(@"[\p{P}\p{S}]{3,}", RegexOptions.CultureInvariant)]
    private static partial Regex PunctuationRun();
}
