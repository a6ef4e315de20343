using Kaivos.Engine.Scene;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;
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

    /// <summary>The end-of-run spinner offer; null until the game-over screen has one.</summary>
    [SceneRef(Optional = true)] public SceneObject? endGameOfferSpinner;

    /// <summary>Whether the end-of-run spinner offer shows after the run that just ended.</summary>
    public bool endGameOfferShown;

    /// <summary>Picks the end-of-run offer: the spinner offer, two times in three, once the player is past the first games.</summary>
    public void UpdateEndGameProduct(bool watchedMidroll)
    {
        endGameOfferSpinner?.SetActive(false);
        var r = Scene.Random.Range(0f, 1f);
        var adSpins = TimersManager.instance.GetMiscTimerInfo(TimerKinds.AdSpinner, TimersManager.amountInfo);
        endGameOfferShown = ShowsEndGameOffer(r, adSpins, CloudManager.instance.GetStat("gamesPlayed"), GameManager.playingFirstGame,
            CollectionManager.instance.RequestAmount("Hiscore"));
        endGameOfferSpinner?.SetActive(endGameOfferShown);
    }

    /// <summary>The end-of-run offer's rule: a spin to offer, r below 0.66, three games played, not the first game, 50 blocks reached.</summary>
    public static bool ShowsEndGameOffer(float r, long adSpinsLeft, int gamesPlayed, bool firstGame, int bestDepth) =>
        adSpinsLeft > 0 && r < 0.66f && gamesPlayed >= 3 && !firstGame && bestDepth >= 50;
}
