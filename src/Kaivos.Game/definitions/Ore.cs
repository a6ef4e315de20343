namespace Kaivos.Game.Definitions;

/// <summary>Minimal ore record: only the fields the world reads.</summary>
public sealed class Ore
{
    public int value;
}
