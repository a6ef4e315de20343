using Kaivos.Engine.Platform;

namespace Kaivos.Game.Platform;

/// <summary>Analytics switched off, or a platform without any: events are dropped, and the first one says so in the log.</summary>
public sealed class NoAnalytics(EngineLog log, string why) : IAnalytics
{
    private bool told;

    public void CustomEvent(string name, string parameter, int value)
    {
        if (!told)
        {
            told = true;
            log.Info($"Analytics events are not kept ({why}); the first was {name}");
        }
    }
}
