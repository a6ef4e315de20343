using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Shell;

/// <summary>The small "new" markers on menu buttons.</summary>
public sealed class NotiBallsManager : Manager<NotiBallsManager>
{

    public void UpdateNotiBalls()
    {
    }

    public void HandleNewItems(Item item, bool add)
    {
    }
}
