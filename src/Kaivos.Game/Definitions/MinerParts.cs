namespace Kaivos.Game.Definitions;

/// <summary>
/// The body parts of a miner's look: a miner's <see cref="Item.connectedAtlas"/> followed by a part's name
/// is the sprite of that part, as miner_digger_ and head make miner_digger_head.
/// </summary>
public static class MinerParts
{
    public const string Head = "head";
    public const string Neck = "neck";
    public const string Body = "body";
    public const string Pants0 = "pants0";
    public const string Pants1 = "pants1";
    public const string Shoe = "shoe";
    public const string Hand = "hand";

    /// <summary>
    /// The parts every look has. A look may add a neck and the two pieces of each trouser leg; without them the
    /// body's own picture shows its neck and trousers.
    /// </summary>
    public static readonly string[] Required = [Head, Body, Shoe, Hand];
}
