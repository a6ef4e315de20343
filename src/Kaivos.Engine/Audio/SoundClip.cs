namespace Kaivos.Engine.Audio;

/// <summary>A sound rendered to 16-bit mono PCM at load. The host keeps its own playable copy in <see cref="NativeHandle"/>.</summary>
public sealed class SoundClip(string name, short[] samples, int sampleRate)
{
    public string Name { get; } = name;
    public short[] Samples { get; } = samples;
    public int SampleRate { get; } = sampleRate;
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>The host's playable form of the clip, made on first use.</summary>
    public object? NativeHandle { get; set; }

    public override string ToString() => Name;
}
