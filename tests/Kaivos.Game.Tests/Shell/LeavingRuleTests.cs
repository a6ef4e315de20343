using System.Globalization;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Shell;

public class LeavingRuleTests
{
    private const float Frame = 0.25f;

    /// <summary>
    /// Plays a timeline of window states, each "STATE SECONDS": F the window has the focus, U it has not,
    /// M minimised without the focus, MF minimised while keeping it. Returns each change with the time it came.
    /// </summary>
    private static string Play(string timeline)
    {
        var rule = new LeavingRule();
        var changes = new List<string>();
        var t = 0f;
        foreach (var segment in timeline.Split(' '))
        {
            var state = segment.TrimEnd("0123456789.".ToCharArray());
            var seconds = float.Parse(segment[state.Length..], CultureInfo.InvariantCulture);
            var (focused, minimized) = state switch
            {
                "F" => (true, false),
                "U" => (false, false),
                "M" => (false, true),
                "MF" => (true, true),
                _ => throw new ArgumentException(segment),
            };
            for (var s = 0f; s < seconds; s += Frame)
            {
                t += Frame;
                var change = rule.Step(focused, minimized, Frame);
                if (change != LeavingChange.None)
                {
                    changes.Add($"{(change == LeavingChange.Left ? "L" : "R")}@{t.ToString("0.##", CultureInfo.InvariantCulture)}");
                }
            }
        }
        return string.Join(' ', changes);
    }

    [Theory]
    // a window's focus and minimise over time → when the player counts as gone (L) and back (R)
    [InlineData("F1 U1 F1", "")] // an alt-tab and back is not leaving
    [InlineData("F1 U2.75 F1 U2.75 F1 U2.75 F1", "")] // nor are glances that would add up to more than the grace
    [InlineData("F1 U5", "L@4")] // without the focus for the grace: gone, once
    [InlineData("F1 U5 F1", "L@4 R@6.25")]
    [InlineData("F1 M0.25 F1", "L@1.25 R@1.5")] // minimising is leaving at once
    [InlineData("F1 MF2 F1", "L@1.25 R@3.25")] // also where the window keeps the focus while minimised
    [InlineData("F1 U1 M1 U5 F1", "L@2.25 R@8.25")] // restored without the focus: still away, and left only once
    [InlineData("F1 U5 F1 U5 F1", "L@4 R@6.25 L@10 R@12.25")] // every leave after a return counts anew
    [InlineData("U4 F1", "L@3 R@4.25")] // a game started behind another window is left from the start
    public void The_player_leaves_when_the_window_is_minimised_or_without_the_focus_past_the_grace(string timeline, string expected)
    {
        Assert.Equal(expected, Play(timeline));
    }
}
