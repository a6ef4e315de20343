/*
 * Wraps the particle list; entries are found by name, not position.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class ParticlesFile
{
    public ParticleData?[]? particles { get; set; }
}
