using Kaivos.Engine.Scene;

namespace Kaivos.Game.Shell;

/// <summary>Named events for the analytics service. On the desktop they go to the game's log file.</summary>
public sealed class AnalyticsManager : Manager<AnalyticsManager>
{
    public void AnalyticsEvent(string eventType, string additionalString, int additionalNum) =>
        Scene.Log.Info($"Analytics: {eventType} {additionalString} {additionalNum}");
}
