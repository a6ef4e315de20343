namespace Kaivos.Game.Platform;

/// <summary>The analytics service: named custom events, each carrying one named whole number.</summary>
public interface IAnalytics
{
    void CustomEvent(string name, string parameter, int value);
}
