/*
 * Checks the small helpers in UtilitiesManager, along with DepthText: hiding bad user names,
 * splitting info strings, choosing sprites and telling whether a touch lands on the interface. The
 * manager's methods need a running game, so those tests first build a SignedInGame and go through
 * the static instances. The splitting and depth tests call static functions and need none.
 */
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Platform;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;
using Kaivos.Game.Tests.Collection;

namespace Kaivos.Game.Tests.Shell;

public sealed class UtilitiesTests
{
    /// <summary>A filter that knows one word only as it is written, so it sees exactly what it is asked about.</summary>
    private sealed class ExactWordFilter(string word) : IWordFilter
    {
        /// <summary>
        /// Keeps each question in order, so a test can check the text as the filter received it.
        /// </summary>
        public readonly List<(string Text, WordChecks Checks)> asked = [];

        public bool Contains(string text, WordChecks checks)
        {
            asked.Add((text, checks));
            return text.Contains(word, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The name is joined before it is checked: "iso mör kö" is asked about as "isomörkö", which
    /// holds the word. The language only decides the replacement, "Player" for 0 and "Pelaaja" for
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("mörkö", 0, "Player")]
    [InlineData("iso mör kö", 1, "Pelaaja")] // a blank splits the word; it is still caught
    [InlineData("m ö\tr k ö", 0, "Player")]
    [InlineData("Mörri", 0, "Mörri")]
    [InlineData("", 0, "")]
    public void A_user_name_holding_a_listed_word_even_split_by_blanks_shows_as_player(string name, int language, string shown)
    {
        using var g = new SignedInGame(language: language);
        var utilities = UtilitiesManager.instance;
        var filter = new ExactWordFilter("mörkö");
        utilities.wordFilter = filter;

        Assert.Equal(shown, utilities.FilterUsername(name));
        // The filter above finds only the unbroken word, so blanks of any kind, tabs included,
        // must be gone before it is asked.
        Assert.All(filter.asked, a => Assert.DoesNotContain(a.Text, char.IsWhiteSpace));
        Assert.All(filter.asked, a => Assert.Equal(WordChecks.BadWord, a.Checks));
    }

    /// <summary>
    /// Uses the filter the game comes with instead of a double. A name that passes is shown as
    /// typed, with its blanks and capitals, although it was joined for the check.
    /// </summary>
    [Theory]
    [InlineData("Pas Ka", "Player")]
    [InlineData("S a a t a n a", "Player")]
    [InlineData("Miner Matti", "Miner Matti")]
    [InlineData("MATTI", "MATTI")] // capitals alone are no reason to hide a name
    public void The_shipped_word_lists_catch_split_words_in_both_languages(string name, string shown)
    {
        using var g = new SignedInGame();
        Assert.Equal(shown, UtilitiesManager.instance.FilterUsername(name));
    }

    /// <summary>
    /// One empty part at the end is dropped, so "a__b_" gives "a", "" and "b", and an empty string
    /// gives no parts at all. Empty parts at the start or in the middle stay, which keeps later
    /// parts at their index.
    /// </summary>
    [Theory]
    [InlineData("a_b", new[] { "a", "b" })]
    [InlineData("a__b_", new[] { "a", "", "b" })]
    [InlineData("Currency_150_2", new[] { "Currency", "150", "2" })]
    [InlineData("_a", new[] { "", "a" })]
    [InlineData("Chest", new[] { "Chest" })]
    [InlineData("", new string[0])]
    public void Info_strings_split_at_underscores_keeping_empty_parts_but_a_trailing_one(string entry, string[] parts) =>
        Assert.Equal(parts, UtilitiesManager.GetInfoFromString(entry));

    [Fact]
    public void Sprites_come_by_reward_kind_and_chest_type_and_anything_else_gets_the_empty_picture()
    {
        using var g = new SignedInGame();
        var utilities = UtilitiesManager.instance;
        var definitions = DefinitionsManager.instance;
        // A known sprite is borrowed as the empty picture, so the fallback can be recognised by
        // reference.
        var empty = definitions.rewards["Currency"].icon;
        utilities.emptySprite = empty;

        Assert.Same(definitions.rewards["Booster1"].icon, utilities.ReturnSprite("Booster1", 0));
        // For a chest the second argument picks the picture, by the chest's type rather than by
        // its place in the list.
        Assert.Same(definitions.chests[1].uiSprite, utilities.ReturnSprite("Chest", (int)definitions.chests[1].type));
        Assert.Same(empty, utilities.ReturnSprite("Crystal", 0));
    }

    [Fact]
    public void A_tap_on_the_stick_is_over_the_ui_and_the_same_tap_with_the_stick_hidden_is_not()
    {
        using var g = new SignedInGame();
        // The stick belongs to a run, so one has to be under way before it can be touched.
        GameManager.instance.StartGame(0, false);
        g.Game.Until(() => GameManager.gameOn);
        g.Frame();
        var game = GameManager.instance;
        var stick = game.joystickHolder!.GetComponentInChildren<VirtualJoystick>()!.SceneObject.GetRequiredComponent<UiRect>();
        var at = stick.SceneObject.GetComponentInParent<Canvas>()!.CanvasToScreen(stick.WorldRect.Center);

        Assert.True(UtilitiesManager.instance.IsTouchOverUIObject(at));
        // Only the stick is hidden and the point stays the same, so the changed answer can come
        // from nothing else.
        game.joystickHolder.SetActive(false);
        Assert.False(UtilitiesManager.instance.IsTouchOverUIObject(at));
    }

    /// <summary>
    /// A block is two metres deep, so 1125 blocks read as 2250m.
    /// </summary>
    [Theory]
    [InlineData(0L, "0m")]
    [InlineData(150L, "300m")]
    [InlineData(1125L, "2250m")]
    public void Whole_block_depths_read_as_whole_metres(long blocks, string text) => Assert.Equal(text, DepthText.OfBlocks(blocks));
}
