using Kaivos.Engine.Scene;

namespace Kaivos.Game.Hazards;

public sealed class NpcManager : Behaviour
{
    public static NpcManager? instance;

    public void DeactivateAll()
    {
    }
}
