using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Shell;

/// <summary>
/// One floating loot text: it rises from the block it came from, fades, and is free again after <see cref="Lifetime"/>.
/// The amount and the name are two texts side by side, so that a new amount needs no new string.
/// </summary>
public sealed class LootText : Behaviour
{
    public const float Lifetime = 2f;

    /// <summary>How far it rises over its life, in world units.</summary>
    public const float Rise = 1.1f;

    /// <summary>From this age on it fades out.</summary>
    public const float FadeFrom = 1.2f;

    /// <summary>"+amount", empty for a text with no amount.</summary>
    [SceneRef] public Text amount;
    /// <summary>The name of what was picked up, or the whole text when there is no amount.</summary>
    [SceneRef] public Text text;
    /// <summary>The same words in black just below each text, so that pale and dark colours both read over the rock.</summary>
    [SceneRef] public Text amountShadow;
    [SceneRef] public Text shadow;
    [SceneRef] public OpacityGroup group;
    [SceneRef] public UiWorldAnchor anchor;

    private double shownAt;

    /// <summary>How far above its block it starts, in world units: a text shown while others still rise there starts over them.</summary>
    public float Lift { get; private set; }

    /// <summary>Where its foot is now, in world units.</summary>
    public Vector2 Foot => anchor.Point + anchor.Offset;

    /// <summary>Seconds since it was shown, in game time.</summary>
    public float Age => (float)(Scene.Time.Time - shownAt);

    /// <summary>What it says, as one line; for tests and tools.</summary>
    public string Words => amount.Content.Length == 0 ? text.Content : amount.Content + " " + text.Content;

    public void Show(Vector2 at, string amountText, string name, Colour colour, float lift = 0f)
    {
        Lift = lift;
        var c = Readable(colour);
        amount.Content = amountText;
        amountShadow.Content = amountText;
        amount.Colour = c;
        text.Content = name;
        shadow.Content = name;
        text.Colour = c;
        Centre();
        shownAt = Scene.Time.Time;
        anchor.Point = at;
        anchor.Offset = new Vector2(0f, lift);
        group.Alpha = 1f;
        SceneObject.SetActive(true);
        anchor.Follow();
    }

    // The amount ends where the name begins, one space before it, and the pair is centred over the block.
    private void Centre()
    {
        var amountWidth = amount.Content.Length == 0 ? 0f : amount.PreferredWidth;
        var gap = amountWidth > 0f && Scene.GetSystem<UiSystem>() is { } ui ? ui.TextMeasurer.MeasureWidth(" ", text.FontSize, text.Bold) : 0f;
        var left = -(amountWidth + gap + text.PreferredWidth) / 2f;
        Place(amount.Rect.Parent!, left + amountWidth);
        Place(text.Rect.Parent!, left + amountWidth + gap);
    }

    private static void Place(UiRect part, float x) => part.AnchoredPosition = new Vector2(x, part.AnchoredPosition.Y);

    /// <summary>
    /// The colour lifted towards white just enough to read over the dark rock: the darkest ores (obsidian)
    /// would otherwise vanish into it. Pale colours are kept as they are.
    /// </summary>
    public static Colour Readable(Colour c)
    {
        const float least = 0.45f;
        var lightness = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        return lightness >= least ? c : Colour.Lerp(c, Colour.White.WithAlpha(c.A), (least - lightness) / (1f - lightness));
    }

    // Quick at first, easing off: the curve's slope only falls, so a text that starts a line over an older one
    // never gains on it.
    private static float RiseAt(float k) => Rise * (1f - (1f - k) * (1f - k));

    /// <summary>Its width on the canvas, in canvas units: the amount, the space and the name.</summary>
    public float CanvasWidth => amount.PreferredWidth + text.PreferredWidth + (amount.Content.Length == 0 ? 0f : text.FontSize / 3f);

    protected override void Update()
    {
        var age = Age;
        if (age >= Lifetime)
        {
            SceneObject.SetActive(false);
            return;
        }
        var k = age / Lifetime;
        anchor.Offset = new Vector2(0f, Lift + RiseAt(k));
        group.Alpha = age <= FadeFrom ? 1f : 1f - (age - FadeFrom) / (Lifetime - FadeFrom);
    }
}
