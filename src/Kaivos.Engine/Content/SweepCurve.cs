namespace Kaivos.Engine.Content;

/// <summary>How a pitch glides from its start to its end frequency.</summary>
public enum SweepCurve
{
    /// <summary>Equal steps in semitones; sounds even to the ear.</summary>
    Exponential,
    Linear,
}
