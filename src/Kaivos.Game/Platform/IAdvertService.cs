namespace Kaivos.Game.Platform;

/// <summary>How a rewarded advert ended: watched to the end, skipped, or it could not be shown.</summary>
public enum AdvertResult
{
    Finished,
    Skipped,
    Failed,
}

/// <summary>
/// The advertising service with rewarded adverts. Results are delivered on the main thread, never from
/// inside <see cref="Show"/> itself.
/// </summary>
public interface IAdvertService
{
    /// <summary>Sets the service up with the game's advertising id; called once, when the store starts.</summary>
    void Initialise(string gameId);

    /// <summary>Whether an advert of the placement can be shown now.</summary>
    bool IsReady(string placement);

    /// <summary>Shows an advert of the placement; <paramref name="completion"/> tells how it ended.</summary>
    void Show(string placement, Action<AdvertResult> completion);
}
