/*
 * Checks the burst of sprite pieces that a broken creature leaves behind. A small nested creature
 * is built in the harness scene, handed to SpriteBreakingManager, and the active pieces in its
 * pool are compared with the creature's own sprite layers. One test covers the look, starting
 * place and direction of the pieces, the other their two-second life and reuse. Both rely on the
 * pieces coming in the same order as the layers were added, parent before child.
 */
using System.Numerics;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Tests.Shell;

public sealed class SpriteBreakingTests
{
    // A creature of three sprites, two of them nested one inside the other, plus a part with no sprite.
    private static (SceneObject Creature, List<SpriteLayer> Parts) Creature(GameHarness h, Vector2 at)
    {
        var atlas = h.Services.Content.Atlas;
        var creature = h.Scene.CreateObject("Test Creature");
        creature.Position = new Vector3(at, 0f);
        // The tilt here and the uneven scale of the arm make world position, rotation and scale
        // differ from the local ones, so a piece that copied local values would fail.
        creature.LocalRotation = 30f;
        var parts = new List<SpriteLayer>();
        SpriteLayer Add(SceneObject o, string sprite, int order)
        {
            var l = o.AddComponent<SpriteLayer>();
            l.Sprite = atlas.Get(sprite);
            l.SortingOrder = order;
            parts.Add(l);
            return l;
        }
        Add(creature, "block", 6);
        var arm = h.Scene.CreateObject("Arm", creature);
        arm.LocalPosition = new Vector3(0.5f, 0.2f, 0f);
        arm.LocalScale = new Vector3(2f, 0.5f, 1f);
        Add(arm, "miner_head", 7);
        var hand = h.Scene.CreateObject("Hand", arm);
        hand.LocalPosition = new Vector3(0.3f, 0f, 0f);
        // The hand's layer is switched off but stays in the list, so a piece is expected for it
        // too. The empty object below has no layer and must give none.
        Add(hand, "worn_tool_pickaxe_0", 8).Enabled = false;
        h.Scene.CreateObject("Empty", creature).LocalPosition = new Vector3(0f, 1f, 0f);
        return (creature, parts);
    }

    /// <summary>
    /// Pieces that have landed remain in the pool inactive, so this filter leaves those still in
    /// flight, in pool order.
    /// </summary>
    private static List<SpritePiece> Flying() =>
        SpriteBreakingManager.instance.Pieces.Where(p => p.SceneObject.ActiveSelf).ToList();

    [Fact]
    public void Every_sprite_of_a_broken_creature_flies_off_as_a_copy_of_itself_away_from_the_miner()
    {
        using var h = new GameHarness();
        var miner = GameManager.instance.playerHolder.Position2;
        var (creature, parts) = Creature(h, miner + new Vector2(3f, 1f));

        SpriteBreakingManager.instance.BreakEntryIntoSpriteParticles(creature);
        var pieces = Flying();
        Assert.Equal(parts.Count, pieces.Count);
        // Starting points are noted before any frame runs, since the pieces leave them as soon as
        // time passes.
        var starts = new List<Vector2>();
        for (var i = 0; i < parts.Count; i++)
        {
            var (part, piece) = (parts[i].SceneObject, pieces[i]);
            Assert.Equal(part.Position2, piece.SceneObject.Position2);
            Assert.Equal(part.Rotation, piece.SceneObject.Rotation, 3);
            Assert.Equal(part.LossyScale, piece.SceneObject.LossyScale);
            Assert.Same(parts[i].Sprite, piece.layer.Sprite);
            Assert.Equal(parts[i].SortingOrder, piece.layer.SortingOrder);
            Assert.True(piece.layer.Enabled, "a piece of a hidden sprite still shows");
            starts.Add(part.Position2);
        }

        h.Frame();
        h.Frame();
        for (var i = 0; i < pieces.Count; i++)
        {
            var moved = pieces[i].SceneObject.Position2 - starts[i];
            var away = Vector2.Normalize(starts[i] - miner);
            // The dot product measures travel along the line from the miner through the starting
            // point. Sideways drift adds nothing, and a piece flying towards the miner gives a
            // negative value.
            Assert.True(Vector2.Dot(moved, away) > 0.03f, $"piece {i} moved {moved}, not away from the miner");
        }
    }

    [Fact]
    public void Bursts_while_every_piece_flies_add_pieces_and_pieces_free_after_two_seconds_are_reused()
    {
        using var h = new GameHarness();
        var (creature, parts) = Creature(h, new Vector2(2f, 2f));
        var breaking = SpriteBreakingManager.instance;

        breaking.BreakEntryIntoSpriteParticles(creature);
        var first = Flying();
        h.Seconds(1f);
        breaking.BreakEntryIntoSpriteParticles(creature);
        // One second in, the first three pieces are still busy, so the second burst must bring the
        // count to six.
        Assert.Equal(2 * parts.Count, Flying().Count);
        var made = breaking.Pieces.Count;

        // The first burst is now 2.1 seconds old and the second 1.1, so three of the six are still
        // flying.
        h.Seconds(1.1f);
        Assert.Equal(parts.Count, Flying().Count);
        Assert.All(first, p => Assert.False(p.SceneObject.ActiveSelf, "two seconds are up for the first burst"));

        breaking.BreakEntryIntoSpriteParticles(creature);
        Assert.Equal(made, breaking.Pieces.Count);
        Assert.All(first, p => Assert.True(p.SceneObject.ActiveSelf, "the freed pieces are taken first"));
        // The creature has not moved, so the reused pieces start again at its sprites' positions,
        // pair by pair.
        Assert.Equal(parts.Select(p => p.SceneObject.Position2), first.Select(p => p.SceneObject.Position2));
    }
}
