using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;

namespace Kaivos.Game.Definitions;

/// <summary>Minimal biome record: only the fields the world reads.</summary>
public sealed class Biome
{
    public string[] names = [];
    public Colour blockColor = Colour.White;
    public Sprite? backgroundSprite;
    public List<int> oreIndexes = [];
}
