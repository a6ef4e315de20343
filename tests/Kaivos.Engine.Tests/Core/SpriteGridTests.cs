/*
 * Checks the grid that files live sprite layers by place, and the draw list built from it. Gather
 * takes an area and returns the layers near it in the order they went live, not the order they
 * were moved or filed in; given an int array it returns slots, which DrawIn turns into what a
 * layer is drawn with. Moving or altering a layer or its parents needs no call to tell the grid
 * before the next Gather, so a change it failed to notice would show as a wrong list of names or a
 * stale value.
 */
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Rendering;

namespace Kaivos.Engine.Tests.Core;

public class SpriteGridTests
{
    private static readonly Sprite Block = new("block", new TextureData("tiles", 16, 16), new PixelRect(0, 0, 16, 16));
    /// <summary>
    /// Runs from x 0 to 9 and from y -16 up to 0, so what lies in view has a y of zero or less.
    /// </summary>
    private static readonly RectF View = new(0f, -16f, 9f, 16f);

    private static Scene.Scene NewScene() => new(new EngineLog(new MemoryLogSink()), new SeededRandom(3));

    private static SpriteLayer Layer(Scene.Scene scene, string name, float x, float y, Scene.SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.LocalPosition = new Vector3(x, y, 0f);
        var layer = o.AddComponent<SpriteLayer>();
        layer.Sprite = Block;
        return layer;
    }

    /// <summary>
    /// Gather gets room for one layer and must put a larger array in its place when more are found;
    /// only the first n entries count.
    /// </summary>
    private static string[] Near(Scene.Scene scene, RectF area)
    {
        var into = new SpriteLayer[1];
        var n = scene.SpriteGrid.Gather(area, ref into);
        return into.Take(n).Select(l => l.SceneObject.Name).ToArray();
    }

    [Fact]
    public void Only_layers_near_the_view_come_out_in_the_order_they_went_live_as_they_move_in_and_out()
    {
        var scene = NewScene();
        var diver = Layer(scene, "diver", 4f, -200f);
        Layer(scene, "top", 1f, -1f);
        var rig = scene.CreateObject("rig");
        rig.LocalPosition = new Vector3(0f, -300f, 0f);
        // The lamp sits at its parent's origin and is never moved itself, so it is the rig's moves
        // that the grid has to follow.
        var lamp = Layer(scene, "lamp", 0f, 0f, rig);
        Layer(scene, "bottom", 8f, -15f);
        Layer(scene, "far", 30f, -8f);
        Assert.Equal(["top", "bottom"], Near(scene, View));

        // Moved into view it comes out first, as it went live first, though it is filed last.
        diver.SceneObject.LocalPosition = new Vector3(4f, -8f, 0f);
        rig.LocalPosition = new Vector3(5f, -3f, 0f);
        Assert.Equal(["diver", "top", "lamp", "bottom"], Near(scene, View));

        diver.SceneObject.LocalPosition = new Vector3(4f, -40f, 0f);
        rig.LocalPosition = new Vector3(5f, 40f, 0f);
        // The two left by different sides, the diver below and the lamp above; the small areas
        // that follow show they are still filed where they went.
        Assert.Equal(["top", "bottom"], Near(scene, View));
        Assert.Equal(["diver"], Near(scene, new RectF(3f, -41f, 2f, 2f)));
        Assert.Equal(["lamp"], Near(scene, new RectF(4f, 39f, 2f, 2f)));
    }

    [Fact]
    public void A_layer_grown_past_its_cell_is_found_from_anywhere_it_reaches_and_one_without_a_sprite_never()
    {
        var scene = NewScene();
        // Its position stays at y -60, 44 below the view's lower edge, so it can be found there
        // only by how far it reaches: first through DrawSize, then through the scale of its
        // object.
        var backdrop = Layer(scene, "backdrop", 4f, -60f);
        var crack = Layer(scene, "crack", 4f, -4f);
        crack.Sprite = null;
        Assert.Empty(Near(scene, View));

        crack.Sprite = Block;
        Assert.Equal(["crack"], Near(scene, View));
        crack.Sprite = null;

        backdrop.DrawSize = new Vector2(200f, 200f);
        Assert.Equal(["backdrop"], Near(scene, View));

        backdrop.DrawSize = null;
        backdrop.SceneObject.LocalScale = new Vector3(150f, 150f, 1f);
        Assert.Equal(["backdrop"], Near(scene, View));
    }

    [Fact]
    public void Layers_that_stop_being_live_are_gone_and_come_back_last_when_live_again()
    {
        var scene = NewScene();
        var a = Layer(scene, "a", 1f, -1f);
        var b = Layer(scene, "b", 2f, -2f);
        var c = Layer(scene, "c", 3f, -3f);

        a.SceneObject.SetActive(false);
        b.Enabled = false;
        c.SceneObject.Destroy();
        scene.Step(0.02f);
        Assert.Empty(Near(scene, View));

        b.Enabled = true;
        a.SceneObject.SetActive(true);
        a.SceneObject.LocalPosition = new Vector3(6f, -6f, 0f);
        // b was enabled before a, so it now comes first, although a was made before it.
        Assert.Equal(["b", "a"], Near(scene, View));

        var copy = Scene.SceneObject.Instantiate(a.SceneObject, null);
        copy.Name = "copy";
        // The copy stands exactly where its source does and has not been moved, yet it has its own
        // place in the grid.
        Assert.Equal(["b", "a", "copy"], Near(scene, View));
    }

    /// <summary>
    /// Looks up what the grid holds for one layer. The area spans -1000 to 1000 both ways, and
    /// Single throws if the layer is missing or comes out twice.
    /// </summary>
    private static SpriteDraw Drawn(Scene.Scene scene, SpriteLayer layer)
    {
        var into = new int[1];
        var n = scene.SpriteGrid.Gather(new RectF(-1000f, -1000f, 2000f, 2000f), ref into);
        return into.Take(n).Select(slot => scene.SpriteGrid.DrawIn(slot)).Single(d => d.Layer == layer);
    }

    [Fact]
    public void What_a_layer_draws_with_follows_every_change_to_it_and_to_its_parents()
    {
        var scene = NewScene();
        var rig = scene.CreateObject("rig");
        var layer = Layer(scene, "lamp", 1f, -1f, rig);
        var other = new Sprite("other", Block.Texture, new PixelRect(16, 0, 16, 16));
        var changes = new (string What, Action Change)[]
        {
            ("tint", () => layer.Colour = new Colour(0.2f, 0.4f, 0.6f, 0.5f)),
            ("order", () => layer.SortingOrder = 7),
            ("flips", () => (layer.FlipX, layer.FlipY) = (true, true)),
            ("mask", () => layer.MaskInteraction = MaskInteraction.VisibleOutsideMask),
            ("sprite", () => layer.Sprite = other),
            ("size", () => layer.DrawSize = new Vector2(0.5f, 0.25f)),
            ("move", () => layer.SceneObject.LocalPosition = new Vector3(3f, -2f, 0f)),
            ("parent", () => (rig.LocalPosition, rig.LocalRotation) = (new Vector3(-5f, 4f, 0f), 30f)),
        };
        // Changes pile up and the grid is read after each, so each must be noticed by itself and
        // leave the earlier ones standing. The last touches the parent alone, which alters the
        // layer's world matrix.
        foreach (var (what, change) in changes)
        {
            change();
            var d = Drawn(scene, layer);
            Assert.True(d.Colour == layer.Colour && d.SortingOrder == layer.SortingOrder && d.FlipX == layer.FlipX
                && d.FlipY == layer.FlipY && d.MaskInteraction == layer.MaskInteraction && d.Sprite == layer.Sprite
                && d.DrawSize == layer.DrawSize && d.WorldMatrix == layer.SceneObject.WorldMatrix, $"after the {what} change");
        }
    }

    [Fact]
    public void Many_layers_leaving_and_joining_keep_the_order_they_went_live()
    {
        var scene = NewScene();
        var layers = new List<SpriteLayer>();
        for (var i = 0; i < 1500; i++)
        {
            // Thirty to a row and rows half a unit apart, so the layers fill x 0 to 29 and y 0
            // down to -24.5, inside the area gathered below.
            layers.Add(Layer(scene, $"l{i}", i % 30, -(i / 30) * 0.5f));
            if (i % 3 == 0 && i > 0)
            {
                // Leaving while others join makes room that later layers take up.
                layers[i - 1].Enabled = false;
            }
            if (i == 700)
            {
                layers[5].Enabled = false;
                // Layer 5 was disabled when i was 6, so this brings it back behind layer 700: its
                // place follows when it last went live, not when it was made.
                layers[5].Enabled = true;
            }
        }
        var into = new SpriteLayer[1];
        var n = scene.SpriteGrid.Gather(new RectF(-1f, -100f, 40f, 101f), ref into);
        var live = scene.LiveSetOf<SpriteLayer>();
        // The live set gives the expected order without going through Gather; OfType drops slots
        // that are empty.
        var expected = Enumerable.Range(0, live.Count).Select(i => live[i]).OfType<SpriteLayer>().Select(l => l.SceneObject.Name);
        Assert.Equal(expected, into.Take(n).Select(l => l.SceneObject.Name));
        Assert.Equal(layers.Count(l => l.Enabled), n);
        Assert.All(layers.Where(l => l.Enabled).Take(50), l => Assert.Equal(l.SceneObject.WorldMatrix, Drawn(scene, l).WorldMatrix));
    }
    [Fact]
    public void A_layer_falling_through_new_ground_leaves_only_the_cells_in_use_and_allocates_nothing_once_warm()
    {
        var scene = NewScene();
        Layer(scene, "stays", 1f, -1f);
        var piece = Layer(scene, "piece", 2f, 0f);
        // Takes the piece down 400 units in 800 steps, filing it anew after each; the last stop is
        // half a unit short, at -399.5 when starting from 0.
        void Fall(float from)
        {
            for (var y = from; y > from - 400f; y -= 0.5f)
            {
                piece.SceneObject.LocalPosition = new Vector3(2f, y, 0f);
                scene.SpriteGrid.Sync();
            }
        }

        Fall(0f);
        // One cell per layer: those the piece passed through no longer count.
        Assert.Equal(2, scene.SpriteGrid.CellCount);
        Assert.Equal(["piece"], Near(scene, new RectF(1f, -401f, 2f, 2f)));
        Assert.Equal(["stays"], Near(scene, View));

        // Ground never seen before each time, as a flying piece finds it: the cells left behind are reused.
        // The quietest of a few falls, so the runtime recompiling a method on a busy machine is not read as
        // the grid allocating; a cell made per new place shows in every one.
        var allocated = long.MaxValue;
        var top = -400f;
        // Each fall starts 400 lower than the one before, and the loop ends early once a fall
        // allocates nothing.
        for (var i = 0; i < 4 && allocated > 0; i++, top -= 400f)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Fall(top);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, allocated);
        Assert.Equal(2, scene.SpriteGrid.CellCount);
        var at = piece.SceneObject.Position.Y;
        Assert.True(at < -700f);
        Assert.Equal(["piece"], Near(scene, new RectF(1f, at - 1f, 2f, 2f)));
    }

    [Fact]
    public void The_draw_list_orders_by_sorting_order_then_as_layers_went_live_with_particles_after_the_layers_of_their_order()
    {
        var scene = NewScene();
        var miner = Layer(scene, "miner", 2f, -2f);
        miner.SortingOrder = 10;
        Layer(scene, "block", 2f, -3f).SortingOrder = 0;
        var ore = Layer(scene, "ore", 2f, -3f);
        ore.SortingOrder = 2;
        var crumbs = Layer(scene, "crumbs", 2f, -3f);
        crumbs.SortingOrder = 9;
        Layer(scene, "shade", 2f, -3f).SortingOrder = 0;
        // Shares order 9 with the crumbs. The rate is zero, so particles come from the burst of
        // three, and the scene is not stepped before the build, so Play alone must get the emitter
        // listed.
        var chips = scene.CreateObject("chips").AddComponent<ParticleEmitter>();
        chips.SortingOrder = 9;
        chips.Burst = 3;
        chips.Rate = 0f;
        chips.LifetimeMin = chips.LifetimeMax = 5f;
        chips.Play();
        // Wholly transparent, so the list leaves it out.
        Layer(scene, "glass", 2f, -3f).Colour = Colour.White.WithAlpha(0f);
        var order = new WorldDrawList();

        order.Build(scene, View);

        // An entry at or above ParticleBase stands for an emitter, a lower one for a slot in the
        // grid.
        var drawn = order.Drawn.ToArray()
            .Select(e => e >= WorldDrawList.ParticleBase ? order.EmitterOf(e).SceneObject.Name : scene.SpriteGrid.DrawIn(e).Layer.SceneObject.Name)
            .ToArray();
        // The miner went live first but has the highest order, so it is last; block and shade
        // share order 0 and keep the order they went live.
        Assert.Equal(["block", "shade", "ore", "crumbs", "chips", "miner"], drawn);
        Assert.False(order.AnyMasked);
    }
}
