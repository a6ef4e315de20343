/*
 * Pairs one cause with its texts, both null when left out.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class EndReasonData
{
    public string? cause { get; set; }
    public string[]? texts { get; set; }
}
