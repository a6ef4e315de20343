using Kaivos.Game.Collection;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Store;

// Where a shortfall leads: the offers of the currency that is lacking.
public sealed partial class StoreManager
{
    /// <summary>The currency whose offers are shown.</summary>
    public string currentOfferScreenType = "";

    /// <summary>The offer screen is open (it holds the in-run countdowns).</summary>
    public bool IsOfferScreenShown => false;

    /// <summary>
    /// Shows the offers for <paramref name="missingCurrency"/>, titled with what a refused spend of
    /// <paramref name="amount"/> lacks. Until the game has an offers screen the title is told in a pop-up, so a
    /// refused purchase always says what is missing.
    /// </summary>
    public void OpenOffersScreen(string missingCurrency, int amount, bool addToStackedOffers)
    {
        currentOfferScreenType = missingCurrency;
        var held = CollectionManager.instance.RequestAmount(missingCurrency);
        GameManager.instance?.ShowPopUpMessage(MissingTitle(missingCurrency, amount, held, SettingsManager.instance.selectedLanguage));
    }
}
