namespace Kaivos.Engine.Content;

/// <summary>A looping piece as parsed from a music file.</summary>
public sealed class MusicTrack(string name, float tempo, int stepsPerBeat, int loopSteps, IReadOnlyList<MusicChannel> channels)
{
    public string Name { get; } = name;

    /// <summary>Beats per minute.</summary>
    public float Tempo { get; } = tempo;

    public int StepsPerBeat { get; } = stepsPerBeat;
    public int LoopSteps { get; } = loopSteps;
    public IReadOnlyList<MusicChannel> Channels { get; } = channels;

    public double StepSeconds => 60.0 / (Tempo * StepsPerBeat);
    public double LoopSeconds => LoopSteps * StepSeconds;

    /// <summary>The sample a step starts on; rounding each boundary on its own keeps the loop exactly in time.</summary>
    public int StepToSample(int step, int sampleRate) => (int)Math.Round(step * StepSeconds * sampleRate);

    public int LoopSamples(int sampleRate) => StepToSample(LoopSteps, sampleRate);
}
