using Kaivos.Engine.Audio;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;
using Kaivos.Game.Run;
using Kaivos.Game.Screens;
using Kaivos.Game.Shell;
using Kaivos.Game.World;

namespace Kaivos.Game.Store;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

// Offers: the store's products where the player needs them. The run's start offers, the offers screen that
// opens on a shortfall or a tap on the top bar (stacked, back one at a time), and the spinner offer at the end of a run.
public sealed partial class StoreManager
{
    /// <summary>The start offers of a run, in order.</summary>
    public static readonly IReadOnlyList<string> startOfferIds = [ProductItems.MiningBoost, ProductItems.ExtraLife];

    public static readonly IReadOnlyList<string> diamondOfferIds = ["Diamonds0"];
    public static readonly IReadOnlyList<string> ticketOfferIds = ["Tickets0", "Tickets1", "Tickets2", "Tickets3"];

    /// <summary>The chance a qualifying end of a run shows its offer.</summary>
    public const float endGameOfferChance = 0.66f;

    /// <summary>The spinner offer on the end-of-run screen, and its jackpot.</summary>
    [SceneRef] public SceneObject endGameOfferSpinner;
    [SceneRef] public Text endGameOfferSpinnerJackpotText;

    [SceneRef] public SceneObject offerScreen;
    [SceneRef] public SceneObject offerScreenBackSymbol;
    [SceneRef] public SceneObject offerScreenCloseymbol;
    [SceneRef] public Text offerScreenTitleText;
    [SceneRef] public SceneObject offerScreenContentHolder;

    /// <summary>A spinner panel on the offers screen; kept hidden.</summary>
    [SceneRef] public SceneObject offerScreenSpinnerHolder;

    /// <summary>The currencies of the offers screens opened on top of each other, the shown one last.</summary>
    public readonly List<string> stackedOfferScreenTypes = [];

    /// <summary>The currency whose offers are shown.</summary>
    public string currentOfferScreenType = "";

    /// <summary>The top bar was shown before the offers screen opened.</summary>
    public bool topBarStatusOnEnterOfferScreen;

    public SoundClip? storeOpenSound;

    /// <summary>The offers screen is open (it holds the in-run countdowns).</summary>
    public bool IsOfferScreenShown => ScreenStack.TryGet(out var screens) && screens.IsOpen(offerScreen);

    /// <summary>
    /// The minecart among a run's start offers: for a player whose best depth lies past the first biome, while the
    /// ride would still carry the miner down. It goes to the start of the biome above the deepest one reached.
    /// </summary>
    public const string startOfferMinecartId = ProductItems.MineCart;

    // This run's minecart at its price; made again only when the price changes.
    private Product? startOfferMinecart;

    // Whether this run's start offers hold the minecart; decided as they are built.
    private bool startOffersHoldMinecart;

    /// <summary>Fills the run's start offers; <paramref name="build"/> at the start of a run, false after one was pressed.</summary>
    public void UpdateStartOffers(bool build)
    {
        var game = GameManager.instance;
        var holder = game.startOffersContentHolder;
        for (var i = 0; i < holder.ChildCount; i++)
        {
            holder.GetChild(i).SetActive(false);
        }
        if (build)
        {
            startOffersHoldMinecart = PriceMinecartOffer() && game.MinecartGoesDown(false);
        }
        var bought = 0;
        var offered = 0;
        for (var k = 0; k <= startOfferIds.Count; k++)
        {
            var minecart = k == startOfferIds.Count;
            var product = minecart ? (startOffersHoldMinecart ? startOfferMinecart : null) : GetProductWithId(startOfferIds[k]);
            if (product is null)
            {
                if (!minecart)
                {
                    Scene.Log.Error("No product for a start offer: " + startOfferIds[k]);
                }
                continue;
            }
            SceneObject? slot = null;
            for (var i = 0; i < holder.ChildCount && slot is null; i++)
            {
                if (!holder.GetChild(i).ActiveSelf)
                {
                    slot = holder.GetChild(i);
                }
            }
            slot ??= SceneObject.Instantiate(holder.GetChild(0), holder);
            var offer = slot.GetRequiredComponent<StartOfferSlot>();
            if (minecart && !build && !offer.purchased && !game.MinecartGoesDown(false))
            {
                // Dug past the cart's stop before taking it: a ride now would only lift him back up.
                startOffersHoldMinecart = false;
                continue;
            }
            offered++;
            slot.SetActive(true);
            offer.UpdateVisuals(product, build);
            if (minecart)
            {
                offer.depthText.Content = SettingsManager.Text(TextKeys.OffersMinecartTo,
                    DepthText.OfBlocks(MathUtil.RoundToInt(NodeManager.instance.GetDepthForMineCart(false))));
            }
            if (offer.checkmark.ActiveSelf)
            {
                bought++;
            }
        }
        if (offered > 0 && bought == offered)
        {
            // The countdown then runs three times as fast: nothing is left to offer.
            GameManager.hasBoughtAllStartOffers = true;
        }
        if (holder.GetComponent<UiRect>() is { } rect)
        {
            LayoutRebuilder.RebuildImmediate(rect);
        }
    }

    /// <summary>Whether a start offer may still be bought: the minecart only while its ride goes down.</summary>
    public bool StartOfferOpen(Product product) =>
        !ReferenceEquals(product, startOfferMinecart) || GameManager.instance.MinecartGoesDown(false);

    /// <summary>The minecart's price for <paramref name="bestDepth"/>: five times the best ore value of the biome the ride goes to.</summary>
    public static int MinecartPrice(long bestDepth)
    {
        var nodes = NodeManager.instance;
        return 5 * nodes.GetBiomesHighestOreValue(nodes.GetMinecartBiome(false, bestDepth));
    }

    // Past the first biome the start offers set the minecart's price for this run; false when there is none to offer.
    private bool PriceMinecartOffer()
    {
        var best = CollectionManager.instance.RequestAmount(RewardKinds.Hiscore);
        if (NodeManager.instance.GetBiomeLevelWithDepth(best) == 0)
        {
            return false;
        }
        if (GetProductWithId(startOfferMinecartId) is not { } product)
        {
            Scene.Log.Error("No product for a start offer: " + startOfferMinecartId);
            return false;
        }
        var price = MinecartPrice(best);
        if (startOfferMinecart is null || startOfferMinecart.purchaseCost != price || startOfferMinecart.id != product.id)
        {
            startOfferMinecart = product.PricedAt(price);
        }
        return true;
    }

    /// <summary>
    /// Shows the offers for <paramref name="missingCurrency"/>, titled with what a refused spend of <paramref name="amount"/>
    /// lacks (0: the currency's name). Coins have no offers: the spinner opens instead.
    /// </summary>
    public void OpenOffersScreen(string missingCurrency, int amount, bool addToStackedOffers)
    {
        if (missingCurrency == RewardKinds.Currency)
        {
            OpenSpinnerScreen(false);
            return;
        }
        var screens = ScreenStack.instance;
        var game = GameManager.instance;
        if (!screens.IsOpen(offerScreen))
        {
            topBarStatusOnEnterOfferScreen = game.topBar.ActiveSelf;
            game.topBar.SetActive(true);
        }
        if (addToStackedOffers && (stackedOfferScreenTypes.Count == 0 || stackedOfferScreenTypes[^1] != missingCurrency))
        {
            stackedOfferScreenTypes.Add(missingCurrency);
        }
        offerScreenBackSymbol.SetActive(stackedOfferScreenTypes.Count > 1);
        offerScreenCloseymbol.SetActive(stackedOfferScreenTypes.Count <= 1);
        offerScreenSpinnerHolder.SetActive(false);
        currentOfferScreenType = missingCurrency;
        game.FreezeUnfreezeGame(true);
        var wasOpen = screens.IsOpen(offerScreen);
        screens.Open(offerScreen);
        if (!wasOpen)
        {
            AudioManager.instance.PlayRequestedClip(storeOpenSound, 0.4f);
        }

        var language = SettingsManager.instance.selectedLanguage;
        var isBooster = DefinitionsManager.instance.rewards.TryGet(missingCurrency, out var kind) && kind.isBooster;
        offerScreenTitleText.Content = isBooster ? SettingsManager.Text(TextKeys.StoreTitleBoosters)
            : MissingTitle(missingCurrency, amount, CollectionManager.instance.RequestAmount(missingCurrency), language);
        var ids = missingCurrency switch
        {
            RewardKinds.SpecialCurrency => diamondOfferIds,
            RewardKinds.Ticket => ticketOfferIds,
            _ when isBooster => boostersGroupIds,
            _ => null,
        };
        if (ids is null)
        {
            Scene.Log.Error("No offers for " + missingCurrency);
            BuildElements([], offerScreenContentHolder);
            return;
        }
        BuildElements(ids, offerScreenContentHolder);
    }

    /// <summary>The offers screen's close or back control: back to the offers beneath, or out with the game as it was.</summary>
    public void CloseOfferScreen()
    {
        stackedOfferScreenTypes.Remove(currentOfferScreenType);
        if (stackedOfferScreenTypes.Count > 0)
        {
            OpenOffersScreen(stackedOfferScreenTypes[^1], 0, false);
            return;
        }
        var game = GameManager.instance;
        game.FreezeUnfreezeGame(false);
        ScreenStack.instance.Close(offerScreen);
        game.topBar.SetActive(topBarStatusOnEnterOfferScreen);
        // The player gets the whole time of both countdowns back after looking at offers.
        GameManager.startOffersTimer = GameManager.startOffersTimerMax + 1f;
        GameManager.continueGameTimer = GameManager.continueGameTimerMax + 1f;
    }

    /// <summary>
    /// Empties the stack and hides the offers screen for the spinner, which takes over: the top bar goes back as
    /// it was, and the offers' own freeze is let go (the spinner holds a run itself while it is open).
    /// </summary>
    public void ForceCloseOffferScreen()
    {
        stackedOfferScreenTypes.Clear();
        if (IsOfferScreenShown)
        {
            ScreenStack.instance.Close(offerScreen);
            var game = GameManager.instance;
            game.FreezeUnfreezeGame(false);
            game.topBar.SetActive(topBarStatusOnEnterOfferScreen);
        }
    }

    /// <summary>Whether the end-of-run spinner offer shows after the run that just ended.</summary>
    public bool endGameOfferShown;

    /// <summary>Picks the end-of-run offer: the spinner, while advert spins are left, for a player past the first games.</summary>
    public void UpdateEndGameProduct(bool watchedMidroll)
    {
        endGameOfferSpinner.SetActive(false);
        var r = Scene.Random.Value;
        var adSpins = TimersManager.instance.GetMiscTimerInfo(TimersManager.miscTimerTypeAdSpinner, TimersManager.amountInfo);
        if (adSpins > 0)
        {
            endGameOfferSpinnerJackpotText.Content = UtilitiesManager.HandleBigNumbers(currentSpinnerJackpot, true) + " "
                + UtilitiesManager.GetTextSymbol(RewardKinds.Currency);
        }
        // One candidate today; with more, one of them would be chosen uniformly.
        endGameOfferShown = ShowsEndGameOffer(r, adSpins, CloudManager.instance.GetStat("gamesPlayed"), GameManager.playingFirstGame,
            CollectionManager.instance.RequestAmount(RewardKinds.Hiscore));
        endGameOfferSpinner.SetActive(endGameOfferShown);
    }

    /// <summary>
    /// Whether the end-of-run offer shows for a roll <paramref name="r"/> in [0, 1]: only with advert spins left, on
    /// 66 % of rolls, never in the first three games, the first game or with a best depth under 50.
    /// </summary>
    public static bool ShowsEndGameOffer(float r, long adSpinsLeft, int gamesPlayed, bool firstGame, int bestDepth) =>
        adSpinsLeft > 0 && r < endGameOfferChance && gamesPlayed >= 3 && !firstGame && bestDepth >= 50;

    /// <summary>The end-of-run spinner offer's button: the spinner screen, spinning at once with an advert spin.</summary>
    public void PressEndGameOfferSpinner()
    {
        endGameOfferSpinner.SetActive(false);
        OpenSpinnerScreen(true);
    }
}
