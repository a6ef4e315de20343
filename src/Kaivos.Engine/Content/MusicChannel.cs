namespace Kaivos.Engine.Content;

/// <summary>One line of a track played by one instrument. A note may be held past the loop's end into its start.</summary>
public sealed class MusicChannel(MusicInstrument instrument, float volume, IReadOnlyList<MusicNote> notes)
{
    public MusicInstrument Instrument { get; } = instrument;
    public float Volume { get; } = volume;
    public IReadOnlyList<MusicNote> Notes { get; } = notes;
}
