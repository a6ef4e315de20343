/*
 * Checks how RichText.Parse splits marked-up text into runs. Parse fills a list with text and icon
 * runs, and a text run's characters are read back by passing the source string to Slice, so tests
 * keep that string at hand.
 */
using Kaivos.Engine.Maths;
using Kaivos.Engine.UI;

namespace Kaivos.Engine.Tests.UI;

public class RichTextTests
{
    private static List<TextRun> Parse(string s)
    {
        var runs = new List<TextRun>();
        RichText.Parse(s, runs);
        return runs;
    }

    [Fact]
    public void An_icon_tag_becomes_an_icon_run_before_the_text()
    {
        const string s = "<sprite=1> 250";
        var runs = Parse(s);
        Assert.Equal(2, runs.Count);
        Assert.Equal(TextRunKind.Icon, runs[0].Kind);
        Assert.Equal(1, runs[0].IconIndex);
        Assert.Equal(TextRunKind.Text, runs[1].Kind);
        // The text run starts right after the tag's closing bracket, so the space is kept.
        Assert.Equal(" 250", runs[1].Slice(s).ToString());
    }

    /// <summary>
    /// Covers a sprite index that is too high, not a number, missing or negative, a named colour,
    /// five hex digits, an unknown tag and stray brackets. The whole input must come back as one
    /// run, not split at the rejected tag.
    /// </summary>
    [Theory]
    [InlineData("<sprite=16>")]
    [InlineData("<sprite=x>")]
    [InlineData("<sprite=>")]
    [InlineData("<sprite=-1>")]
    [InlineData("<color=red>x")]
    [InlineData("<color=#12345>x")]
    [InlineData("<i>x</i>")]
    [InlineData("a < b > c")]
    [InlineData("unclosed <b")]
    public void Tags_it_does_not_know_stay_as_written(string s)
    {
        var runs = Parse(s);
        var run = Assert.Single(runs);
        Assert.Equal(TextRunKind.Text, run.Kind);
        Assert.Equal(s, run.Slice(s).ToString());
        Assert.False(run.HasColour);
    }

    [Fact]
    public void Colour_applies_until_its_closing_tag_and_nests()
    {
        // Quotes round the value are optional. The last two of eight digits are alpha, 80 hex
        // being 128 of 255. Closing the inner tag brings back red for "c", and closing the outer
        // one leaves "d" without a colour.
        const string s = "<color=#ff0000>a<color=\"#00ff0080\">b</color>c</color>d";
        var runs = Parse(s);
        Assert.Equal(["a", "b", "c", "d"], runs.ConvertAll(r => r.Slice(s).ToString()));
        Assert.Equal(new Colour(1, 0, 0), runs[0].Colour);
        Assert.Equal(new Colour(0, 1, 0, 128 / 255f), runs[1].Colour);
        Assert.Equal(new Colour(1, 0, 0), runs[2].Colour);
        Assert.False(runs[3].HasColour);
    }

    [Fact]
    public void Bold_marks_its_runs_and_icons_keep_their_place_among_them()
    {
        const string s = "<b>Buy <sprite=0>5</b> now";
        var runs = Parse(s);
        Assert.Equal(4, runs.Count);
        Assert.True(runs[0].Bold);
        Assert.Equal("Buy ", runs[0].Slice(s).ToString());
        Assert.Equal(TextRunKind.Icon, runs[1].Kind);
        Assert.Equal(0, runs[1].IconIndex);
        // Bold carries on across the icon, which splits the text but does not end the tag.
        Assert.True(runs[2].Bold);
        Assert.False(runs[3].Bold);
        Assert.Equal(" now", runs[3].Slice(s).ToString());
    }
}
