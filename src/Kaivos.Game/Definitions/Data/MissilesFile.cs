/*
 * Wraps the missile list, in which single entries may be null.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class MissilesFile
{
    public MissileData?[]? missiles { get; set; }
}
