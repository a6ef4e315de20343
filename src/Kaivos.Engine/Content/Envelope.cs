namespace Kaivos.Engine.Content;

/// <summary>
/// Attack, decay and release in seconds and the sustain level in [0, 1]. The level rises over the
/// attack, falls to the sustain over the decay, holds while the note is held, then falls to silence
/// over the release.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Default = new(0.005f, 0.05f, 0.7f, 0.05f);
}
