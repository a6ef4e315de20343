namespace Kaivos.Engine.Content;

/// <summary>A voice of a music track: a waveform shaped by an envelope, with optional vibrato, filter and pitch drop.</summary>
public sealed record MusicInstrument
{
    public required string Name { get; init; }
    public Waveform Wave { get; init; } = Waveform.Square;
    public float Duty { get; init; } = 0.5f;
    public Envelope Envelope { get; init; } = Envelope.Default;
    public float Volume { get; init; } = 0.5f;
    public float VibratoRate { get; init; }
    public float VibratoDepth { get; init; }
    public float LowPass { get; init; }

    /// <summary>Each note starts at this multiple of its pitch and glides to it over <see cref="SweepTime"/>; 1 for none. Drums use it.</summary>
    public float SweepFrom { get; init; } = 1f;

    public float SweepTime { get; init; }
}
