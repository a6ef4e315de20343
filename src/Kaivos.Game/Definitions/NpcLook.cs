using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;

namespace Kaivos.Game.Definitions;

/// <summary>
/// How a creature kind is drawn: the frames it flips through standing and moving, the frame it flashes
/// when it touches the miner and the one it pops with, its own faint light for the dark bands, and its
/// colour, with the tint it takes in the bands where it should look at home.
/// </summary>
public sealed class NpcLook
{
    /// <summary>Seconds each frame of the idle and move loops is shown.</summary>
    public float frameSeconds { get; init; } = 0.3f;

    public required IReadOnlyList<Sprite> idle { get; init; }
    public required IReadOnlyList<Sprite> move { get; init; }
    public required IReadOnlyList<Sprite> hit { get; init; }
    public required IReadOnlyList<Sprite> death { get; init; }

    /// <summary>The creature's own light, so it shows where the lamp does not reach; null for none.</summary>
    public Glow? glow { get; init; }

    /// <summary>Colour multiplied over the creature in the biomes <see cref="tints"/> does not name.</summary>
    public Colour color { get; init; } = Colour.White;

    /// <summary>Colour multiplied over the creature in a biome, by biome level, in place of <see cref="color"/>.</summary>
    public IReadOnlyDictionary<int, Colour> tints { get; init; } = new Dictionary<int, Colour>();

    /// <summary>The look of a kind whose data names no frames: its one sprite for every clip.</summary>
    public static NpcLook Still(Sprite sprite) => new() { idle = [sprite], move = [sprite], hit = [sprite], death = [sprite] };

    public Colour TintIn(int biomeLevel) => tints.TryGetValue(biomeLevel, out var c) ? c : color;
}
