using System.Numerics;

namespace Kaivos.Game.World;

/// <summary>
/// The two wandering cavern shapes generation carves: a circle and a short horizontal line. A position
/// of exactly (0, 0) stands for no shape yet.
/// </summary>
public sealed class CavernState
{
    public Vector2 Centre;
    public float Radius;
    public Vector2 LinePos;
    public float LineLength;

    public void Clear()
    {
        Centre = Vector2.Zero;
        LinePos = Vector2.Zero;
    }
}
