/*
 * Builds the start scene in code: lighting, a camera, a cave of tinted block sprites with a lamp,
 * and then the interface through StartScreenBuilder. BuildCave walks a grid of cells and decides
 * for each whether it is open background or a block, with seeded random draws choosing the
 * variant, ore and rocks. BuildBlockField lays a plain field without randomness. Both place their
 * sprites through AddSprite, and StartScreenBuilder also uses the Sound lookup here.
 */
using System.Numerics;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Game.Platform;

namespace Kaivos.Game.Shell;

/// <summary>
/// The scene shown until the game's own scene takes over: a cave of blocks lit by a lamp, and a panel
/// in both languages with a button that plays a sound.
/// </summary>
public static class StartSceneBuilder
{
    /// <summary>
    /// Only the relative order counts: background behind blocks, overlays above their block,
    /// particles in front of them all.
    /// </summary>
    public const int SortBackground = -10;
    public const int SortBlocks = 0;
    public const int SortOverlay = 1;
    public const int SortParticles = 5;

    private static readonly Colour[] BandTints =
    [
        Colour.FromHex("#c08a5a"), // topsoil
        Colour.FromHex("#b8755a"), // clay
        Colour.FromHex("#8e949c"), // stone
    ];

    private static readonly Colour GoldOre = Colour.FromHex("#ffd447");
    private static readonly Colour GemOre = Colour.FromHex("#5fe3ff");

    public static void Build(Scene scene, GameServices services)
    {
        var atlas = services.Content.Atlas;
        scene.Lighting.Ambient = new Colour(0.16f, 0.15f, 0.2f);
        scene.Lighting.Background = Colour.FromHex("#1a1410");

        var cameraObject = scene.CreateObject("Main Camera");
        // The blocks lie at z 0, so the camera stands 10 units off their plane, and 2 units above
        // the cave's centre at y -10.
        cameraObject.LocalPosition = new Vector3(0f, -8f, -10f);
        cameraObject.AddComponent<Camera>();

        var world = scene.CreateObject("World");
        BuildCave(scene, atlas, world, new Vector2(0f, -10f));
        StartScreenBuilder.Build(scene, services);
    }

    /// <summary>A block field with a cave, ore veins, a lamp and floating dust.</summary>
    public static void BuildCave(Scene scene, SpriteAtlas atlas, SceneObject parent, Vector2 caveCentre, int halfWidth = 6, int depth = 20)
    {
        // The layout depends on the order of draws as well as the seed: each block takes one Range
        // and one Value, open cells take none. An added or skipped draw changes every block after
        // it.
        var layout = new SeededRandom(20261223); // the same cave every start
        string[] variants = ["block", "block_b", "block_c"];
        var blocks = scene.CreateObject("Blocks", parent);
        for (var y = -1; y >= -depth; y--)
        {
            for (var x = -halfWidth; x <= halfWidth; x++)
            {
                var cell = new Vector2(x, y);
                // Scales the offset so that the cave's ellipse, 3.6 wide and 2.2 high from its
                // centre, becomes a unit circle. With the centre at (0, -10), cell (3, -10) gives
                // 0.69 and is open, while (4, -10) gives 1.23 and is solid.
                var d = (cell - caveCentre) / new Vector2(3.6f, 2.2f);
                var open = d.LengthSquared() < 1f || (y <= caveCentre.Y - 1 && y >= caveCentre.Y - 2 && Math.Abs(x) <= 1);
                // Integer division makes bands of seven rows: depths 1 to 6 take the first tint, 7
                // to 13 the second, and the cap keeps all deeper rows on the third.
                var tint = BandTints[Math.Min(BandTints.Length - 1, -y / 7)];
                // Open cells two rows below the centre fall through and become blocks, which gives
                // the cave a flat floor.
                if (open && y > caveCentre.Y - 2)
                {
                    AddSprite(scene, atlas, blocks, "background", cell, tint.Shade(0.45f), SortBackground);
                    continue;
                }
                var block = AddSprite(scene, atlas, blocks, variants[layout.Range(0, variants.Length)], cell, tint, SortBlocks);
                if (y == -1)
                {
                    AddOverlay(scene, atlas, block, "block_top", Colour.FromHex("#7fbf4a"));
                }
                // One draw settles both extras: below 0.03 is gem ore, from there to 0.08 gold,
                // above 0.95 a rock, and anything between stays plain.
                var roll = layout.Value;
                if (roll < 0.08f)
                {
                    AddOverlay(scene, atlas, block, "ore", roll < 0.03f ? GemOre : GoldOre);
                }
                else if (roll > 0.95f)
                {
                    block.Sprite = atlas.Get("rock");
                    block.Colour = Colour.White;
                }
            }
        }

        // The click handler in StartScreenBuilder finds this object by the path "World/Lamp", so
        // renaming it or its parent would silently stop the dust burst.
        var lamp = scene.CreateObject("Lamp", parent);
        lamp.LocalPosition = new Vector3(caveCentre.X, caveCentre.Y + 0.4f, 0f);
        var light = lamp.AddComponent<Light2D>();
        light.InnerRadius = 1.5f;
        light.OuterRadius = 7f;
        light.Intensity = 1.1f;
        light.Colour = Colour.FromHex("#ffe2b0");
        // Added after the light is configured, since LampFlicker takes the light's intensity and
        // radius as its base values in Awake.
        lamp.AddComponent<LampFlicker>();

        var dust = lamp.AddComponent<ParticleEmitter>();
        dust.Sprite = atlas.Get("particle");
        dust.SortingOrder = SortParticles;
        // Eight particles a second living up to 4 seconds make about 32 at once, which leaves room
        // for the 16 that a button press emits.
        dust.MaxParticles = 48;
        dust.Rate = 8f;
        dust.ShapeRadius = 2.5f;
        dust.Direction = 90f;
        dust.Spread = 40f;
        dust.StartSpeedMin = 0.05f;
        dust.StartSpeedMax = 0.3f;
        dust.Gravity = new Vector2(0f, 0.05f);
        dust.LifetimeMin = 2f;
        dust.LifetimeMax = 4f;
        dust.StartSizeMin = 0.05f;
        dust.StartSizeMax = 0.12f;
        dust.StartColour = Colour.FromHex("#ffe9c0").WithAlpha(0.8f);
        dust.PlayOnEnable = true;
    }

    /// <summary>A plain field of blocks, <paramref name="columns"/> by <paramref name="rows"/>, centred on the origin.</summary>
    public static void BuildBlockField(Scene scene, SpriteAtlas atlas, SceneObject parent, int columns, int rows)
    {
        string[] variants = ["block", "block_b", "block_c"];
        for (var y = 0; y < rows; y++)
        {
            for (var x = 0; x < columns; x++)
            {
                // Integer halves keep the blocks on whole cells: 5 columns run from -2 to 2, but 4
                // run from -2 to 1, so an even field sits half a cell off centre.
                var cell = new Vector2(x - columns / 2, y - rows / 2);
                // Variants repeat along diagonals, and tints change in patches 4 cells wide and 3
                // high.
                AddSprite(scene, atlas, parent, variants[(x + y) % variants.Length], cell, BandTints[(x / 4 + y / 3) % BandTints.Length], SortBlocks);
            }
        }
    }

    private static SpriteLayer AddSprite(Scene scene, SpriteAtlas atlas, SceneObject parent, string sprite, Vector2 cell, Colour tint, int order)
    {
        var o = scene.CreateObject(sprite, parent);
        o.LocalPosition = new Vector3(cell, 0f);
        var layer = o.AddComponent<SpriteLayer>();
        layer.Sprite = atlas.Get(sprite);
        layer.Colour = tint;
        layer.SortingOrder = order;
        return layer;
    }

    /// <summary>
    /// Parented to the block, so the overlay moves and hides with it.
    /// </summary>
    private static void AddOverlay(Scene scene, SpriteAtlas atlas, SpriteLayer block, string sprite, Colour tint)
    {
        var o = scene.CreateObject(sprite, block.SceneObject);
        var layer = o.AddComponent<SpriteLayer>();
        layer.Sprite = atlas.Get(sprite);
        layer.Colour = tint;
        layer.SortingOrder = SortOverlay;
    }

    /// <summary>
    /// An unknown name gives null instead of an exception, so callers must cope with a missing
    /// sound.
    /// </summary>
    internal static SoundClip? Sound(GameServices services, string name) =>
        services.Content.Sounds.TryGetValue(name, out var clip) ? clip : null;
}
