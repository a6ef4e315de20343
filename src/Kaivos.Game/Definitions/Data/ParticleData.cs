/*
 * Reads one particle look, where the initial values below stand for whatever the entry omits: 64
 * particles, looping, direction 90, spread 180 and end size factor 1.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class ParticleData
{
    public string? name { get; set; }
    public string? sprite { get; set; }
    public int maxParticles { get; set; } = 64;
    public bool looping { get; set; } = true;
    public int burst { get; set; }
    public float rate { get; set; }
    public string? startColour { get; set; }
    public string? startColourAlt { get; set; }
    /// <summary>
    /// The arrays here stay null when omitted, and their length is not enforced.
    /// </summary>
    public float[]? startSize { get; set; }
    public float[]? startSpeed { get; set; }
    public float[]? lifetime { get; set; }
    public float direction { get; set; } = 90f;
    public float spread { get; set; } = 180f;
    public float shapeRadius { get; set; }
    public float[]? gravity { get; set; }
    public float spinMax { get; set; }
    public float endSizeFactor { get; set; } = 1f;
}
