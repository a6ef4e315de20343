using Kaivos.Engine.Scene;

namespace Kaivos.Game.Collection;

/// <summary>
/// Keeper of balances, the bag, items and stats. Split by concern into partial files: the balances and
/// their counters, the bag and the loot sale, items and equipment, stats, and how the character looks.
/// </summary>
public sealed partial class CollectionManager : Manager<CollectionManager>
{
}
