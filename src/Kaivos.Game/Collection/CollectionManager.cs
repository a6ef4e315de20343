using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Collection;

/// <summary>
/// Keeper of balances, the bag, items and stats. Split by concern into partial files: the balances and
/// their counters, the bag and the loot sale, items and equipment, stats.
/// </summary>
public sealed partial class CollectionManager : Manager<CollectionManager>
{

    public void UpdatePlayerVisuals()
    {
    }
}
