namespace Kaivos.Engine.Content;

/// <summary>Renders one enveloped note and adds it into a float buffer. Effects and music both sound through here.</summary>
internal static class ToneRenderer
{
    /// <summary>Samples between pitch updates; a power of two.</summary>
    private const int ControlInterval = 16;

    /// <summary>Samples a note held for <paramref name="gate"/> samples occupies, release included.</summary>
    public static int Length(in ToneVoice t, int gate, int sampleRate) => gate + (int)MathF.Ceiling(t.Envelope.Release * sampleRate);

    /// <summary>
    /// Adds the note into <paramref name="dest"/> from its first sample; writes at most
    /// <see cref="Length"/> samples. <paramref name="noise"/> is the noise generator's state, carried on
    /// so a track's drum hits differ from each other while the whole render stays repeatable.
    /// </summary>
    public static void Render(Span<float> dest, in ToneVoice t, int gate, int sampleRate, ref uint noise)
    {
        var total = Math.Min(dest.Length, Length(t, gate, sampleRate));
        var dt = 1.0 / sampleRate;
        var env = t.Envelope;
        var attack = Math.Max(1, (int)(env.Attack * sampleRate));
        var decay = Math.Max(1, (int)(env.Decay * sampleRate));
        var release = Math.Max(1, (int)(env.Release * sampleRate));
        var sustain = Math.Clamp(env.Sustain, 0f, 1f);
        var gateLevel = 0f;

        var phase = 0.0;
        var inc = 0.0;
        var held = 0f;
        if (noise == 0)
        {
            noise = 0x9E3779B9u;
        }

        var filtered = t.LowPass > 0f;
        var cutFixed = t.LowPassEnd <= 0f || t.LowPassEnd == t.LowPass;
        var alpha = filtered ? Alpha(t.LowPass, sampleRate) : 1f;
        float lp1 = 0f, lp2 = 0f;

        var sweeping = t.EndFrequency > 0f && t.EndFrequency != t.StartFrequency && t.SweepTime > 0f;
        var ratio = sweeping && t.Sweep == SweepCurve.Exponential && t.StartFrequency > 0f ? Math.Log(t.EndFrequency / (double)t.StartFrequency) : 0.0;
        var arp = t.Arpeggio is { Count: > 0 } && t.ArpeggioStep > 0f ? t.Arpeggio : null;
        var duty = Math.Clamp(t.Duty, 0.01f, 0.99f);

        for (var i = 0; i < total; i++)
        {
            var time = i * dt;

            // Envelope: linear attack, then curved decay and release, which sound less abrupt than straight lines.
            float level;
            if (i < gate)
            {
                if (i < attack)
                {
                    level = i / (float)attack;
                }
                else if (i < attack + decay)
                {
                    var x = 1f - (i - attack) / (float)decay;
                    level = sustain + (1f - sustain) * x * x;
                }
                else
                {
                    level = sustain;
                }
                gateLevel = level;
            }
            else
            {
                var x = 1f - (i - gate) / (float)release;
                if (x <= 0f)
                {
                    break;
                }
                level = gateLevel * x * x;
            }

            // PERF: pitch moves slowly next to the sample rate, so sweeps, arpeggios and vibrato are worked out
            // every few samples instead of calling exp/pow/sin on each one.
            if ((i & (ControlInterval - 1)) == 0)
            {
                inc = Frequency(t, time, sweeping, ratio, arp) * dt;
            }
            float s;
            switch (t.Wave)
            {
                case Waveform.Square:
                    s = (phase < duty ? 1f : -1f) + Blep(phase, inc) - Blep(Wrap(phase - duty + 1.0), inc);
                    // Keep the wave centred whatever the duty, so narrow pulses do not push the mix off zero.
                    s -= 2f * duty - 1f;
                    break;
                case Waveform.Saw:
                    s = (float)(2.0 * phase - 1.0) - Blep(phase, inc);
                    break;
                case Waveform.Triangle:
                    s = (float)(phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase);
                    break;
                case Waveform.Sine:
                    s = MathF.Sin(2f * MathF.PI * (float)phase);
                    break;
                default:
                    if (inc <= 0.0 || phase + inc >= 1.0 || i == 0)
                    {
                        noise ^= noise << 13;
                        noise ^= noise >> 17;
                        noise ^= noise << 5;
                        held = (noise >> 8) / (float)(1 << 23) - 1f;
                    }
                    s = held;
                    break;
            }
            phase = Wrap(phase + inc);

            if (filtered)
            {
                if (!cutFixed)
                {
                    var u = (float)i / total;
                    alpha = Alpha(t.LowPass + (t.LowPassEnd - t.LowPass) * u, sampleRate);
                }
                lp1 += alpha * (s - lp1);
                lp2 += alpha * (lp1 - lp2);
                s = lp2;
            }
            dest[i] += s * level * t.Volume;
        }
    }

    private static double Frequency(in ToneVoice t, double time, bool sweeping, double ratio, IReadOnlyList<float>? arp)
    {
        double freq = t.StartFrequency;
        if (sweeping)
        {
            var u = Math.Min(1.0, time / t.SweepTime);
            freq = ratio != 0.0 ? t.StartFrequency * Math.Exp(ratio * u) : t.StartFrequency + (t.EndFrequency - t.StartFrequency) * u;
        }
        if (arp is not null)
        {
            var step = Math.Min(arp.Count - 1, (int)(time / t.ArpeggioStep));
            freq *= Math.Pow(2.0, arp[step] / 12.0);
        }
        if (t.VibratoDepth != 0f && t.VibratoRate > 0f)
        {
            freq *= Math.Pow(2.0, t.VibratoDepth / 12.0 * Math.Sin(2.0 * Math.PI * t.VibratoRate * time));
        }
        return freq;
    }

    private static float Alpha(float cutoff, int sampleRate) =>
        1f - MathF.Exp(-2f * MathF.PI * Math.Clamp(cutoff, 10f, sampleRate * 0.45f) / sampleRate);

    private static double Wrap(double p) => p >= 1.0 ? p - Math.Floor(p) : p;

    // Softens the jump of a square or saw edge over one sample either side, which takes the harsh
    // aliasing out of high notes.
    private static float Blep(double p, double inc)
    {
        if (inc <= 0.0)
        {
            return 0f;
        }
        if (p < inc)
        {
            var x = p / inc;
            return (float)(x + x - x * x - 1.0);
        }
        if (p > 1.0 - inc)
        {
            var x = (p - 1.0) / inc;
            return (float)(x * x + x + x + 1.0);
        }
        return 0f;
    }
}
