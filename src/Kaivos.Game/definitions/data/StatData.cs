namespace Kaivos.Game.Definitions.Data;

#pragma warning disable IDE1006 // property names mirror the data file's keys

/// <summary>A stat as written in a data file, before its name is checked.</summary>
internal sealed class StatData
{
    public string? statType { get; set; }
    public int? statLevel { get; set; }
}
