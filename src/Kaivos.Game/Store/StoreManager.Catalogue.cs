using System.Globalization;
using Kaivos.Engine.Scene;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Store;

// Buying and crediting: every purchase kind, and each item a product credits.
public sealed partial class StoreManager
{
    /// <summary>
    /// Runs between paying and crediting, inside the purchase's one profile change. Tools that test a crash at
    /// that very moment stop the game here; the game itself leaves it empty.
    /// </summary>
    internal Action<Product>? onPaid;

    /// <summary>The first product with that id, or null.</summary>
    public Product? GetProductWithId(string id)
    {
        for (var i = 0; i < products.Count; i++)
        {
            if (products[i].id == id)
            {
                return products[i];
            }
        }
        return null;
    }

    /// <summary>Its position in the catalogue; 0 when it is not there.</summary>
    public int GetProductIndex(Product product)
    {
        var i = products.IndexOf(product);
        return i < 0 ? 0 : i;
    }

    /// <summary>Uses left of the product's timer; products without one are never out of uses.</summary>
    public bool HasUsesLeft(Product product) =>
        product.attachedTimerType.Length == 0 || TimersManager.instance.GetMiscTimerInfo(product.attachedTimerType, TimersManager.amountInfo) > 0;

    /// <summary>
    /// Buys a product by its purchase kind. True when it was paid and credited at once; an advert product
    /// returns false and is credited when its advert has been watched to the end.
    /// </summary>
    public bool BuyProduct(Product product)
    {
        if (!HasUsesLeft(product))
        {
            return false;
        }
        switch (product.purchaseType)
        {
            case purchaseType.FREE:
                using (CloudManager.instance.BeginChange())
                {
                    CreditProduct(product);
                }
                return true;
            case purchaseType.Ad:
                WatchRewardedAd(product);
                return false;
            case purchaseType.Currency:
            case purchaseType.SpecialCurrency:
                if (AsksFirst(product))
                {
                    GameManager.instance.confirmScreen.Ask(PurchaseQuestion(product), TextKeys.ConfirmPurchaseYes, () => PayAndCredit(product));
                    return false;
                }
                return PayAndCredit(product);
            default:
                // Tickets are spent by the treasure map itself, never through a product.
                Scene.Log.Error($"Product {product.id} is priced in {product.purchaseType}, which cannot be bought");
                return false;
        }
    }

    /// <summary>
    /// A purchase outside a run that would spend more than half of its balance is asked first: one stray
    /// click should not take most of what a player has saved. A price beyond the balance is not asked
    /// (the sale tells the shortfall), and a run's quick offers are never held up by a question.
    /// </summary>
    public static bool AsksFirst(Product product) => AsksFirst(product.purchaseType, product.purchaseCost);

    /// <summary>As <see cref="AsksFirst(Product)"/>, for anything sold at <paramref name="cost"/> coins or diamonds.</summary>
    public static bool AsksFirst(purchaseType kind, long cost)
    {
        if (GameManager.gameOn || cost <= 0 || kind is not (purchaseType.Currency or purchaseType.SpecialCurrency))
        {
            return false;
        }
        var balance = CollectionManager.instance.RequestAmount(kind.ToString());
        return cost <= balance && 2L * cost > balance;
    }

    /// <summary>"Spend 600 &lt;coin&gt;?": the price with its currency's icon.</summary>
    public static string PurchaseQuestion(purchaseType kind, long cost) =>
        SettingsManager.Text(TextKeys.ConfirmPurchase).Replace("{0}", UtilitiesManager.HandleBigNumbers(cost, true)
            + (kind == purchaseType.SpecialCurrency ? " <sprite=0>" : " <sprite=1>"), StringComparison.Ordinal);

    private static string PurchaseQuestion(Product product) => PurchaseQuestion(product.purchaseType, product.purchaseCost);

    // The price and the items are one change of the profile: a save never holds one without the other.
    private bool PayAndCredit(Product product)
    {
        using (CloudManager.instance.BeginChange())
        {
            if (!CollectionManager.instance.ModifyAmount(product.purchaseType.ToString(), -product.purchaseCost, null))
            {
                return false;
            }
            onPaid?.Invoke(product);
            CreditProduct(product);
        }
        return true;
    }

    /// <summary>Credits the product's items in order, then refreshes the store and any offers screen showing.</summary>
    public void CreditProduct(Product product)
    {
        using var change = CloudManager.instance.BeginChange();
        if (product.purchaseType is purchaseType.Currency or purchaseType.SpecialCurrency)
        {
            var audio = AudioManager.instance;
            audio?.PlayRequestedClip(audio.purchaseSound, 0.6f);
        }
        if (product.attachedTimerType.Length > 0)
        {
            TimersManager.instance.ConsumeMiscTimer(product.attachedTimerType);
        }
        var rewards = DefinitionsManager.instance.rewards;
        for (var i = 0; i < product.items.Count; i++)
        {
            CreditItem(product.items[i], rewards);
        }
        UpdateStore();
        if (IsOfferScreenShown)
        {
            OpenOffersScreen(currentOfferScreenType, 0, false);
        }
        AnalyticsManager.instance.AnalyticsEvent("Product", product.id, 1);
    }

    private void CreditItem(ProductItem item, RewardKinds rewards)
    {
        var type = item.itemType;
        if (rewards.TryGet(type, out _))
        {
            CollectionManager.instance.ModifyAmount(type, item.itemAmount, null);
            return;
        }
        var game = GameManager.instance;
        switch (type)
        {
            case ProductItems.MineCart:
                game.UseMinecart(false);
                return;
            case ProductItems.MineCartPremium:
                game.UseMinecart(true);
                return;
            case ProductItems.MiningBoost:
                game.UseMiningBoost();
                return;
            case ProductItems.ExtraLife:
                game.UseExtraLife();
                return;
            case ProductItems.FreeSpinner:
            case ProductItems.AdSpinner:
                SpinSpinner(false);
                return;
        }
        var chest = ProductItems.ChestPosition(type);
        var chests = ChestManager.instance;
        if (chest >= 0 && chest < chests.chests.Count)
        {
            chests.OpenChestScreen(chest);
            return;
        }
        Scene.Log.Error("Crediting unexpected product item type: " + type);
    }

    /// <summary>
    /// A spend of <paramref name="amount"/> (negative) of <paramref name="type"/> was refused: coins are told
    /// in a pop-up, any other currency opens its offers.
    /// </summary>
    public void HandleCantAfford(int amount, string type)
    {
        if (type == RewardKinds.Currency)
        {
            GameManager.instance.ShowPopUpMessage(SettingsManager.Text(TextKeys.StoreNotEnoughCoins));
            return;
        }
        OpenOffersScreen(type, amount, true);
    }

    /// <summary>How much of <paramref name="type"/> a refused spend of <paramref name="amount"/> lacks.</summary>
    public static int Missing(int amount, int held) => Math.Abs(Math.Abs(amount) - held);

    /// <summary>"You're missing 20 &lt;sprite=0&gt;" for a refused spend; the kind's own name when nothing is missing.</summary>
    public static string MissingTitle(string type, int amount, int held, int language)
    {
        if (amount == 0)
        {
            return type switch
            {
                RewardKinds.SpecialCurrency => SettingsManager.TextIn(TextKeys.StoreTitleGems, language),
                RewardKinds.Ticket => SettingsManager.TextIn(TextKeys.StoreTitleTickets, language),
                _ => SettingsManager.TextIn(TextKeys.StoreTitleBoosters, language),
            };
        }
        var icon = DefinitionsManager.instance.rewards.TryGet(type, out var kind) ? kind.textIcon : "";
        var missing = UtilitiesManager.HandleBigNumbers(Missing(amount, held), true) + (icon.Length > 0 ? " " + icon : "");
        return SettingsManager.TextIn(TextKeys.StoreMissing, language).Replace("{0}", missing, StringComparison.Ordinal);
    }
}
