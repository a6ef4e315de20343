namespace Kaivos.Game.World;

/// <summary>
/// The corner pieces a cell shows. A solid block rounds no corner that touches solid ground: a corner
/// shows where either side or the diagonal is solid. An open cell shows a fillet where both sides are
/// solid; the surface row hangs no fillets from the sky.
/// </summary>
public readonly record struct BlockOutline(bool TopLeft, bool TopRight, bool BottomLeft, bool BottomRight)
{
    public static BlockOutline Of(SolidNeighbours n, bool open, bool surface)
    {
        bool Has(SolidNeighbours side) => (n & side) != 0;
        var u = Has(SolidNeighbours.Up);
        var d = Has(SolidNeighbours.Down);
        var l = Has(SolidNeighbours.Left);
        var r = Has(SolidNeighbours.Right);
        if (!open)
        {
            return new BlockOutline(
                u || l || Has(SolidNeighbours.UpLeft),
                u || r || Has(SolidNeighbours.UpRight),
                l || d || Has(SolidNeighbours.DownLeft),
                r || d || Has(SolidNeighbours.DownRight));
        }
        return new BlockOutline(u && l && !surface, u && r && !surface, l && d, r && d);
    }
}
