using Kaivos.Game.Platform;

namespace Kaivos.Game.Store;

/// <summary>
/// Rewarded adverts where there is no advert network: our own full-screen card (a tip with a piece of the
/// game's art) that runs for <see cref="seconds"/> with a countdown and a skip control. Watched to the end it
/// reports finished, skipped it reports skipped; with no card in the scene, or one already showing, it is not ready.
/// </summary>
public sealed class HouseAdverts(MainThreadDispatcher dispatcher) : IAdvertService
{
    /// <summary>How long the card runs before it counts as watched.</summary>
    public const float DefaultSeconds = 5f;

    public float seconds = DefaultSeconds;

    private HouseAdvertCard? card;

    public string GameId { get; private set; } = "";

    /// <summary>The card adverts show on; null until a scene is built.</summary>
    public HouseAdvertCard? Card => card;

    /// <summary>The card of the scene being built; a new scene brings its own.</summary>
    public void Attach(HouseAdvertCard shownOn) => card = shownOn;

    public void Initialise(string gameId) => GameId = gameId;

    public bool IsReady(string placement) => card is { SceneObject.IsDestroyed: false, Showing: false };

    public void Show(string placement, Action<AdvertResult> completion)
    {
        if (!IsReady(placement))
        {
            dispatcher.Post(() => completion(AdvertResult.Failed));
            return;
        }
        card!.Play(seconds, completion);
    }
}
