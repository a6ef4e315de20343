using System.Collections;
using Kaivos.Engine.Routines;
using Kaivos.Engine.Scene;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Platform;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;

namespace Kaivos.Game.Online;

public sealed partial class CloudManager
{
    /// <summary>The longest wait between two tries of a save that keeps failing.</summary>
    public const float MaxSaveRetrySeconds = 60f;

    private Routine? saveRoutine;
    // Frame ends the waiting save still waits for (0: none waits); every write sets it back to two.
    private int saveFrameEnds;
    private Routine? retryRoutine;
    private StorageProblem? saveFailure;
    private int failedSaves;
    private IReadOnlyList<ProfileRepairEntry> untoldRepairs = [];

    // Changes open now, and whether a save was asked for while one was open.
    private int openChanges;
    private bool saveHeldByChange;

    /// <summary>
    /// Opens one profile change: until the returned scope is disposed no save is written, so the saved profile
    /// holds all of the change or none of it (a purchase's price and its items). Changes may nest; the save
    /// asked for inside runs once the outermost one ends.
    /// </summary>
    public ProfileChange BeginChange()
    {
        openChanges++;
        return new ProfileChange(this);
    }

    /// <summary>A change is open: saves wait for its end.</summary>
    public bool InChange => openChanges > 0;

    internal void EndChange()
    {
        if (openChanges == 0)
        {
            return;
        }
        openChanges--;
        if (openChanges == 0 && saveHeldByChange)
        {
            saveHeldByChange = false;
            SaveGameToCloud();
        }
    }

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

    /// <summary>
    /// Adds to a stored whole number (a balance) and saves it. The sum stops at the 32-bit limits rather than
    /// wrapping round; a stored value that is not a 32-bit number is left as it is for a look.
    /// </summary>
    public void AddToAmount(string key, long amount)
    {
        var stored = Read(key);
        if (stored is not null && !ProfileValues.TryParseInt(stored, out _))
        {
            Scene.Log.Error($"Profile value {key} holds {stored}, which is not a whole number the game can add to; not changed");
            return;
        }
        Write(key, ProfileValues.Boxed((int)Math.Clamp(ReadAmount(key) + amount, int.MinValue, int.MaxValue)));
    }

    /// <summary>The last save that failed, while no later one has succeeded; null when everything is saved.</summary>
    public StorageProblem? SaveFailure() => saveFailure;

    /// <summary>
    /// For leaving the game: a save still waiting for its frames is made now. The host then lets the store
    /// finish and asks <see cref="SaveFailure"/> whether progress is left unsaved.
    /// </summary>
    public void SaveNow()
    {
        if (openChanges > 0)
        {
            // Half a change is never written; it is saved as soon as it is whole.
            saveHeldByChange = true;
            return;
        }
        if (saveFrameEnds > 0 || retryRoutine is { IsRunning: true })
        {
            StopRoutine(retryRoutine);
            retryRoutine = null;
            saveFrameEnds = 0;
            SaveYourData();
        }
    }

    private bool switchingAccount;

    /// <summary>
    /// This device is about to sign in to another account (a transfer code): what waits to be saved is saved now
    /// for the account it belongs to, and nothing more is saved until the other account's profile is loaded.
    /// </summary>
    public void BeginAccountSwitch()
    {
        SaveNow();
        saveFrameEnds = 0;
        switchingAccount = true;
    }

    /// <summary>The switch did not happen: saving goes on for the account still signed in.</summary>
    public void CancelAccountSwitch()
    {
        if (switchingAccount)
        {
            switchingAccount = false;
            SaveGameToCloud();
        }
    }

    /// <summary>Puts the save off to the second frame end from now: all writes of this frame and the next end in one document write.</summary>
    public void SaveGameToCloud()
    {
        if (openChanges > 0)
        {
            saveHeldByChange = true;
            return;
        }
        saveFrameEnds = 2;
        if (saveRoutine is not { IsRunning: true })
        {
            saveRoutine = StartRoutine(SaveGame());
        }
    }

    // Counts the frame ends since the last write and writes at the second. It stays running between saves:
    // PERF: a routine started for every save would cost its allocation each time a balance changes in a run
    // (a booster spent, a coin picked up); counting down in one that lasts costs nothing.
    private IEnumerator SaveGame()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (saveFrameEnds > 0 && --saveFrameEnds == 0)
            {
                SaveYourData();
            }
        }
    }

    /// <summary>The save itself: the whole profile, with its owner's id, replaces the user's document.</summary>
    internal void SaveYourData()
    {
        // Signed out while the save waited: there is no owner to write for, and "None" is nobody's document.
        // While the device changes accounts the map in memory is the old account's: it must not land on the new one.
        if (!loadedData || !IsAuthenticated() || SaveProblem() is not null || unsavedSession || switchingAccount)
        {
            return;
        }
        if (openChanges > 0)
        {
            saveHeldByChange = true;
            return;
        }
        var uid = CurrentUid();
        yourData["userId"] = uid;
        db.Set(usersKey, uid, yourData, Saved);
    }

    /// <summary>
    /// A failed save is logged and told to the player (once per kind of trouble); the map in memory stays
    /// authoritative and is saved again after a wait that doubles with each failure, until a save succeeds.
    /// </summary>
    private void Saved(DocumentWrite result)
    {
        if (result.Succeeded)
        {
            if (saveFailure is { } was)
            {
                Scene.Log.Info($"Progress saved again to {was.Path} after {failedSaves} failed saves");
            }
            saveFailure = null;
            failedSaves = 0;
            return;
        }
        failedSaves++;
        saveFailure = result.Problem ?? new StorageProblem("the save file", StorageTrouble.IoError, "the write failed");
        var wait = MathF.Min(MaxSaveRetrySeconds, MathF.Pow(2f, Math.Min(failedSaves - 1, 6)));
        Scene.Log.Error($"Saving progress failed ({failedSaves} in a row), kept in memory and tried again in {wait:0} s: {saveFailure}");
        if (retryRoutine is not { IsRunning: true } && SaveProblem() is null)
        {
            retryRoutine = StartRoutine(RetrySave(wait));
        }
    }

    private IEnumerator RetrySave(float seconds)
    {
        yield return Wait.Unscaled(seconds);
        SaveYourData();
    }

    /// <summary>Reads the signed-in user's document; called every time a user becomes signed in.</summary>
    public void LoadYourUser()
    {
        var uid = CurrentUid();
        db.Get(usersKey, uid, ReadSource.Default, read =>
        {
            if (unsavedSession)
            {
                // The player gave up waiting and plays unsaved: a read that answers late changes nothing.
                return;
            }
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
                ShowSignInTrouble(TextKeys.SignInTroubleReadFailed, read.Error);
            }
        });
    }

    /// <summary>Continues sign-in once the profile is in memory.</summary>
    public void Loaded()
    {
        UpdateLoadingBar("Loaded");
        // Repaired first: a damaged best depth (-5) would lose to an empty guest map and the whole profile with it.
        untoldRepairs = [];
        RepairProfile();
        // A guest who linked an account that already had a profile keeps whichever went deeper.
        if (HiscoreForComparison(cachedDataOnTransition, "guest") > HiscoreForComparison(yourData, "loaded"))
        {
            yourData = cachedDataOnTransition;
            RepairProfile();
            SaveGameToCloud();
        }
        loadedData = true;
        switchingAccount = false;
        TimersManager.instance.SubLoaded();
        CollectionManager.instance.SubLoaded();
        StoreManager.instance.SubLoaded();
        Scene.Log.Info("Login state: SUBS LOADED");
        LoadGameSettings();
    }

    /// <summary>Repairs made to the profile at its last load that the player has not been told of yet.</summary>
    public IReadOnlyList<ProfileRepairEntry> UntoldRepairs() => untoldRepairs;

    /// <summary>The player was told of the repairs (the notice shows them once).</summary>
    public void RepairsTold() => untoldRepairs = [];

    /// <summary>
    /// Brings the loaded profile to what the game can use before any manager reads it; each repair is logged,
    /// kept for the notice and saved, so the next load finds nothing to repair and the player is told once.
    /// </summary>
    private void RepairProfile()
    {
        var repairs = ProfileRepair.Repair(yourData, ProfileShape.Of(DefinitionsManager.instance));
        if (repairs.Count == 0)
        {
            return;
        }
        foreach (var repair in repairs)
        {
            Scene.Log.Warning($"Profile of {CurrentUid()} repaired: {repair}");
        }
        untoldRepairs = [.. untoldRepairs, .. repairs];
        SaveGameToCloud();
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
