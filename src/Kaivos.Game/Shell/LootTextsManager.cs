using System.Globalization;
using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Shell;

/// <summary>The short texts that float up from collected loot.</summary>
public sealed class LootTextsManager : Manager<LootTextsManager>
{
    /// <summary>Every floating text, shown or waiting; its first child is the template of any more.</summary>
    [SceneRef] public SceneObject textPool;

    /// <summary>The colour of loot that brings none of its own (it is passed as white).</summary>
    public Colour textNormalColor = Colour.White;
    public Colour inventoryFullColor = Colour.White;

    /// <summary>"+0" to "+999", made once: a pickup of any common amount shows without making a string.</summary>
    private static readonly string[] AmountTexts = MakeAmountTexts(1000);

    private Pool<LootText>? pool;

    private Pool<LootText> Pool
    {
        get
        {
            if (pool is null)
            {
                pool = Pool<LootText>.OfChildren(textPool);
                foreach (var text in pool.Members)
                {
                    text.SceneObject.SetActive(false);
                }
            }
            return pool;
        }
    }

    /// <summary>Every text made so far; for tests and tools.</summary>
    public IReadOnlyList<LootText> Texts => Pool.Members;

    /// <summary>
    /// Floats "+amount type" up from <paramref name="sourcePos"/> in <paramref name="textColor"/> (white means the
    /// normal colour), or, when <paramref name="inventoryFull"/>, the full-bag text in its own colour instead.
    /// </summary>
    public void SpawnText(string type, int amount, Vector2 sourcePos, bool inventoryFull, Colour textColor)
    {
        var text = Pool.TakeIdle();
        if (inventoryFull)
        {
            text.Show(sourcePos, "", SettingsManager.Text(TextKeys.RunInventoryFull), inventoryFullColor);
        }
        else
        {
            text.Show(sourcePos, AmountText(amount), type, textColor == Colour.White ? textNormalColor : textColor);
        }
        var lift = StackLift(text);
        if (lift > 0f)
        {
            text.Show(sourcePos, text.amount.Content, text.text.Content, text.text.Colour, lift);
        }
    }

    /// <summary>The height of one text and the room between two stacked ones, in canvas units.</summary>
    public const float LineHeight = EffectsBuilder.LootTextSize + 8f;

    /// <summary>
    /// How far over its block <paramref name="text"/> must start so that it overlaps none of the texts still
    /// shown: it goes one line over each one it would cover, as often as it takes. The texts rise on one
    /// easing curve, so two that start apart stay apart.
    /// </summary>
    private float StackLift(LootText text)
    {
        var perUnit = CanvasUnitsPerWorldUnit(text);
        if (perUnit <= 0f)
        {
            return 0f;
        }
        var line = LineHeight / perUnit;
        var halfWidth = text.CanvasWidth / perUnit / 2f;
        var foot = text.anchor.Point;
        var lift = 0f;
        var members = Pool.Members;
        // Each pass can only raise the text; once a pass moves it no more, it is clear of them all.
        for (var pass = 0; pass <= members.Count; pass++)
        {
            var moved = false;
            for (var i = 0; i < members.Count; i++)
            {
                var other = members[i];
                if (other == text || !other.SceneObject.ActiveSelf)
                {
                    continue;
                }
                var at = other.Foot;
                var otherHalf = other.CanvasWidth / perUnit / 2f;
                var y = foot.Y + lift;
                if (MathF.Abs(at.X - foot.X) < halfWidth + otherHalf && y < at.Y + line && at.Y < y + line)
                {
                    lift = at.Y + line - foot.Y;
                    moved = true;
                }
            }
            if (!moved)
            {
                break;
            }
        }
        return lift;
    }

    // How many canvas units one world unit is on screen now: the camera may zoom.
    private float CanvasUnitsPerWorldUnit(LootText text)
    {
        var camera = text.anchor.Camera;
        var canvas = text.SceneObject.GetComponentInParent<Canvas>();
        if (camera is null || canvas is null)
        {
            return 0f;
        }
        var size = Scene.Input.ScreenSize;
        var a = canvas.ScreenToCanvas(camera.WorldToScreen(Vector2.Zero, size));
        var b = canvas.ScreenToCanvas(camera.WorldToScreen(Vector2.UnitY, size));
        return MathF.Abs(b.Y - a.Y);
    }

    // PERF: the amounts of pickups are small; the rare larger one makes its string.
    private static string AmountText(int amount) => (uint)amount < (uint)AmountTexts.Length ? AmountTexts[amount] : "+" + amount.ToString(CultureInfo.InvariantCulture);

    private static string[] MakeAmountTexts(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++)
        {
            texts[i] = "+" + i.ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }
}
