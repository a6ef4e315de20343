namespace Kaivos.Engine.Content;

/// <summary>Everything <see cref="ToneRenderer"/> needs for one note; shared by effects and music.</summary>
internal struct ToneVoice
{
    public Waveform Wave;
    public float Duty;
    public float StartFrequency;
    public float EndFrequency;
    public SweepCurve Sweep;

    /// <summary>Seconds the glide from start to end frequency takes; after it the end frequency holds.</summary>
    public float SweepTime;

    public float VibratoRate;
    public float VibratoDepth;
    public Envelope Envelope;
    public float Volume;
    public float LowPass;
    public float LowPassEnd;
    public float ArpeggioStep;
    public IReadOnlyList<float>? Arpeggio;
}
