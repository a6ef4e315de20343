using System.Collections;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Routines;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;
using Kaivos.Game.Run;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Collection;

/// <summary>
/// The chest kinds and the chest screen. A chest found in a run opens at once: the run pauses, three reward
/// cards are dealt (coins scaled by the chest's biome, a booster or diamonds, and an accessory of the kind
/// not owned yet), each is claimed with a tap, and the screen closes once all three are claimed.
/// </summary>
public sealed class ChestManager : Manager<ChestManager>
{
    /// <summary>The coins of a chest whose kind no biome with worth-while ores uses.</summary>
    public const int baseCoins = 50;

    [SceneRef] public SceneObject chestScreen;

    /// <summary>Cards are being dealt or await claiming: the screen can be neither closed nor reopened.</summary>
    public bool openingInProgress;

    /// <summary>The reward cards; its first child is the template.</summary>
    [SceneRef] public SceneObject rewardCardPool;

    /// <summary>Its children are card layouts; each layout's children are the three card positions in order.</summary>
    [SceneRef] public SceneObject cardPositionsTransform;

    [SceneRef] public SceneObject tapToContinue;

    /// <summary>"Tap a card to claim it", shown while cards are left to claim.</summary>
    [SceneRef] public SceneObject tapACardHint;
    [SceneRef] public List<Image> chestScreenImagesToColor = [];
    [SceneRef] public Image chestScreenBackgroundImage;

    /// <summary>The chest kinds, authored; a chest's position is its tier.</summary>
    public List<Chest> chests = [];

    [SceneRef] public Image chestScreenChestImage;

    /// <summary>The screen's background button, which continues; off from opening until the last claim.</summary>
    [SceneRef] public Button chestBackgroundGround;

    [SceneRef] public Text chestNameText;
    [SceneRef] public SceneObject chestContainsItemHolder;

    /// <summary>The rewards of the chest being opened.</summary>
    public List<ChestLootItem> chestLoot = [];

    public int totalCardsThisChest;
    public int cardsSpawned;
    public int cardsClaimed;
    [SceneRef(Optional = true)] public SceneObject? selectedSetup;

    /// <summary>Where the draws come from; the scene's own unless a caller fixes it.</summary>
    public IRandomSource? random;

    private IRandomSource Dice => random ?? Scene.Random;


    /// <summary>The first chest of that kind; the first chest of all when none is; null when there are no chests.</summary>
    public Chest? GetChestWithType(ChestType chestType)
    {
        for (var i = 0; i < chests.Count; i++)
        {
            if (chests[i].type == chestType)
            {
                return chests[i];
            }
        }
        return chests.Count > 0 ? chests[0] : null;
    }

    /// <summary>The accessories a chest of that kind can give; with <paramref name="owned"/>, only those the player owns.</summary>
    // PERF: asked for every chest the world considers placing; a plain loop over the catalogue.
    public int GetChestItemCount(ChestType chestType, bool owned)
    {
        var accessories = DefinitionsManager.instance.accessories;
        var collection = CollectionManager.instance;
        var count = 0;
        for (var i = 0; i < accessories.Count; i++)
        {
            var item = accessories[i];
            if (item.chestSource != chestType)
            {
                continue;
            }
            if (!owned || collection.IsItemOwned(item))
            {
                count++;
            }
        }
        return count;
    }

    /// <summary>The kind of the chest at <paramref name="index"/>; the first kind when there is no such chest.</summary>
    public ChestType GetChestTypeWithIndex(int index) =>
        index >= 0 && index < chests.Count ? chests[index].type : chests.Count > 0 ? chests[0].type : default;

    /// <summary>The position of the first chest of that kind; 0 when none is.</summary>
    public int GetChestIndexWithType(ChestType chestType)
    {
        for (var i = 0; i < chests.Count; i++)
        {
            if (chests[i].type == chestType)
            {
                return i;
            }
        }
        return 0;
    }

    /// <summary>
    /// The chests credited and not yet claimed in full, oldest first, kept in the profile in the same change that
    /// paid for them so that a game closed meanwhile loses none: each entry holds its position ("tier") and, once
    /// drawn, the cards still to claim ("cards", each an "id" and an "amount"). The first is the one on screen.
    /// </summary>
    public const string unopenedChestsKey = "unopenedChests";

    /// <summary>
    /// Opens the chest of position <paramref name="tier"/> on the chest screen, pausing the run; one credited
    /// while another is being opened waits its turn and opens when that one's screen closes.
    /// </summary>
    public void OpenChestScreen(int tier)
    {
        if (tier < 0 || tier >= chests.Count)
        {
            Scene.Log.Error("No chest at position " + tier);
            return;
        }
        var cloud = CloudManager.instance;
        if (!cloud.IsAuthenticated())
        {
            // Nobody's profile to keep it in (nothing is credited then either): shown as it comes, or not at all.
            if (!openingInProgress)
            {
                ShowChest(tier, null);
            }
            return;
        }
        var waiting = UnopenedChests();
        waiting.Add(new Dictionary<string, object?> { ["tier"] = (long)tier });
        cloud.Write(unopenedChestsKey, waiting);
        if (openingInProgress)
        {
            return;
        }
        OpenNextChest();
    }

    /// <summary>Opens the oldest chest still unclaimed (one left over from an earlier game, too), when there is one.</summary>
    public void OpenUnopenedChests()
    {
        if (!openingInProgress)
        {
            OpenNextChest();
        }
    }

    private void OpenNextChest()
    {
        var waiting = UnopenedChests();
        while (waiting.Count > 0)
        {
            var entry = waiting[0] as Dictionary<string, object?>;
            if (entry is not null && ProfileValues.TryParseInt(entry.GetValueOrDefault("tier"), out var tier) && tier >= 0 && tier < chests.Count)
            {
                ShowChest(tier, KeptCards(entry));
                return;
            }
            Scene.Log.Error("An unopened chest could not be read and is dropped: " + DescribeEntry(waiting[0]));
            waiting.RemoveAt(0);
            CloudManager.instance.Write(unopenedChestsKey, waiting.Count > 0 ? waiting : null);
        }
    }

    private void ShowChest(int tier, List<ChestLootItem>? kept)
    {
        var audio = AudioManager.instance;
        audio.PlayRequestedClip(audio.chestSpawn, 0.6f);
        tapToContinue.SetActive(false);
        tapACardHint.SetActive(true);
        // The screen pauses the run while it is open.
        ScreenStack.instance.Open(chestScreen);
        DisableCards();
        UpdateChestScreen(tier);
        OpenChest(tier, kept);
    }

    // A copy of the kept list, to change and write back whole.
    private static List<object?> UnopenedChests() =>
        CloudManager.instance.Read(unopenedChestsKey) is List<object?> kept ? [.. kept] : [];

    private static List<ChestLootItem>? KeptCards(Dictionary<string, object?> entry)
    {
        if (entry.GetValueOrDefault("cards") is not List<object?> cards)
        {
            return null;
        }
        var loot = new List<ChestLootItem>(cards.Count);
        foreach (var card in cards)
        {
            if (card is Dictionary<string, object?> c && c.GetValueOrDefault("id") is string id && ProfileValues.TryParseInt(c.GetValueOrDefault("amount"), out var amount))
            {
                loot.Add(new ChestLootItem(id, amount));
            }
        }
        return loot;
    }

    private static string DescribeEntry(object? entry) => entry is null ? "(nothing)" : System.Text.Json.JsonSerializer.Serialize(entry);

    /// <summary>Fills the screen for the chest: its name, picture, biome background and the "new item" hint.</summary>
    public void UpdateChestScreen(int tier)
    {
        Scene.Log.Info("Update chest screen)");
        var chest = chests[tier];
        chestContainsItemHolder.SetActive(GetChestItemCount(chest.type, true) < GetChestItemCount(chest.type, false));
        chestNameText.Content = chest.names[Math.Clamp(SettingsManager.instance.selectedLanguage, 0, chest.names.Length - 1)];
        var biomes = DefinitionsManager.instance.biomes;
        Biome? biome = null;
        for (var i = 0; i < biomes.Count && biome is null; i++)
        {
            if (biomes[i].chestType == chest.type)
            {
                biome = biomes[i];
            }
        }
        biome ??= biomes.Count > 0 ? biomes[0] : null;
        chestScreenChestImage.Sprite = chest.uiSprite;
        if (biome is null)
        {
            return;
        }
        chestScreenBackgroundImage.Sprite = biome.backgroundSprite;
        for (var i = 0; i < chestScreenImagesToColor.Count; i++)
        {
            chestScreenImagesToColor[i].Colour = biome.blockColor;
        }
    }

    /// <summary>Draws the chest's three rewards and starts dealing them.</summary>
    public void OpenChest(int tier) => OpenChest(tier, null);

    // Deals the cards kept from before (those still unclaimed), or draws new ones and keeps them with the chest.
    private void OpenChest(int tier, List<ChestLootItem>? kept)
    {
        var chest = chests[tier];
        openingInProgress = true;
        cardsClaimed = 0;
        if (kept is { Count: > 0 })
        {
            chestLoot = kept;
        }
        else
        {
            chestLoot = DrawLoot(chest.type);
            KeepCards(chestLoot);
        }
        DisableCards();
        var layouts = cardPositionsTransform.Children;
        selectedSetup = layouts.Count > 0 ? layouts[Dice.Range(0, layouts.Count)] : null;
        cardsSpawned = 0;
        totalCardsThisChest = chestLoot.Count;
        for (var i = 0; i < chestLoot.Count; i++)
        {
            StartRoutine(CardSpawner(chestLoot[i], 0.33f * i + 0.33f));
        }
    }

    /// <summary>The three rewards of a chest of that kind: coins, a booster or diamonds, and a new accessory or a smaller extra.</summary>
    public List<ChestLootItem> DrawLoot(ChestType chestType)
    {
        var dice = Dice;
        var definitions = DefinitionsManager.instance;
        var coins = baseCoins;
        // When several biomes share the kind, the last one decides.
        foreach (var biome in definitions.biomes)
        {
            if (biome.chestType != chestType)
            {
                continue;
            }
            var top = 0;
            foreach (var index in biome.oreIndexes)
            {
                if (index >= 0 && index < definitions.ores.Count)
                {
                    top = Math.Max(top, definitions.ores[index].value);
                }
            }
            if (top > 0)
            {
                coins = top * dice.Range(3, 10);
            }
        }
        var coinKind = definitions.chestCards.coins.kind;
        var loot = new List<ChestLootItem> { new(coinKind, coins), GetBoosterItem() };
        var candidates = new List<Item>();
        var collection = CollectionManager.instance;
        foreach (var item in definitions.accessories)
        {
            if (item.chestSource == chestType && !collection.IsItemOwned(item))
            {
                candidates.Add(item);
            }
        }
        if (candidates.Count > 0)
        {
            loot.Add(new ChestLootItem(candidates[dice.Range(0, candidates.Count)].itemId, 1));
        }
        else
        {
            loot.Add(dice.Range(0, 2) == 0 ? GetBoosterItem() : new ChestLootItem(coinKind, coins / 2));
        }
        return loot;
    }

    /// <summary>
    /// The booster-or-diamonds reward, drawn from the chests' booster card (as shipped: a bomb half the time,
    /// dynamite a quarter, a drill 15 %, else two diamonds).
    /// </summary>
    public ChestLootItem GetBoosterItem()
    {
        var r = Dice.Range(0f, 100f);
        var draws = DefinitionsManager.instance.chestCards.boosterCard;
        // The last outcome's bound is unlimited, so the loop always ends on one.
        var draw = draws[^1];
        for (var i = 0; i < draws.Count; i++)
        {
            if (r < draws[i].below)
            {
                draw = draws[i];
                break;
            }
        }
        return new ChestLootItem(draw.kind.kind, draw.amount);
    }

    /// <summary>Deals one card after <paramref name="wait"/> seconds at the next position of the chosen layout.</summary>
    public IEnumerator CardSpawner(ChestLootItem lootToSpawn, float wait)
    {
        Scene.Log.Info("Card spawner.. " + lootToSpawn.itemId);
        // Real time: a chest won on the spinner is dealt while the spinner holds run time still.
        yield return Wait.Unscaled(wait);
        var template = rewardCardPool.Children[0];
        SceneObject? card = null;
        foreach (var child in rewardCardPool.Children)
        {
            if (!child.ActiveSelf)
            {
                card = child;
                break;
            }
        }
        card ??= SceneObject.Instantiate(template, rewardCardPool);
        card.SetActive(true);
        var audio = AudioManager.instance;
        audio.PlayRequestedClip(audio.chestLootSpawn, 0.9f);
        card.GetRequiredComponent<ChestCard>().OnSpawn(lootToSpawn);
        if (selectedSetup is { } setup && cardsSpawned < setup.Children.Count)
        {
            var spot = setup.Children[cardsSpawned].GetRequiredComponent<UiRect>();
            var rect = card.GetRequiredComponent<UiRect>();
            rect.AnchorMin = spot.AnchorMin;
            rect.AnchorMax = spot.AnchorMax;
            rect.AnchoredPosition = spot.AnchoredPosition;
        }
        cardsSpawned++;
    }

    /// <summary>Hides every card of the pool.</summary>
    public void DisableCards()
    {
        foreach (var child in rewardCardPool.Children)
        {
            child.SetActive(false);
        }
    }

    // The drawn cards go with the chest on screen (the oldest kept one), so a restart deals the same cards.
    private static void KeepCards(List<ChestLootItem> loot)
    {
        var waiting = UnopenedChests();
        if (waiting.Count == 0 || waiting[0] is not Dictionary<string, object?> entry)
        {
            return;
        }
        var cards = new List<object?>(loot.Count);
        foreach (var item in loot)
        {
            cards.Add(new Dictionary<string, object?> { ["id"] = item.itemId, ["amount"] = (long)item.itemAmount });
        }
        waiting[0] = new Dictionary<string, object?>(entry) { ["cards"] = cards };
        CloudManager.instance.Write(unopenedChestsKey, waiting);
    }

    // A claimed card leaves the kept chest in the change that credits it; the chest leaves with its last card.
    private static void ForgetCard(ChestLootItem claimed, bool last)
    {
        var waiting = UnopenedChests();
        if (waiting.Count == 0 || waiting[0] is not Dictionary<string, object?> entry)
        {
            return;
        }
        var left = entry.GetValueOrDefault("cards") is List<object?> cards ? new List<object?>(cards) : [];
        var at = left.FindIndex(c => c is Dictionary<string, object?> d && d.GetValueOrDefault("id") as string == claimed.itemId
            && ProfileValues.TryParseInt(d.GetValueOrDefault("amount"), out var a) && a == claimed.itemAmount);
        if (at >= 0)
        {
            left.RemoveAt(at);
        }
        if (last || left.Count == 0)
        {
            waiting.RemoveAt(0);
        }
        else
        {
            waiting[0] = new Dictionary<string, object?>(entry) { ["cards"] = left };
        }
        CloudManager.instance.Write(unopenedChestsKey, waiting.Count > 0 ? waiting : null);
    }

    /// <summary>Credits one claimed card; the flying symbols start at <paramref name="card"/>.</summary>
    public void CardClaimed(ChestLootItem lootToClaim, SceneObject? card)
    {
        Scene.Log.Info("Attempting to claim: " + lootToClaim.itemId + " " + lootToClaim.itemAmount);
        using var change = CloudManager.instance.BeginChange();
        ForgetCard(lootToClaim, cardsClaimed + 1 == totalCardsThisChest);
        var collection = CollectionManager.instance;
        if (IsAmountReward(lootToClaim))
        {
            collection.ModifyAmount(lootToClaim.itemId, lootToClaim.itemAmount, card);
        }
        else
        {
            collection.ObtainItem(DefinitionsManager.instance.GetItemWithId(lootToClaim.itemId), true);
        }
        cardsClaimed++;
        if (cardsClaimed == totalCardsThisChest)
        {
            FinishedOpening();
        }
    }

    /// <summary>After the last claim: the screen may be closed.</summary>
    public void FinishedOpening()
    {
        openingInProgress = false;
        tapToContinue.SetActive(true);
        tapACardHint.SetActive(false);
    }

    /// <summary>
    /// A tap beside the cards while some are left: claims every card still face up, so a player who taps the
    /// background is never stuck. False when none was left (the tap then closes the screen).
    /// </summary>
    public bool ClaimRemainingCards()
    {
        if (!openingInProgress)
        {
            return false;
        }
        var claimedAny = false;
        foreach (var child in rewardCardPool.Children)
        {
            if (child.ActiveSelf && child.GetComponent<ChestCard>() is { claimed: false, thisLoot: not null } card)
            {
                card.ClaimThisCard();
                claimedAny = true;
            }
        }
        return claimedAny || openingInProgress;
    }

    /// <summary>
    /// Back on the chest screen (Esc, a gamepad's Back) does what a tap beside the cards does: claims every card
    /// still face up, and once none is left closes the screen, so back never leaves a player stuck on it.
    /// </summary>
    public void BackOnChestScreen()
    {
        if (!ClaimRemainingCards())
        {
            CloseChestScreen();
        }
    }

    /// <summary>The tap that continues after the last claim: the run goes on with a moment of invincibility.</summary>
    public void CloseChestScreen()
    {
        if (openingInProgress)
        {
            return;
        }
        GameManager.instance.AddInvincibility(2f);
        ScreenStack.instance.Close(chestScreen);
        // A chest credited while this one was being opened comes next.
        OpenUnopenedChests();
    }

    /// <summary>Whether a card pays an amount kind of the reward table rather than an accessory.</summary>
    public static bool IsAmountReward(ChestLootItem loot) => DefinitionsManager.instance.rewards.TryGet(loot.itemId, out _);

    /// <summary>One reward of the chest being opened: an amount kind or an accessory's id, and how many.</summary>
    public sealed record ChestLootItem(string itemId, int itemAmount);

    /// <summary>One chest kind as authored.</summary>
    public sealed class Chest
    {
        public ChestType type;
        public string[] names = ["", ""];

        /// <summary>The chest standing in the world and in reward lists.</summary>
        public Sprite? worldSprite;

        /// <summary>The chest on the chest screen.</summary>
        public Sprite? uiSprite;
    }
}
