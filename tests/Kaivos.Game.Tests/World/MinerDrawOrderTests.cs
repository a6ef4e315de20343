using Kaivos.Engine.Input;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Game.Collection;
using Kaivos.Game.Run;

namespace Kaivos.Game.Tests.World;

/// <summary>
/// The miner digs through seeded ground while the world is put in the order the renderer draws it: nothing of
/// the ground (blocks, ore, rocks, their chips and crumbs, treasures) may be drawn after the miner where it
/// covers his legs, which stand a little into the cell below him.
/// </summary>
public class MinerDrawOrderTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void Nothing_of_the_ground_is_drawn_over_the_miner_s_legs_while_he_digs(int biome)
    {
        using var h = GameHarness.InRun(biome);
        var game = GameManager.instance;
        var body = CollectionManager.instance.ingameCharacterTorsoSr;
        var world = h.Scene.Find("World")!;
        var order = new WorldDrawList();
        var faults = new SortedSet<string>(StringComparer.Ordinal);
        var start = game.playerHolder.Position2;
        Key[] moves = [Key.Down, Key.Down, Key.Left, Key.Down, Key.Right, Key.Right, Key.Down, Key.Down, Key.Left, Key.Down];
        foreach (var key in moves)
        {
            h.Input.SetKey(key, true);
            for (var f = 0; f < 60; f++)
            {
                h.Frame();
                var at = body.SceneObject.Position2;
                // The lower half of the body's picture: the legs and boots.
                var legs = new RectF(at.X - 0.3f, at.Y - 0.5f, 0.6f, 0.5f);
                order.Build(h.Scene, new RectF(at.X - 6f, at.Y - 6f, 12f, 12f));
                var past = false;
                foreach (var entry in order.Drawn)
                {
                    if (entry >= WorldDrawList.ParticleBase)
                    {
                        var e = order.EmitterOf(entry);
                        if (past && e.SceneObject.IsDescendantOf(world) && Covers(e, legs))
                        {
                            faults.Add($"particles of {Path(e.SceneObject)} (order {e.SortingOrder})");
                        }
                        continue;
                    }
                    ref readonly var s = ref h.Scene.SpriteGrid.DrawIn(entry);
                    if (s.Layer == body)
                    {
                        past = true;
                        continue;
                    }
                    var o = s.Layer.SceneObject;
                    // The dig's own reading, the block's health bar, rides over the miner on purpose.
                    if (!past || !o.IsDescendantOf(world) || o.Name == "Health Bar" || o.Parent?.Name == "Health Bar")
                    {
                        continue;
                    }
                    var centre = new System.Numerics.Vector2(s.WorldMatrix.M31, s.WorldMatrix.M32);
                    if (new RectF(centre.X - 0.5f, centre.Y - 0.5f, 1f, 1f).Overlaps(legs))
                    {
                        faults.Add($"{Path(o)} {s.Sprite?.Name} (order {s.SortingOrder})");
                    }
                }
                order.Clear();
            }
            h.Input.SetKey(key, false);
            h.Frame();
        }
        Assert.True(game.playerHolder.Position2.Y < start.Y - 1f, "the miner never dug down, so nothing was looked at");
        Assert.True(faults.Count == 0, "drawn over the miner's legs: " + string.Join("; ", faults));
    }

    private static bool Covers(ParticleEmitter e, RectF area)
    {
        foreach (ref readonly var p in e.Particles)
        {
            if (area.Contains(p.Position))
            {
                return true;
            }
        }
        return false;
    }

    private static string Path(Engine.Scene.SceneObject o) => o.Parent is { } p ? Path(p) + "/" + o.Name : o.Name;
}
