/*
 * Checks the rules that hang on depth: which biome band a depth belongs to, where bands begin,
 * where minecarts go, what biomes cost, how far the miner's light reaches and which cells wall in
 * the start area. Most tests build a fresh WorldScene and ask its node manager, using the shipped
 * biome data. The bands all come from one list of ten thresholds, so a change to that list moves
 * the expected values in several tests.
 */
using Kaivos.Game.World;

namespace Kaivos.Game.Tests.World;

public class BiomeQueryTests
{
    /// <summary>
    /// A threshold belongs to the band below it, so 50 is already band 1. Depths past the last
    /// threshold stay in band 9, and the sign is dropped: -300 reads as 300, which begins band 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(49f, 0)]
    [InlineData(49.6f, 1)] // rounds to 50
    [InlineData(50f, 1)]
    [InlineData(149.4f, 1)]
    [InlineData(2749f, 9)]
    [InlineData(2750f, 9)]
    [InlineData(5000f, 9)]
    [InlineData(-300f, 3)]
    public void Depth_maps_to_its_band(float depth, int level)
    {
        using var w = WorldScene.Build();
        Assert.Equal(level, w.Nodes.GetBiomeLevelWithDepth(depth));
    }

    /// <summary>
    /// Band n begins at threshold n - 1, so band 2 begins at 150. Levels of 0 or less give 0, and
    /// levels past 10 give the last threshold.
    /// </summary>
    [Theory]
    [InlineData(-1, 0f)]
    [InlineData(0, 0f)]
    [InlineData(1, 50f)]
    [InlineData(2, 150f)]
    [InlineData(9, 2250f)]
    [InlineData(10, 2750f)]
    [InlineData(25, 2750f)]
    public void A_band_begins_at_the_end_of_the_one_above(int level, float depth)
    {
        using var w = WorldScene.Build();
        Assert.Equal(depth, w.Nodes.GetBiomeLevelEndingDepth(level));
    }

    [Fact]
    public void Thresholds_are_put_in_place_once_even_after_the_scene_starts()
    {
        using var w = WorldScene.Build();
        w.Scene.Step(1f / 60f); // runs the manager's own start after the builder's explicit call
        // The whole list is compared, so thresholds added a second time by the manager's start
        // would fail here.
        Assert.Equal([50f, 150f, 300f, 500f, 750f, 1050f, 1400f, 1800f, 2250f, 2750f], w.Nodes.levelTresholds);
    }

    /// <summary>
    /// A best depth of 600 lies in band 4 (500 to 750). A premium cart goes there, to 500, and an
    /// ordinary one to band 3, at 300. A best of 100 is band 1, where the ordinary cart would land
    /// in band 0 but is held at 1.
    /// </summary>
    [Theory]
    [InlineData(false, 0L, 1, 50f)]
    [InlineData(false, 100L, 1, 50f)]
    [InlineData(true, 0L, 1, 50f)] // never the surface band, even premium
    [InlineData(true, 100L, 1, 50f)]
    [InlineData(false, 600L, 3, 300f)]
    [InlineData(true, 600L, 4, 500f)]
    [InlineData(false, 9000L, 8, 1800f)]
    [InlineData(true, 9000L, 9, 2250f)]
    public void A_minecart_goes_to_the_band_above_the_best_or_premium_to_the_best(bool premium, long best, int biome, float depth)
    {
        using var w = WorldScene.Build();
        Assert.Same(w.Definitions.biomes[biome], w.Nodes.GetMinecartBiome(premium, best));
        Assert.Equal(depth, w.Nodes.GetDepthForMineCart(premium, best));
    }

    [Fact]
    public void Without_a_profile_the_best_depth_reads_zero()
    {
        using var w = WorldScene.Build();
        Assert.Same(w.Definitions.biomes[1], w.Nodes.GetMinecartBiome(false));
        Assert.Same(w.Definitions.biomes[1], w.Nodes.GetMinecartBiome(true));
        Assert.Equal(50f, w.Nodes.GetDepthForMineCart(true));
        Assert.Same(w.Definitions.biomes[0], w.Nodes.GetHighestReachedBiome());
        Assert.Same(w.Definitions.biomes[4], w.Nodes.GetHighestReachedBiome(600));
    }

    [Fact]
    public void Biomes_are_found_by_identity_and_priced_by_their_richest_ore()
    {
        using var w = WorldScene.Build();
        var b = w.Definitions.biomes;
        Assert.Equal(7, w.Nodes.GetBiomeIndex(b[7]));
        // A missing biome counts as band 0 instead of failing.
        Assert.Equal(0, w.Nodes.GetBiomeIndex(null));

        // Shipped data: band 2 holds tin to gold (2, 3, 5, 8), band 5 gold to ruby (8 .. 32).
        Assert.Equal(8, w.Nodes.GetBiomesHighestOreValue(b[2]));
        // Entry costs five times the richest ore: 8 gives 40 and 32 gives 160. Band 0 is free.
        Assert.Equal(40, w.Nodes.GetBiomeEntryCost(b[2]));
        Assert.Equal(160, w.Nodes.GetBiomeEntryCost(b[5]));
        Assert.Equal(0, w.Nodes.GetBiomeEntryCost(b[0]));
        Assert.Equal(1, w.Nodes.GetBlockhealth(0));
        Assert.Equal(10, w.Nodes.GetBlockhealth(9));
    }

    /// <summary>
    /// The light shrinks evenly down to depth 75 and then stays. Halfway, at 37.5, the outer radius
    /// is midway between 18 and 2.6, which is 10.3. The modifier gives back that share of the loss,
    /// so 0.5 at full depth also yields 10.3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 18f, 2f)]
    [InlineData(-37.5f, 0f, 10.3f, 1.125f)]
    [InlineData(-75f, 0f, 2.6f, 0.25f)]
    [InlineData(-400f, 0f, 2.6f, 0.25f)]
    [InlineData(-400f, 1f, 18f, 2f)]
    [InlineData(-400f, 0.5f, 10.3f, 1.125f)]
    public void The_miners_light_narrows_with_depth_less_with_light_stats(float y, float modifier, float outer, float inner)
    {
        using var w = WorldScene.Build();
        w.MoveMiner(0f, y);
        w.Game.lightStatModifier = modifier;
        w.Game.UpdateLight();
        Assert.Equal(outer, w.Game.playerLight.OuterRadius, 4);
        Assert.Equal(inner, w.Game.playerLight.InnerRadius, 4);
    }

    /// <summary>
    /// The outer wall starts 7 cells from the middle in row -1 and 4 further out with each row
    /// down: 11, 15, 19, 23. Row -1 also has single blocks further in, such as 3 and 5, and row -6
    /// has no wall at all.
    /// </summary>
    [Theory]
    [InlineData(4, -1, false)]
    [InlineData(6, -1, false)]
    [InlineData(7, -1, true)]
    [InlineData(-7, -1, true)]
    [InlineData(-5, -1, true)]
    [InlineData(-2, -1, true)]
    [InlineData(3, -1, true)]
    [InlineData(5, -1, true)]
    [InlineData(-2, -2, false)]
    [InlineData(10, -2, false)]
    [InlineData(-11, -2, true)]
    [InlineData(14, -3, false)]
    [InlineData(15, -3, true)]
    [InlineData(19, -4, true)]
    [InlineData(22, -5, false)]
    [InlineData(-23, -5, true)]
    [InlineData(500, -6, false)]
    public void The_start_area_is_walled_by_a_funnel_of_unbreakable_blocks(int x, int y, bool unbreakable)
    {
        Assert.Equal(unbreakable, Kaivos.Game.Run.GameManager.IsUnbreakableCell(x, y));
    }
}
