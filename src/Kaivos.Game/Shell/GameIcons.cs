using Kaivos.Engine.Rendering;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Shell;

/// <summary>The game's inline icons: "&lt;sprite=0&gt;" diamond, 1 coin, 2 ticket, 3 crystal.</summary>
public static class GameIcons
{
    public const int Diamond = 0;
    public const int Coin = 1;
    public const int Ticket = 2;
    public const int Crystal = 3;

    /// <summary>The sprites every "&lt;sprite=N&gt;" tag of the game's texts draws, from the interface atlas.</summary>
    public static InlineIcons From(SpriteAtlas atlas) =>
        new(atlas.Get("icon_diamond"), atlas.Get("icon_coin"), atlas.Get("icon_ticket"), atlas.Get("icon_crystal"));
}
