using System.Numerics;
using Kaivos.Engine.Platform;
using Kaivos.Game.Definitions;
using Kaivos.Game.World;

namespace Kaivos.Game.Tests.World;

/// <summary>The generation rules on their own: two small bands, a fixed random source, no scene.</summary>
public sealed class NodeGeneratorTests
{
    private static readonly Ore Copper = new() { names = ["Copper", "Kupari"], value = 1 };

    // Bands end at depths 10 and 20; no spikes, so every open cell is a treasure floor.
    private static Biome Band(float caverns = 0f, bool coinPiles = true) => new()
    {
        names = ["Band", "Vyöhyke"],
        emptyBlocks = 0.05f,
        rocks = 0.02f,
        oreIndexes = [0],
        liquidsRate = 0.5f,
        liquids = ["Water"],
        npcSpawnRate = 0.5f,
        coinPiles = coinPiles,
        caverns = caverns,
    };

    private static NodeGenerator Generator(params Biome[] biomes)
    {
        var g = new NodeGenerator(biomes.Length == 0 ? [Band(), Band()] : biomes, [Copper], [10f, 20f]) { PotLooks = 3, CoinPileLooks = 2 };
        // Both cavern shapes far below, so only the rules under test open cells.
        g.Caverns.Centre = new Vector2(0f, -100000f);
        g.Caverns.Radius = 2f;
        g.Caverns.LinePos = new Vector2(0f, -100000f);
        g.Caverns.LineLength = 1f;
        return g;
    }

    private static readonly GenerationOdds NoOdds = new(0f, 0f, 0);

    [Theory]
    // x, y, r, unbreakable -> open, border row, near a border, rock, ore
    [InlineData(3, -10, 0f, false, true, true, true, false, false)] // a border row is open whatever it draws
    [InlineData(3, -10, 0.99f, false, true, true, true, false, false)]
    [InlineData(3, -11, 0.6f, false, true, false, true, false, false)] // one row off: carved when r > 0.5
    [InlineData(3, -11, 0.4f, false, false, false, true, false, false)]
    [InlineData(3, -12, 0.9f, false, true, false, true, false, false)] // two rows off: when r > 0.8
    [InlineData(3, -12, 0.6f, false, false, false, true, false, false)]
    [InlineData(0, -11, 0.9f, false, false, false, true, false, false)] // the start column under a border is a floor
    [InlineData(3, -4, 0.03f, false, false, false, false, false, false)] // too shallow to open by chance
    [InlineData(3, -5, 0.03f, false, true, false, false, false, false)]
    [InlineData(3, -4, 0.01f, false, false, false, false, false, false)] // too shallow for a rock
    [InlineData(3, -6, 0.01f, false, false, false, false, true, false)]
    [InlineData(3, -2, 0.9f, true, false, false, false, true, false)] // unbreakable: always a rock
    public void What_a_cell_becomes(int x, int y, float r, bool unbreakable, bool open, bool border, bool near, bool rock, bool ore)
    {
        var plan = Generator().Plan(new Vector2(x, y), unbreakable, 0f, 0, NoOdds, new ConstantRandom(r));
        Assert.Equal((open, border, near, rock, ore), (plan.Open, plan.BorderRow, plan.NearBorder, plan.Rock, plan.Ore is not null));
        if (near)
        {
            Assert.False(plan.Spike || plan.LiquidSource || plan.Danger, "nothing dangerous near a border");
        }
    }

    [Fact]
    public void Ore_wins_over_rock_and_opening_and_unbreakable_cells_hold_none()
    {
        var odds = new GenerationOdds(1f, 0f, 0);
        var plan = Generator().Plan(new Vector2(3, -6), false, 0f, 0, odds, new ConstantRandom(0f));
        Assert.Same(Copper, plan.Ore);
        Assert.False(plan.Rock || plan.Open);

        plan = Generator().Plan(new Vector2(3, -6), true, 0f, 0, odds, new ConstantRandom(0f));
        Assert.Null(plan.Ore);
        Assert.True(plan.Rock);
    }

    [Theory]
    // r, coin piles, chest odds -> treasure (a later success replaces an earlier one)
    [InlineData(0.05f, true, 0f, "Pot")]
    [InlineData(0.005f, true, 0f, "CoinPile")]
    [InlineData(0.005f, false, 0f, "Pot")] // a band without coin piles
    [InlineData(0.005f, true, 0.003f, "Chest")] // 0.003 x 2 in the second band beats 0.005
    [InlineData(0.005f, true, 0.002f, "CoinPile")]
    [InlineData(0.001f, true, 1f, "Crystal")]
    [InlineData(0.2f, true, 1f, "Chest")]
    [InlineData(0.99f, true, 0f, "")]
    public void An_open_floor_draws_its_treasure(float r, bool coinPiles, float chestOdds, string treasure)
    {
        // The second band's border row: always open and never spiked.
        var g = Generator(Band(), Band(coinPiles: coinPiles));
        var plan = g.Plan(new Vector2(3, -20), false, 0f, 0, new GenerationOdds(0f, chestOdds, 0), new ConstantRandom(r));
        Assert.True(plan.Open);
        Assert.Equal(treasure, plan.Treasure);
    }

    [Theory]
    [InlineData(-6, 0, 1f)]
    [InlineData(-15, 0, 2f)]
    [InlineData(-15, 1, 1f)]
    [InlineData(-15, 5, 1f)] // never below one
    [InlineData(-500, 0, 2f)] // beyond the last band, the last biome
    public void Health_is_the_band_plus_one_less_the_decrease(int y, int decrease, float health)
    {
        var plan = Generator().Plan(new Vector2(3, y), false, 0f, 0, new GenerationOdds(0f, 0f, decrease), new ConstantRandom(0.5f));
        Assert.Equal(health, plan.Health);
    }

    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void Liquid_sources_stop_once_enough_liquid_flows(int live, bool source)
    {
        var plan = Generator().Plan(new Vector2(3, -5), false, 0f, live, NoOdds, new ConstantRandom(0.03f));
        Assert.True(plan.Open);
        Assert.Equal(source, plan.LiquidSource);
    }

    [Theory]
    // band, the liquid a digger there meets
    [InlineData(0, "Water")]
    [InlineData(1, "Water")]
    [InlineData(9, "Lava")]
    public void A_minute_of_digging_in_a_band_passes_pockets_of_its_liquid(int band, string liquid)
    {
        var catalogue = CatalogueLoader.Load(Definitions.CatalogueFixture.ShippedContentRoot, Definitions.CatalogueFixture.ShippedReferences);
        float[] borders = [50, 150, 300, 500, 750, 1050, 1400, 1800, 2250, 2750];
        Assert.Contains(liquid, catalogue.biomes[band].liquids);
        // A minute's digging shows about ninety rows of a screen ten blocks wide: count the sources there
        // whose pocket is closed (walls and a floor), the ones that hold their liquid until dug into, over
        // twenty worlds, while little liquid flows elsewhere.
        var top = band == 0 ? -5 : -(int)borders[band - 1] - 5;
        var sources = 0;
        for (var world = 0; world < 20; world++)
        {
            var g = new NodeGenerator(catalogue.biomes, catalogue.ores, borders);
            var random = new SeededRandom((ulong)(world + 1));
            var open = new HashSet<(int, int)>();
            var source = new List<(int X, int Y)>();
            for (var y = top; y > top - 91; y--)
            {
                for (var x = -6; x < 6; x++)
                {
                    var plan = g.Plan(new Vector2(x, y), false, 0f, 2, NoOdds, random);
                    if (plan.Open)
                    {
                        open.Add((x, y));
                    }
                    if (plan.LiquidSource && plan.Biome!.liquids.Contains(liquid) && x is >= -5 and < 5 && y > top - 90)
                    {
                        source.Add((x, y));
                    }
                }
            }
            sources += source.Count(c => !open.Contains((c.X - 1, c.Y)) && !open.Contains((c.X + 1, c.Y)) && !open.Contains((c.X, c.Y - 1)));
        }
        Assert.True(sources / 20f >= 2f, $"{sources / 20f} sources a minute");
    }

    [Fact]
    public void A_band_without_caverns_moves_the_cavern_but_never_opens_by_it()
    {
        foreach (var (caverns, centreY, opens) in new[] { (0f, -40, false), (1f, -30, true) })
        {
            var g = Generator(Band(caverns), Band(caverns));
            g.Caverns.Centre = Vector2.Zero;
            // r = 0.5 puts the new cavern 20 rows under the cell (halved by a strength of 1), at the miner's x.
            g.Plan(new Vector2(9, -20), false, 4f, 0, NoOdds, new ConstantRandom(0.5f));
            Assert.Equal(new Vector2(4f, centreY), g.Caverns.Centre);

            var inside = g.Plan(new Vector2(4, centreY), false, 4f, 0, NoOdds, new ConstantRandom(0.5f));
            Assert.Equal(opens, inside.Open);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_cells()
    {
        Biome[] bands = [Band(1f), Band(1f)];
        var a = Generator(bands);
        var b = Generator(bands);
        a.Caverns.Clear();
        b.Caverns.Clear();
        var ra = new SeededRandom(7);
        var rb = new SeededRandom(7);
        var odds = new GenerationOdds(0.2f, 0.05f, 0);
        var opened = 0;
        for (var y = -1; y > -40; y--)
        {
            for (var x = -5; x <= 5; x++)
            {
                var pa = a.Plan(new Vector2(x, y), false, 0f, 0, odds, ra);
                Assert.Equal(pa, b.Plan(new Vector2(x, y), false, 0f, 0, odds, rb));
                opened += pa.Open ? 1 : 0;
            }
        }
        Assert.InRange(opened, 1, 39 * 11 - 1);
    }
}
