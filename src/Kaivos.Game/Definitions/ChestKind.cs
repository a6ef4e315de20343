using Kaivos.Engine.Rendering;

namespace Kaivos.Game.Definitions;

/// <summary>One chest kind; its position in the list is its tier.</summary>
public sealed class ChestKind
{
    public required ChestType type { get; init; }
    public required IReadOnlyList<string> names { get; init; }

    /// <summary>The chest standing in the world and in reward lists.</summary>
    public required Sprite worldSprite { get; init; }

    /// <summary>The chest on the chest screen.</summary>
    public required Sprite uiSprite { get; init; }

    public override string ToString() => names[0];
}
