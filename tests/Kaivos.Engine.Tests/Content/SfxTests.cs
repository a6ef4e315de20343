/*
 * Feeds short recipe texts to SfxFile.Parse and checks the layers it returns, the errors it
 * throws, or the samples SfxSynth.Render makes from them. Rendered sound is judged by what can be
 * measured: length, peak, end samples, the largest step between neighbours, and pitch by way of
 * ZeroCrossings. Where two renders are compared, their recipes differ in one key at most, so a
 * difference can be put down to that key.
 */
using Kaivos.Engine.Content;

namespace Kaivos.Engine.Tests.Content;

public class SfxTests
{
    private static SfxRecipe Recipe(string text) => SfxFile.Parse("sounds/test.sfx", text);

    /// <summary>
    /// Counts sign changes between neighbours, with zero taken as positive, so 5, 0, -3 holds one
    /// crossing. A sine crosses twice per period, which makes the count over equal spans a measure
    /// of pitch. Spans of fewer than two samples give 0.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<short> s)
    {
        var n = 0;
        for (var i = 1; i < s.Length; i++)
        {
            if ((s[i - 1] < 0) != (s[i] < 0))
            {
                n++;
            }
        }
        return n;
    }

    [Fact]
    public void Parses_layers_with_every_key()
    {
        var r = Recipe("""
            # thump
            wave square 0.25
            freq 440 -> 220 linear
            duration 0.3
            envelope 0.01 0.05 0.5 0.1
            volume 0.4
            vibrato 6 0.5
            lowpass 3000 -> 500
            arpeggio 0.05 0 4 7
            seed 9
            layer
            wave noise
            duration 0.2
            delay 0.1
            """);
        // The name comes from the path given to Parse, without folder and extension.
        Assert.Equal("test", r.Name);
        Assert.Equal(2, r.Layers.Count);
        var a = r.Layers[0];
        Assert.Equal((Waveform.Square, 0.25f, 440f, 220f, SweepCurve.Linear), (a.Wave, a.Duty, a.StartFrequency, a.EndFrequency, a.Sweep));
        Assert.Equal(new Envelope(0.01f, 0.05f, 0.5f, 0.1f), a.Envelope);
        Assert.Equal((0.4f, 6f, 0.5f, 3000f, 500f, 0.05f, 9u), (a.Volume, a.VibratoRate, a.VibratoDepth, a.LowPass, a.LowPassEnd, a.ArpeggioStep, a.Seed));
        Assert.Equal([0f, 4f, 7f], a.Arpeggio);
        Assert.Equal((Waveform.Noise, 0.1f), (r.Layers[1].Wave, r.Layers[1].Delay));
        // The first layer ends at 0.3 s and the second, delayed, at 0.1 + 0.2 = 0.3 s.
        Assert.Equal(0.3f, r.Length, 4);
    }

    [Theory]
    [InlineData("wave sine\nfreq 440\nduration 0.1\nloudness 3\n", 4, "unknown key 'loudness'")]
    [InlineData("wave organ\n", 1, "unknown wave 'organ'")]
    [InlineData("wave sine\nfreq 440\nfreq 220\n", 3, "'freq' given twice")]
    [InlineData("wave sine\nfreq 440 to 220\n", 2, "'freq' expects")]
    [InlineData("wave sine\nfreq 440\nduration soon\n", 3, "bad number 'soon' for duration")]
    [InlineData("wave sine\nfreq 440\nduration 0.1\nvolume 3\n", 4, "volume 3 is outside 0..1")]
    [InlineData("freq 440\nduration 0.1\n", 1, "layer has no 'wave'")]
    [InlineData("wave sine\nduration 0.1\n", 1, "needs 'freq'")]
    [InlineData("wave noise\nduration 0.1\nlayer\nwave sine\nfreq 300\n", 3, "layer has no 'duration'")]
    [InlineData("wave sine\nfreq 440\nduration 0.1\nenvelope 0.1 0 1 0.1\n", 1, "longer than the duration")]
    [InlineData("wave sine\nfreq 440\nduration 0.1\nloop\nlayer\nwave noise\nduration 0.1\n", 5, "does not say 'loop' while another does")]
    [InlineData("wave sine\nfreq 440\nduration 0.1\nloop forever\n", 4, "'loop' expects")]
    public void Faults_name_the_line(string text, int line, string fragment)
    {
        var e = Assert.Throws<ContentException>(() => Recipe(text));
        Assert.Equal(("sounds/test.sfx", line), (e.File, e.Line));
        Assert.Contains(fragment, e.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Render_has_the_recipe_length_silent_ends_and_no_clipping()
    {
        // Three full-volume layers on top of each other would clip without the limiter.
        var r = Recipe("""
            wave square
            freq 220
            duration 0.25
            envelope 0 0 1 0
            volume 1
            layer
            wave saw
            freq 330
            duration 0.25
            volume 1
            layer
            wave noise
            duration 0.2
            volume 1
            delay 0.05
            """);
        var clip = SfxSynth.Render(r, 44100);

        // The delayed noise ends at 0.05 + 0.2 = 0.25 s, with the other layers, so it adds nothing
        // to the length.
        Assert.Equal((int)MathF.Ceiling(0.25f * 44100), clip.Samples.Length);
        Assert.Equal(44100, clip.SampleRate);
        // The first layer has no attack and no release, so its envelope alone would not bring the
        // ends to zero.
        Assert.Equal(0, clip.Samples[0]);
        Assert.Equal(0, clip.Samples[^1]);
        // Widened to int first, because Math.Abs on the short -32768 throws.
        var peak = clip.Samples.Max(s => Math.Abs((int)s));
        // Bounded from both sides: the peak may not pass the limit, but must also reach it, give
        // or take rounding.
        Assert.InRange(peak, (int)(SfxSynth.PeakLimit * 32767) - 2, (int)(SfxSynth.PeakLimit * 32767) + 1);
    }

    [Fact]
    public void A_loop_leads_from_its_last_sample_into_its_first_as_smoothly_as_between_any_two()
    {
        // Filtered noise ends wherever it happens to be; only the blend of the end into the start closes the seam.
        const string noise = "wave noise\nfreq 700\nduration 0.5\nenvelope 0 0 1 0\nvolume 1\nlowpass 400\nseed 3\n";
        // Both renders use the same seed and the same keys; only 'loop' sets them apart.
        var looped = SfxSynth.Render(Recipe(noise + "loop\n"), 44100).Samples;
        var faded = SfxSynth.Render(Recipe(noise), 44100).Samples;

        var largestStep = 0;
        for (var i = 1; i < looped.Length; i++)
        {
            // The largest jump inside the clip is the yardstick for the seam, so the test needs no
            // fixed threshold for it.
            largestStep = Math.Max(largestStep, Math.Abs(looped[i] - looped[i - 1]));
        }
        Assert.Equal(faded.Length, looped.Length);
        Assert.InRange(Math.Abs(looped[0] - looped[^1]), 0, largestStep);
        Assert.True(Math.Abs((int)looped[0]) > 1000, "a loop starts where it left off, not from silence");
        // Without 'loop' the same recipe is forced to silence at both ends, although its envelope
        // has no attack or release.
        Assert.Equal((0, 0), ((int)faded[0], (int)faded[^1]));
    }

    [Fact]
    public void Rendering_is_repeatable_and_the_seed_changes_the_noise()
    {
        // Only the seed is filled in, so a and b come from equal texts and c differs from them by
        // the seed alone.
        const string noise = "wave noise\nduration 0.1\nseed {0}\n";
        var a = SfxSynth.Render(Recipe(string.Format(noise, 4))).Samples;
        var b = SfxSynth.Render(Recipe(string.Format(noise, 4))).Samples;
        var c = SfxSynth.Render(Recipe(string.Format(noise, 5))).Samples;
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Theory]
    [InlineData("200 -> 2000", true)]
    [InlineData("200 -> 2000 linear", true)]
    [InlineData("2000 -> 200", false)]
    public void A_sweep_moves_the_pitch_the_way_it_says(string freq, bool rising)
    {
        var clip = SfxSynth.Render(Recipe($"wave sine\nfreq {freq}\nduration 1\nenvelope 0.01 0 1 0.01\nvolume 0.5\n"));
        // Comparing the outer tenths leaves a wide margin. A linear rise from 200 to 2000 Hz
        // averages 290 Hz in the first tenth and 1910 Hz in the last, about 58 against 382
        // crossings, well over the factor of 3 asked for.
        var tenth = clip.Samples.Length / 10;
        var first = ZeroCrossings(clip.Samples.AsSpan(0, tenth));
        var last = ZeroCrossings(clip.Samples.AsSpan(clip.Samples.Length - tenth));
        Assert.True(rising ? last > first * 3 : first > last * 3, $"crossings first {first}, last {last}");
    }

    [Fact]
    public void An_arpeggio_steps_up_in_pitch()
    {
        // The arpeggio holds each offset for 0.2 s, so the halves of the sound are 0 and 12
        // semitones up. Twelve semitones are an octave, 400 Hz against 800 Hz, hence the ratio
        // near 2.
        var clip = SfxSynth.Render(Recipe("wave sine\nfreq 400\nduration 0.4\nenvelope 0.01 0 1 0.01\narpeggio 0.2 0 12\n"));
        var half = clip.Samples.Length / 2;
        // Both windows have the same length, or the counts could not be compared, and stay 1000
        // samples clear of the fades and of the change of pitch in the middle.
        var low = ZeroCrossings(clip.Samples.AsSpan(1000, half - 2000));
        var high = ZeroCrossings(clip.Samples.AsSpan(half + 1000, half - 2000));
        Assert.InRange(high / (double)low, 1.9, 2.1);
    }
}
