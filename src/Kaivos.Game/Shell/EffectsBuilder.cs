using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Physics;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;

namespace Kaivos.Game.Shell;

/// <summary>Authors the pools of the small effects: broken sprites' pieces, loot texts, clouds.</summary>
public static class EffectsBuilder
{
    // The size a pick-up text is drawn at in every window: it stands alone, so nothing may shrink it to fit.
    public const float LootTextSize = 40f;

    /// <summary>Clouds are each one of these, drawn over the sky and under everything else.</summary>
    public static readonly string[] CloudSprites = ["cloud_a", "cloud_b", "cloud_c"];

    /// <param name="random">The effects' own chance, so that how they look never shifts what a run draws.</param>
    public static void Build(Scene scene, SpriteAtlas atlas, SpriteBreakingManager breaking, IRandomSource random)
    {
        var root = scene.CreateObject("Effects");
        breaking.particlePool = scene.CreateObject("Sprite Pieces", root);
        breaking.random = random;
        BuildPiece(scene, breaking.particlePool);
        BuildClouds(scene, atlas, root).random = random;
    }

    /// <summary>Clouds authored up front, the looks taking turns: about twice as many as are ever in the sky at once.</summary>
    public const int AuthoredClouds = 15;

    /// <summary>The sky's clouds; the first is the template of any more.</summary>
    public static SkyCloudSpawner BuildClouds(Scene scene, SpriteAtlas atlas, SceneObject parent)
    {
        var clouds = scene.CreateObject("Clouds", parent);
        for (var i = 0; i < AuthoredClouds; i++)
        {
            var sprite = CloudSprites[i % CloudSprites.Length];
            var o = scene.CreateObject("Cloud", clouds);
            o.SetActive(false);
            var layer = o.AddComponent<SpriteLayer>();
            layer.Sprite = atlas.Get(sprite);
            layer.SortingOrder = GameSceneBuilder.SortSky + 1;
            o.AddComponent<SkyCloudScript>().layer = layer;
        }
        return clouds.AddComponent<SkyCloudSpawner>();
    }

    // A piece falls freely and has no shape: it can neither snag the miner nor cost a contact with the blocks it passes.
    private static SpritePiece BuildPiece(Scene scene, SceneObject pool)
    {
        var o = scene.CreateObject("Piece", pool);
        o.SetActive(false);
        var piece = o.AddComponent<SpritePiece>();
        piece.layer = o.AddComponent<SpriteLayer>();
        var body = o.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Dynamic;
        body.Mass = 1f;
        piece.body = body;
        return piece;
    }

    /// <summary>
    /// The loot texts' pool, drawn just after <paramref name="over"/> (the run's head-up display): over the mining
    /// bar and the boosters they answer, under the menu and every screen that opens over the run.
    /// </summary>
    public static void BuildLootTexts(UiFactory ui, SceneObject over, Camera camera, LootTextsManager texts)
    {
        var parent = over.Parent!;
        var pool = ui.Rect("Loot Texts", parent);
        pool.FillParent(0f, 0f, 0f, 0f);
        pool.SceneObject.SetSiblingIndex(over.SiblingIndex + 1);
        texts.textPool = pool.SceneObject;
        texts.textNormalColor = UiFactory.TextColour;
        texts.inventoryFullColor = SellingPanelBuilder.FullColour;

        var holder = ui.Rect("Loot Text", pool.SceneObject);
        holder.Pivot = new Vector2(0.5f, 0.5f);
        holder.SetSize(0f, 60f);
        var (amount, amountShadow) = LootTextPart(ui, holder.SceneObject, "Amount", new Vector2(1f, 0.5f), UiAlignment.MiddleRight);
        var (text, shadow) = LootTextPart(ui, holder.SceneObject, "Name", new Vector2(0f, 0.5f), UiAlignment.MiddleLeft);

        var group = holder.SceneObject.AddComponent<OpacityGroup>();
        group.BlocksTouches = false;
        group.Interactable = false;
        var anchor = holder.SceneObject.AddComponent<UiWorldAnchor>();
        anchor.Camera = camera;
        var loot = holder.SceneObject.AddComponent<LootText>();
        loot.amount = amount;
        loot.amountShadow = amountShadow;
        loot.text = text;
        loot.shadow = shadow;
        loot.group = group;
        loot.anchor = anchor;
        holder.SceneObject.SetActive(false);
    }

    // One part of a loot text, its shadow drawn first: one font pixel down and right, in black. The
    // loot text moves the part sideways from the centre; the pivot is the end that meets the other part.
    private static (Text Text, Text Shadow) LootTextPart(UiFactory ui, SceneObject holder, string name, Vector2 pivot, UiAlignment alignment)
    {
        var part = ui.Rect(name, holder, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 60f));
        part.Pivot = pivot;
        var shadowRect = ui.Fill("Shadow", part.SceneObject);
        shadowRect.FillParent(4f, -4f, -4f, 4f);
        // Measured and placed at the size it is drawn: a text shrunk to fit its box would be drawn smaller than
        // the widths that set its amount and name side by side, leaving a wide hole between them.
        var shadow = ui.Label(shadowRect, "", LootTextSize, true, Colour.Black.WithAlpha(0.85f), alignment);
        shadow.WrapWidth = false;
        shadow.AutoSize = false;
        var text = ui.Label(ui.Fill("Text", part.SceneObject), "", LootTextSize, true, null, alignment);
        text.WrapWidth = false;
        text.AutoSize = false;
        return (text, shadow);
    }
}
