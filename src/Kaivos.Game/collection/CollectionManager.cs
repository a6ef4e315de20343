using Kaivos.Engine.Scene;

namespace Kaivos.Game.Collection;

public sealed class CollectionManager : Behaviour
{
    public static CollectionManager? instance;

    public long RequestAmount(string kind) => 0;
}
