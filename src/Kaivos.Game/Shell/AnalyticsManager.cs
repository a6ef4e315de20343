using Kaivos.Engine.Scene;
using Kaivos.Game.Platform;

namespace Kaivos.Game.Shell;

/// <summary>Forwards the game's few named events (a continue, a product credited, loot sold) to the analytics service.</summary>
public sealed class AnalyticsManager : Manager<AnalyticsManager>
{
    /// <summary>Wired from the platform's services before the scene starts.</summary>
    public IAnalytics analytics = null!;

    /// <summary>One event named <paramref name="eventType"/> whose one entry is <paramref name="additionalString"/> = <paramref name="additionalNum"/>.</summary>
    public void AnalyticsEvent(string eventType, string additionalString, int additionalNum) =>
        analytics.CustomEvent(eventType, additionalString, additionalNum);
}
