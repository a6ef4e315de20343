namespace Kaivos.Game.Definitions;

/// <summary>
/// Where an item's world object sits on the run's character. The object's name says it: "worn_" followed by
/// the place and the item's own part, as in worn_head_leather_cap. The sprite of that name is drawn in the
/// frame of the part it hangs on (the head for head and face, the body for the rest, the grip for the tool and
/// the hand), so the picture alone decides where on that part it shows.
/// </summary>
public enum WornPlace
{
    None = 0,
    /// <summary>Behind the body: bags, cloaks.</summary>
    Back,
    /// <summary>Over the body: plates, belts and what hangs from them, shoes.</summary>
    Body,
    /// <summary>Over the body and what it wears: scarves, necklaces.</summary>
    Neck,
    /// <summary>Over the head: caps, hoods, circlets, headlamps.</summary>
    Head,
    /// <summary>Over the head and its headgear: masks, lenses, goggles.</summary>
    Face,
    /// <summary>The held tool, swung about the grip.</summary>
    Tool,
    /// <summary>Over the tool's grip: gloves and rings.</summary>
    Hand,
}

public static class WornPlaces
{
    public const string Prefix = "worn_";

    private static readonly (string Name, WornPlace Place)[] Names =
    [
        ("back_", WornPlace.Back), ("body_", WornPlace.Body), ("neck_", WornPlace.Neck), ("head_", WornPlace.Head),
        ("face_", WornPlace.Face), ("tool_", WornPlace.Tool), ("hand_", WornPlace.Hand),
    ];

    /// <summary>The place a world object's name gives; <see cref="WornPlace.None"/> when it names none.</summary>
    public static WornPlace Of(string worldObject)
    {
        if (!worldObject.StartsWith(Prefix, StringComparison.Ordinal))
        {
            return WornPlace.None;
        }
        foreach (var (name, place) in Names)
        {
            if (string.CompareOrdinal(worldObject, Prefix.Length, name, 0, name.Length) == 0 && worldObject.Length > Prefix.Length + name.Length)
            {
                return place;
            }
        }
        return WornPlace.None;
    }

    /// <summary>The names a world object may start with, for messages.</summary>
    public static string Known() => string.Join(", ", Names.Select(n => Prefix + n.Name));
}
