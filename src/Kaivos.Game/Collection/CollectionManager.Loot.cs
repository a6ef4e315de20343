using System.Collections;
using System.Globalization;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Routines;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;
using Kaivos.Game.World;

namespace Kaivos.Game.Collection;

// The bag of a run and the loot sale at its end: ores go into the inventory up to the bag's capacity,
// coins are counted apart, and nothing reaches the balances until the selling panel sells it.
public sealed partial class CollectionManager
{
    /// <summary>Coins picked up in this run, not yet credited.</summary>
    public int collectedCoins;

    /// <summary>Units carried per ore kind.</summary>
    public Dictionary<Ore, int> inventory = [];

    /// <summary>Whether the pickups have said the bag is full since it last had room.</summary>
    private bool bagFullTold;

    [SceneRef] public SceneObject oresListHolder;
    [SceneRef] public SceneObject lootListPrefab;
    private Pool<LootListElement>? lootRows;
    [SceneRef] public SceneObject piggyBankBonus;
    [SceneRef] public Image piggyBankBonusImage;
    [SceneRef] public SceneObject collectedCoinsHolder;
    [SceneRef] public SceneObject noLootHolder;
    [SceneRef] public Text lootTotalValueText;
    [SceneRef] public Text lootTotalValuePremiumText;
    [SceneRef] public Text inventoryCapacityText;

    /// <summary>Pops the bag counter (clip <see cref="InventoryPopClip"/>) whenever ore goes into the bag.</summary>
    [SceneRef] public Animator inventoryCapacityPop;
    public const string InventoryPopClip = "Pop";
    public Colour inventoryCapacityNormalColor = Colour.White;
    public Colour inventoryCapacityFullColor = Colour.FromHex("#ff6b6b");
    [SceneRef] public PriceSlot premiumSellLootPriceSlot;
    [SceneRef] public SceneObject lootPremiumSellButton;
    [SceneRef] public SceneObject lootNormalSellButton;
    [SceneRef] public SceneObject lootNoLootContinueButton;
    [SceneRef] public SceneObject lootPremiumSellGuide;
    [SceneRef] public SceneObject lootNormalSellGuide;
    [SceneRef] public SceneObject lootNormalSellGuideHand;

    /// <summary>Coins the normal sale gives.</summary>
    public int invValue;

    /// <summary>Diamonds the premium sale costs.</summary>
    public int lootPremiumSellCost = 2;

    /// <summary>The loot of this game-over screen was sold (or left behind).</summary>
    public bool soldLoot;

    /// <summary>The premium sale gives this many times the coins.</summary>
    public const int premiumSellMultiplier = 3;

    /// <summary>The premium price is one diamond per this many coins of loot, or per the best ore reached when that is worth more.</summary>
    public const int premiumSellCoinsPerDiamond = 150;

    /// <summary>Until the first normal sale, players whose best depth is shallower than this are offered only the normal sale.</summary>
    public const int normalSellGuideDepth = 200;

    public const string premiumSellProductId = "LootPremiumSell";

    private static readonly WaitSeconds RowRevealWait = new(0.2f);

    // Reused by every sort: the children in their order before the sort, and the sorted keys placed so far.
    [SceneRef] private readonly List<SceneObject> sortChildren = [];
    private readonly List<double> sortKeys = [];

    /// <summary>
    /// Records a pickup: "Ore" with the ore, "Currency" with no item (carried until the sale), "Chest" with the
    /// chest record, or another amount kind of the reward table, which the balance takes at once;
    /// <paramref name="source"/> is the block it came from, where its floating text shows.
    /// </summary>
    public void CollectLoot(string type, object? item, int amount, SceneObject? source)
    {
        var label = "";
        var colour = Colour.White;
        switch (type)
        {
            case "Chest":
                if (item is ChestManager.Chest chest && ChestManager.instance.chests.IndexOf(chest) is var tier and >= 0)
                {
                    ChestManager.instance.OpenChestScreen(tier);
                }
                else
                {
                    Scene.Log.Error("Collecting a chest that is none of the chest kinds: " + item);
                }
                return;
            case "Currency":
                collectedCoins += amount;
                label = SettingsManager.Text(TextKeys.RunCoinsPicked);
                break;
            case "Ore":
                if (item is Ore ore)
                {
                    label = NameIn(ore.names);
                    AddToInventory(ore, amount);
                    colour = ore.color;
                }
                break;
            default:
                // Only coins wait in the bag for the sale; any other kind is kept as soon as it is found.
                if (DefinitionsManager.instance.rewards.TryGet(type, out var kind) && ModifyAmount(type, amount, source))
                {
                    label = kind.names.Count > 0 ? NameIn(kind.names) : kind.kind;
                }
                break;
        }
        if (label.Length == 0)
        {
            Scene.Log.Error("Collecting loot with no name.. type: " + type);
            return;
        }
        // The count is taken after the addition: the pickup that fills the bag already says so. A bag that
        // stays full says it once; every later blocked ore floats nothing until the bag has room again.
        var full = type == "Ore" && IsInventoryFull();
        if (full && bagFullTold)
        {
            return;
        }
        bagFullTold |= full;
        LootTextsManager.instance.SpawnText(label, amount, source?.Position2 ?? default, full, colour);
    }

    /// <summary>Puts ore units in the bag. A bag at its capacity takes nothing; one below it takes the whole vein, even past it.</summary>
    public void AddToInventory(Ore item, int amount)
    {
        if (IsInventoryFull())
        {
            return;
        }
        inventory[item] = inventory.GetValueOrDefault(item) + amount;
        UpdateInventoryCapacity();
        // The counter answers the pickup where the player reads the bag.
        inventoryCapacityPop.Play(InventoryPopClip);
    }

    public int GetInventoryItemCount()
    {
        var count = 0;
        foreach (var units in inventory.Values)
        {
            count += units;
        }
        return count;
    }

    public int GetInventoryCapacity() => GetStat(statType.InventoryCapacity);

    public bool IsInventoryFull() => GetInventoryItemCount() >= GetInventoryCapacity();

    /// <summary>The in-run bag display: "7/10", or "full" once the bag is at its capacity.</summary>
    public void UpdateInventoryCapacity()
    {
        var count = GetInventoryItemCount();
        var capacity = GetInventoryCapacity();
        if (count < capacity)
        {
            bagFullTold = false;
            inventoryCapacityText.Content = string.Create(CultureInfo.InvariantCulture, $"{count}/{capacity}");
            inventoryCapacityText.Colour = inventoryCapacityNormalColor;
        }
        else
        {
            inventoryCapacityText.Content = SettingsManager.Text(TextKeys.RunBagFull);
            inventoryCapacityText.Colour = inventoryCapacityFullColor;
        }
    }

    /// <summary>Fills the selling panel with the run's loot, its value, the piggy-bank bonus and the two sales.</summary>
    public void UpdateInventory()
    {
        invValue = 0;
        soldLoot = false;
        foreach (var child in oresListHolder.Children)
        {
            child.SetActive(false);
        }

        var oreBonus = GetStatModifier(statType.OreValueBonus);
        foreach (var (ore, units) in inventory)
        {
            var value = (int)(ore.value + oreBonus);
            var total = units * value;
            invValue += total;
            if (FreeLootRow() is not { } row)
            {
                continue;
            }
            ShowRow(row.SceneObject);
            row.itemImage.Sprite = ore.uiSprite;
            // Ores share one greyscale picture; each ore's own colour tells them apart.
            row.itemImage.Colour = ore.color;
            SetText(row.nameText, NameIn(ore.names));
            SetText(row.amountText, Number(units));
            SetText(row.eachText, "X " + Number(value) + " " + currencyTmproId);
            SetText(row.totalValueText, Number(total) + " " + currencyTmproId);
            row.SetValue(total);
        }
        invValue += collectedCoins;

        var best = RequestAmount("Hiscore");
        var bonus = PiggyBankBonus(invValue, GetStatModifier(statType.ExtraEarningsPercentages), best);
        invValue += bonus;

        oresListHolder.SetActive(invValue != 0);
        noLootHolder.SetActive(invValue == 0);
        SetText(lootTotalValueText, "+" + Number(invValue) + " " + currencyTmproId);
        SetText(lootTotalValuePremiumText, "+" + Number((long)premiumSellMultiplier * invValue) + " " + currencyTmproId);

        var nodes = NodeManager.instance;
        var highestOre = nodes.GetBiomesHighestOreValue(nodes.GetHighestReachedBiome());
        lootPremiumSellCost = PremiumSellCost(invValue, highestOre);
        premiumSellLootPriceSlot.UpdateSlot(premiumSellProductId, purchaseType.SpecialCurrency, lootPremiumSellCost);

        lootPremiumSellButton.SetActive(invValue != 0);
        lootNormalSellButton.SetActive(invValue != 0);
        lootNoLootContinueButton.SetActive(invValue == 0);

        var settings = GameManager.instance.localSettings;
        lootPremiumSellGuide.SetActive(settings?.GetInt("guidPs") == 0 && invValue >= 1 && Scene.Random.Range(0, 3) == 0);
        // Until an early player's first normal sale, only the normal sale is offered, with a hand pointing at it.
        var firstSales = settings?.GetInt("guidNs") == 0 && best < normalSellGuideDepth;
        if (firstSales)
        {
            lootPremiumSellButton.SetActive(false);
        }
        lootNormalSellGuideHand.SetActive(firstSales);

        SortCollection(oresListHolder);
        if (collectedCoins > 0)
        {
            ShowRow(collectedCoinsHolder);
            collectedCoinsHolder.SetAsLastSibling();
            var row = collectedCoinsHolder.GetComponent<LootListElement>();
            SetText(row?.amountText, Number(collectedCoins));
            SetText(row?.totalValueText, Number(collectedCoins) + " " + UtilitiesManager.GetTextSymbol("Currency"));
        }
        if (bonus > 0)
        {
            ShowRow(piggyBankBonus);
            piggyBankBonus.SetAsLastSibling();
            var row = piggyBankBonus.GetComponent<LootListElement>();
            SetText(row?.amountText, SettingsManager.Text(TextKeys.SellingBonus, Number(GetStat(statType.ExtraEarningsPercentages))));
            SetText(row?.totalValueText, Number(bonus) + " " + UtilitiesManager.GetTextSymbol("Currency"));
            var banks = DefinitionsManager.instance.piggyBanks;
            var level = GetItemLevel(itemType.PiggyBank);
            piggyBankBonusImage.Sprite = level >= 0 && level < banks.Count ? banks[level].uiSprite : null;
        }
        StartRoutine(InventoryAnimationOrder());
    }

    /// <summary>Pops the shown rows in one by one.</summary>
    public IEnumerator InventoryAnimationOrder()
    {
        yield return RowRevealWait;
        for (var i = 0; i < oresListHolder.ChildCount; i++)
        {
            var row = oresListHolder.GetChild(i);
            if (!row.ActiveSelf)
            {
                continue;
            }
            row.GetComponent<Animator>()?.SetInteger(Animator.StateParameter, 1);
            var audio = AudioManager.instance;
            audio.PlayRequestedClip(audio.lootSpawnSound1, 0.35f);
            audio.PlayRequestedClip(audio.lootSpawnSound2, 0.05f);
            yield return RowRevealWait;
        }
    }

    /// <summary>Sells the loot for coins, or for three times the coins and a few diamonds; then leaves the run. Sells once.</summary>
    public void SellLoot(bool premium)
    {
        if (soldLoot)
        {
            return;
        }
        var coins = invValue;
        var settings = GameManager.instance.localSettings;
        string eventName;
        if (premium)
        {
            if (!ModifyAmount("SpecialCurrency", -lootPremiumSellCost, null))
            {
                return;
            }
            settings?.SetInt("guidPs", 1);
            eventName = "PremiumSell";
            coins *= premiumSellMultiplier;
        }
        else
        {
            settings?.SetInt("guidNs", 1);
            eventName = "NormalSell";
        }
        AnalyticsManager.instance.AnalyticsEvent(eventName, eventName, lootPremiumSellCost);
        lootPremiumSellGuide.SetActive(false);
        lootNormalSellGuide.SetActive(false);
        lootNormalSellGuideHand.SetActive(false);

        // The coins count up on the menu, once the run has been left.
        updatingCurrencyAmount = false;
        ModifyAmount("Currency", coins, null);
        inventory.Clear();
        collectedCoins = 0;
        GameManager.instance.LeaveGame();
        AudioManager.instance.PlayRequestedClip(AudioManager.instance.oreSellSound, 0.6f);
        invValue = 0;
        soldLoot = true;
    }

    /// <summary>The continue button of a run with nothing to sell: back to the menu as a sale goes, once.</summary>
    public void LeaveWithoutLoot()
    {
        if (soldLoot)
        {
            return;
        }
        soldLoot = true;
        GameManager.instance.LeaveGame();
    }

    /// <summary>
    /// Orders the children of <paramref name="holderToSort"/>, highest key first: loot rows by their coins,
    /// item tiles owned first and then in catalogue order. Among equal keys the later child comes first.
    /// </summary>
    public void SortCollection(SceneObject holderToSort)
    {
        sortChildren.Clear();
        sortKeys.Clear();
        for (var i = 0; i < holderToSort.ChildCount; i++)
        {
            sortChildren.Add(holderToSort.GetChild(i));
        }
        // Each child is placed among those already placed, which always fill the front of the list.
        foreach (var child in sortChildren)
        {
            var key = 1.0 - SortKey(child);
            var index = LowerBound(sortKeys, key);
            sortKeys.Insert(index, key);
            child.SetSiblingIndex(index);
        }
        sortChildren.Clear();
    }

    /// <summary>The piggy bank's coins on top of a sale: a share of it rounded to fives, with five more; none before the depth that unlocks it.</summary>
    public static int PiggyBankBonus(int lootValue, float earningsModifier, int bestDepth)
    {
        var b = (int)MathF.Round(earningsModifier * lootValue);
        if (b < 1 || bestDepth < GameManager.hiscoreReqPiggyBank)
        {
            return 0;
        }
        return b / 5 * 5 + 5;
    }

    /// <summary>Diamonds for the premium sale of <paramref name="lootValue"/> coins: at least one.</summary>
    public static int PremiumSellCost(int lootValue, int highestOreValue)
    {
        var d = Math.Max(premiumSellCoinsPerDiamond, highestOreValue);
        var cost = (int)Math.Round((double)lootValue / d, MidpointRounding.ToEven);
        return cost <= 1 ? 1 : cost;
    }

    private double SortKey(SceneObject child)
    {
        if (child.GetComponent<LootListElement>() is { } row)
        {
            return row.totalValue + 10 - 0.0001;
        }
        if (child.GetComponent<ItemElement>()?.assignedItem is { } item)
        {
            return (IsItemOwned(item) ? 10 : 0) - (DefinitionsManager.instance.GetItemIndex(item) + 1) / 10000.0;
        }
        return -0.0001;
    }

    private static int LowerBound(List<double> sorted, double key)
    {
        int lo = 0, hi = sorted.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (sorted[mid] < key)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }
        return lo;
    }

    /// <summary>The first hidden ore row of the list, or a new one from the template.</summary>
    private LootListElement? FreeLootRow()
    {
        if (oresListHolder is not { } list)
        {
            return null;
        }
        // The coin and piggy-bank rows share the list but are no pool members.
        lootRows ??= new Pool<LootListElement>(lootListPrefab.GetRequiredComponent<LootListElement>(), list);
        return lootRows.TakeIdle();
    }

    // A row shows hidden and waits for the reveal to pop it in.
    private static void ShowRow(SceneObject row)
    {
        row.SetActive(true);
        row.GetComponent<Animator>()?.SetInteger(Animator.StateParameter, 0);
    }

    private static void SetText(Text? text, string content)
    {
        if (text is not null)
        {
            text.Content = content;
        }
    }

    // The panel shows what a sale pays to the coin, spaced in thousands, never shortened.
    private static string Number(long n) => UtilitiesManager.HandleBigNumbers(n, true);

    private static string NameIn(IReadOnlyList<string> names) =>
        names.Count == 0 ? "" : names[Math.Clamp(SettingsManager.instance.selectedLanguage, 0, names.Count - 1)];
}
