using System.Text.Json;
using Kaivos.Documents;
using Kaivos.Engine.Platform;
using Kaivos.Game.Platform;

namespace Kaivos.Desktop.Services;

/// <summary>
/// Device preferences in one small JSON object of key → integer in the config folder. Every change replaces
/// the file whole (temp file, flushed to disk, renamed over the old one) on a background thread, so the
/// main thread never waits for the disk and a crash leaves the old or the new file. A file that cannot be
/// read is reported and left alone: the preferences then start empty and are not saved this session.
/// </summary>
public sealed class JsonFileLocalSettings : ILocalSettings, IDisposable
{
    public const string FileName = "settings.json";

    /// <summary>A handful of keys fits in a few hundred bytes; anything near this is not a settings file.</summary>
    public const int MaxBytes = 64 * 1024;

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly EngineLog log;
    private readonly object gate = new();
    private byte[]? pending;
    private bool writing;
    private string? lastWriteError;

    public JsonFileLocalSettings(string path, EngineLog log)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        Load();
    }

    public string Path { get; }

    public StorageProblem? Problem { get; private set; }

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        if (values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }
        values[key] = value;
        Save();
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteAll()
    {
        values.Clear();
        Save();
    }

    /// <summary>Blocks until the latest change is on disk.</summary>
    public void Flush()
    {
        lock (gate)
        {
            while (writing)
            {
                Monitor.Wait(gate);
            }
        }
        ReportWriteError();
    }

    public void Dispose() => Flush();

    private void Load()
    {
        using var doc = SmallFile.ReadJson(Path, MaxBytes, out var unreadable);
        if (doc is null)
        {
            if (unreadable is not null)
            {
                Unusable(unreadable);
            }
            return;
        }
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            Damaged($"it holds {doc.RootElement.ValueKind} where key → number pairs belong");
            return;
        }
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var v))
            {
                Damaged($"the value of \"{p.Name}\" is not a whole number");
                return;
            }
            if (!values.TryAdd(p.Name, v))
            {
                // Which of the two was meant cannot be told; rewriting the file would drop one for good.
                Damaged($"the key \"{p.Name}\" appears twice");
                return;
            }
        }
    }

    private void Damaged(string reason) => Unusable(new StorageProblem(Path, StorageTrouble.Damaged, reason));

    private void Unusable(StorageProblem problem)
    {
        values.Clear();
        Problem = problem;
        log.Error($"Settings file unusable, kept as it is; settings are not saved this session: {Problem}");
    }

    private void Save()
    {
        if (Problem is not null)
        {
            return;
        }
        ReportWriteError();
        var bytes = JsonSerializer.SerializeToUtf8Bytes(values);
        lock (gate)
        {
            pending = bytes;
            if (writing)
            {
                return; // the running writer takes the newest bytes when it is done
            }
            writing = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(static s => s.WriteLoop(), this, preferLocal: false);
    }

    private void WriteLoop()
    {
        while (true)
        {
            byte[]? bytes;
            lock (gate)
            {
                bytes = pending;
                pending = null;
                if (bytes is null)
                {
                    writing = false;
                    Monitor.PulseAll(gate);
                    return;
                }
            }
            try
            {
                AtomicFile.Write(Path, bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                lock (gate)
                {
                    lastWriteError = e.Message;
                }
            }
        }
    }

    /// <summary>The log is the main thread's: a failed background write is told on the next change or flush.</summary>
    private void ReportWriteError()
    {
        string? error;
        lock (gate)
        {
            error = lastWriteError;
            lastWriteError = null;
        }
        if (error is not null)
        {
            log.Warning($"Settings could not be saved to {Path}: {error}");
        }
    }
}
