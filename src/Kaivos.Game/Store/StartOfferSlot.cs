using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Store;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>One start-of-run offer: the boost's picture, name and price, and a checkmark once it is bought.</summary>
public sealed class StartOfferSlot : Behaviour
{
    [SceneRef] public Image itemImage;
    [SceneRef] public Text depthText;
    [SceneRef] public PriceSlot priceSlot;
    [SceneRef] public SceneObject checkmark;
    [SceneRef] public Text nameText;
    public Product? thisProduct;
    public bool purchased;

    /// <summary>The slot's own control.</summary>
    [SceneRef] public Button button;

    // A copy's button comes without the template's click handler: each slot listens to its own.
    protected override void RemapReferences(CloneMap map) => button.OnClick += PressThis;

    /// <summary>The slot's button: buys its product once; a bought slot keeps its checkmark and does nothing more.</summary>
    public void PressThis()
    {
        var audio = AudioManager.instance;
        audio.PlayRequestedClip(audio.clickSound, 1f);
        if (thisProduct is null || checkmark.ActiveSelf)
        {
            return;
        }
        if (!StoreManager.instance.StartOfferOpen(thisProduct))
        {
            // Nothing is spent on an offer that no longer does anything; the refresh takes it away.
            StoreManager.instance.UpdateStartOffers(false);
            return;
        }
        purchased = StoreManager.instance.BuyProduct(thisProduct);
        StoreManager.instance.UpdateStartOffers(false);
    }

    public void UpdateVisuals(Product product, bool build)
    {
        if (build)
        {
            purchased = false;
        }
        thisProduct = product;
        itemImage.Sprite = product.productSprite;
        nameText.Content = product.names[Math.Clamp(SettingsManager.instance.selectedLanguage, 0, product.names.Count - 1)];
        priceSlot.UpdateSlot(product.id, product.purchaseType, product.purchaseCost);
        checkmark.SetActive(false);
        priceSlot.SceneObject.SetActive(true);
        depthText.Content = "";
        if (purchased)
        {
            // A product paid by an advert answers false, so its slot stays open even once the advert credits it.
            checkmark.SetActive(true);
            priceSlot.SceneObject.SetActive(false);
        }
    }
}
