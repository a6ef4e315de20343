using System.Text.Json;
using System.Text.Json.Serialization;
using Kaivos.Engine.Content;
using Kaivos.Game.Definitions.Data;

namespace Kaivos.Game.Online;

/// <summary>
/// The competition panel's estimate of a placement: from the player's best depth as a share of the board's
/// best (0 to 1) to the share of players at least that deep, by straight lines between authored points.
/// Read and checked at start: a fault names the file, the point and its line.
/// </summary>
public sealed class PlacementCurve
{
    public const string FilePath = "data/competition.json";

    private static readonly JsonSerializerOptions Options = new(JsonDataFile.DefaultOptions)
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    private readonly (float Ratio, float Top)[] points;

    private PlacementCurve((float, float)[] points) => this.points = points;

    /// <summary>The curve at <paramref name="ratio"/>; outside the first and last point it keeps their value.</summary>
    public float Evaluate(float ratio)
    {
        if (ratio <= points[0].Ratio)
        {
            return points[0].Top;
        }
        for (var i = 1; i < points.Length; i++)
        {
            var (r, top) = points[i];
            if (ratio <= r)
            {
                var (r0, top0) = points[i - 1];
                return top0 + (top - top0) * ((ratio - r0) / (r - r0));
            }
        }
        return points[^1].Top;
    }

    public static PlacementCurve Load(string contentRoot) => Parse(Definitions.CatalogueLoader.ReadFile(contentRoot, FilePath));

    public static PlacementCurve Parse(string json)
    {
        var data = JsonDataFile.Parse<CompetitionFile>(FilePath, json, Options);
        if (data.placementCurve is not { Length: > 0 } list)
        {
            throw new ContentException(FilePath, 0, "the list 'placementCurve' is missing or empty");
        }
        var lines = EntryLines.Of(json, "placementCurve");
        var points = new (float, float)[list.Length];
        for (var i = 0; i < list.Length; i++)
        {
            var line = i < lines.Length ? lines[i] : 0;
            var p = list[i] ?? throw new ContentException(FilePath, line, $"point {i}: the entry is null");
            if (p.ratio is not { } ratio || p.top is not { } top)
            {
                throw new ContentException(FilePath, line, $"point {i}: both 'ratio' and 'top' are needed");
            }
            if (ratio is < 0f or > 1f || top is < 0f or > 1f)
            {
                throw new ContentException(FilePath, line, $"point {i}: ratio {ratio} and top {top} must both lie in 0..1");
            }
            if (i > 0 && ratio <= points[i - 1].Item1)
            {
                throw new ContentException(FilePath, line, $"point {i}: ratio {ratio} must be above the one before ({points[i - 1].Item1})");
            }
            points[i] = (ratio, top);
        }
        return new PlacementCurve(points);
    }

    private sealed class CompetitionFile
    {
        public PointData?[]? placementCurve { get; set; }
    }

    private sealed class PointData
    {
        public float? ratio { get; set; }
        public float? top { get; set; }
    }
}
