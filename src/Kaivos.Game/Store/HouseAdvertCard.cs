using System.Globalization;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Platform;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Store;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>
/// The house advert on screen: a tip and a picture, the seconds left to the reward, and a skip control (back
/// also skips). It counts real time, so it runs the same over a paused run.
/// </summary>
public sealed class HouseAdvertCard : Behaviour
{
    /// <summary>What the card tells, English then Finnish, with the picture shown beside it.</summary>
    public static readonly IReadOnlyList<(string English, string Finnish, string Sprite)> tips =
    [
        ("Sell your bag before it fills up: ore that does not fit stays in the ground.",
            "Myy reppusi ennen kuin se täyttyy: malmi, joka ei mahdu, jää maahan.", "item_bag_3"),
        ("A better pickaxe mines every block faster. Upgrade it between runs.",
            "Parempi hakku kaivaa jokaisen lohkon nopeammin. Paranna sitä kierrosten välissä.", "worn_tool_pickaxe_4"),
        ("Chests hold accessories you cannot find anywhere else.",
            "Arkuissa on asusteita, joita ei löydy mistään muualta.", "chest_gold"),
        ("Tickets take the minecart straight down to a biome you have reached.",
            "Liput vievät kaivosvaunulla suoraan biomiin, jonka olet saavuttanut.", "minecart"),
        ("Lava burns and water slows you. Dig around them, not into them.",
            "Laava polttaa ja vesi hidastaa. Kaiva niiden ohi, älä niihin.", "liquid_lava"),
    ];

    [SceneRef] public Text tipText;
    [SceneRef] public Text countdownText;
    [SceneRef] public Image artImage;
    public SpriteAtlas? atlas;

    private Action<AdvertResult>? completion;
    private float left;
    private int shownSecond = -1;
    private int nextTip;

    /// <summary>The card is running an advert.</summary>
    public bool Showing => completion is not null;

    /// <summary>The seconds left before the advert counts as watched.</summary>
    public float SecondsLeft => left;

    /// <summary>Runs the card for <paramref name="seconds"/>; <paramref name="whenDone"/> hears how it ended, once.</summary>
    public void Play(float seconds, Action<AdvertResult> whenDone)
    {
        completion = whenDone;
        left = seconds;
        shownSecond = -1;
        var tip = tips[nextTip];
        nextTip = (nextTip + 1) % tips.Count;
        tipText.Content = SettingsManager.Pick(tip.English, tip.Finnish);
        if (atlas is not null && atlas.TryGet(tip.Sprite, out var sprite))
        {
            artImage.Sprite = sprite;
        }
        ScreenStack.instance.Open(SceneObject);
        ShowCountdown();
    }

    /// <summary>The skip control (and back): the advert ends unwatched.</summary>
    public void Skip() => End(AdvertResult.Skipped);

    protected override void Update()
    {
        if (completion is null)
        {
            return;
        }
        left -= Scene.Time.UnscaledDeltaTime;
        if (left <= 0f)
        {
            left = 0f;
            End(AdvertResult.Finished);
            return;
        }
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        var second = (int)MathF.Ceiling(left);
        // PERF: a new text only when the shown second changes.
        if (second != shownSecond)
        {
            shownSecond = second;
            var n = second.ToString(CultureInfo.InvariantCulture);
            countdownText.Content = SettingsManager.Pick("Reward in " + n, "Palkinto " + n + " s kuluttua");
        }
    }

    private void End(AdvertResult result)
    {
        if (completion is not { } done)
        {
            return;
        }
        completion = null;
        ScreenStack.instance.Close(SceneObject);
        done(result);
    }
}
