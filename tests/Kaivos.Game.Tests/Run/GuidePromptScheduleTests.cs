/*
 * Checks when the hint on how to move is shown, by stepping the schedule alone with no game
 * running. Each IdleFor call stands for one spell without input, and the schedule carries its
 * count of showings and its done state from one spell to the next.
 */
using Kaivos.Game.Run;

namespace Kaivos.Game.Tests.Run;

public class GuidePromptScheduleTests
{
    // One idle spell: the stick untouched for some seconds, stepped a frame at a time.
    private static bool IdleFor(GuidePromptSchedule prompt, float seconds)
    {
        var shown = false;
        // Step is given the idle time so far, so starting again at zero is what marks a new spell.
        // The answer returned is that of the last step.
        for (var t = 0f; t <= seconds; t += 1f / 60f)
        {
            shown = prompt.Step(t);
        }
        return shown;
    }

    [Fact]
    public void The_prompt_waits_two_idle_seconds()
    {
        var prompt = new GuidePromptSchedule();
        prompt.Reset(alreadyMoved: false);

        Assert.False(IdleFor(prompt, 1.9f));
        Assert.True(IdleFor(prompt, 2.5f));
    }

    [Fact]
    public void The_prompt_stops_once_the_player_has_moved()
    {
        var prompt = new GuidePromptSchedule();
        prompt.Reset(alreadyMoved: false);
        Assert.True(IdleFor(prompt, 3f));

        prompt.Moved();

        Assert.False(IdleFor(prompt, 60f), "a player who has moved is not told how to move");
        Assert.True(prompt.Done);
    }

    [Fact]
    public void A_player_who_never_moves_sees_the_prompt_a_few_times_then_no_more()
    {
        var prompt = new GuidePromptSchedule();
        prompt.Reset(alreadyMoved: false);
        for (var i = 0; i < GuidePromptSchedule.MaxShowings; i++)
        {
            // Three seconds is past the two-second wait, so each pass uses up one showing.
            Assert.True(IdleFor(prompt, 3f), $"showing {i + 1}");
        }

        Assert.False(IdleFor(prompt, 3f), "it came back after its last showing");
        Assert.Equal(GuidePromptSchedule.MaxShowings, prompt.Showings);
    }

    [Fact]
    public void A_player_who_has_dragged_the_stick_before_never_sees_it()
    {
        var prompt = new GuidePromptSchedule();
        prompt.Reset(alreadyMoved: true);

        Assert.False(IdleFor(prompt, 10f));
    }
}
