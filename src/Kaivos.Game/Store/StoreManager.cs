using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;
using Kaivos.Game.Platform;

namespace Kaivos.Game.Store;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>
/// Products, the store screen, offers, the spinner and adverts. Buying is one entry point,
/// <see cref="BuyProduct"/>, and crediting one routine, <see cref="CreditProduct"/>.
/// </summary>
public sealed partial class StoreManager : Manager<StoreManager>
{
    /// <summary>The scrolling content of the store screen; its layout is rebuilt after every update.</summary>
    [SceneRef] public SceneObject storeMainGroup;

    /// <summary>A store element, copied when a group needs another.</summary>
    [SceneRef] public SceneObject storeElementPrefab;

    [SceneRef] public SceneObject diamondsContentGroup;
    [SceneRef] public SceneObject boostersContentGroup;
    [SceneRef] public SceneObject ticketsContentGroup;

    /// <summary>The catalogue, from the definitions.</summary>
    public List<Product> products = [];

    /// <summary>The groups are rebuilt at the next <see cref="UpdateStore"/>: a timer ran out or refilled, or the language changed.</summary>
    public bool storeRebuildRequired = true;

    [SceneRef] public SceneObject storeScreen;

    /// <summary>The advertising service that pays for <see cref="purchaseType.Ad"/> products.</summary>
    public IAdvertService? adverts;

    /// <summary>The game's id with the advertising service, a setting of the build.</summary>
    public string advertisingGameId = "kaivos-desktop";

    /// <summary>The store groups, in order, with the product ids each shows.</summary>
    public static readonly IReadOnlyList<string> diamondsGroupIds = ["Diamonds0"];
    public static readonly IReadOnlyList<string> boostersGroupIds = ["Bombs1", "Dynamites1", "Drills1", "Hammers1"];
    public static readonly IReadOnlyList<string> ticketsGroupIds = ["Tickets1", "Tickets2", "Tickets3"];

    /// <summary>The store's one registration with the advertising service, made as the scene is built.</summary>
    public void SetUpAdverts(IAdvertService service)
    {
        adverts = service;
        service.Initialise(advertisingGameId);
    }

    /// <summary>Takes what it holds from the profile once it is loaded.</summary>
    public void SubLoaded()
    {
        UpdateStore();
        // A chest paid for before the game closed, and not claimed in full, opens first; a kept spin's chest queues
        // behind it. Optional: a scene that keeps only the profile (a tool, a test) has no chest screen; it stays kept.
        if (Collection.ChestManager.TryGet(out var chests))
        {
            chests.OpenUnopenedChests();
        }
        CreditKeptSpin();
    }

    /// <summary>A run ended without a continue: the end-of-run offer is picked, with no advert before it.</summary>
    public void ShowMidroll() => UpdateEndGameProduct(false);
}
