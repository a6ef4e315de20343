/*
 * Sets flesh eaters near the miner in a live run and measures the head's movement against its
 * root. Each test takes the miner's cell, places an eater at an offset from it, steps the clock
 * and reads where the head went. Together they cover the reach of a lunge, the bite and the
 * retreat, and the stat that slows the head.
 */
using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Hazards;
using Kaivos.Game.Run;

namespace Kaivos.Game.Tests.Hazards;

public sealed class FleshEaterTests
{
    /// <summary>
    /// The reach is a square whose edge counts: (-2, 2) is about 2.83 cells away and still lunges,
    /// while 2.01 on a single axis does not.
    /// </summary>
    [Theory]
    // the root's offset from the miner's cell -> whether the head lunges
    [InlineData(2f, 0f, true)]
    [InlineData(2.01f, 0f, false)]
    [InlineData(-2f, 2f, true)]
    [InlineData(0f, -2.01f, false)]
    [InlineData(1f, -2f, true)]
    public void The_head_lunges_at_the_miner_within_two_cells_on_each_axis_and_stays_home_otherwise(float dx, float dy, bool lunges)
    {
        using var h = GameHarness.InRun();
        var cell = MinerCell();
        var eater = Place(cell + new Vector2(dx, dy));
        var root = eater.SceneObject.Position2;

        h.Seconds(1f);

        var head = eater.attackingHead.Position2;
        Assert.Equal(lunges, eater.attacking);
        Assert.Equal(lunges ? 1 : 0, eater.attackAnim.GetInteger(Animator.StateParameter));
        // With no lunge the goal is the root itself, which is what keeps the head at home.
        Assert.Equal(lunges ? cell : root, eater.attackGoalPos);
        if (lunges)
        {
            // Half a cell a second, straight at the miner's cell.
            Assert.Equal(0.5f, Vector2.Distance(root, head), 1);
            // The distance covered says nothing of its direction, so this also requires the gap to
            // the miner to shrink.
            Assert.True(Vector2.Distance(head, cell) < Vector2.Distance(root, cell));
        }
        else
        {
            Assert.Equal(root, head);
        }
    }

    [Fact]
    public void A_head_lunging_out_of_its_block_bites_the_miner_and_goes_back_once_he_is_away()
    {
        using var h = GameHarness.InRun();
        var game = GameManager.instance;
        var cell = MinerCell();
        var eater = Place(cell + new Vector2(1f, 0f));
        var root = eater.SceneObject.Position2;

        // The head starts one cell off at half a cell a second, so contact comes within about 2 s
        // and the limit of 4 leaves room.
        h.Until(() => game.lives < 3, 4f);
        Assert.Equal(2, game.lives);
        // The bite is the creature's touch: its own sound plays.
        var bite = eater.GetComponent<NpcScript>()!.hitPlayerSounds[0];
        Assert.Contains(h.Audio.OneShots, s => s.Clip == bite);
        var stem = eater.lr;
        Assert.True(stem.DrawSize!.Value.X > 0.3f, "the stem reaches from the root to the head");

        // The miner walks off: the head draws back to its block.
        game.playerHolder.Position = new Vector3(cell + new Vector2(-6f, 0f), 0f);
        h.Seconds(3f);
        Assert.False(eater.attacking);
        Assert.True(Vector2.Distance(eater.attackingHead.Position2, root) <= 0.03f);
    }

    [Fact]
    public void The_miners_flesh_eater_slowing_slows_the_head()
    {
        using var h = GameHarness.InRun();
        var cell = MinerCell();
        var plain = Place(cell + new Vector2(2f, 0f));
        // Two necklaces of 25 each: 50 % slower.
        var collection = CollectionManager.instance;
        var necklace = DefinitionsManager.instance.accessories.Single(a => a.stats.Any(s => s.statType == statType.FlesheaterSlowPercent));
        collection.selectedAccessory0 = necklace;
        collection.selectedAccessory1 = necklace;
        Assert.Equal(50, collection.GetStat(statType.FlesheaterSlowPercent));
        // Placed only after the necklaces are on, while the plain one was placed before. The ratio
        // below holds because an eater keeps the slowing it was placed with; if the stat were read
        // again during the lunge, both heads would slow and the ratio would be 1.
        var slowed = Place(cell + new Vector2(-2f, 0f));

        h.Seconds(1f);

        var plainMoved = Vector2.Distance(plain.SceneObject.Position2, plain.attackingHead.Position2);
        var slowedMoved = Vector2.Distance(slowed.SceneObject.Position2, slowed.attackingHead.Position2);
        Assert.Equal(0.5f, slowedMoved / plainMoved, 2);
    }

    /// <summary>
    /// Uses the game's own conversion from raw position to cell, so offsets such as 2 and 2.01 are
    /// exact wherever in the cell the miner stands.
    /// </summary>
    private static Vector2 MinerCell()
    {
        var game = GameManager.instance;
        return game.GetBlockWithRawPos(game.GetPlayerRawPos());
    }

    private static FleshEater Place(Vector2 at) => Creatures.Place("FleshEater", at).SceneObject.GetRequiredComponent<FleshEater>();
}
