using System.Globalization;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Store;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>One product on the store screen: its picture or items, name or amount, badges and price.</summary>
public sealed class StoreElement : Behaviour
{
    [SceneRef] public SceneObject available;
    [SceneRef] public SceneObject unavailable;
    [SceneRef] public Text nameText;
    [SceneRef] public Text descText;
    [SceneRef] public Text amountText;
    [SceneRef] public Text savingsText;

    /// <summary>The badge the savings text stands on, shown with it.</summary>
    [SceneRef] public SceneObject savingsHolder;
    [SceneRef] public Image itemImage;
    [SceneRef] public Image slotImage;
    public Product? thisProduct;
    [SceneRef] public PriceSlot priceSlot;

    /// <summary>The control that buys the product.</summary>
    [SceneRef] public Button buyButton;

    /// <summary>One picture and its amount.</summary>
    [SceneRef] public SceneObject singleItem;

    /// <summary>Item 1, separator, item 2, separator, item 3; each item holds its picture second and its amount third.</summary>
    [SceneRef] public SceneObject multipleItems;

    [SceneRef] public SceneObject extraValueHolder;
    [SceneRef] public Text extraValueText;
    public Sprite? defaultSlotImage;
    public Colour defaultSlotColour = Colour.White;
    public SoundClip? clickSound;

    // A copy's button comes without the template's click handler: each element listens to its own.
    protected override void RemapReferences(CloneMap map) => buyButton.OnClick += BuyThisElement;

    /// <summary>Shows <paramref name="product"/>; an element whose timer has no uses left is hidden until it refills.</summary>
    public void Fill(Product product, bool isAvailable)
    {
        var language = SettingsManager.instance.selectedLanguage;
        available.SetActive(isAvailable);
        unavailable.SetActive(!isAvailable);
        slotImage.Sprite = product.slotSprite ?? defaultSlotImage;
        slotImage.Colour = product.slotColor.A > 0f ? product.slotColor : defaultSlotColour;
        var items = product.items;
        if (items.Count == 1)
        {
            singleItem.SetActive(true);
            multipleItems.SetActive(false);
            itemImage.Sprite = product.productSprite;
            amountText.Content = "x " + UtilitiesManager.HandleBigNumbers(items[0].itemAmount, false);
        }
        else
        {
            singleItem.SetActive(false);
            multipleItems.SetActive(true);
            for (var i = 0; i < multipleItems.ChildCount; i++)
            {
                multipleItems.GetChild(i).SetActive(false);
            }
            for (var i = 0; i < items.Count; i++)
            {
                var slot = i * 2;
                if (i >= 3)
                {
                    Scene.Log.Error("Too many product items");
                    slot = 0;
                }
                if (slot > 0)
                {
                    multipleItems.GetChild(slot - 1).SetActive(true);
                }
                var child = multipleItems.GetChild(slot);
                child.SetActive(true);
                child.GetChild(1).GetRequiredComponent<Image>().Sprite = items[i].productSprite;
                child.GetChild(2).GetRequiredComponent<Text>().Content = "x" + UtilitiesManager.HandleBigNumbers(items[i].itemAmount, false);
            }
        }
        nameText.Content = product.names[Math.Clamp(language, 0, product.names.Count - 1)];
        nameText.SceneObject.SetActive(product.displayName);
        // Several items show an amount each under their pictures.
        amountText.SceneObject.SetActive(!product.displayName && items.Count == 1);
        descText.SceneObject.SetActive(product.displayDesc);
        if (product.descriptions.Count > 0)
        {
            descText.Content = product.descriptions[Math.Clamp(language, 0, product.descriptions.Count - 1)];
        }
        savingsText.Content = SettingsManager.Text(TextKeys.StoreSavings, product.savingsPercentage.ToString(CultureInfo.InvariantCulture));
        savingsHolder.SetActive(product.savingsPercentage != 0);
        extraValueHolder.SetActive(product.timesValue > 0);
        extraValueText.Content = SettingsManager.Text(TextKeys.StoreTimesValue, product.timesValue.ToString(CultureInfo.InvariantCulture));
        thisProduct = product;
        priceSlot.UpdateSlot(product.id, product.purchaseType, product.purchaseCost);
        SceneObject.SetActive(isAvailable);
    }

    /// <summary>The element's buy control.</summary>
    public void BuyThisElement()
    {
        var audio = AudioManager.instance;
        audio?.PlayRequestedClip(audio.clickSound, 1f);
        if (available.ActiveSelf && thisProduct is { } product)
        {
            StoreManager.instance.BuyProduct(product);
        }
    }
}
