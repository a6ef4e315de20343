using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Run;

namespace Kaivos.Game.World;

/// <summary>
/// Authors the world's objects the way an editor would: the node template, the node pool and live
/// grid, the bottom catcher, and the treasure and liquid pools with their templates, then hands them
/// to the run controller and the world manager.
/// </summary>
public static class WorldBuilder
{
    public const int SortBackground = -10;
    public const int SortBlocks = 0;
    public const int SortOverlay = 1;
    public const int SortTreasure = 2;

    // Wide enough to span every live column (the grid keeps 20 either side of the miner).
    public const float BottomCatcherWidth = 41f;

    /// <summary>Builds the world under a root object "World" and wires it; returns that root.</summary>
    public static SceneObject Build(Scene scene, SpriteAtlas atlas, GameManager game, NodeManager nodes)
    {
        var world = scene.CreateObject("World");
        var templates = scene.CreateObject("Templates", world);

        game.nodePrefab = BuildNodeTemplate(scene, atlas, templates);
        game.nodeHolder = scene.CreateObject("Node Pool", world);
        game.activeNodeHolder = scene.CreateObject("Active Nodes", world);

        var catcher = scene.CreateObject("Bottom Catcher", world);
        catcher.AddComponent<BoxCollider2D>().Size = new Vector2(BottomCatcherWidth, 1f);
        game.bottomCatcher = catcher;

        nodes.crystalPool = scene.CreateObject("Crystals", world);
        nodes.crystalPrefab = BuildTreasureTemplate(scene, atlas, templates, "Crystal", "icon_crystal");
        nodes.crystalPrefab.AddComponent<FloatingItemScript>();
        nodes.chestsPool = scene.CreateObject("Chests", world);
        nodes.chestPrefab = BuildTreasureTemplate(scene, atlas, templates, "Chest", "panel");
        nodes.potsPool = scene.CreateObject("Pots", world);
        nodes.potPrefab = BuildTreasureTemplate(scene, atlas, templates, "Pot", "circle");
        nodes.coinPilePool = scene.CreateObject("Coin Piles", world);
        nodes.coinPilePrefab = BuildTreasureTemplate(scene, atlas, templates, "Coin Pile", "icon_coin");
        nodes.liquidPool = scene.CreateObject("Liquids", world);
        nodes.liquidInactivePool = scene.CreateObject("Idle Liquids", world);

        nodes.potSprites = [atlas.Get("circle")];
        nodes.coinPileSprites = [atlas.Get("icon_coin")];
        nodes.nodeMidSprite = atlas.Get("block");
        return world;
    }

    /// <summary>
    /// One block cell: a unit box collider at its centre (solid while a block; a trigger once open, so
    /// cell probes still find it), the block body, the background behind it and its top strip.
    /// </summary>
    public static SceneObject BuildNodeTemplate(Scene scene, SpriteAtlas atlas, SceneObject parent)
    {
        var node = scene.CreateObject("Node", parent);
        node.SetActive(false);
        node.Tag = NodeManager.SolidTag;

        var collider = node.AddComponent<BoxCollider2D>();
        collider.Size = Vector2.One;

        var script = node.AddComponent<NodeScript>();
        script.solidCollider = collider;
        script.backgroundSr = AddLayer(scene, node, "Background", atlas.Get("background"), SortBackground);
        script.solidSr = AddLayer(scene, node, "Solid", atlas.Get("block"), SortBlocks);
        script.groundGrass = AddLayer(scene, node, "Top", atlas.Get("block_top"), SortOverlay);
        script.backgroundSr.Enabled = false;
        script.groundGrass.Enabled = false;
        script.blockSprites = [atlas.Get("block"), atlas.Get("block_b"), atlas.Get("block_c")];
        script.rockSprite = atlas.Get("rock");
        script.defaultBackgroundSprite = atlas.Get("background");
        return node;
    }

    private static SceneObject BuildTreasureTemplate(Scene scene, SpriteAtlas atlas, SceneObject parent, string name, string sprite)
    {
        var o = scene.CreateObject(name, parent);
        o.SetActive(false);
        var layer = o.AddComponent<SpriteLayer>();
        layer.Sprite = atlas.Get(sprite);
        layer.Colour = Colour.White;
        layer.SortingOrder = SortTreasure;
        return o;
    }

    private static SpriteLayer AddLayer(Scene scene, SceneObject node, string name, Sprite sprite, int order)
    {
        var o = scene.CreateObject(name, node);
        var layer = o.AddComponent<SpriteLayer>();
        layer.Sprite = sprite;
        layer.SortingOrder = order;
        return layer;
    }
}
