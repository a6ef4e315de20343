using Kaivos.Engine.Content;
using Kaivos.Game.Online;
using Kaivos.Game.Tests.Definitions;

namespace Kaivos.Game.Tests.Online;

/// <summary>The "top N %" estimate and the authored curve it comes from.</summary>
public sealed class PlacementTests
{
    [Theory]
    // best depth, board's best, the curve's value, the ratio the curve must be asked for, placement shown
    [InlineData(50, 100, 0.004f, 0.5f, 1)] // rounds to 0, raised to 1
    [InlineData(50, 100, 0.95f, 0.5f, 90)] // 95 is more than is ever shown
    [InlineData(50, 100, 0.125f, 0.5f, 12)] // halves go to the even neighbour
    [InlineData(50, 100, 0.135f, 0.5f, 14)]
    [InlineData(300, 100, 0.02f, 1f, 2)] // deeper than the board's best: the ratio stops at 1
    [InlineData(40, 1, 0.3f, 1f, 30)] // an empty board leaves its best at 1
    [InlineData(0, 100, -0.2f, 0f, 1)]
    public void Placement(int best, long top, float curveValue, float expectedRatio, int expected)
    {
        float? asked = null;
        var placement = CloudManager.Placement(best, top, ratio =>
        {
            asked = ratio;
            return curveValue;
        });
        Assert.Equal(expectedRatio, asked!.Value, 5);
        Assert.Equal(expected, placement);
    }

    [Fact]
    public void The_curve_runs_between_its_points_and_the_shipped_one_spans_top_1_to_90()
    {
        var curve = PlacementCurve.Parse("""{"placementCurve": [{"ratio": 0.2, "top": 0.8}, {"ratio": 0.6, "top": 0.2}]}""");
        Assert.Equal(0.8f, curve.Evaluate(0f), 5);
        Assert.Equal(0.5f, curve.Evaluate(0.4f), 5);
        Assert.Equal(0.2f, curve.Evaluate(1f), 5);

        var shipped = PlacementCurve.Load(CatalogueFixture.ShippedContentRoot);
        Assert.Equal(1, CloudManager.Placement(100, 100, shipped.Evaluate));
        Assert.Equal(90, CloudManager.Placement(0, 100, shipped.Evaluate));
    }

    [Theory]
    [InlineData("""{"placementCurve": []}""", 0, "missing or empty")]
    [InlineData("{\n\"placementCurve\": [\n{\"ratio\": 0, \"top\": 1},\n{\"ratio\": 0.5}\n]}", 4, "point 1: both 'ratio' and 'top' are needed")]
    [InlineData("{\n\"placementCurve\": [\n{\"ratio\": 0, \"top\": 1.5}\n]}", 3, "must both lie in 0..1")]
    [InlineData("{\n\"placementCurve\": [\n{\"ratio\": 0.5, \"top\": 1},\n{\"ratio\": 0.5, \"top\": 0}\n]}", 4, "must be above the one before")]
    [InlineData("""{"placementCurve": [{"ratio": 0, "top": 1, "slope": 2}]}""", 1, "slope")]
    public void A_broken_curve_names_the_file_and_the_line(string json, int line, string fault)
    {
        var e = Assert.Throws<ContentException>(() => PlacementCurve.Parse(json));
        Assert.Equal(PlacementCurve.FilePath, e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(fault, e.Message);
    }
}
