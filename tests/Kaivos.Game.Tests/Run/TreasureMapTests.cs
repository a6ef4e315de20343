/*
 * Checks the treasure map and the minecart, the two ways to begin deeper than the surface. Each
 * scene test starts from a saved profile whose best depth decides which biomes count as reached
 * and whose tickets pay for a start. Opening the map either lists the reached biomes or, with too
 * small a best, starts a run at once. Pressing an entry charges the tickets and brings the miner
 * down, while too few tickets lead to the store's offers instead.
 */
using System.Numerics;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Screens;
using Kaivos.Game.Store;
using Kaivos.Game.World;

namespace Kaivos.Game.Tests.Run;

public sealed class TreasureMapTests
{
    /// <summary>
    /// Both values go into the profile before the harness is built, so the game starts up with
    /// them. The caller disposes the harness.
    /// </summary>
    private static GameHarness Menu(long best, long tickets = 0)
    {
        var h = new GameHarness(profile: new Dictionary<string, object?> { ["hiscore"] = best, ["ticket"] = tickets, ["played"] = 3L });
        h.Frame();
        return h;
    }

    /// <summary>
    /// Entries are pooled under the content object, so inactive children are skipped. The result
    /// keeps child order, which the map test compares from the surface down.
    /// </summary>
    private static List<MapElement> ShownEntries(GameManager game)
    {
        var content = game.trasureMapContent;
        var shown = new List<MapElement>();
        for (var i = 0; i < content.ChildCount; i++)
        {
            if (content.GetChild(i).ActiveSelf)
            {
                shown.Add(content.GetChild(i).GetRequiredComponent<MapElement>());
            }
        }
        return shown;
    }

    /// <summary>
    /// The names of the active pieces are joined, so an entry with two pieces gives "surfacefull"
    /// and one with none gives an empty string. Neither matches an expected value.
    /// </summary>
    private static string Tunnel(MapElement e) =>
        (e.mapTunnelSurface.ActiveSelf ? "surface" : "") + (e.mapTunnelFull.ActiveSelf ? "full" : "") + (e.mapTunnelEnd.ActiveSelf ? "end" : "");

    [Theory]
    [InlineData(50, "0:surface 1:end")]
    [InlineData(320, "0:surface 1:full 2:full 3:end")]
    [InlineData(2400, "0:surface 1:full 2:full 3:full 4:full 5:full 6:full 7:full 8:full 9:end")]
    public void The_map_lists_every_biome_reached_down_its_tunnel(long best, string expected)
    {
        using var h = Menu(best);
        var game = GameManager.instance;
        game.OpenTreasureMap();
        h.Frame();
        Assert.True(ScreenStack.instance.IsOpen(game.treasureMapScreen));
        var entries = ShownEntries(game);
        // One string checks the number of entries, their order and their tunnel pieces together. A
        // best of 50 must give exactly "0:surface 1:end".
        Assert.Equal(expected, string.Join(" ", entries.Select(e => $"{e.biomeIndex}:{Tunnel(e)}")));
        foreach (var e in entries)
        {
            // Only the entry's own biome picture shows, with the name in the chosen language.
            var pictures = e.biomeSpecificGraphicsHolder;
            // The pictures are children named by biome index, so the entry for biome 3 must have
            // only the child "3" active.
            var shown = Enumerable.Range(0, pictures.ChildCount).Select(pictures.GetChild).Where(c => c.ActiveSelf).Select(c => c.Name);
            Assert.Equal([e.biomeIndex.ToString(System.Globalization.CultureInfo.InvariantCulture)], shown);
            Assert.Equal(DefinitionsManager.instance.biomes[e.biomeIndex].names[0], e.nameText.Content);
        }

        // Opened again, it reuses its entries rather than adding more.
        var made = game.trasureMapContent.ChildCount;
        // The child count was taken before closing and includes hidden entries, so an extra one
        // made on reopening would show even if it were inactive.
        game.CloseTreasureMap();
        Assert.False(ScreenStack.instance.IsOpen(game.treasureMapScreen));
        game.OpenTreasureMap();
        Assert.Equal(entries.Count, ShownEntries(game).Count);
        Assert.Equal(made, game.trasureMapContent.ChildCount);
    }

    [Fact]
    public void Below_the_second_biome_the_play_control_starts_at_the_surface_at_once()
    {
        // 49 is one short of the 50 at which the map lists biome 1, so there is nothing to choose
        // between.
        using var h = Menu(49);
        var game = GameManager.instance;
        game.OpenTreasureMap();
        Assert.False(ScreenStack.instance.IsOpen(game.treasureMapScreen));
        h.Until(() => GameManager.gameOn);
        Assert.InRange(game.playerRb.Position.Y, -1f, 0.5f);
    }

    [Theory]
    [InlineData(3, 5, 0)]
    [InlineData(3, 3, 0)]
    [InlineData(10, 3, 7)]
    [InlineData(20, 0, 20)]
    public void A_biome_costs_its_tickets_less_the_talent_and_never_below_nothing(int cost, int decrease, int expected)
    {
        var biome = new Biome { names = ["x"], ticketCost = cost };
        // A cost of 10 less 3 gives 7, while 3 less 5 would be -2 and is held at 0.
        Assert.Equal(expected, MapElement.TicketCost(biome, decrease));
    }

    [Fact]
    public void A_run_from_the_map_pays_once_however_often_the_entry_is_tapped_while_it_starts()
    {
        using var h = Menu(320, tickets: 40);
        var game = GameManager.instance;
        game.OpenTreasureMap();
        var bedrock = ShownEntries(game).Single(e => e.biomeIndex == 2);
        // With 40 tickets, one payment of 10 leaves the 30 checked below. A second charge for the
        // same entry would leave 20.
        Assert.Equal(10, bedrock.ticketCost);
        bedrock.PressThis();
        // The run is still starting after 0.3 seconds. The repeated tap, the tap on another entry
        // and the reopened map must all do nothing in that window.
        h.Seconds(0.3f);
        bedrock.PressThis();
        ShownEntries(game).Single(e => e.biomeIndex == 3).PressThis();
        game.OpenTreasureMap();
        h.Until(() => GameManager.gameOn);
        // A further second gives a late second charge or a reopened screen time to show up.
        h.Seconds(1f);

        Assert.Equal(30, CollectionManager.instance.RequestAmount("Ticket"));
        Assert.False(ScreenStack.instance.IsOpen(game.treasureMapScreen));
        // Despite its name, the value for index 2 is used here as the depth where biome 2 begins,
        // and the miner must be within one block of it.
        var start = NodeManager.instance.GetBiomeLevelEndingDepth(2);
        Assert.Equal(150f, start);
        Assert.True(game.minecart.ActiveSelf);
        Assert.InRange(game.playerRb.Position.Y, -start - 1f, -start + 1f);
        Assert.Equal(1, game.localSettings.GetInt(GameManager.GuideMapKey));
    }

    [Fact]
    public void Too_few_tickets_open_the_tickets_offers_and_start_nothing()
    {
        using var h = Menu(320, tickets: 5);
        var game = GameManager.instance;
        game.OpenTreasureMap();
        ShownEntries(game).Single(e => e.biomeIndex == 3).PressThis();
        // The wait is there so that a run started by mistake, or a delayed charge, would be
        // noticed.
        h.Seconds(1.5f);
        Assert.False(GameManager.gameOn);
        Assert.Equal(5, CollectionManager.instance.RequestAmount("Ticket"));
        Assert.True(StoreManager.instance.IsOfferScreenShown);
        Assert.Equal(0, game.localSettings.GetInt(GameManager.GuideMapKey));
    }

    /// <summary>
    /// With a best of 600 the ordinary cart goes to 300 and the premium one to 500. With nothing
    /// reached, both go to 50.
    /// </summary>
    [Theory]
    [InlineData(600, false, 300f)]
    [InlineData(600, true, 500f)]
    [InlineData(0, false, 50f)]
    [InlineData(0, true, 50f)]
    [InlineData(2400, true, 2250f)]
    public void A_minecart_in_a_run_carries_the_miner_to_a_reached_biomes_start(long best, bool premium, float depth)
    {
        using var h = Menu(best);
        var game = GameManager.instance;
        game.StartGame(0, false);
        h.Until(() => GameManager.gameOn);
        // The miner is first put at depth 20, away from each target depth, so arriving there can
        // only come from the ride.
        game.playerRb.Position = new Vector2(0f, -20f);
        h.Frame();

        game.UseMinecart(premium);
        // No frame runs between the ride and these checks, so exact equality holds before physics
        // can move the miner.
        Assert.Equal(new Vector2(0f, -depth), game.playerRb.SceneObject.Position2);
        Assert.Equal(Vector2.Zero, game.playerRb.Velocity);
        Assert.True(game.minecart.ActiveSelf);
        Assert.Equal(new Vector2(-1f, -depth), new Vector2(game.minecart.Position.X, game.minecart.Position.Y));
        // The ride's grace, and the ground around the drop-off is there to stand in.
        Assert.True(game.invincibility > 0f);
        // The cell lies just below the drop-off: for a depth of 50 it is column 0, row -51.
        Assert.NotNull(NodeManager.instance.NodeAtCell(0, -(int)depth - 1));
    }
}
