using Kaivos.Engine.Audio;

namespace Kaivos.Engine.Content;

/// <summary>Turns a recipe into 16-bit mono PCM. The same recipe always gives the same samples.</summary>
public static class SfxSynth
{
    public const int DefaultSampleRate = 44100;

    /// <summary>The loudest a rendered effect may peak, a little under full scale to leave room for mixing.</summary>
    public const float PeakLimit = 0.89f;

    private const float FadeSeconds = 0.003f;
    private const float LoopBlendSeconds = 0.05f;

    public static SoundClip Render(SfxRecipe recipe, int sampleRate = DefaultSampleRate)
    {
        var total = Math.Max(1, (int)MathF.Ceiling(recipe.Length * sampleRate));
        // A loop is rendered a little past its end and that overrun is blended into its start, so the
        // last sample leads into the first as it would into the next: no click, however the waves end.
        var overrun = recipe.Loops ? Math.Min(total / 4, (int)(LoopBlendSeconds * sampleRate)) : 0;
        var mix = new float[total + overrun];
        foreach (var layer in recipe.Layers)
        {
            var start = (int)(layer.Delay * sampleRate);
            var length = Math.Max(1, (int)(layer.Duration * sampleRate)) + overrun;
            var release = (int)(layer.Envelope.Release * sampleRate);
            var voice = new ToneVoice
            {
                Wave = layer.Wave,
                Duty = layer.Duty,
                StartFrequency = layer.StartFrequency,
                EndFrequency = layer.EndFrequency,
                Sweep = layer.Sweep,
                SweepTime = layer.Duration,
                VibratoRate = layer.VibratoRate,
                VibratoDepth = layer.VibratoDepth,
                Envelope = layer.Envelope,
                Volume = layer.Volume,
                LowPass = layer.LowPass,
                LowPassEnd = layer.LowPassEnd,
                ArpeggioStep = layer.ArpeggioStep,
                Arpeggio = layer.Arpeggio,
            };
            var seed = layer.Seed;
            if (start < total)
            {
                ToneRenderer.Render(mix.AsSpan(start, Math.Min(length, mix.Length - start)), voice, Math.Max(0, length - release), sampleRate, ref seed);
            }
        }
        if (recipe.Loops)
        {
            BlendIntoStart(mix, total, overrun);
        }
        else
        {
            Fade(mix, (int)(FadeSeconds * sampleRate));
        }
        return new SoundClip(recipe.Name, ToPcm(mix.AsSpan(0, total), PeakLimit), sampleRate);
    }

    /// <summary>Crossfades the <paramref name="overrun"/> samples after <paramref name="total"/> into the first ones.</summary>
    internal static void BlendIntoStart(Span<float> mix, int total, int overrun)
    {
        for (var i = 0; i < overrun; i++)
        {
            var g = i / (float)overrun;
            mix[i] = mix[i] * g + mix[total + i] * (1f - g);
        }
    }

    /// <summary>Ramps both ends to silence so an effect never starts or stops with a click.</summary>
    internal static void Fade(Span<float> mix, int samples)
    {
        samples = Math.Min(samples, mix.Length / 2);
        for (var i = 0; i < samples; i++)
        {
            var g = i / (float)samples;
            mix[i] *= g;
            mix[mix.Length - 1 - i] *= g;
        }
    }

    /// <summary>Scales the mix down when it would peak above <paramref name="limit"/>, then converts to 16 bits.</summary>
    internal static short[] ToPcm(ReadOnlySpan<float> mix, float limit, bool normaliseUp = false)
    {
        var peak = 0f;
        foreach (var s in mix)
        {
            var a = MathF.Abs(s);
            if (a > peak && float.IsFinite(a))
            {
                peak = a;
            }
        }
        var gain = peak > limit || (normaliseUp && peak > 0f) ? limit / peak : 1f;
        var pcm = new short[mix.Length];
        for (var i = 0; i < mix.Length; i++)
        {
            var v = mix[i] * gain;
            // A broken recipe must not reach the speakers as full-scale noise.
            pcm[i] = float.IsFinite(v) ? (short)Math.Clamp((int)MathF.Round(v * short.MaxValue), -short.MaxValue, short.MaxValue) : (short)0;
        }
        return pcm;
    }
}
