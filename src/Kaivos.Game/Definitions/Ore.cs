using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;

namespace Kaivos.Game.Definitions;

/// <summary>One ore kind; its position in the ore list is the index biomes and profiles use.</summary>
public sealed class Ore
{
    public required IReadOnlyList<string> names { get; init; }

    /// <summary>The vein drawn inside a block holding this ore.</summary>
    public Sprite? worldSprite { get; init; }

    /// <summary>The picture in the inventory list.</summary>
    public Sprite? uiSprite { get; init; }

    /// <summary>Coins one unit sells for, and the yardstick for costs that scale with a biome.</summary>
    public required int value { get; init; }

    /// <summary>The highlight over a vein and the colour of the ore's floating loot text.</summary>
    public Colour color { get; init; } = Colour.White;

    public override string ToString() => names.Count > 0 ? names[0] : "ore";
}
