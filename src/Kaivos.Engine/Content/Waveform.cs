/*
 * Selects the wave shape that a tone voice is rendered with.
 */
namespace Kaivos.Engine.Content;

public enum Waveform
{
    Square,
    Triangle,
    Saw,
    Sine,
    Noise,
}
