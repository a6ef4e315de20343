/*
 * Reads one talent entry, its stat and image still names; a missing statsPerTalentLevel stays
 * null.
 */
namespace Kaivos.Game.Definitions.Data;

internal sealed class TalentData
{
    public string[]? names { get; set; }
    public string? talentImage { get; set; }
    public string? talentStat { get; set; }
    public int? statsPerTalentLevel { get; set; }
}
