using Kaivos.Engine.Platform;
using Kaivos.Game.Platform;

namespace Kaivos.Desktop.Services;

/// <summary>
/// The desktop has no advertising service yet: no advert is ever ready, which the store treats as it does
/// a phone with no advert loaded (nothing is credited). Said once in the log; an advert asked for anyway
/// ends as failed, a frame later, as a real one would.
/// </summary>
public sealed class AdvertsNotReady(MainThreadDispatcher dispatcher, EngineLog log) : IAdvertService
{
    private bool told;

    public void Initialise(string gameId) => Tell();

    public bool IsReady(string placement)
    {
        Tell();
        return false;
    }

    public void Show(string placement, Action<AdvertResult> completion)
    {
        Tell();
        dispatcher.Post(() => completion(AdvertResult.Failed));
    }

    private void Tell()
    {
        if (!told)
        {
            told = true;
            log.Info("Adverts: there are none on the desktop, so every advert is not ready");
        }
    }
}
