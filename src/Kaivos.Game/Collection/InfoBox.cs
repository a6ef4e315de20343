using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Collection;

/// <summary>A small box of extra information next to what it explains: a tooltip, an item's details.</summary>
public sealed class InfoBox : Component
{
    [SceneRef] public Text descText;
}
