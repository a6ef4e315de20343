using Kaivos.Engine.Scene;

namespace Kaivos.Game.World;

/// <summary>One liquid cell. Only its release back to the idle pool exists so far.</summary>
public sealed class LiquidScript : Behaviour
{
    /// <summary>A cell has just been placed and activated where a liquid starts or spreads.</summary>
    public void OnSpawn()
    {
    }

    /// <summary>Moves the cell to the idle liquid pool and deactivates it.</summary>
    public void Disable()
    {
        if (NodeManager.instance is { } nodes)
        {
            nodes.ReleaseLiquid(this);
            return;
        }
        SceneObject.SetActive(false);
    }
}
