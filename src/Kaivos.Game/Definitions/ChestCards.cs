namespace Kaivos.Game.Definitions;

/// <summary>
/// What a chest's reward cards hold besides an accessory: the kind its coin card pays, and the draw of its
/// booster card, the first entry whose bound is above a roll in [0, 100].
/// </summary>
public sealed class ChestCards
{
    public required RewardKind coins { get; init; }
    public required IReadOnlyList<ChestCardDraw> boosterCard { get; init; }
}

/// <summary>One outcome of a booster card: <paramref name="amount"/> of <paramref name="kind"/> when the roll is below <paramref name="below"/>.</summary>
public sealed record ChestCardDraw(RewardKind kind, int amount, float below);
