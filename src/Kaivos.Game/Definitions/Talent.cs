using Kaivos.Engine.Rendering;

namespace Kaivos.Game.Definitions;

/// <summary>A talent; its position in the talent list is the key its level is stored under.</summary>
public sealed class Talent
{
    public required IReadOnlyList<string> names { get; init; }

    public Sprite? talentImage { get; init; }

    /// <summary>The stat each level of the talent raises.</summary>
    public required statType talentStat { get; init; }

    /// <summary>What one level adds to <see cref="talentStat"/>.</summary>
    public required int statsPerTalentLevel { get; init; }

    public override string ToString() => names.Count > 0 ? names[0] : "talent";
}
