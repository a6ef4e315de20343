/*
 * Holds the spinner's sections as written, in file order.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class SpinnerFile
{
    public SpinnerSectionData?[]? sections { get; set; }
}

internal sealed class SpinnerSectionData
{
    public string? kind { get; set; }
    /// <summary>
    /// Null when left out, so a section without an amount differs from one giving 0.
    /// </summary>
    public int? amount { get; set; }
    public double? perBestOre { get; set; }
    public string? chest { get; set; }
    public int? tier { get; set; }
    public bool jackpot { get; set; }
}
