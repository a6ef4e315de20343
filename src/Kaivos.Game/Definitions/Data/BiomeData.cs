/*
 * Carries one biome entry as the serializer reads it, with sprites, colours, the chest type and
 * creature names still plain strings. A left-out string or array stays null, while a left-out
 * number reads as 0 and a left-out flag as false.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class BiomeData
{
    public string[]? names { get; set; }
    public int ticketCost { get; set; }
    public string? blockColor { get; set; }
    public string? backgroundSprite { get; set; }
    public float emptyBlocks { get; set; }
    public float groundExtras { get; set; }
    public string[]? groundExtrasSprites { get; set; }
    public string? ceilingExtrasSprite { get; set; }
    /// <summary>
    /// Positions in the ore list, so reordering the ores would change what these refer to.
    /// </summary>
    public int[]? oreIndexes { get; set; }
    public float rocks { get; set; }
    public string? rockSprite { get; set; }
    public bool staticRocks { get; set; }
    public float spikes { get; set; }
    public string? spikeSprite { get; set; }
    public float npcSpawnRate { get; set; }
    public string[]? dangers { get; set; }
    public float liquidsRate { get; set; }
    public string[]? liquids { get; set; }
    public string? chestType { get; set; }
    public string[]? miscs { get; set; }
    public bool coinPiles { get; set; }
    public float caverns { get; set; }
}
