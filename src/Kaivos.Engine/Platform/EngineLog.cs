namespace Kaivos.Engine.Platform;

/// <summary>The engine log. Failures are written here; nothing is thrown to the player.</summary>
public sealed class EngineLog(ILogSink sink)
{
    public ILogSink Sink { get; set; } = sink;

    public void Info(string message) => Sink.Write(LogLevel.Info, message);

    public void Warning(string message) => Sink.Write(LogLevel.Warning, message);

    public void Error(string message) => Sink.Write(LogLevel.Error, message);
}
