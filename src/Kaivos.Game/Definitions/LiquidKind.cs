using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;

namespace Kaivos.Game.Definitions;

/// <summary>One kind of liquid: its look, and the glow it gives off, if any.</summary>
public sealed class LiquidKind
{
    /// <summary>The name the biomes' <c>liquids</c> use; the cause a liquid costs a life with.</summary>
    public required string name { get; init; }
    public required Sprite sprite { get; init; }
    public Colour color { get; init; } = Colour.White;

    /// <summary>The glow; null for a liquid that gives no light.</summary>
    public Glow? light { get; init; }

    /// <summary>The strip drawn on top of the liquid in its own colours, flipped through in turn; empty for none.</summary>
    public IReadOnlyList<Sprite> surface { get; init; } = [];

    public override string ToString() => name;
}
