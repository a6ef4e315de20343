using Kaivos.Engine.Scene;

namespace Kaivos.Game.Store;

/// <summary>Real-time timers of the spinner and the advert rewards.</summary>
public sealed class TimersManager : Manager<TimersManager>
{

    public void SubLoaded()
    {

        // No timers to take from the profile until the spinner and advert rewards are in the game.

    }
}
