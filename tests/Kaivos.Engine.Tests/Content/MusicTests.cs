/*
 * Checks the music text format and its rendering. MusicFile.Parse turns patterns, repeats, holds
 * and rests into notes with a start step and a length, and MusicRenderer.Render turns the track
 * into samples that must loop without a seam. Most tests go through Track, which puts a tempo and
 * an instrument "i" before the body. Faults, including tracks that would take too long to render,
 * must be refused during parsing with the line they stand on.
 */
using Kaivos.Engine.Content;

namespace Kaivos.Engine.Tests.Content;

public class MusicTests
{
    private const string Instrument = "instrument i\n  wave sine\n  envelope 0.01 0.05 0.8 0.3\n";

    private static MusicTrack Track(string body, string head = "tempo 120\n") =>
        MusicFile.Parse("music/test.music", head + Instrument + body);

    [Fact]
    public void Holds_rests_repeats_and_patterns_become_notes()
    {
        var t = Track("""
            pattern up
              C4 D4
            channel i volume 0.5
              @up*2 E4 - - .
            channel i
              A4 -
            """);
        Assert.Equal(8, t.LoopSteps);
        var lead = t.Channels[0];
        Assert.Equal(0.5f, lead.Volume);
        Assert.Equal([0, 1, 2, 3, 4], lead.Notes.Select(n => n.Step));
        Assert.Equal(3, lead.Notes[4].Steps);
        // Tuning is equal-tempered from A4 at 440 Hz: C4 lies nine semitones lower, 440 *
        // 2^(-9/12) = 261.63.
        Assert.Equal(261.63f, lead.Notes[0].Frequency, 0.01f);
        Assert.Equal(329.63f, lead.Notes[4].Frequency, 0.01f);

        // A two-step channel repeats four times to fill the loop.
        Assert.Equal([(0, 2), (2, 2), (4, 2), (6, 2)], t.Channels[1].Notes.Select(n => (n.Step, n.Steps)));
    }

    [Fact]
    public void Holds_at_the_start_continue_the_note_that_ends_the_loop()
    {
        var t = Track("channel i\n  - - C4 - . . F#3 -\n");
        // F#3 starts on step 6 of 8 and is held on 6, 7, 0 and 1, so its length of 4 runs past the
        // loop's end. The two leading holds make no note of their own.
        Assert.Equal([(2, 2), (6, 4)], t.Channels[0].Notes.Select(n => (n.Step, n.Steps)));
        Assert.Equal(185.0f, t.Channels[0].Notes[1].Frequency, 0.05f);
    }

    [Theory]
    [InlineData(120, 4, 32)]
    [InlineData(126, 4, 256)]
    [InlineData(84, 2, 50)]
    public void The_clip_is_exactly_one_loop_long(float tempo, int steps, int loop)
    {
        var t = Track($"loop {loop}\nchannel i\n  A4 .\n", $"tempo {tempo}\nsteps {steps}\n");
        var clip = MusicRenderer.Render(t, 44100);
        // Tempo 120 with 4 steps a beat is 480 steps a minute, so 32 steps last 4 s, or 176400
        // samples. The release must not lengthen the clip.
        Assert.Equal((int)Math.Round(loop * 60.0 / (tempo * steps) * 44100), clip.Samples.Length);
        Assert.Equal(t.LoopSeconds, clip.Length, 3);
    }

    [Fact]
    public void Sound_ringing_past_the_end_comes_back_at_the_start_without_a_seam()
    {
        // The only note sits on the last step; its release must ring on into the loop's first samples.
        var t = Track("channel i\n  . . . . . . . A4\n");
        var s = MusicRenderer.Render(t, 44100).Samples;

        // The first 2000 samples are about 45 ms, where no note starts, so sound here can only
        // have come round from the end.
        var startEnergy = s.AsSpan(0, 2000).ToArray().Max(v => Math.Abs((int)v));
        Assert.True(startEnergy > 1000, "the release tail did not wrap to the start");

        // The steepest change between neighbouring samples is the yardstick for the seam: the step
        // from last to first may be as large, but no larger.
        var largestStep = 0;
        for (var i = 1; i < s.Length; i++)
        {
            largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        }
        Assert.True(Math.Abs(s[0] - s[^1]) <= largestStep, "the jump from the last sample to the first is a click");
        Assert.True(s.Max(v => Math.Abs((int)v)) <= (int)(MusicRenderer.Peak * 32767) + 1);
    }

    /// <summary>
    /// Without a "loop" line the longest channel sets the loop, so a channel of 2 steps beside one
    /// of 3 is refused at its own header. With "loop 6", a channel of 4 is refused and the message
    /// points back to the loop's line.
    /// </summary>
    [Theory]
    [InlineData("channel i\n  C4 H4\n", 6, "bad note 'H4'")]
    [InlineData("channel i\n  C4 C\n", 6, "bad note 'C'")]
    [InlineData("channel i\n  @nothing\n", 6, "unknown pattern 'nothing'")]
    [InlineData("channel i\n  @p*x\npattern p\n  C4\n", 6, "bad repeat count 'x'")]
    [InlineData("pattern p\n  C4\npattern q\n  @p\nchannel i\n  @q\n", 8, "used inside a pattern")]
    [InlineData("channel piano\n  C4\n", 5, "unknown instrument 'piano'")]
    [InlineData("channel i\n  C4 - -\nchannel i\n  C4 -\n", 7, "has 2 steps, which does not divide the loop of 3")]
    [InlineData("loop 6\nchannel i\n  C4 - - -\n", 6, "has 4 steps, which does not divide the loop of 6 (line 5)")]
    [InlineData("instrument j\n  shimmer 3\n", 6, "unknown key 'shimmer' for instrument 'j'")]
    [InlineData("instrument i\n", 5, "duplicate instrument 'i'")]
    [InlineData("channel i volume 2\n  C4\n", 5, "channel volume 2 is outside 0..1")]
    [InlineData("channel i\n", 5, "has no steps")]
    [InlineData("drums on\n", 5, "unknown key 'drums'")]
    public void Faults_name_the_line(string body, int line, string fragment)
    {
        // Lines 1-4 are the tempo and the instrument.
        var e = Assert.Throws<ContentException>(() => Track(body));
        Assert.Equal(("music/test.music", line), (e.File, e.Line));
        Assert.Contains(fragment, e.Reason, StringComparison.Ordinal);
    }

    // Each number within its own range can still multiply into hours of sound: the loop and the rendering
    // it takes are limited as a whole, and the refusal comes while parsing, before anything is expanded or rendered.
    [Theory]
    [InlineData("slowest, longest", "loop 100000\nchannel i\n  A4\n", "tempo 20\nsteps 1\n", 6, "loop of 100000 steps lasts 300000 s")]
    [InlineData("a pattern repeated past the loop", "pattern p\n  __NOTES__\nchannel i\n  @p*1000 @p*1000\n", "tempo 400\nsteps 16\n", 9, "more than 12800 steps")]
    [InlineData("long releases on every step", "channel i\n  __NOTES__\n__MORE__", "tempo 400\nsteps 16\n", 11, "takes more rendering than")]
    public void A_track_too_long_to_render_is_refused_with_its_line(string what, string body, string head, int line, string fragment)
    {
        // A thousand notes, one to a step. They are put in for a marker because attribute
        // arguments must be constants.
        var notes = string.Join(' ', Enumerable.Repeat("C4 E4 G4 C5", 250));
        // At 6400 steps a minute, 1000 steps last under 10 s, but each note rings on for 10 s,
        // which adds up to about 10000 s of sound to render.
        var ringing = "instrument long\n  wave sine\n  envelope 0 0 1 10\n";
        var more = "channel long\n  " + notes + "\n";
        body = body.Replace("__NOTES__", notes, StringComparison.Ordinal).Replace("__MORE__", ringing + more, StringComparison.Ordinal);
        var e = Assert.Throws<ContentException>(() => Track(body, head));
        // The case's label goes into the failure text, as the long bodies would be hard to tell
        // apart.
        Assert.True(line == e.Line, $"{what}: refused at line {e.Line}, not {line}: {e.Reason}");
        Assert.Contains(fragment, e.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_file_without_tempo_or_channels_is_refused()
    {
        // Each text lacks one thing: the first has a channel but no tempo, the second a tempo but
        // no channel.
        Assert.Contains("no 'tempo'", Assert.Throws<ContentException>(() => Track("channel i\n  C4\n", head: "")).Message, StringComparison.Ordinal);
        Assert.Contains("no 'channel'", Assert.Throws<ContentException>(() => Track("")).Message, StringComparison.Ordinal);
    }
}
