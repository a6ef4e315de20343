namespace Kaivos.Game.Definitions;

#pragma warning disable IDE1006 // field names are the catalogue's own vocabulary, shared with the data files

/// <summary>What one source (an item or a talent level) adds to one stat.</summary>
public sealed class Stat
{
    public required statType statType { get; init; }

    /// <summary>The amount added to that stat.</summary>
    public required int statLevel { get; init; }

    public override string ToString() => $"{statType} {statLevel:+#;-#;0}";
}
