/*
 * Keeps a product's id, payment kind and cost, and writes the visible price from them, so fields
 * and text stay in step when set through UpdateSlot.
 */
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Store;

/// <summary>A price tag: the amount and the icon of what it is paid in.</summary>
public sealed class PriceSlot : Behaviour
{
    [SceneRef] public Text priceText;

    public string productId = "";
    public purchaseType purchaseType;
    public int purchaseCost;

    public void UpdateSlot(string productId, purchaseType purchaseType, int purchaseCost)
    {
        this.productId = productId;
        this.purchaseType = purchaseType;
        this.purchaseCost = purchaseCost;
        // FREE ignores the cost. The sprite numbers match those in UtilitiesManager.GetTextSymbol,
        // and a kind not listed shows the bare number.
        priceText.Content = purchaseType switch
        {
            purchaseType.FREE => "Free",
            purchaseType.SpecialCurrency => $"<sprite=0> {purchaseCost}",
            purchaseType.Currency => $"<sprite=1> {purchaseCost}",
            purchaseType.Ticket => $"<sprite=2> {purchaseCost}",
            _ => purchaseCost.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
    }
}
