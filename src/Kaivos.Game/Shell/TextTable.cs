/*
 * Turns a JSON list into a lookup from key to a two-element array. Load reads the file and passes
 * its text to Parse, which deserializes it, gets the entries' line numbers from EntryLines, and
 * stops at the first bad entry. The constructor is private and called only at the end of Parse, so
 * a table exists only when its whole list has passed the checks.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kaivos.Engine.Content;
using Kaivos.Game.Definitions.Data;

namespace Kaivos.Game.Shell;

/// <summary>
/// The fixed player texts, each under a key with its English and Finnish wording. Read and checked at start:
/// a fault stops the load with a <see cref="ContentException"/> naming the file, the entry and its line.
/// </summary>
public sealed class TextTable
{
    public const string FilePath = "data/texts.json";
    public const int Languages = 2;

    /// <summary>
    /// Copies the shared options and adds one rule: a property in the file that matches nothing in
    /// the data classes, such as a misspelt language name, fails the parse instead of being
    /// ignored.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new(JsonDataFile.DefaultOptions)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    private readonly Dictionary<string, string[]> texts;

    private TextTable(Dictionary<string, string[]> texts) => this.texts = texts;

    public IEnumerable<string> Keys => texts.Keys;

    public bool Contains(TextKey key) => key.Name is not null && texts.ContainsKey(key.Name);

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/> (0 English, 1 Finnish); an unknown key shows as itself.</summary>
    public string Get(TextKey key, int language) =>
        key.Name is not null && texts.TryGetValue(key.Name, out var pair) ? pair[Math.Clamp(language, 0, Languages - 1)] : key.Name ?? "";

    public static TextTable Load(string contentRoot) => Parse(Definitions.CatalogueLoader.ReadFile(contentRoot, FilePath));

    public static TextTable Parse(string json)
    {
        var data = JsonDataFile.Parse<TextsFile>(FilePath, json, Options);
        if (data.texts is null)
        {
            throw new ContentException(FilePath, 0, "the list 'texts' is missing");
        }
        var lines = EntryLines.Of(json, "texts");
        var texts = new Dictionary<string, string[]>(StringComparer.Ordinal);
        var firstLine = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < data.texts.Length; i++)
        {
            var line = i < lines.Length ? lines[i] : 0;
            var d = data.texts[i] ?? throw new ContentException(FilePath, line, $"text {i}: the entry is null");
            if (string.IsNullOrWhiteSpace(d.key))
            {
                throw new ContentException(FilePath, line, $"text {i}: key is missing");
            }
            var entry = $"text '{d.key}'";
            // Keys compare ordinally, so "Quit" and "quit" are two different entries.
            if (firstLine.TryGetValue(d.key, out var earlier))
            {
                throw new ContentException(FilePath, line, $"{entry}: the key is already used on line {earlier}");
            }
            if (string.IsNullOrWhiteSpace(d.en))
            {
                throw new ContentException(FilePath, line, $"{entry}: the English text (en) is missing");
            }
            if (string.IsNullOrWhiteSpace(d.fi))
            {
                throw new ContentException(FilePath, line, $"{entry}: the Finnish text (fi) is missing");
            }
            firstLine[d.key] = line;
            // The order must match the language numbers: Get uses the clamped language as the
            // index, so 1 picks fi.
            texts[d.key] = [d.en, d.fi];
        }
        return new TextTable(texts);
    }

    private sealed class TextsFile
    {
        public TextData?[]? texts { get; set; }
    }

    private sealed class TextData
    {
        public string? key { get; set; }
        public string? en { get; set; }
        public string? fi { get; set; }
    }
}
