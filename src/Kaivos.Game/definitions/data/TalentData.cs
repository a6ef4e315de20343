/*
 * Holds one talent as read; the nullable amount keeps a missing number distinct from a written 0.
 */
namespace Kaivos.Game.Definitions.Data;

#pragma warning disable IDE1006 // property names mirror the data file's keys

internal sealed class TalentData
{
    public string[]? names { get; set; }
    public string? talentImage { get; set; }
    public string? talentStat { get; set; }
    public int? statsPerTalentLevel { get; set; }
}
