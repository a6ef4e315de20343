namespace Kaivos.Game.Definitions;

/// <summary>
/// One section of the daily spinner's wheel: what it pays, how much, and its tier (the section's colour and the
/// odds of landing on it). A coin section may scale with the best ore of the deepest band reached.
/// </summary>
public sealed class SpinnerSection
{
    /// <summary>The kind the section is paid in: an amount kind of the reward table, or <see cref="ChestKind"/>.</summary>
    public required string kind { get; init; }

    /// <summary>The fixed amount, when <see cref="perBestOre"/> is 0.</summary>
    public int amount { get; init; }

    /// <summary>The amount as a multiple of the best ore's worth (0.5 is half of it, rounded down); 0 for a fixed amount.</summary>
    public double perBestOre { get; init; }

    /// <summary>The chest a chest section opens.</summary>
    public ChestType chest { get; init; }

    /// <summary>0 to 5: the section's colour and the odds of a spin landing in its tier.</summary>
    public int tier { get; init; }

    /// <summary>The section whose amount is the spinner's advertised jackpot.</summary>
    public bool jackpot { get; init; }

    /// <summary>The kind of a section that opens a chest rather than paying an amount.</summary>
    public const string ChestKind = "Chest";
}
