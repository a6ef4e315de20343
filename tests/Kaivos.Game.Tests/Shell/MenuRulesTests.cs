using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Shell;

/// <summary>The plain rules of the swipe menu: when a swipe moves, the row's geometry, the tabs' blend and the notify-once rule.</summary>
public sealed class MenuRulesTests
{
    [Theory]
    // travel, seconds, expected section from the middle one (2 of 4)
    [InlineData(0.05f, 0.2f, 3)] // threshold 0.01 + 0.02 = 0.03: a swipe
    [InlineData(0.05f, 1f, 2)] // threshold 0.07: only a look
    [InlineData(-0.05f, 0.2f, 1)] // the other way
    [InlineData(0.011f, 0f, 3)] // an instant flick needs just over 0.01
    [InlineData(0.01f, 0f, 2)] // and not exactly 0.01
    [InlineData(0.069f, 0.6f, 2)] // from 0.6 s on the drag must pass 0.07
    [InlineData(0.071f, 5f, 3)]
    [InlineData(0.5f, 0.2f, 3)] // a long swipe still moves one section
    public void A_swipe_moves_one_section_when_it_travels_past_its_threshold(float travel, float seconds, int expected)
    {
        var start = 2f / 3f;
        Assert.Equal(expected, SwipeRule.IndexAfterSwipe(2, 4, start, start + travel, seconds, allowMoving: true));
    }

    [Fact]
    public void A_swipe_past_either_end_keeps_the_end_section_and_a_locked_menu_stays()
    {
        Assert.Equal(3, SwipeRule.IndexAfterSwipe(3, 4, 1f, 1.2f, 0.1f, true));
        Assert.Equal(0, SwipeRule.IndexAfterSwipe(0, 4, 0f, -0.2f, 0.1f, true));
        Assert.Equal(2, SwipeRule.IndexAfterSwipe(2, 4, 0.66f, 0.9f, 0.1f, allowMoving: false));
        Assert.Equal(0, SwipeRule.IndexAfterSwipe(0, 1, 0f, 0.5f, 0.1f, true));
    }

    [Theory]
    // screen width, width modifier, section width, padding at each end
    [InlineData(1000f, 0.8f, 800f, 80)]
    [InlineData(1080f, 1f, 1080f, 0)]
    [InlineData(1080f, 0.7f, 756f, 113)] // 113.4 rounds down
    [InlineData(1000f, 0.5f, 500f, 125)]
    public void Sections_take_their_share_of_the_screen_and_the_row_pads_half_the_rest_of_a_section(float screen, float modifier, float width, int padding)
    {
        var section = MenuGeometry.SectionWidth(screen, modifier);
        Assert.Equal(width, section, 3);
        Assert.Equal(padding, MenuGeometry.RowPadding(section, modifier));
    }

    [Fact]
    public void The_scroll_eases_a_fixed_share_a_frame_and_stands_at_the_section()
    {
        Assert.Equal(0.18816f, MenuGeometry.Ease(0f, 1f), 5);
        var x = 0f;
        for (var i = 0; i < 60; i++)
        {
            x = MenuGeometry.Ease(x, 1f);
        }
        Assert.True(1f - x < 0.0001f, $"a second of easing left {1f - x} to go");
        Assert.Equal([0f, 1f / 3f, 2f / 3f, 1f], Enumerable.Range(0, 4).Select(i => MenuGeometry.ScrollFor(i, 4)));
        Assert.Equal(0f, MenuGeometry.ScrollFor(0, 1));
    }

    [Theory]
    // scroll, background x (travel 100), background scale, highlight x (bar 1000, four tabs)
    [InlineData(0f, -50f, 1.1f, -375f)]
    [InlineData(0.5f, 0f, 1f, 0f)]
    [InlineData(1f, 50f, 0.9f, 375f)]
    public void The_background_and_the_tab_highlight_follow_the_scroll(float scroll, float x, float scale, float highlight)
    {
        Assert.Equal(x, MenuGeometry.BackgroundX(scroll, 100f), 3);
        Assert.Equal(scale, MenuGeometry.BackgroundScale(scroll), 3);
        Assert.Equal(highlight, MenuGeometry.HighlightX(scroll, 1000f, 4), 3);
    }

    [Theory]
    // distance from the centre on a 1000-wide screen, scale, opacity
    [InlineData(0f, 1f, 1f)]
    [InlineData(500f, 0.9f, 0.5f)]
    [InlineData(1000f, 0.8f, 0f)]
    [InlineData(2000f, 0.8f, 0f)]
    public void Content_shrinks_and_fades_off_centre(float distance, float scale, float opacity)
    {
        Assert.Equal(scale, MenuGeometry.ContentScale(distance, 1000f), 3);
        Assert.Equal(opacity, MenuGeometry.ContentOpacity(distance, 1000f), 3);
    }

    [Theory]
    // tab, scroll, blend (four tabs: a step of 1/3)
    [InlineData(2, 2f / 3f, 1f)]
    [InlineData(2, 0.5f, 0.5f)]
    [InlineData(1, 0.5f, 0.5f)]
    [InlineData(0, 2f / 3f, 0f)]
    [InlineData(3, 1.2f, 0.4f)] // pulled past the end, the last tab fades a little
    public void A_tab_stands_out_on_its_section_and_fades_one_section_away(int tab, float scroll, float blend)
    {
        Assert.Equal(blend, TabBlend.Amount(tab, 4, scroll), 3);
    }

    [Fact]
    public void A_section_at_the_centre_notifies_once_and_again_only_after_moving_away_and_back()
    {
        var focus = new SectionFocus();
        var told = new List<bool>();
        foreach (var distance in new[] { 400f, 20f, 14.9f, 3f, 0f, 14f, 15f, 200f, 10f, 0f })
        {
            told.Add(focus.Update(distance));
        }
        Assert.Equal([false, false, true, false, false, false, false, false, true, false], told);
        Assert.True(focus.Selected);
        focus.Reset();
        Assert.True(focus.Update(0f), "shown again, a section notifies again");
    }
}
