namespace Kaivos.Game.Definitions;

/// <summary>What one source (an item or a talent level) adds to one stat.</summary>
public sealed class Stat
{
    public required statType statType { get; init; }

    /// <summary>The amount added to that stat.</summary>
    public required int statLevel { get; init; }

    public override string ToString() => $"{statType} {statLevel:+#;-#;0}";
}
