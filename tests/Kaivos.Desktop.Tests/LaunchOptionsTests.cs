/*
 * Feeds argument lists to LaunchOptions.Parse and window sizes to ViewTransform.Letterbox without
 * starting the game. A good command line must give options and a null error; a refused one gives
 * null options and an error containing the word at fault.
 */
using Kaivos.Desktop.Hosting;
using Kaivos.Desktop.Rendering;

namespace Kaivos.Desktop.Tests;

public class LaunchOptionsTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The seed's value starts with a dash, so -7 has to be read as a value and not as another
        // option.
        var o = LaunchOptions.Parse(
            ["--data-dir", "/tmp/k", "--seed", "-7", "--frames", "120", "--screenshot", "shot.png", "--fullscreen", "--server", "https://kaivos.example:5080/",
                "--no-analytics", "--no-adverts", "--reminders-after", "20"],
            out var error);

        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal("/tmp/k", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(120, o.Frames);
        Assert.Equal("shot.png", o.Screenshot);
        Assert.True(o.Fullscreen);
        Assert.False(o.Headless);
        Assert.Equal(new Uri("https://kaivos.example:5080/"), o.Server);
        Assert.True(o.NoAnalytics);
        Assert.True(o.NoAdverts);
        Assert.Equal(20, o.RemindersAfter);
    }

    [Theory]
    [InlineData("--frames", "--frames")]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames ten", "--frames")]
    [InlineData("--seed 1.5", "--seed")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--screenshot --headless", "--screenshot")]
    [InlineData("--headless --screenshot a.png", "--screenshot")]
    [InlineData("--windowed --fullscreen", "--windowed")]
    [InlineData("--fast", "--fast")]
    [InlineData("stray", "stray")]
    [InlineData("--start-biome 10", "--start-biome")]
    [InlineData("--reminders-after 0", "--reminders-after")]
    [InlineData("--reminders-after soon", "--reminders-after")]
    [InlineData("--server", "--server")]
    [InlineData("--server kaivos.example", "--server")]
    [InlineData("--server ftp://kaivos.example", "--server")]
    public void A_bad_option_is_refused_with_its_name(string line, string named)
    {
        // Each case is split at single spaces, so no value in the table can itself contain one.
        var o = LaunchOptions.Parse(line.Split(' '), out var error);

        Assert.Null(o);
        Assert.NotNull(error);
        Assert.Contains(named, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The view keeps 9:16 and is centred. At 1920x1080 the height limits it: 1080 * 9 / 16 =
    /// 607.5, rounded to 608, leaving (1920 - 608) / 2 = 656 at the left. At 540x2000 the width
    /// limits it, and the 1040 spare rows put it 520 down.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]
    [InlineData(540, 2000, 0, 520, 540, 960)]
    public void The_portrait_view_is_letterboxed_into_any_window(int w, int h, int x, int y, int vw, int vh)
    {
        var view = ViewTransform.Letterbox(w, h);

        Assert.Equal((x, y, vw, vh), (view.X, view.Y, view.Width, view.Height));
    }
}
