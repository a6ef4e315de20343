/*
 * Wraps the list of particles; the list or a single entry may be null.
 */
namespace Kaivos.Game.Definitions.Data;

#pragma warning disable IDE1006 // property names mirror the data file's keys

internal sealed class ParticlesFile
{
    public ParticleData?[]? particles { get; set; }
}
