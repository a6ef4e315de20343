using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;

namespace Kaivos.Game.World;

/// <summary>
/// Authors the world's objects the way an editor would: the node template with all its layers, the
/// node pool and live grid, the bottom catcher, and the treasure and liquid pools with their templates,
/// then hands them to the run controller and the world manager.
/// </summary>
public static class WorldBuilder
{
    public const int SortBackground = -10;
    public const int SortBorder = -9;
    public const int SortOpenDecor = -8;
    public const int SortRail = -7;
    public const int SortEdge = -2;
    public const int SortBlocks = 0;
    public const int SortBlockShade = 1;
    public const int SortVein = 2;
    public const int SortHighlight = 3;
    public const int SortRock = 4;
    public const int SortMiddle = 5;
    public const int SortCrack = 6;
    public const int SortTop = 7;
    public const int SortTreasure = 2;
    public const int SortMined = 9;
    // Over the miner and all it wears, which are drawn from 10 to 30.
    public const int SortHealthBar = 31;
    // A block's chips and a treasure's burst fly from the ground around the miner: over the ground and its
    // crumbling copies, under the miner (drawn at 10 and up), whose legs stand a little into the cell below.
    public const int SortParticles = SortMined;

    public const string MinedClip = "Mined";

    // Wide enough to span every live column (the grid keeps 20 either side of the miner).
    public const float BottomCatcherWidth = 41f;

    // The crack overlay darkens towards this colour as the block is worn down.
    private static readonly Colour CrackColour = new(0.07f, 0.05f, 0.04f);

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
        nodes.crystalPrefab = BuildTreasureTemplate(scene, atlas, templates, "Crystal", "crystal_world", Colour.FromHex("#b58cff"), 2.2f);
        nodes.crystalPrefab.AddComponent<FloatingItemScript>();
        nodes.chestsPool = scene.CreateObject("Chests", world);
        nodes.chestPrefab = BuildTreasureTemplate(scene, atlas, templates, "Chest", "chest_world", Colour.FromHex("#ffd27a"), 1.6f);
        nodes.potsPool = scene.CreateObject("Pots", world);
        nodes.potPrefab = BuildTreasureTemplate(scene, atlas, templates, "Pot", "pot_a", null, 0f);
        nodes.coinPilePool = scene.CreateObject("Coin Piles", world);
        nodes.coinPilePrefab = BuildTreasureTemplate(scene, atlas, templates, "Coin Pile", "coin_pile_a", Colour.FromHex("#ffe08a"), 1.2f);
        nodes.liquidPool = scene.CreateObject("Liquids", world);
        nodes.liquidInactivePool = scene.CreateObject("Idle Liquids", world);
        nodes.liquidPrefabs = BuildLiquidTemplates(scene, templates);

        nodes.potSprites = [atlas.Get("pot_a"), atlas.Get("pot_b"), atlas.Get("pot_c")];
        nodes.coinPileSprites = [atlas.Get("coin_pile_a"), atlas.Get("coin_pile_b")];
        nodes.nodeMidSprite = atlas.Get("block_mid");
        return world;
    }

    /// <summary>
    /// One block cell: a unit box collider at its centre (solid while a block; a trigger once open, so
    /// cell probes still find it) and every layer a cell can show. Layers that need no transform of their
    /// own sit on the node itself, so activating a node touches few objects.
    /// </summary>
    public static SceneObject BuildNodeTemplate(Scene scene, SpriteAtlas atlas, SceneObject parent)
    {
        var node = scene.CreateObject("Node", parent);
        node.SetActive(false);
        node.Tag = NodeManager.SolidTag;

        var collider = node.AddComponent<BoxCollider2D>();
        // Open cells are only ever looked for by cell probes; nothing listens for the miner passing them.
        collider.QueryOnlyWhenTrigger = true;
        collider.Size = Vector2.One;

        var n = node.AddComponent<NodeScript>();
        n.solidCollider = collider;
        n.emptyColor = CrackColour;
        n.blockSprites = [atlas.Get("block"), atlas.Get("block_b"), atlas.Get("block_c")];
        n.defaultBackgroundSprite = atlas.Get("background");
        // Solid ground is one mass with one outline (the edge layer), so a solid block's corners need no piece.
        n.outerCornerSprites = [null, null, null, null];
        n.innerCornerSprites = [atlas.Get("fillet_tl"), atlas.Get("fillet_tr"), atlas.Get("fillet_bl"), atlas.Get("fillet_br")];

        n.backgroundSr = Layer(node, atlas.Get("background"), SortBackground);
        n.edgeSr = Layer(node, atlas.Get("block_edge"), SortEdge);
        n.solidSr = Layer(node, atlas.Get("block"), SortBlocks - 1);
        n.topLeftCornerSr = Layer(node, null, SortBlocks, false);
        n.topRightCornerSr = Layer(node, null, SortBlocks, false);
        n.botLeftCornerSr = Layer(node, null, SortBlocks, false);
        n.botRightCornerSr = Layer(node, null, SortBlocks, false);
        n.darkenerSr = Layer(node, atlas.Get("block_shade"), SortBlockShade, false);
        n.middleExtrasSr = Layer(node, atlas.Get("block_mid"), SortMiddle, false);
        n.walkingSurfaceExtrasSr = Layer(node, atlas.Get("walk_top"), SortTop, false);
        n.walkingSurfaceExtrasSr.Colour = new Colour(1f, 1f, 1f, 0.9f);
        n.groundGrass = Layer(node, atlas.Get("surface_grass"), SortTop, false);
        n.ceilingExtrasSr = Layer(node, null, SortOpenDecor, false);
        n.groundExtrasSr = Layer(node, null, SortOpenDecor, false);
        n.spikeSr = Layer(node, atlas.Get("spikes"), SortOpenDecor, false);

        var vein = Child(scene, node, "Vein");
        n.veinSr = Layer(vein, atlas.Get("ore_copper"), SortVein, false);
        n.oreHighlight = Layer(node, atlas.Get("ore_glow"), SortHighlight, false);

        var rock = Child(scene, node, "Rock");
        n.rockSr = Layer(rock, atlas.Get("rock"), SortRock, false);

        var crack = Child(scene, node, "Crack");
        n.crackSr = Layer(crack, atlas.Get("crack"), SortCrack);
        n.crackSr.Colour = CrackColour.WithAlpha(0f);

        var divider = Child(scene, node, "Band Border");
        Layer(divider, atlas.Get("band_border"), SortBorder);
        divider.SetActive(false);
        n.backgroundDivider = divider;

        var rail = Child(scene, node, "Cart Rail");
        Layer(rail, atlas.Get("rail"), SortRail);
        n.cartRailBridgeSupportLegt = Layer(rail, atlas.Get("rail_leg_l"), SortRail, false);
        n.cartRailBridgeSupportRight = Layer(rail, atlas.Get("rail_leg_r"), SortRail, false);
        rail.SetActive(false);
        n.cartRail = rail;

        var bar = Child(scene, node, "Health Bar");
        bar.LocalPosition = new Vector3(0f, -0.34f, 0f);
        Layer(bar, atlas.Get("hp_back"), SortHealthBar);
        var fill = Child(scene, bar, "Fill");
        fill.LocalPosition = new Vector3(-0.3125f, 0f, 0f);
        n.healthBarFill = Layer(fill, atlas.Get("hp_fill"), SortHealthBar + 1);
        n.healthBarToScale = fill;
        bar.SetActive(false);
        n.healthBar = bar;

        var particles = Child(scene, node, "Hit Particles");
        var ps = particles.AddComponent<ParticleEmitter>();
        DefinitionsManager.instance.Particles(ParticleLooks.BlockHit).ApplyTo(ps);
        ps.SortingOrder = SortParticles;
        ps.Enabled = false;
        n.breakPs = ps;

        // A crumbling copy of the body that shrinks and fades where the block stood.
        var mined = Child(scene, node, "Mined");
        var minedLayer = Layer(mined, atlas.Get("block"), SortMined);
        minedLayer.Colour = Colour.White;
        n.minedAnim = mined.AddComponent<Animator>()
            .AddClip(new AnimationClip(MinedClip)
                .Scale("", Easing.EaseOut, (0f, 1f), (0.22f, 0.35f))
                .Alpha("", Easing.Linear, (0f, 0.9f), (0.22f, 0f))
                .Active("", (0f, true), (0.24f, false)));
        mined.SetActive(false);
        return node;
    }

    private static SceneObject BuildTreasureTemplate(Scene scene, SpriteAtlas atlas, SceneObject parent, string name, string sprite,
        Colour? glow, float glowRadius)
    {
        var o = scene.CreateObject(name, parent);
        o.SetActive(false);
        var treasure = o.AddComponent<TreasureScript>();
        treasure.sr = Layer(o, atlas.Get(sprite), SortTreasure);

        var burst = Child(scene, o, "Collect Burst");
        var ps = burst.AddComponent<ParticleEmitter>();
        var look = DefinitionsManager.instance.Particles(ParticleLooks.TreasureBurst);
        look.ApplyTo(ps);
        ps.SortingOrder = SortParticles;
        ps.StartColour = glow ?? look.StartColour;
        treasure.collectPs = ps;

        if (glow is { } colour && glowRadius > 0f)
        {
            var light = o.AddComponent<Light2D>();
            light.Colour = colour;
            light.Intensity = 0.7f;
            light.InnerRadius = 0.1f;
            light.OuterRadius = glowRadius;
            treasure.treasureLight = light;
        }
        return o;
    }

    /// <summary>One still liquid cell per liquid kind; the liquid's own behaviour drives it from there.</summary>
    private static List<SceneObject> BuildLiquidTemplates(Scene scene, SceneObject parent)
    {
        var result = new List<SceneObject>();
        foreach (var kind in DefinitionsManager.instance.liquids)
        {
            var o = scene.CreateObject(kind.name, parent);
            o.SetActive(false);
            o.Tag = "Liquid";
            var liquid = o.AddComponent<LiquidScript>();
            // The cell hurts through its own trigger: the relay tells the cell on every physics step the
            // miner's hit box touches it, wherever his position rounds to.
            var area = o.AddComponent<BoxCollider2D>();
            area.Size = Vector2.One;
            area.IsTrigger = true;
            // Only the miner's hit box matters to it; pairs with the blocks around would cost an overlap test every step.
            area.MeetsProbesOnly = true;
            o.AddComponent<Hazards.ColliderMessager>().parentScript = liquid;
            liquid.liquidType = kind.name;
            liquid.colour = kind.color;
            // The body is its own object so it can stand on the cell's floor while its height follows the level.
            var body = Child(scene, o, "Body");
            liquid.liquidSr = Layer(body, kind.sprite, SortOpenDecor + 1);
            liquid.liquidSr.Colour = kind.color;
            if (kind.surface.Count > 0)
            {
                // The surface rides on the body's top at its own size, in its own colours.
                var surface = Child(scene, o, "Surface");
                liquid.surfaceSr = Layer(surface, kind.surface[0], SortOpenDecor + 2);
                if (kind.surface.Count > 1)
                {
                    var ripple = surface.AddComponent<Animator>()
                        .AddClip(new AnimationClip(LiquidScript.RippleClip, loop: true).Frames("", LiquidScript.RippleSeconds, [.. kind.surface]));
                    ripple.PlayOnEnable = LiquidScript.RippleClip;
                }
            }
            // Every liquid glows a little so it shows in the dark bands; an authored glow says how much.
            var light = o.AddComponent<Light2D>();
            light.Colour = kind.light?.Colour ?? kind.color with { A = 1f };
            light.OuterRadius = kind.light?.Radius ?? 1.2f;
            // A bright liquid lights its own cell fully, so lava keeps its colour in the dark.
            light.InnerRadius = light.OuterRadius * 0.25f;
            liquid.light = light;
            liquid.fullLightIntensity = kind.light?.Intensity ?? 0.3f;
            light.Intensity = liquid.fullLightIntensity;
            var bubbles = o.AddComponent<ParticleEmitter>();
            bubbles.Sprite = kind.sprite;
            bubbles.SortingOrder = SortOpenDecor + 2;
            bubbles.StartColour = kind.color;
            bubbles.StartSizeMin = 0.04f;
            bubbles.StartSizeMax = 0.1f;
            bubbles.StartSpeedMin = 0.3f;
            bubbles.StartSpeedMax = 0.8f;
            bubbles.Spread = 40f;
            bubbles.Gravity = Vector2.Zero;
            bubbles.Rate = 6f;
            bubbles.MaxParticles = 12;
            liquid.ps = bubbles;
            result.Add(o);
        }
        return result;
    }

    private static SceneObject Child(Scene scene, SceneObject parent, string name) => scene.CreateObject(name, parent);

    private static SpriteLayer Layer(SceneObject host, Sprite? sprite, int order, bool shown = true)
    {
        var layer = host.AddComponent<SpriteLayer>();
        layer.Sprite = sprite;
        layer.SortingOrder = order;
        layer.Enabled = shown;
        return layer;
    }
}
