namespace Kaivos.Game.Platform;

/// <summary>The device's own key → integer preferences (language, sound, guides), apart from the profile.</summary>
public interface ILocalSettings
{
    /// <summary>The stored value, or <paramref name="fallback"/> when the key was never set.</summary>
    int GetInt(string key, int fallback = 0);

    void SetInt(string key, int value);

    bool HasKey(string key);

    void DeleteAll();

    /// <summary>Set when the stored preferences could not be read: they then live in memory only for this session.</summary>
    StorageProblem? Problem => null;
}
