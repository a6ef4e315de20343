using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Store;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>
/// A price: the amount with the icon of what it is paid in, or the free or advert look. Where a slot has no
/// displays of its own for those, its price text says "Free" or "Watch ad" itself.
/// </summary>
public sealed class PriceSlot : Behaviour
{
    /// <summary>The normal display's price text.</summary>
    [SceneRef] public Text priceText;

    [SceneRef(Optional = true)] public SceneObject? ad;
    [SceneRef(Optional = true)] public SceneObject? normal;
    [SceneRef(Optional = true)] public SceneObject? free;

    /// <summary>Shown only while the player can afford the price.</summary>
    [SceneRef(Optional = true)] public SceneObject? linkedAffordableHolder;

    public string productId = "";
    public purchaseType purchaseType;
    public int purchaseCost;

    /// <summary>The price is in coins, diamonds or tickets and the balance covers it.</summary>
    public bool affordable;

    public void UpdateSlot(string productId, purchaseType purchaseType, int purchaseCost)
    {
        this.productId = productId;
        this.purchaseType = purchaseType;
        this.purchaseCost = purchaseCost;
        linkedAffordableHolder?.SetActive(false);
        var paid = purchaseType is purchaseType.Currency or purchaseType.SpecialCurrency or purchaseType.Ticket;
        var showFree = purchaseType == purchaseType.FREE || (paid && purchaseCost == 0);
        var showAd = purchaseType == purchaseType.Ad;
        affordable = paid && CollectionManager.instance.RequestAmount(purchaseType.ToString()) >= purchaseCost;
        if (affordable)
        {
            linkedAffordableHolder?.SetActive(true);
        }
        free?.SetActive(showFree);
        ad?.SetActive(showAd);
        normal?.SetActive(!showFree && !showAd);
        priceText.Content = showFree && free is null ? SettingsManager.Text(TextKeys.PriceFree)
            : showAd && ad is null ? SettingsManager.Text(TextKeys.PriceWatchAd)
            : purchaseType switch
            {
                purchaseType.SpecialCurrency => "<sprite=0> " + UtilitiesManager.HandleBigNumbers(purchaseCost, false),
                purchaseType.Currency => "<sprite=1> " + UtilitiesManager.HandleBigNumbers(purchaseCost, false),
                purchaseType.Ticket => "<sprite=2> " + UtilitiesManager.HandleBigNumbers(purchaseCost, false),
                _ => "",
            };
    }
}
