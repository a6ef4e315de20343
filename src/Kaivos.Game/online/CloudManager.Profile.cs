using System.Collections;
using Kaivos.Engine.Routines;
using Kaivos.Engine.Scene;
using Kaivos.Game.Collection;
using Kaivos.Game.Platform;
using Kaivos.Game.Store;

namespace Kaivos.Game.Online;

public sealed partial class CloudManager
{
    private Routine? saveRoutine;

    /// <summary>Sets one profile value and schedules a save. With nobody signed in nothing happens, not even in memory.</summary>
    public void Write(string key, object? value)
    {
        if (!IsAuthenticated())
        {
            return;
        }
        if (!DocumentCodec.IsStorable(value, out var problem))
        {
            // Refused here: a value the store cannot hold would fail every later save of the whole profile.
            Scene.Log.Error($"Profile value {key} refused: {problem}");
            return;
        }
        yourData[key] = value;
        SaveGameToCloud();
    }

    /// <summary>The value stored under the key, or null.</summary>
    public object? Read(string key) => yourData.TryGetValue(key, out var v) ? v : null;

    /// <summary>The value as a 32-bit integer; 0 when absent or when its text is not one.</summary>
    public int ReadAmount(string key) => ProfileValues.TryParseInt(Read(key), out var v) ? v : 0;

    /// <summary>Adds <paramref name="amount"/> to a running total of the "stats" map, or sets it when not <paramref name="increment"/>.</summary>
    public void AddStat(string key, int amount, bool increment)
    {
        var stats = StatsForWriting();
        var current = 0;
        if (stats.TryGetValue(key, out var stored) && !ProfileValues.TryParseInt(stored, out current))
        {
            // Adding to a number that cannot be read would overwrite it with a guess; leave it for a look.
            Scene.Log.Error($"Stat {key} holds {stored}, which is not a number; not changed");
            return;
        }
        stats[key] = increment ? amount + current : amount;
        Write("stats", stats);
    }

    /// <summary>A running total of the "stats" map; 0 when the map or the key is absent.</summary>
    public int GetStat(string key)
    {
        if (ProfileValues.Map(yourData, "stats") is not { } stats || !stats.Contains(key))
        {
            return 0;
        }
        var stored = stats[key];
        if (!ProfileValues.TryParseInt(stored, out var v))
        {
            Scene.Log.Error($"Stat {key} holds {stored}, which is not a number; read as 0");
            return 0;
        }
        return v;
    }

    /// <summary>Restarts the save routine: all writes of this frame and the next end in one document write.</summary>
    public void SaveGameToCloud()
    {
        StopRoutine(saveRoutine);
        saveRoutine = StartRoutine(SaveGame());
    }

    private IEnumerator SaveGame()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        SaveYourData();
    }

    /// <summary>The save itself: the whole profile, with its owner's id, replaces the user's document.</summary>
    internal void SaveYourData()
    {
        // Signed out while the save waited: there is no owner to write for, and "None" is nobody's document.
        if (!loadedData || db is null || !IsAuthenticated() || SaveProblem() is not null)
        {
            return;
        }
        var uid = CurrentUid();
        yourData["userId"] = uid;
        // A failed write is left alone: the map stays authoritative and the next write saves it all again.
        db.Set(usersKey, uid, yourData);
    }

    /// <summary>Reads the signed-in user's document; called every time a user becomes signed in.</summary>
    public void LoadYourUser()
    {
        if (db is null)
        {
            Scene.Log.Error("No document store: the profile cannot be loaded");
            return;
        }
        var uid = CurrentUid();
        db.Get(usersKey, uid, ReadSource.Default, read =>
        {
            if (read.Succeeded)
            {
                // A missing document keeps the map in memory: a guest's progress carries over to a newly linked account.
                if (read.Exists)
                {
                    yourData = read.Fields!;
                }
                Loaded();
            }
            else if (SaveProblem() is { } problem)
            {
                // The save file is damaged and stays as it is: play this session on the profile in memory, unsaved.
                Scene.Log.Error($"Profile of {uid} not loaded; this session is not saved: {problem}");
                Loaded();
            }
            else
            {
                Scene.Log.Error($"Profile of {uid} could not be read: {read.Error}");
            }
        });
    }

    /// <summary>Continues sign-in once the profile is in memory.</summary>
    public void Loaded()
    {
        UpdateLoadingBar("Loaded");
        // A guest who linked an account that already had a profile keeps whichever went deeper.
        if (HiscoreForComparison(cachedDataOnTransition, "guest") > HiscoreForComparison(yourData, "loaded"))
        {
            yourData = cachedDataOnTransition;
            SaveGameToCloud();
        }
        loadedData = true;
        TimersManager.instance.SubLoaded();
        CollectionManager.instance.SubLoaded();
        StoreManager.instance.SubLoaded();
        Scene.Log.Info("Login state: SUBS LOADED");
        LoadGameSettings();
    }

    /// <summary>Empties the profile; the next save leaves only the erased mark and the owner's id.</summary>
    public void EraseYourData()
    {
        yourData = new Dictionary<string, object?>(StringComparer.Ordinal);
        Write("deleted", 1);
    }

    private int HiscoreForComparison(Dictionary<string, object?> data, string which)
    {
        if (!data.TryGetValue("hiscore", out var stored) || stored is null)
        {
            return 0;
        }
        if (ProfileValues.TryParseInt(stored, out var v))
        {
            return v;
        }
        // Stopping sign-in here would leave the player at the sign-in screen on every launch.
        Scene.Log.Error($"The {which} profile's hiscore {stored} is not a number; compared as 0");
        return 0;
    }

    /// <summary>The "stats" map to change; a new one when it is absent or not a map.</summary>
    private Dictionary<string, object?> StatsForWriting()
    {
        if (yourData.TryGetValue("stats", out var v))
        {
            if (v is Dictionary<string, object?> own)
            {
                return own;
            }
            if (v is IDictionary other)
            {
                var copy = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (DictionaryEntry e in other)
                {
                    if (e.Key is string k)
                    {
                        copy[k] = e.Value;
                    }
                }
                return copy;
            }
        }
        return new Dictionary<string, object?>(StringComparer.Ordinal);
    }
}
