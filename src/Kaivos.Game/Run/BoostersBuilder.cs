using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Run;

/// <summary>
/// What the boosters show in the world and over it: the blast's light, the pool of blast effects, the
/// dust falling after a blast, the drill's bit and chips, the hammer's grid and blow, and the hammer's panel.
/// </summary>
public static class BoostersBuilder
{
    public static readonly int SortEffects = GameSceneBuilder.SortMinerFront + 3;

    // The grid over the cells around the miner while the hammer waits, wider and taller than any view.
    private const int GridColumns = 14;
    private const int GridRows = 22;
    private const float GridLine = 0.04f;

    public static void BuildWorld(Scene scene, SpriteAtlas atlas, GameManager game)
    {
        var definitions = DefinitionsManager.instance;

        // The blast's light: a warm flash that shows the blasted cave for half a second.
        var light = scene.CreateObject("Explosion Light");
        var glow = scene.CreateObject("Glow", light);
        var lamp = glow.AddComponent<Light2D>();
        lamp.Colour = Colour.FromHex("#ffc07a");
        lamp.Intensity = 1.6f;
        lamp.InnerRadius = 1.5f;
        lamp.OuterRadius = 7f;
        glow.SetActive(false);
        game.explosionLightAnim = light.AddComponent<Animator>()
            .AddClip(new AnimationClip(GameManager.ExplosionClip).Active("Glow", (0f, true), (0.5f, false)));

        // One blast per cell: white heat, fire, then smoke that fades; hidden again after a second.
        var effects = scene.CreateObject("Explosion Effects");
        var effect = scene.CreateObject("Explosion", effects);
        var fire = effect.AddComponent<SpriteLayer>();
        fire.Sprite = atlas.Get("explosion_1");
        fire.SortingOrder = SortEffects;
        effect.AddComponent<Animator>()
            .AddClip(new AnimationClip(GameManager.ExplosionClip)
                .Frames("", 0.08f, atlas.Get("explosion_1"), atlas.Get("explosion_2"), atlas.Get("explosion_3"))
                .Alpha("", Easing.Linear, (0f, 1f), (0.3f, 1f), (0.9f, 0f)))
            .PlayOnEnable = GameManager.ExplosionClip;
        effect.AddComponent<HideAfter>();
        effect.SetActive(false);
        game.explosionEffectsHolder = effects;

        var debris = scene.CreateObject("Explosion Top Particles").AddComponent<ParticleEmitter>();
        definitions.Particles(ParticleLooks.ExplosionDebris).ApplyTo(debris);
        debris.SortingOrder = SortEffects;
        game.explosionTopParticles = debris;

        // The drill: the miner becomes a turning bit that throws chips.
        var bit = scene.CreateObject("Bit", game.drillEffectPlayer);
        var bitLayer = bit.AddComponent<SpriteLayer>();
        bitLayer.Sprite = atlas.Get("drill_bit");
        bitLayer.SortingOrder = GameSceneBuilder.SortMiner + WornPlaces.HeadPosition;
        bit.LocalPosition = new Vector3(0f, -0.1f, 0f);
        var chips = scene.CreateObject("Drill Particles", game.playerHolder).AddComponent<ParticleEmitter>();
        definitions.Particles(ParticleLooks.DrillChips).ApplyTo(chips);
        chips.SortingOrder = GameSceneBuilder.SortMinerFront;
        chips.SceneObject.LocalPosition = new Vector3(0f, -0.45f, 0f);
        game.drillParticles = chips;

        // The hammer's grid: thin lines along the cell borders, centred on a cell corner.
        var grid = scene.CreateObject("Hammer Grid");
        // Hidden before its lines are made, so they never take the world's draw slots until the hammer is used.
        grid.SetActive(false);
        var white = atlas.Get("white");
        for (var i = -GridColumns; i <= GridColumns; i++)
        {
            GridLineAt(scene, grid, white, new Vector2(i, 0f), new Vector2(GridLine, 2f * GridRows));
        }
        for (var j = -GridRows; j <= GridRows; j++)
        {
            GridLineAt(scene, grid, white, new Vector2(0f, j), new Vector2(2f * GridColumns, GridLine));
        }
        game.hammerModeGrid = grid;

        // The hammer's blow: the hammer swings down onto the tapped cell and is gone.
        var blow = scene.CreateObject("Hammer Effect");
        var head = scene.CreateObject("Hammer", blow);
        var hammer = head.AddComponent<SpriteLayer>();
        hammer.Sprite = atlas.Get("icon_hammer");
        hammer.SortingOrder = SortEffects + 1;
        hammer.DrawSize = new Vector2(1.4f, 1.4f);
        head.SetActive(false);
        game.hammerEffectWorld = blow.AddComponent<Animator>()
            .AddClip(new AnimationClip(GameManager.HammerHitClip)
                .Active("Hammer", (0f, true), (0.45f, false))
                .Rotation("Hammer", Easing.EaseIn, (0f, -70f), (0.12f, 15f), (0.2f, 0f))
                .Position("Hammer", Easing.EaseIn, (0f, new Vector2(0.6f, 0.8f)), (0.12f, new Vector2(0.1f, 0.2f)), (0.2f, new Vector2(0.1f, 0.25f))));
    }

    private static void GridLineAt(Scene scene, SceneObject grid, Sprite white, Vector2 at, Vector2 size)
    {
        var line = scene.CreateObject("Line", grid);
        line.LocalPosition = new Vector3(at, 0f);
        var layer = line.AddComponent<SpriteLayer>();
        layer.Sprite = white;
        layer.Colour = Colour.White.WithAlpha(0.28f);
        layer.DrawSize = size;
        layer.SortingOrder = SortEffects;
    }

    /// <summary>The hammer's panel, outside the in-run interface that fades away while the hammer waits; it catches touches, so a tap on it is no blow.</summary>
    public static void BuildHammerUi(UiFactory ui, SceneObject root, GameManager game)
    {
        var panel = ui.Panel("Hammer Mode", root, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(820f, 150f));
        panel.Pivot = new Vector2(0.5f, 1f);
        var icon = ui.Rect("Icon", panel.SceneObject, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(104f, 104f));
        icon.Pivot = new Vector2(0f, 0.5f);
        ui.Image(icon, "icon_hammer", Colour.White).RaycastTarget = false;
        ui.Label("Text", panel.SceneObject, new Vector2(0f, 0.5f), new Vector2(150f, 0f), new Vector2(640f, 120f),
            TextKeys.BoosterHammerTap, 44f, true, UiFactory.TextColour, UiAlignment.MiddleLeft)
            .SceneObject.GetRequiredComponent<UiRect>().Pivot = new Vector2(0f, 0.5f);
        panel.SceneObject.SetActive(false);
        game.hammerModeUi = panel.SceneObject;
    }
}
