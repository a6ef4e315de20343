/*
 * Checks how Text breaks, aligns, sizes and caches its lines. MakeText places a text at the canvas
 * origin, and Lines draws the scene and returns each text command's characters and baseline
 * position. The expected numbers follow from the fixture's measurer, so changing its metrics
 * changes most of them. CountingMeasurer replaces it where a test must know whether a layout was
 * redone.
 */
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.UI;

namespace Kaivos.Engine.Tests.UI;

// The fixture's measurer: each character is half the font size wide, lines 1.25 x the size apart,
// ascent 0.8 x the size. At font size 20: 10 units a character, 25 a line, ascent 16.
public class TextTests
{
    /// <summary>
    /// Wrapping stays off unless the test turns it on. With the rectangle at the origin, positions
    /// in the draw commands equal offsets within the text's own box.
    /// </summary>
    private static Text MakeText(UiFixture f, string content, float w, float h, UiAlignment alignment = UiAlignment.TopLeft)
    {
        var text = f.Rect("text", null, 0, 0, w, h).SceneObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Alignment = alignment;
        text.Content = content;
        return text;
    }

    private static List<(string Text, Vector2 Position)> Lines(UiFixture f)
    {
        var result = new List<(string, Vector2)>();
        foreach (var c in f.Commands(UiDrawKind.Text))
        {
            result.Add((c.TextSpan.ToString(), c.Position));
        }
        return result;
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_to_the_rectangle_width()
    {
        var f = new UiFixture();
        var text = MakeText(f, "aaaa bbbb cccc\ndd", 100, 200);
        text.WrapWidth = true;

        var lines = Lines(f);

        // "aaaa bbbb" is 90 wide and fits in 100, while adding " cccc" would make 140. The space
        // at the break is dropped.
        Assert.Equal(["aaaa bbbb", "cccc", "dd"], lines.ConvertAll(l => l.Text));
        // The first baseline is the top less the ascent, 200 - 16 = 184, and later ones go down by
        // 25.
        Assert.Equal(new Vector2(0, 184), lines[0].Position);
        Assert.Equal(new Vector2(0, 159), lines[1].Position);
        Assert.Equal(new Vector2(0, 134), lines[2].Position);
        Assert.Equal(3, text.LineCount);
    }

    [Fact]
    public void Without_wrapping_only_new_lines_break()
    {
        var f = new UiFixture();
        MakeText(f, "aaaa bbbb cccc", 100, 200);
        Assert.Equal(["aaaa bbbb cccc"], Lines(f).ConvertAll(l => l.Text));
    }

    /// <summary>
    /// "abc" is 30 wide, leaving 70 spare: x is 0, 35 or 70. The 25-high line has its top at 100,
    /// 62.5 or 25, and taking off the ascent of 16 gives the baselines 84, 46.5 and 9.
    /// </summary>
    [Theory]
    [InlineData(UiAlignment.TopLeft, 0f, 84f)]
    [InlineData(UiAlignment.TopCenter, 35f, 84f)]
    [InlineData(UiAlignment.MiddleCenter, 35f, 46.5f)]
    [InlineData(UiAlignment.MiddleRight, 70f, 46.5f)]
    [InlineData(UiAlignment.BottomLeft, 0f, 9f)]
    [InlineData(UiAlignment.BottomRight, 70f, 9f)]
    public void Alignment_places_the_baseline(UiAlignment alignment, float x, float baseline)
    {
        var f = new UiFixture();
        MakeText(f, "abc", 100, 100, alignment);
        var line = Assert.Single(Lines(f));
        Assert.Equal(new Vector2(x, baseline), line.Position);
    }

    [Fact]
    public void Each_wrapped_line_is_aligned_by_its_own_width()
    {
        var f = new UiFixture();
        var text = MakeText(f, "aaaaaa bb", 80, 100, UiAlignment.TopRight);
        text.WrapWidth = true;
        var lines = Lines(f);
        // "aaaaaa" is 60 wide and "bb" 20, so in a width of 80 they start at 20 and 60.
        Assert.Equal(20f, lines[0].Position.X);
        Assert.Equal(60f, lines[1].Position.X);
    }

    [Fact]
    public void Inline_icons_are_squares_on_the_baseline_and_push_the_text_along()
    {
        var f = new UiFixture();
        var coin = new Sprite("coin", new TextureData("icons", 64, 16), new PixelRect(16, 0, 16, 16));
        // The tag's index counts from zero, so the coin in second place answers to sprite=1.
        f.Canvas.Icons = new InlineIcons(null, coin, null, null);
        var text = MakeText(f, "<sprite=1>250 <color=#ff0000>x</color>", 300, 100);
        text.Colour = new Colour(1, 1, 1, 0.5f);

        var quad = Assert.Single(f.Commands(UiDrawKind.Quad), q => q.Sprite == coin);
        UiRectTests.AssertRect(new RectF(0, 84, 16, 16), quad.Rect, "icon at the baseline, as tall as the ascent");
        Assert.Equal(new RectF(16, 0, 16, 16), quad.Source);
        // The text's own alpha also fades the icon, and below it multiplies the colour given by
        // the tag.
        Assert.Equal(0.5f, quad.Colour.A);

        var texts = f.Commands(UiDrawKind.Text);
        Assert.Equal("250 ", texts[0].TextSpan.ToString());
        Assert.Equal(16f, texts[0].Position.X);
        Assert.Equal("x", texts[1].TextSpan.ToString());
        Assert.Equal(new Colour(1, 0, 0, 0.5f), texts[1].Colour);
        // 16 for the icon plus four characters of 10, the trailing space included.
        Assert.Equal(56f, texts[1].Position.X);
    }

    [Fact]
    public void Auto_size_shrinks_the_font_until_the_text_fits()
    {
        var f = new UiFixture();
        var text = MakeText(f, "abcdefghij", 100, 100);
        text.AutoSize = true;
        text.AutoSizeMin = 5;
        text.AutoSizeMax = 40;
        // Ten characters fit in 100 units at font size 20 at most.
        Assert.InRange(text.EffectiveFontSize, 19.8f, 20f);

        text.Content = "abc";
        // At 40 the text is 60 wide and 50 high, so the upper limit decides, not the FontSize of
        // 20.
        Assert.Equal(40f, text.EffectiveFontSize);
    }

    [Fact]
    public void Layout_is_kept_while_content_stays_equal_and_redone_when_it_changes()
    {
        var f = new UiFixture();
        var measurer = new CountingMeasurer();
        // Set before the text is made, so that no measuring goes uncounted.
        f.Ui.TextMeasurer = measurer;
        var text = MakeText(f, "Coins 100", 300, 100);
        f.Draw();
        var calls = measurer.Calls;
        // Without this check the equality below would also pass if the counter were never called.
        Assert.True(calls > 0);

        // A separate string object with equal characters: the comparison must be by value, not by
        // reference.
        text.Content = new string("Coins 100".AsSpan());
        f.Draw();
        f.Rect("other", null, 0, 0, 10, 10);
        // Moving the text, or adding another rectangle, changes no line break, so nothing is
        // measured again.
        text.Rect.AnchoredPosition = new Vector2(50, 50);
        f.Draw();
        Assert.Equal(calls, measurer.Calls);

        text.Content = "Coins 101";
        f.Draw();
        Assert.True(measurer.Calls > calls, "a new content must be laid out again");
        calls = measurer.Calls;
        // The text would still fit in 200 units, yet the changed size alone must bring a new
        // layout.
        text.Rect.SizeDelta = new Vector2(200, 100);
        f.Draw();
        Assert.True(measurer.Calls > calls, "a new width must be laid out again");
    }

    [Fact]
    public void Preferred_size_measures_the_unwrapped_width_and_the_wrapped_height()
    {
        var f = new UiFixture();
        var text = MakeText(f, "aaaa bbbb cccc", 100, 10);
        text.WrapWidth = true;
        // Fourteen characters of 10 make 140, ignoring the wrap. The height comes from two wrapped
        // lines of 25, not from the rectangle's 10.
        Assert.Equal(140f, text.PreferredWidth);
        Assert.Equal(50f, text.PreferredHeight);
    }

    /// <summary>
    /// Counts width measurements and passes the work on. Line height and ascent are not counted, so
    /// Calls grows just when text is measured.
    /// </summary>
    private sealed class CountingMeasurer : ITextMeasurer
    {
        private readonly MonospaceTextMeasurer inner = new();
        public int Calls;

        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
        {
            Calls++;
            return inner.MeasureWidth(text, fontSize, bold);
        }

        public float LineHeight(float fontSize) => inner.LineHeight(fontSize);

        public float Ascent(float fontSize) => inner.Ascent(fontSize);
    }
}
