using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;
using Kaivos.Game.Platform;
using Kaivos.Game.Screens;

namespace Kaivos.Game.Store;

// Rewarded adverts: a product of the advert kind is credited once, and only when its advert was watched to the end.
public sealed partial class StoreManager
{
    public const string noAdvert = "None";

    /// <summary>The advertising placement of rewarded adverts.</summary>
    public const string rewardedVideoPlacement = "rewardedVideo";

    /// <summary>The id of the product the advert now showing pays for; "None" when none is.</summary>
    public string currentlyWatchingAdFor = noAdvert;

    /// <summary>The last product bought with an advert.</summary>
    public Product? currentlyWatchingAdForProduct;

    /// <summary>An advert is being shown: no second one may start.</summary>
    public bool adCheatPrevent;

    /// <summary>Covers the game while an advert is shown.</summary>
    [SceneRef] public SceneObject adWatchingScreen;

    // The product the showing advert pays for, taken (and so credited) by its first result only, and the
    // number of that advert: a late or repeated result of an earlier advert pays nothing.
    private Product? advertPaysFor;
    private int advertsStarted;

    /// <summary>Starts a rewarded advert for the product <paramref name="id"/>; nothing while another one is showing.</summary>
    public void WatchRewardedAd(string id)
    {
        if (GetProductWithId(id) is { } product)
        {
            WatchRewardedAd(product);
        }
        else
        {
            Scene.Log.Error("No product to watch an advert for: " + id);
        }
    }

    private void WatchRewardedAd(Product product)
    {
        if (adCheatPrevent)
        {
            // A second tap while the advert runs would otherwise swap the product the advert pays for.
            return;
        }
        adCheatPrevent = true;
        currentlyWatchingAdForProduct = product;
        ScreenStack.instance.Open(adWatchingScreen);
        if (adverts is { } service && service.IsReady(rewardedVideoPlacement))
        {
            currentlyWatchingAdFor = product.id;
            advertPaysFor = product;
            var number = ++advertsStarted;
            service.Show(rewardedVideoPlacement, result => AdvertEnded(number, result));
            return;
        }
        adCheatPrevent = false;
        currentlyWatchingAdFor = noAdvert;
        Scene.Log.Info("Ad not ready");
        ScreenStack.instance.Close(adWatchingScreen);
    }

    private void AdvertEnded(int number, AdvertResult result)
    {
        if (number != advertsStarted)
        {
            Scene.Log.Warning($"A result ({result}) of an earlier advert arrived late; nothing credited");
            return;
        }
        HandleShowResult(result);
    }

    /// <summary>The advert now showing ended: watched to the end it credits its product, once; otherwise nothing.</summary>
    public void HandleShowResult(AdvertResult result)
    {
        var product = advertPaysFor;
        advertPaysFor = null;
        if (product is null && !adCheatPrevent)
        {
            Scene.Log.Warning($"An advert result ({result}) arrived with no advert showing; nothing credited");
            return;
        }
        adCheatPrevent = false;
        currentlyWatchingAdFor = noAdvert;
        ScreenStack.instance.Close(adWatchingScreen);
        if (result == AdvertResult.Finished && product is not null)
        {
            Credit(product);
        }
    }

    /// <summary>
    /// Back on the advert cover: the advert asked for never came (or never reported back), so it ends as
    /// skipped: nothing credited, no timer use spent, and a report that still arrives later pays nothing.
    /// </summary>
    public void AbandonAdvert()
    {
        if (!adCheatPrevent)
        {
            ScreenStack.instance.Close(adWatchingScreen);
            return;
        }
        Scene.Log.Warning("The advert was left before it reported back; nothing credited");
        HandleShowResult(AdvertResult.Skipped);
    }

    /// <summary>
    /// Credits the product the advert now showing pays for, as a finished advert would, and ends that
    /// advert: once only. With no advert showing it credits nothing, however often it is called (the last
    /// advert product is remembered after its advert, but it was paid for then).
    /// </summary>
    public void RewardPlayerForAd() => HandleShowResult(AdvertResult.Finished);

    private void Credit(Product product)
    {
        using var change = CloudManager.instance.BeginChange();
        CreditProduct(product);
    }
}
