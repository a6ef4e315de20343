/*
 * Checks the table of game texts from three sides: how TextTable parses and looks up entries,
 * whether the shipped table matches the keys declared in TextKeys, and whether texts on screen
 * follow a change of language. The parsing tests work on a small JSON fixture and on copies of it
 * broken in one place. The last test runs a whole game and holds on to its labels, so it sees the
 * same text objects being rewritten.
 */
using System.Reflection;
using Kaivos.Engine.Content;
using Kaivos.Engine.UI;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;
using Kaivos.Game.Tests.Definitions;

namespace Kaivos.Game.Tests.Shell;

public class TextTableTests
{
    private const string Fixture = """
        // two texts
        {
          "texts": [
            {"key": "a", "en": "Dig", "fi": "Kaiva"},
            {"key": "b", "en": "Sell", "fi": "Myy"}
          ]
        }
        """;

    [Fact]
    public void Texts_are_found_by_key_in_either_language_and_an_unknown_key_shows_as_itself()
    {
        var table = TextTable.Parse(Fixture);

        Assert.Equal("Dig", table.Get(new TextKey("a"), 0));
        Assert.Equal("Myy", table.Get(new TextKey("b"), 1));
        Assert.Equal("Myy", table.Get(new TextKey("b"), 5)); // a stored index above 1 reads as Finnish
        // An unknown key gives back its own name instead of failing, so Contains is the way to
        // tell a missing text from a real one.
        Assert.Equal("nope", table.Get(new TextKey("nope"), 0));
        Assert.False(table.Contains(new TextKey("nope")));
    }

    // text to find on the broken entry's line (or "" for the whole file), its replacement, what the reason says
    public static TheoryData<string, string, string> Broken => new()
    {
        { "\"fi\": \"Myy\"", "\"fi\": \"  \"", "text 'b': the Finnish text (fi) is missing" },
        { "\"en\": \"Sell\", ", "", "text 'b': the English text (en) is missing" },
        { "\"key\": \"b\"", "\"key\": \"a\"", "text 'a': the key is already used on line 4" },
        { "\"key\": \"b\", ", "", "text 1: key is missing" },
        { "\"fi\": \"Myy\"", "\"fi\": \"Myy\", \"sv\": \"Sälj\"", "sv" },
        { "", "", "the list 'texts' is missing" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_entry_is_refused_naming_file_entry_and_line(string find, string replace, string reason)
    {
        // An empty search text stands for the whole file, which becomes an empty object without
        // the 'texts' list.
        var json = find == "" ? "{}" : Fixture.Replace(find, replace, StringComparison.Ordinal);
        var e = Assert.Throws<ContentException>(() => TextTable.Parse(json));

        Assert.Equal(TextTable.FilePath, e.File);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        // The line is checked only for faults within entry "b". The empty file has no such entry,
        // and for the unknown property only the mention of its name is checked.
        if (find != "" && reason != "sv")
        {
            Assert.Equal(5, e.Line);
        }
    }

    [Fact]
    public void Every_key_the_game_uses_is_in_the_shipped_table_and_every_text_there_is_used()
    {
        var table = TextTable.Load(CatalogueFixture.ShippedContentRoot);
        // Keys are gathered by reflection, so a new public static field of type TextKey or
        // TextKey[] is covered without touching this test. A key declared in another form would be
        // missed and its text reported as unused.
        var fields = typeof(TextKeys).GetFields(BindingFlags.Public | BindingFlags.Static);
        var used = fields.Where(f => f.FieldType == typeof(TextKey)).Select(f => ((TextKey)f.GetValue(null)!).Name)
            .Concat(fields.Where(f => f.FieldType == typeof(TextKey[])).SelectMany(f => ((TextKey[])f.GetValue(null)!).Select(k => k.Name)))
            .ToList();

        var missing = used.Where(k => !table.Contains(new TextKey(k))).ToList();
        Assert.True(missing.Count == 0, "keys not in the table: " + string.Join(", ", missing));
        // The opposite direction: a text in the table that no declared key names fails here.
        Assert.Equal([], table.Keys.Except(used));
    }

    [Fact]
    public void Switching_the_language_rewrites_shown_and_hidden_screens_on_the_next_frame()
    {
        using var h = new GameHarness();
        h.Until(() => GameManager.instance.mainmenuUi!.ActiveInHierarchy);
        // The labels are looked up once and read again after each switch.
        var play = Label(h, "Play Button");
        var pause = Label(h, "Pause Screen");
        var premium = Label(h, "Premium Sell Button", "Title");
        Assert.Equal("PLAY", play.Content);
        Assert.Equal("Sell x3", premium.Content);

        // The index is set directly, without SelectFinnish, so the rewrite has to be noticed by
        // the next frame.
        SettingsManager.instance.selectedLanguage = 1;
        h.Frame();
        Assert.Equal("PELAA", play.Content);
        Assert.Equal("Tauko", pause.Content); // built hidden, still follows
        // The argument 3 has to survive the switch, so the text is filled in again and not merely
        // replaced.
        Assert.Equal("Myy x3", premium.Content);

        SettingsManager.instance.selectedLanguage = 0;
        h.Frame();
        Assert.Equal("PLAY", play.Content);
        Assert.Equal("Paused", pause.Content);
    }

    // The first text under the named object (or under its child named <paramref name="child"/>), hidden or not.
    private static Text Label(GameHarness h, string name, string? child = null)
    {
        var rects = new List<UiRect>();
        // Inactive objects are included because hidden screens are searched too. The first match
        // in the canvas wins, and a name that is not there makes First throw.
        h.Scene.Roots.First(r => r.Name == "Canvas").GetComponentsInChildren(rects, includeInactive: true);
        var found = rects.First(r => r.SceneObject.Name == name).SceneObject;
        if (child is not null)
        {
            // Emptied before reuse, so the second search looks only beneath the object just found.
            rects.Clear();
            found.GetComponentsInChildren(rects, includeInactive: true);
            found = rects.First(r => r.SceneObject.Name == child).SceneObject;
        }
        return found.GetComponentInChildren<Text>(includeInactive: true)!;
    }
}
