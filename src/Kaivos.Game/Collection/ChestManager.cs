using System.Collections;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Routines;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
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

    /// <summary>Opens the chest of position <paramref name="tier"/> on the chest screen, pausing the run.</summary>
    public void OpenChestScreen(int tier)
    {
        if (openingInProgress)
        {
            return;
        }
        if (tier < 0 || tier >= chests.Count)
        {
            Scene.Log.Error("No chest at position " + tier);
            return;
        }
        var audio = AudioManager.instance;
        audio.PlayRequestedClip(audio.chestSpawn, 0.6f);
        tapToContinue.SetActive(false);
        tapACardHint.SetActive(true);
        // The screen pauses the run while it is open.
        ScreenStack.instance.Open(chestScreen);
        DisableCards();
        UpdateChestScreen(tier);
        OpenChest(tier);
    }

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
    public void OpenChest(int tier)
    {
        var chest = chests[tier];
        openingInProgress = true;
        cardsClaimed = 0;
        chestLoot = DrawLoot(chest.type);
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
        yield return new WaitSeconds(wait);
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

    /// <summary>Credits one claimed card; the flying symbols start at <paramref name="card"/>.</summary>
    public void CardClaimed(ChestLootItem lootToClaim, SceneObject? card)
    {
        Scene.Log.Info("Attempting to claim: " + lootToClaim.itemId + " " + lootToClaim.itemAmount);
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

    /// <summary>The tap that continues after the last claim: the run goes on with a moment of invincibility.</summary>
    public void CloseChestScreen()
    {
        if (openingInProgress)
        {
            return;
        }
        GameManager.instance.AddInvincibility(2f);
        ScreenStack.instance.Close(chestScreen);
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
