using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Store;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>
/// A price: the amount with the icon of what it is paid in, or the free or advert look. Where a slot has no
/// displays of its own for those, its price text says "Free" or "Watch ad" itself. A slot with an
/// <see cref="affordabilityMark"/> paints it green while the balance covers a paid price and grey while it
/// does not, and repaints it the frame the balance changes (a sale, a purchase, diamonds bought meanwhile).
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

    /// <summary>What tells an affordable price from one the balance does not cover (the price text or its button); null where the look says nothing of it.</summary>
    [SceneRef(Optional = true)] public Graphic? affordabilityMark;

    public Colour affordableColour = UiFactory.Affordable;
    public Colour unaffordableColour = UiFactory.Unavailable;

    public string productId = "";
    public purchaseType purchaseType;
    public int purchaseCost;

    /// <summary>The price is in coins, diamonds or tickets and the balance covers it.</summary>
    public bool affordable;

    // The balance kind a paid price is counted against (empty for a free or advert price), and the balance the
    // look was last painted for, so the frame check reads one number and paints only on a change.
    private string balanceKind = "";
    private int paintedFor = int.MinValue;

    // What the price text was last made for, and the text itself.
    private string? shownText;
    private purchaseType shownType;
    private int shownCost;
    private int shownLanguage = -1;

    public void UpdateSlot(string productId, purchaseType purchaseType, int purchaseCost)
    {
        this.productId = productId;
        this.purchaseType = purchaseType;
        this.purchaseCost = purchaseCost;
        var paid = purchaseType is purchaseType.Currency or purchaseType.SpecialCurrency or purchaseType.Ticket;
        var showFree = purchaseType == purchaseType.FREE || (paid && purchaseCost == 0);
        var showAd = purchaseType == purchaseType.Ad;
        balanceKind = purchaseType switch
        {
            purchaseType.Currency => nameof(purchaseType.Currency),
            purchaseType.SpecialCurrency => nameof(purchaseType.SpecialCurrency),
            purchaseType.Ticket => nameof(purchaseType.Ticket),
            _ => "",
        };
        ShowAffordability(paid ? CollectionManager.instance.RequestAmount(balanceKind) : 0);
        free?.SetActive(showFree);
        ad?.SetActive(showAd);
        normal?.SetActive(!showFree && !showAd);
        // Screens refresh their prices each time they come into view; the text is made again only when the
        // price, its kind or the language changed.
        var language = SettingsManager.instance.selectedLanguage;
        if (string.Equals(priceText.Content, shownText, StringComparison.Ordinal) && purchaseType == shownType && purchaseCost == shownCost && language == shownLanguage)
        {
            return;
        }
        shownType = purchaseType;
        shownCost = purchaseCost;
        shownLanguage = language;
        shownText = showFree && free is null ? SettingsManager.Text(TextKeys.PriceFree)
            : showAd && ad is null ? SettingsManager.Text(TextKeys.PriceWatchAd)
            : purchaseType switch
            {
                purchaseType.SpecialCurrency => "<sprite=0> " + UtilitiesManager.HandleBigNumbers(purchaseCost, false),
                purchaseType.Currency => "<sprite=1> " + UtilitiesManager.HandleBigNumbers(purchaseCost, false),
                purchaseType.Ticket => "<sprite=2> " + UtilitiesManager.HandleBigNumbers(purchaseCost, false),
                _ => "",
            };
        priceText.Content = shownText;
    }

    protected override void Update()
    {
        if (balanceKind.Length > 0 && CollectionManager.instance.RequestAmount(balanceKind) is var balance && balance != paintedFor)
        {
            ShowAffordability(balance);
        }
    }

    // A free or advert price is always within reach; a paid one while the balance covers it.
    private void ShowAffordability(int balance)
    {
        paintedFor = balance;
        affordable = balanceKind.Length > 0 && balance >= purchaseCost;
        linkedAffordableHolder?.SetActive(affordable);
        if (affordabilityMark is not null)
        {
            affordabilityMark.Colour = affordable || balanceKind.Length == 0 ? affordableColour : unaffordableColour;
        }
    }
}
