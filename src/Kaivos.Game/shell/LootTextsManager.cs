using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;

namespace Kaivos.Game.Shell;

/// <summary>The short floating texts of collected loot.</summary>
public sealed class LootTextsManager : Manager<LootTextsManager>
{


    /// <summary>
    /// Shows "+amount type" at <paramref name="sourcePos"/> in <paramref name="textColor"/>, or the
    /// inventory-full text instead when <paramref name="inventoryFull"/>.
    /// </summary>
    public void SpawnText(string type, int amount, Vector2 sourcePos, bool inventoryFull, Colour textColor)
    {
    }
}
