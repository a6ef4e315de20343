using Kaivos.Engine.Platform;
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;
using Kaivos.Game.Talents;
using Kaivos.Game.World;

namespace Kaivos.Game.Collection;

/// <summary>What digging pays: the ore of a vein, and the treasure lying in a cell.</summary>
public static class Payouts
{
    /// <summary>
    /// Coins in a coin pile: <paramref name="k"/> (2 to 4) times the band's best ore value, and never
    /// fewer than 50, so the shallow bands' piles are still worth picking up.
    /// </summary>
    public static int CoinPileAmount(int bestOreValue, int k) => bestOreValue >= 1 ? Math.Max(bestOreValue * k, 50) : 50;

    /// <summary>Ore from a vein's first hit: one, two with the double chance, three with the triple chance (a later draw wins).</summary>
    public static int VeinAmount(IRandomSource random, float doubleChance, float tripleChance)
    {
        var amount = 1;
        if (random.Value < doubleChance)
        {
            amount = 2;
        }
        if (random.Value < tripleChance)
        {
            amount = 3;
        }
        return amount;
    }

    /// <summary>Pays the ore of a vein hit in <paramref name="source"/>'s cell, with its chimes.</summary>
    public static void PayVein(Ore? ore, IRandomSource random, SceneObject source)
    {
        var collection = CollectionManager.instance;
        var amount = VeinAmount(random,
            collection.GetStatModifier(statType.DoubleOreChance),
            collection.GetStatModifier(statType.TripleOreChance));
        AudioManager.instance.OreMineSound(amount);
        collection.CollectLoot("Ore", ore, amount, source);
    }

    /// <summary>
    /// Pays a treasure of <paramref name="type"/> (a treasure kind of the reward table) found in a cell of
    /// <paramref name="biome"/> (band <paramref name="biomeLevel"/>); a name the table lacks pays nothing.
    /// </summary>
    public static void PayTreasure(string type, Biome? biome, int biomeLevel, IRandomSource random, SceneObject source)
    {
        if (!DefinitionsManager.instance.rewards.TryGetTreasure(type, out var treasure))
        {
            return;
        }
        var collection = CollectionManager.instance;
        switch (treasure.payout)
        {
            case TreasurePayout.BandCoins:
            {
                var best = biome is null ? 0 : NodeManager.instance.GetBiomesHighestOreValue(biome);
                collection.CollectLoot(treasure.pays!.kind, null, CoinPileAmount(best, best >= 1 ? random.Range(2, 5) : 0), source);
                break;
            }
            case TreasurePayout.Steps:
                collection.CollectLoot(treasure.pays!.kind, null, treasure.step * random.Range(treasure.minSteps, treasure.maxSteps), source);
                break;
            case TreasurePayout.Chest:
                collection.CollectLoot("Chest", biome is null ? null : ChestManager.instance.GetChestWithType(biome.chestType), 1, source);
                break;
            case TreasurePayout.Crystal:
                TalentsManager.instance.PickupCrystal(biomeLevel);
                TalentsManager.instance.OpenCrystalPickupScreen();
                break;
        }
        if (treasure.sound is { } sound)
        {
            AudioManager.instance.PlayRequestedClip(sound, TreasureVolume);
        }
    }

    private const float TreasureVolume = 0.4f;
}
