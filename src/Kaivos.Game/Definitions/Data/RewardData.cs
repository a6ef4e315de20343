/*
 * Holds one amount kind as written, with its names, icons and sound still text.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class RewardData
{
    public string? kind { get; set; }
    public string? field { get; set; }
    public string[]? names { get; set; }
    /// <summary>
    /// Null when left out, which differs from a written grant of 0.
    /// </summary>
    public int? startingGrant { get; set; }
    public string? icon { get; set; }
    public string? textIcon { get; set; }
    public string? sound { get; set; }
    public float? cooldown { get; set; }
    public bool dimWhenEmpty { get; set; }
    public float? symbolGrowth { get; set; }
    public string? negativeLog { get; set; }
}
