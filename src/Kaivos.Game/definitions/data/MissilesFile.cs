/*
 * Wraps the list of missiles; the list or a single entry may be null.
 */
namespace Kaivos.Game.Definitions.Data;

#pragma warning disable IDE1006 // property names mirror the data file's keys

internal sealed class MissilesFile
{
    public MissileData?[]? missiles { get; set; }
}
