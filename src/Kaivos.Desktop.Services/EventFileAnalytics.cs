using System.Text.Json;
using Kaivos.Engine.Platform;
using Kaivos.Game.Platform;

namespace Kaivos.Desktop.Services;

/// <summary>
/// Analytics on the desktop: each event is one JSON line appended to a file in the state folder (time,
/// event, parameter, value), for the player to read or delete. Nothing leaves the machine. A file that cannot
/// be written is told once in the log; the game goes on and the events after it are dropped.
/// </summary>
public sealed class EventFileAnalytics(string path, IClock clock, EngineLog log) : IAnalytics
{
    public const string FileName = "events.jsonl";

    private bool broken;

    public string Path { get; } = System.IO.Path.GetFullPath(path);

    public void CustomEvent(string name, string parameter, int value)
    {
        if (broken)
        {
            return;
        }
        // The writer escapes every quote and line break, so an event is always exactly one line.
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", clock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            json.WriteString("parameter", parameter);
            json.WriteNumber("value", value);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            using var file = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            broken = true;
            log.Warning($"Analytics events cannot be written to {Path}, so they are dropped this session: {e.Message}");
        }
    }
}
