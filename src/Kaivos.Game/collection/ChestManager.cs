using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Collection;

/// <summary>
/// The chest kinds and the chest screen. Only the look-ups the world needs exist so far: which chest a
/// biome's kind stands for, and how many accessories that kind can give.
/// </summary>
public sealed class ChestManager : Manager<ChestManager>
{

    /// <summary>The chest kinds, authored; a chest's position is its tier.</summary>
    public List<Chest> chests = [];


    /// <summary>The first chest of that kind; the first chest of all when none is; null when there are no chests.</summary>
    public Chest? GetChestWithType(ChestType chestType)
    {
        for (var i = 0; i < chests.Count; i++)
        {
            if (chests[i].type == chestType)
            {
                return chests[i];
            }
        }
        return chests.Count > 0 ? chests[0] : null;
    }

    /// <summary>The accessories a chest of that kind can give; with <paramref name="owned"/>, only those the player owns.</summary>
    // PERF: asked for every chest the world considers placing; a plain loop over the catalogue.
    public int GetChestItemCount(ChestType chestType, bool owned)
    {
        var accessories = DefinitionsManager.instance.accessories;
        var collection = CollectionManager.instance;
        var count = 0;
        for (var i = 0; i < accessories.Count; i++)
        {
            var item = accessories[i];
            if (item.chestSource != chestType)
            {
                continue;
            }
            if (!owned || (collection is not null && collection.IsItemOwned(item)))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>Opens the chest of position <paramref name="tier"/> on the chest screen, pausing the run.</summary>
    public void OpenChestScreen(int tier)
    {
    }

    /// <summary>One chest kind as authored.</summary>
    public sealed class Chest
    {
        public ChestType type;
        public string[] names = ["", ""];

        /// <summary>The chest standing in the world and in reward lists.</summary>
        public Sprite? worldSprite;

        /// <summary>The chest on the chest screen.</summary>
        public Sprite? uiSprite;
    }
}
