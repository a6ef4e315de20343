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
    /// <summary>What the card tells, with the picture shown beside it.</summary>
    public static readonly IReadOnlyList<(TextKey Text, string Sprite)> tips =
    [
        (TextKeys.AdvertTipBag, "item_bag_3"),
        (TextKeys.AdvertTipPickaxe, "worn_tool_pickaxe_4"),
        (TextKeys.AdvertTipChests, "chest_gold"),
        (TextKeys.AdvertTipTickets, "minecart"),
        (TextKeys.AdvertTipLiquids, "liquid_lava"),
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
        tipText.Content = SettingsManager.Text(tip.Text);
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
            countdownText.Content = SettingsManager.Text(TextKeys.AdvertRewardIn, n);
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
