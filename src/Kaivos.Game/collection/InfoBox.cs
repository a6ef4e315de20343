using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Collection;

/// <summary>A small box of extra information next to what it explains: a tooltip, an item's details.</summary>
public sealed class InfoBox : Component
{
    public Text? descText;

    protected override void RemapReferences(CloneMap map) => descText = map.Remap(descText);
}
