/*
 * Wraps the ore list, whose positions are the biomes' ore indexes.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class OresFile
{
    public OreData[]? ores { get; set; }
}
