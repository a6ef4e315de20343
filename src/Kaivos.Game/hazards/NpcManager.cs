using System.Numerics;
using Kaivos.Engine.Scene;
using Kaivos.Game.World;

namespace Kaivos.Game.Hazards;

public sealed class NpcManager : Manager<NpcManager>
{

    public void DeactivateAll()
    {
    }

    /// <summary>
    /// Places at most one creature for a block being generated: one of the band's dangers, or one of its
    /// other creatures when <paramref name="misc"/>.
    /// </summary>
    public void SpawnNpc(NodeScript node, bool empty, Vector2 pos, int biomeLevel, bool misc)
    {
    }
}
