using Kaivos.Engine.Scene;
using Kaivos.Game.Collection;
using Kaivos.Game.World;

namespace Kaivos.Game.Store;

// The daily spinner's draw: a tier by fixed odds, then one section of that tier.
public sealed partial class StoreManager
{
    /// <summary>The reward of the last spin.</summary>
    public string winningRewardType = "";
    public int winningRewardInt;

    /// <summary>
    /// A spin bought with the free or an advert spin. The spin's reward is drawn and credited in the same
    /// profile change as the spin's timer use, so a spin is never spent without its reward.
    /// </summary>
    public void SpinSpinner(bool free)
    {
        var tier = SpinnerTier(Scene.Random.Range(0f, 1000f));
        var b = SpinnerBase();
        Span<int> ofTier = stackalloc int[SpinnerSections];
        var n = 0;
        for (var i = 0; i < SpinnerSections; i++)
        {
            if (SectionTier(i) == tier)
            {
                ofTier[n++] = i;
            }
        }
        var win = ofTier[Scene.Random.Range(0, n)];
        (winningRewardType, winningRewardInt) = SectionReward(win, b);
        CollectionManager.instance.ModifyAmount(winningRewardType, winningRewardInt, null);
    }

    public const int SpinnerSections = 10;

    /// <summary>The tier a roll in 0..1000 draws: 10% tier 1, 30% tier 2, 58.5% tier 3, 1.45% tier 4, 0.05% tier 5.</summary>
    public static int SpinnerTier(float r) => r < 100f ? 1 : r < 400f ? 2 : r < 985f ? 3 : r < 999.5f ? 4 : 5;

    private static int SectionTier(int section) => section switch
    {
        0 or 5 => 0,
        3 or 8 => 1,
        2 or 7 => 2,
        1 or 6 => 3,
        4 => 4,
        _ => 5,
    };

    /// <summary>The reward of a section, for the coin base <paramref name="b"/>.</summary>
    public static (string Type, int Amount) SectionReward(int section, int b) => section switch
    {
        0 or 5 => ("Currency", b / 2),
        1 => ("Booster1", 2),
        6 => ("Booster2", 2),
        2 or 7 => ("Currency", b * 5),
        3 or 8 => ("SpecialCurrency", 5),
        4 => ("Currency", b * 50),
        _ => ("Currency", b * 200),
    };

    // The larger of 100 and the best ore of the biome at the best depth: the spinner grows with the player.
    private static int SpinnerBase()
    {
        var nodes = NodeManager.instance;
        var value = nodes is null ? 0 : nodes.GetBiomesHighestOreValue(nodes.GetHighestReachedBiome());
        return Math.Max(100, value);
    }
}
