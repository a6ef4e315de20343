using Kaivos.Engine.Scene;

namespace Kaivos.Game.Shell;

/// <summary>Named events for the analytics service.</summary>
public sealed class AnalyticsManager : Manager<AnalyticsManager>
{

    public void AnalyticsEvent(string eventType, string additionalString, int additionalNum)
    {
    }
}
