namespace Kaivos.Game.Shell;

/// <summary>The main menu's sections, left to right; the menu starts on <see cref="Home"/>.</summary>
public static class MenuSections
{
    public const int Store = 0;
    public const int Items = 1;
    public const int Home = 2;
    public const int Talents = 3;
    public const int Count = 4;
}
