using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Collection;

/// <summary>One item tile of the collection screens. Only the item it stands for exists so far; lists sort by it.</summary>
public sealed class ItemElement : Behaviour
{
    public Item? assignedItem;

    public Item? GetAssignedItem() => assignedItem;
}
