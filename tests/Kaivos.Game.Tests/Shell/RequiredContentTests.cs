using System.Text.RegularExpressions;
using Kaivos.Engine.Content;
using Kaivos.Engine.Platform;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Shell;

public partial class RequiredContentTests
{
    private static readonly Lazy<ContentLibrary> Shipped = new(() =>
        ContentLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content"), new EngineLog(new MemoryLogSink())));

    [GeneratedRegex("\"([a-z][a-z0-9_]*)\"")]
    private static partial Regex Literal();

    // The declared lists are what start-up checks; a name the code asks for that is missing from them would
    // crash or fall silent later instead. Every quoted word in the game's code that names a shipped sprite or
    // music track must therefore be declared.
    [Fact]
    public void Every_content_name_in_the_game_code_is_declared()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Kaivos.slnx")))
        {
            dir = dir.Parent;
        }
        Assert.NotNull(dir);
        var words = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(Path.Combine(dir!.FullName, "src", "Kaivos.Game"), "*.cs", SearchOption.AllDirectories))
        {
            if (Path.GetFileName(file) == nameof(RequiredContent) + ".cs")
            {
                continue;
            }
            foreach (Match m in Literal().Matches(File.ReadAllText(file)))
            {
                words.Add(m.Groups[1].Value);
            }
        }
        var content = Shipped.Value;
        var sprites = RequiredContent.Sprites.SelectMany(s => s.Names).ToHashSet(StringComparer.Ordinal);
        var missing = words.Where(w => content.Atlas.Contains(w) && !sprites.Contains(w))
            .Concat(words.Where(w => content.Music.ContainsKey(w) && !RequiredContent.Music.Contains(w)))
            .ToList();
        Assert.True(missing.Count == 0, "used by the code but not declared: " + string.Join(", ", missing));

        // And the shipped content has them all.
        RequiredContent.Check(content);
    }
}
