/*
 * Checks that JsonDataFile reads hand-written JSON leniently and turns its failures into a
 * ContentException with the file and line. Parse is tested on strings, Load on a temporary folder
 * that is deleted afterwards.
 */
using Kaivos.Engine.Content;

namespace Kaivos.Engine.Tests.Content;

public class JsonDataFileTests
{
    public sealed record Ore(string Name, int Value);

    [Fact]
    public void Reads_a_hand_written_file_with_comments_and_trailing_commas()
    {
        // Property names differ in case between the two entries, and both must bind.
        var ores = JsonDataFile.Parse<List<Ore>>("data/ores.json", """
            [
              // cheapest first
              { "name": "copper", "value": 3 },
              { "Name": "gold", "Value": 40, },
            ]
            """);
        // Records compare by value, so the lists match when names and values do.
        Assert.Equal([new Ore("copper", 3), new Ore("gold", 40)], ores);
    }

    [Theory]
    [InlineData("[\n  { \"name\": \"a\", \"value\": 1 },\n  { \"name\": \"b\" \"value\": 2 }\n]", 3)]
    [InlineData("[\n  { \"name\": \"a\",\n    \"value\": \"lots\" }\n]", 3)]
    [InlineData("[\n\n\n  { \"name\": \"a\", \"value\": 1 }", 4)]
    public void Faults_give_the_one_based_line(string json, int line)
    {
        var e = Assert.Throws<ContentException>(() => JsonDataFile.Parse<List<Ore>>("data/ores.json", json));
        Assert.Equal(("data/ores.json", line), (e.File, e.Line));
        Assert.StartsWith($"content/data/ores.json:{line}: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_or_a_null_document_names_the_file()
    {
        var root = Path.Combine(Path.GetTempPath(), "kaivos-json-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "data"));
        try
        {
            var missing = Assert.Throws<ContentException>(() => JsonDataFile.Load<List<Ore>>(root, "data/none.json"));
            // With no line to point to, the message goes straight from the path to the reason.
            Assert.Equal("content/data/none.json: file not found", missing.Message);

            // "null" is valid JSON and yields no object, so it needs a refusal of its own.
            File.WriteAllText(Path.Combine(root, "data", "null.json"), "null");
            var empty = Assert.Throws<ContentException>(() => JsonDataFile.Load<List<Ore>>(root, "data/null.json"));
            Assert.Equal("data/null.json", empty.File);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
