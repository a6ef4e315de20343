using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;

namespace Kaivos.Game.Shell;

/// <summary>The short texts of collected loot.</summary>
public sealed class LootTextsManager : Manager<LootTextsManager>
{
    public const string ShowClip = "Show";

    /// <summary>The "bag full" notice beside the bag counter, where the player looks for the bag; it plays <see cref="ShowClip"/> and hides itself.</summary>
    [SceneRef] public Animator bagFullNotice;

    /// <summary>
    /// Shows "+amount type" at <paramref name="sourcePos"/> in <paramref name="textColor"/>, or the
    /// inventory-full text instead when <paramref name="inventoryFull"/>. Until loot texts float up from
    /// the block, a full bag says so beside the bag counter, every time a pickup finds it full.
    /// </summary>
    public void SpawnText(string type, int amount, Vector2 sourcePos, bool inventoryFull, Colour textColor)
    {
        if (inventoryFull)
        {
            bagFullNotice.SceneObject.SetActive(true);
            bagFullNotice.Play(ShowClip);
        }
    }
}
