namespace Kaivos.Game.Definitions;

/// <summary>
/// The body parts of a miner's look: a miner's <see cref="Item.connectedAtlas"/> followed by a part's name
/// is the sprite of that part, as miner_digger_ and head make miner_digger_head.
/// </summary>
public static class MinerParts
{
    public const string Head = "head";
    public const string Body = "body";

    /// <summary>The parts every look has.</summary>
    public static readonly string[] Required = [Head, Body];
}
