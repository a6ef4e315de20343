using System.Text.RegularExpressions;
using Kaivos.Engine.Content;
using Kaivos.Game.Platform;

namespace Kaivos.Desktop.Services;

/// <summary>
/// A small bad-word filter over the content's word lists, one per language. A listed word counts wherever
/// its letters appear in a row, whatever the case and whatever sits between them (dots, digits, blanks), so
/// "P.e.r.k.e.l.e" is caught. Besides listed words it can look for web addresses, a name in capitals only,
/// and runs of punctuation.
/// </summary>
public sealed partial class WordListFilter : IWordFilter
{
    /// <summary>The folder of the word lists inside the content: one "*.txt" per language.</summary>
    public const string ListsFolder = "data/wordlists";

    private readonly string[] words;

    public WordListFilter(IEnumerable<string> words) =>
        this.words = [.. words.Select(Letters).Where(w => w.Length > 0).Distinct(StringComparer.Ordinal)];

    /// <summary>
    /// The filter over every list in the content's <see cref="ListsFolder"/>: a word a line, "#" starting a
    /// comment line. A missing folder, an unreadable list, or no word at all stops the start with a
    /// <see cref="ContentException"/> naming the file, since a filter that lets every name through would pass unseen.
    /// </summary>
    public static WordListFilter Load(string contentRoot)
    {
        var folder = Path.Combine(contentRoot, ListsFolder);
        string[] files;
        try
        {
            files = Directory.GetFiles(folder, "*.txt");
        }
        catch (Exception e) when (e is DirectoryNotFoundException or IOException or UnauthorizedAccessException)
        {
            throw new ContentException(ListsFolder, 0, "the word lists cannot be read: " + e.Message, e);
        }
        Array.Sort(files, StringComparer.Ordinal);
        var words = new List<string>();
        foreach (var file in files)
        {
            var name = ListsFolder + "/" + Path.GetFileName(file);
            string[] lines;
            try
            {
                lines = File.ReadAllLines(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ContentException(name, 0, "cannot read file: " + e.Message, e);
            }
            for (var i = 0; i < lines.Length; i++)
            {
                var line = lines[i].Trim();
                if (line.Length == 0 || line[0] == '#')
                {
                    continue;
                }
                if (Letters(line).Length == 0)
                {
                    throw new ContentException(name, i + 1, $"'{line}' has no letters, so it would never be caught");
                }
                words.Add(line);
            }
        }
        if (words.Count == 0)
        {
            throw new ContentException(ListsFolder, 0, "no word list holds a word");
        }
        return new WordListFilter(words);
    }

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
