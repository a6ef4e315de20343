using System.Numerics;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Collection;

/// <summary>
/// The counters of the top bar (coins, diamonds, tickets) with their icons, the pool of flying symbols
/// that land on them, and the point symbols start from when a change names no source; all wired into
/// the collection manager.
/// </summary>
public static class CurrencyBarBuilder
{
    private const float IconSize = 96f;

    // Swing shapes of a flight over its progress: each is 0 at the start and at the goal.
    private static readonly List<Func<float, float>> Swings =
    [
        p => 0.5f * MathF.Sin(MathF.PI * p),
        p => 0.8f * MathF.Sin(MathF.PI * p) * (1f - p),
        p => -0.35f * MathF.Sin(2f * MathF.PI * p),
        p => 0.3f * MathF.Sin(MathF.PI * p) * MathF.Sin(MathF.PI * p),
    ];

    /// <summary>Fills <paramref name="bar"/> (a horizontal row) with the three counters.</summary>
    public static void BuildCounters(UiFactory ui, SceneObject bar)
    {
        var collection = CollectionManager.instance;
        var store = Store.StoreManager.instance;
        // Each counter is also a button: the offers of its currency (the spinner, for coins).
        var (coinIcon, coinText, coinBounce) = Counter(ui, bar, "Coins", "icon_coin", store.PressTopBarCoins);
        collection.currencyGoal = coinIcon;
        collection.currencyAmountText = coinText;
        collection.currencySymbolAddBounce = coinBounce;
        var (gemIcon, gemText, gemBounce) = Counter(ui, bar, "Diamonds", "icon_diamond", store.PressTopBarDiamonds);
        collection.specialCurrencyGoal = gemIcon;
        collection.specialCurrencyAmountText = gemText;
        collection.specialCurrencySymbolAddBounce = gemBounce;
        var (ticketIcon, ticketText, ticketBounce) = Counter(ui, bar, "Tickets", "icon_ticket", store.PressTopBarTickets);
        collection.ticketGoal = ticketIcon;
        collection.ticketAmountText = ticketText;
        collection.ticketSymbolAddBounce = ticketBounce;
    }

    /// <summary>The flying symbols' pool and the default start point, over everything built so far in <paramref name="root"/>.</summary>
    public static void BuildFlyingSymbols(UiFactory ui, SceneObject root)
    {
        var collection = CollectionManager.instance;
        var holder = ui.Fill("Flying Symbols", root);
        collection.addAnimHolder = holder.SceneObject;

        var template = ui.Rect("Symbol", holder.SceneObject, Vector2.Zero, Vector2.Zero, new Vector2(IconSize, IconSize));
        template.Pivot = new Vector2(0.5f, 0.5f);
        var group = template.SceneObject.AddComponent<OpacityGroup>();
        group.BlocksTouches = false;
        group.Alpha = 0f;
        var icon = ui.Image(ui.Rect("Icon", template.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(IconSize, IconSize)),
            "icon_coin", Colour.White);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        var script = template.SceneObject.AddComponent<AddAnimScript>();
        script.canvasGroup = group;
        script.symbol = icon;
        script.curves = Swings;
        template.SceneObject.SetActive(false);

        // Amounts from no particular place (a sale, a reward screen) come out of the middle of the screen.
        collection.defaultSource = ui.Rect("Default Source", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f)).SceneObject;
    }

    /// <summary>The sounds of the balances and treasures, as the reward table gives them, and of the loot sale.</summary>
    public static void WireSounds(AudioManager audio, DefinitionsManager definitions)
    {
        var rewards = definitions.rewards;
        audio.goldAdd = rewards[RewardKinds.Currency].sound;
        audio.diamondAdd = rewards[RewardKinds.SpecialCurrency].sound;
        audio.ticketAdd = rewards[RewardKinds.Ticket].sound;
        audio.boosterAdd = rewards.boosters[0].sound;
        audio.potBreak = rewards.TryGetTreasure(World.NodeScript.Pot, out var pot) ? pot.sound : null;
        audio.coinPilePickup = rewards.TryGetTreasure(World.NodeScript.CoinPile, out var pile) ? pile.sound : null;
        audio.oreSellSound = definitions.Sound(SoundEvents.OreSell);
        audio.lootSpawnSound1 = definitions.Sound(SoundEvents.LootSpawn1);
        audio.lootSpawnSound2 = definitions.Sound(SoundEvents.LootSpawn2);
    }

    /// <summary>A synthesized sound by name, or none when the content has no such recipe.</summary>
    internal static SoundClip? Sound(IReadOnlyDictionary<string, SoundClip> sounds, string name) =>
        sounds.TryGetValue(name, out var clip) ? clip : null;

    private static (SceneObject Icon, Text Text, Animator Bounce) Counter(UiFactory ui, SceneObject bar, string name, string sprite, Action onTap)
    {
        var cell = ui.Rect(name, bar);
        // The whole cell takes the tap, drawn clear.
        ui.Image(cell, "white", Colour.White.WithAlpha(0f));
        var button = cell.SceneObject.AddComponent<Button>();
        button.ClickSound = ui.ClickSound;
        button.OnClick += onTap;
        var iconRect = ui.Rect("Icon", cell.SceneObject, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(IconSize, IconSize));
        var icon = ui.Image(iconRect, sprite, Colour.White);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        var bounce = iconRect.SceneObject.AddComponent<Animator>()
            .AddClip(new AnimationClip(CollectionManager.symbolBounceClip).Scale("", Easing.EaseOut, (0f, 1f), (0.07f, 1.25f), (0.2f, 1f)));
        // The counters run on real time, so their bounce does too (the offers screen stops the game's time).
        bounce.UnscaledTime = true;

        var textRect = ui.Rect("Amount", cell.SceneObject);
        textRect.SetAnchors(Vector2.Zero, Vector2.One);
        textRect.OffsetMin = new Vector2(IconSize + 14f, 0f);
        textRect.OffsetMax = Vector2.Zero;
        var text = ui.Label(textRect, "0", 52f, true, UiFactory.TextColour, UiAlignment.MiddleLeft);
        text.WrapWidth = false;
        textRect.SceneObject.AddComponent<OpacityGroup>().BlocksTouches = false;
        return (iconRect.SceneObject, text, bounce);
    }
}
