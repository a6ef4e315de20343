using Kaivos.Engine.Rendering;
using Kaivos.Game.Definitions;

namespace Kaivos.Game.Collection;

/// <summary>
/// A miner's look: the body-part sprites of an atlas whose names start with <see cref="Prefix"/> (a miner's
/// <see cref="Item.connectedAtlas"/>), as miner_digger_ and head make miner_digger_head.
/// </summary>
public readonly record struct MinerLook(SpriteAtlas Atlas, string Prefix)
{
    public bool TryGet(string part, out Sprite sprite) => Atlas.TryGet(Prefix + part, out sprite);
}
