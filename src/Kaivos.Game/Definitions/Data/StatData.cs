namespace Kaivos.Game.Definitions.Data;

/// <summary>A stat as written in a data file, before its name is checked.</summary>
internal sealed class StatData
{
    public string? statType { get; set; }
    public int? statLevel { get; set; }
}
