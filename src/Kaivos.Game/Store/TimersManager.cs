using System.Collections;
using Kaivos.Engine.Scene;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;

namespace Kaivos.Game.Store;

/// <summary>Real-time timers of the spinner and the advert rewards.</summary>
public sealed class TimersManager : Manager<TimersManager>
{
    public const string miscTimerTypeFreeSpinner = TimerKinds.FreeSpinner;
    public const string miscTimerTypeAdSpinner = TimerKinds.AdSpinner;
    public const string miscTimerTypeDiamondAd = TimerKinds.DiamondAd;

    /// <summary>The profile key of every timer's state.</summary>
    public const string timersKey = "Timers";

    public const string timeInfo = "Time";
    public const string amountInfo = "Amount";

    public void SubLoaded()
    {

        // No timers to take from the profile until the spinner and advert rewards are in the game.

    }

    /// <summary>
    /// The "Time" or "Amount" of a timer kind from the profile; 0 when the timers, the kind or the entry are
    /// absent, and 0 (logged) for a stored value that is not a whole number, so one damaged value never stops a purchase.
    /// </summary>
    public long GetMiscTimerInfo(string timerType, string infoType)
    {
        if (CloudManager.instance?.Read(timersKey) is not IDictionary timers || timers[timerType] is not IDictionary entry)
        {
            return 0;
        }
        var stored = entry[infoType];
        if (stored is null)
        {
            return 0;
        }
        if (ProfileValues.TryParseLong(stored, out var v))
        {
            return v;
        }
        Scene.Log.Error($"Timer {timerType} {infoType} holds {stored}, which is not a number; read as 0");
        return 0;
    }

    /// <summary>Stores the "Time" or "Amount" of a timer kind; unknown kinds and infos are logged and ignored.</summary>
    public void SetMiscTimerInfo(string timerType, string infoType, long newState)
    {
        if (!TimerKinds.All.Contains(timerType))
        {
            Scene.Log.Error("Unexpected timer type " + timerType);
            return;
        }
        if (infoType != timeInfo && infoType != amountInfo)
        {
            Scene.Log.Error("Unexpected info type " + infoType);
            return;
        }
        var cloud = CloudManager.instance;
        var timers = CopyOfMap(cloud.Read(timersKey));
        var entry = CopyOfMap(timers.TryGetValue(timerType, out var e) ? e : null);
        entry[infoType] = newState;
        timers[timerType] = entry;
        cloud.Write(timersKey, timers);
    }

    /// <summary>One use of the timer spent (never below 0); the store rebuilds so a product out of uses disappears.</summary>
    public void ConsumeMiscTimer(string timerType)
    {
        StoreManager.instance.storeRebuildRequired = true;
        SetMiscTimerInfo(timerType, amountInfo, Math.Max(0, GetMiscTimerInfo(timerType, amountInfo) - 1));
    }

    private static Dictionary<string, object?> CopyOfMap(object? stored) =>
        stored is IDictionary map ? ProfileValues.CopyMap(map) : new Dictionary<string, object?>(StringComparer.Ordinal);
}
