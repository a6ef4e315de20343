/*
 * Wraps the biome list, whose order matters because position is biome level.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class BiomesFile
{
    public BiomeData[]? biomes { get; set; }
}
