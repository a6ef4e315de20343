using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Shell;

/// <summary>The small "new" markers on menu buttons.</summary>
public sealed class NotiBallsManager : Manager<NotiBallsManager>
{

    public void UpdateNotiBalls()
    {

        // The menu has no "new" markers yet; they come with the menu's own screens.

    }

    public void HandleNewItems(Item item, bool add)
    {

        // Nothing is marked new until the menu has its markers.

    }
}
