using Kaivos.Engine.Scene;

namespace Kaivos.Game.World;

/// <summary>
/// The liquid tick over every live cell: cells that left the streamed window are released, the rest
/// flow fullest first. The lists are kept between ticks so a tick allocates nothing once warm.
/// </summary>
public sealed class LiquidFlow
{
    private readonly NodeManager nodes;
    private readonly List<LiquidScript> order = [];

    public LiquidFlow(NodeManager nodes)
    {
        this.nodes = nodes;
    }

    public void Tick()
    {
        var pool = nodes.liquidPool;
        order.Clear();
        for (var i = 0; i < pool.ChildCount; i++)
        {
            if (pool.GetChild(i).GetComponent<LiquidScript>() is { } cell)
            {
                order.Add(cell);
            }
        }
        // A cell whose node was streamed away has nothing to stand in any more.
        for (var i = order.Count - 1; i >= 0; i--)
        {
            if (nodes.NodeAtCell(order[i].CellX, order[i].CellY) is null)
            {
                order[i].Disable();
                order.RemoveAt(i);
            }
        }
        SortFullestFirst(order);
        // Cells made during the tick wait for the next one; a cell that dried up is still stepped.
        for (var i = 0; i < order.Count; i++)
        {
            order[i].UpdateLiquid(this);
        }
        order.Clear();
    }

    /// <summary>Fullest first; among equal levels the later cell goes first.</summary>
    internal static void SortFullestFirst(List<LiquidScript> cells)
    {
        for (var i = 1; i < cells.Count; i++)
        {
            var c = cells[i];
            var j = i;
            while (j > 0 && cells[j - 1].liquidLevel <= c.liquidLevel)
            {
                cells[j] = cells[j - 1];
                j--;
            }
            cells[j] = c;
        }
    }

    /// <summary>The cell holds an open node.</summary>
    public bool IsOpen(int x, int y) => nodes.IsCellEmpty(x, y);

    /// <summary>The live liquid cell standing at (x, y), or null.</summary>
    public LiquidScript? CellAt(int x, int y)
    {
        var pool = nodes.liquidPool;
        for (var i = 0; i < pool.ChildCount; i++)
        {
            var o = pool.GetChild(i);
            if (o.ActiveSelf && o.GetComponent<LiquidScript>() is { } cell && cell.CellX == x && cell.CellY == y)
            {
                return cell;
            }
        }
        return null;
    }

    /// <summary>An empty cell of <paramref name="from"/>'s kind placed at (x, y), ready to receive liquid.</summary>
    public LiquidScript Spread(LiquidScript from, int x, int y)
    {
        var cell = nodes.TakeLiquid(from.SceneObject.Name) ?? nodes.AdoptLiquid(SceneObject.Instantiate(from, nodes.liquidPool));
        var o = cell.SceneObject;
        o.Name = from.SceneObject.Name;
        cell.liquidType = from.liquidType;
        cell.liquidLevel = 0f;
        o.Position = new System.Numerics.Vector3(x, y, from.SceneObject.Position.Z);
        o.SetActive(true);
        return cell;
    }
}
