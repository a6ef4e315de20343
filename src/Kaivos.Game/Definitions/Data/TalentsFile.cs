/*
 * Wraps the talent list, whose positions are the stored talent keys.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class TalentsFile
{
    public TalentData[]? talents { get; set; }
}
