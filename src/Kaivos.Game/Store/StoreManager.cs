using Kaivos.Engine.Scene;

namespace Kaivos.Game.Store;

/// <summary>Products, offers, the spinner and adverts.</summary>
public sealed class StoreManager : Manager<StoreManager>
{

    /// <summary>The offer screen is open (it holds the in-run countdowns).</summary>
    public bool IsOfferScreenShown => false;

    /// <summary>Takes what it holds from the profile once it is loaded.</summary>
    public void SubLoaded()
    {
        // The store holds nothing of the profile until its products and offers are in the game.
    }

    public void UpdateStartOffers(bool build)
    {

        // No start offers to fill until the offers are in the game.

    }

    public void UpdateSpinnerSideButton()
    {

        // No spinner button until the daily spinner is in the game.

    }

    public void ShowMidroll()
    {

        // No end-of-run offer or advert until the offers and adverts are in the game.

    }

    /// <summary>Tells the player what a refused spend of <paramref name="amount"/> (negative) of <paramref name="type"/> lacks.</summary>
    public void HandleCantAfford(int amount, string type)
    {
        // The screens that refuse a spend say so themselves until the store can offer what is lacking.
    }
}
