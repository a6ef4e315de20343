namespace Kaivos.Engine.Content;

/// <summary>One voice of a sound effect. An effect mixes one or more layers, each starting after its <see cref="Delay"/>.</summary>
public sealed record SfxLayer
{
    public Waveform Wave { get; init; } = Waveform.Square;

    /// <summary>Share of each square period spent high, in (0, 1).</summary>
    public float Duty { get; init; } = 0.5f;

    /// <summary>Hz. For noise it is the rate at which new random values are drawn; 0 draws one every sample.</summary>
    public float StartFrequency { get; init; }

    public float EndFrequency { get; init; }

    public SweepCurve Sweep { get; init; } = SweepCurve.Exponential;

    public float VibratoRate { get; init; }

    /// <summary>Vibrato swing in semitones either side.</summary>
    public float VibratoDepth { get; init; }

    public Envelope Envelope { get; init; } = Envelope.Default;

    /// <summary>Whole length in seconds, release included.</summary>
    public float Duration { get; init; }

    public float Volume { get; init; } = 0.5f;

    /// <summary>Low-pass cutoff in Hz at the start and the end of the layer; 0 leaves the layer unfiltered.</summary>
    public float LowPass { get; init; }

    public float LowPassEnd { get; init; }

    /// <summary>Seconds per arpeggio step; 0 when there is no arpeggio.</summary>
    public float ArpeggioStep { get; init; }

    /// <summary>Semitone offsets played in turn, the last one held.</summary>
    public IReadOnlyList<float> Arpeggio { get; init; } = [];

    public float Delay { get; init; }

    public uint Seed { get; init; } = 1;

    /// <summary>The layer is written to repeat without a seam: its ends are not faded to silence.</summary>
    public bool Loop { get; init; }
}
