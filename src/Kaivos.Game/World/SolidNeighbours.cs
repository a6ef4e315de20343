namespace Kaivos.Game.World;

/// <summary>Which of a cell's eight neighbours are solid (a missing node counts as solid).</summary>
[Flags]
public enum SolidNeighbours
{
    None = 0,
    Up = 1,
    Down = 2,
    Right = 4,
    Left = 8,
    UpLeft = 16,
    UpRight = 32,
    DownLeft = 64,
    DownRight = 128,
}
