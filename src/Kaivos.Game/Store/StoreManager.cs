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
    }

    public void UpdateStartOffers(bool build)
    {
    }

    public void UpdateSpinnerSideButton()
    {
    }

    public void ShowMidroll()
    {
    }

    /// <summary>Tells the player what a refused spend of <paramref name="amount"/> (negative) of <paramref name="type"/> lacks.</summary>
    public void HandleCantAfford(int amount, string type)
    {
    }
}
