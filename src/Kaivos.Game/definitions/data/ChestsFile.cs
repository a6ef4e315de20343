/*
 * Wraps the list of chests; the list itself or a single entry may be null.
 */
namespace Kaivos.Game.Definitions.Data;

#pragma warning disable IDE1006 // property names mirror the data file's keys

internal sealed class ChestsFile
{
    public ChestData?[]? chests { get; set; }
}
