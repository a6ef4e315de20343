using Kaivos.Game.World;
using N = Kaivos.Game.World.SolidNeighbours;

namespace Kaivos.Game.Tests.World;

public sealed class BlockOutlineTests
{
    [Theory]
    // neighbours, open, surface -> top-left, top-right, bottom-left, bottom-right
    [InlineData(N.None, false, false, false, false, false, false)] // a lone block rounds every corner
    [InlineData(N.Up, false, false, true, true, false, false)]
    [InlineData(N.DownLeft, false, false, false, false, true, false)] // a diagonal alone squares its corner
    [InlineData(N.Left | N.Down, false, false, true, false, true, true)]
    [InlineData(N.Up | N.Left, true, false, true, false, false, false)] // an open cell fillets where both sides are solid
    [InlineData(N.Up | N.UpLeft, true, false, false, false, false, false)] // a diagonal never makes a fillet
    [InlineData(N.Up | N.Left | N.Right | N.Down, true, false, true, true, true, true)]
    [InlineData(N.Up | N.Left | N.Right | N.Down, true, true, false, false, true, true)] // no fillets hang from the sky
    public void Corners(N around, bool open, bool surface, bool tl, bool tr, bool bl, bool br) =>
        Assert.Equal(new BlockOutline(tl, tr, bl, br), BlockOutline.Of(around, open, surface));
}
