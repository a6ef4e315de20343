using Kaivos.Engine.Audio;

namespace Kaivos.Engine.Content;

/// <summary>
/// Renders a track to one loop of PCM. Sound that rings past the loop's end (releases, notes tied over
/// the end) is folded back onto its start, so playing the clip on repeat has no seam.
/// </summary>
public static class MusicRenderer
{
    /// <summary>Music peaks here: under the effects, so a chime or a thump always cuts through.</summary>
    public const float Peak = 0.6f;

    public static SoundClip Render(MusicTrack track, int sampleRate = SfxSynth.DefaultSampleRate)
    {
        var loop = Math.Max(1, track.LoopSamples(sampleRate));
        var mix = new float[loop];
        var scratch = Array.Empty<float>();
        var channelIndex = 0;
        foreach (var channel in track.Channels)
        {
            var ins = channel.Instrument;
            var noise = 0x2545F491u + (uint)channelIndex++ * 0x9E3779B9u;
            foreach (var note in channel.Notes)
            {
                var start = track.StepToSample(note.Step, sampleRate);
                var gate = track.StepToSample(note.Step + note.Steps, sampleRate) - start;
                var voice = new ToneVoice
                {
                    Wave = ins.Wave,
                    Duty = ins.Duty,
                    StartFrequency = note.Frequency * ins.SweepFrom,
                    EndFrequency = note.Frequency,
                    Sweep = SweepCurve.Exponential,
                    SweepTime = ins.SweepTime,
                    VibratoRate = ins.VibratoRate,
                    VibratoDepth = ins.VibratoDepth,
                    Envelope = ins.Envelope,
                    Volume = ins.Volume * channel.Volume,
                    LowPass = ins.LowPass,
                };
                var length = ToneRenderer.Length(voice, gate, sampleRate);
                if (scratch.Length < length)
                {
                    scratch = new float[Math.Max(length, scratch.Length * 2)];
                }
                var span = scratch.AsSpan(0, length);
                span.Clear();
                ToneRenderer.Render(span, voice, gate, sampleRate, ref noise);
                AddWrapped(mix, span, start % loop);
            }
        }
        return new SoundClip(track.Name, SfxSynth.ToPcm(mix, Peak, normaliseUp: true), sampleRate);
    }

    private static void AddWrapped(float[] mix, ReadOnlySpan<float> note, int start)
    {
        var at = start;
        var rest = note;
        while (rest.Length > 0)
        {
            var n = Math.Min(rest.Length, mix.Length - at);
            var dest = mix.AsSpan(at, n);
            for (var i = 0; i < n; i++)
            {
                dest[i] += rest[i];
            }
            rest = rest[n..];
            at = 0;
        }
    }
}
