using Kaivos.Engine.Scene;

namespace Kaivos.Game.Definitions;

/// <summary>Minimal catalogue: only what the world reads until the full definitions arrive.</summary>
public sealed class DefinitionsManager : Behaviour
{
    public static DefinitionsManager instance = null!;

    public Ore[] ores = [];
    public Biome[] biomes = [];
}
