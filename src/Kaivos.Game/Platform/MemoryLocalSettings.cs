namespace Kaivos.Game.Platform;

/// <summary>Preferences kept in memory only: for tests and for runs without a settings file.</summary>
public sealed class MemoryLocalSettings : ILocalSettings
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public int GetInt(string key, int fallback = 0) => values.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value) => values[key] = value;

    public bool HasKey(string key) => values.ContainsKey(key);

    public void DeleteAll() => values.Clear();
}
