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

    // The spots of each place, from the one drawn first (furthest back) to the one drawn last. One spot holds
    // one thing: a second cap does not go over the first, but a lamp on the brow goes over the cap, and boots
    // and a belt share the body. The miner's own body and head are drawn between their place's spots and the
    // places in front of them.
    private static readonly (WornPlace Place, string[] Spots)[] SpotsByPlace =
    [
        (WornPlace.Back, ["cloak", "bag", "lamp"]),
        (WornPlace.Body, ["plate", "belt", "charm", "feet", "lamp"]),
        (WornPlace.Neck, ["scarf", "pendant"]),
        (WornPlace.Head, ["hat", "plume", "goggles", "lamp"]),
        (WornPlace.Face, ["face"]),
        (WornPlace.Tool, ["pickaxe"]),
        (WornPlace.Hand, ["glove", "ring"]),
    ];

    /// <summary>The spots of <paramref name="place"/>, back to front; none for <see cref="WornPlace.None"/>.</summary>
    public static IReadOnlyList<string> SpotsOf(WornPlace place)
    {
        foreach (var (p, spots) in SpotsByPlace)
        {
            if (p == place)
            {
                return spots;
            }
        }
        return [];
    }

    /// <summary>
    /// Where a worn thing is drawn among everything on the character, 0 furthest back: the places back to front
    /// (the body's own picture after the back, the head's after the neck), each place's spots in their order.
    /// -1 for a spot the place does not have.
    /// </summary>
    public static int DrawPosition(WornPlace place, string spot)
    {
        var position = 0;
        foreach (var (p, spots) in SpotsByPlace)
        {
            if (p == WornPlace.Body)
            {
                position++;
            }
            if (p == WornPlace.Head)
            {
                position++;
            }
            for (var i = 0; i < spots.Length; i++)
            {
                if (p == place && string.Equals(spots[i], spot, StringComparison.Ordinal))
                {
                    return position;
                }
                position++;
            }
        }
        return -1;
    }

    /// <summary>Where the miner's body picture is drawn: after everything on the back.</summary>
    public static int BodyPosition => SpotsOf(WornPlace.Back).Count;

    /// <summary>Where the miner's head picture is drawn: after the body and the neck.</summary>
    public static int HeadPosition => BodyPosition + 1 + SpotsOf(WornPlace.Body).Count + SpotsOf(WornPlace.Neck).Count;

    /// <summary>How many draw positions the character has in all.</summary>
    public static int PositionCount => HeadPosition + 1 + SpotsOf(WornPlace.Head).Count + SpotsOf(WornPlace.Face).Count
                                       + SpotsOf(WornPlace.Tool).Count + SpotsOf(WornPlace.Hand).Count;
}
