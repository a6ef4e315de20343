using System.Collections;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Store;

#pragma warning disable IDE1006 // the lower-case field names are the ones the rest of the game uses

/// <summary>
/// The real-time refill timers that ration the free spin (one a local day), the advert spins (three a local
/// hour) and the diamond advert (two a local hour). Each kind keeps its uses left and its next refill moment
/// in the profile, so both survive restarts; once a second, outside a run, every kind whose moment has
/// passed is refilled and the time until the next spin is shown.
/// </summary>
public sealed class TimersManager : Manager<TimersManager>
{
    public const string miscTimerTypeFreeSpinner = TimerKinds.FreeSpinner;
    public const string miscTimerTypeAdSpinner = TimerKinds.AdSpinner;
    public const string miscTimerTypeDiamondAd = TimerKinds.DiamondAd;
    public const string timeInfo = "Time";
    public const string amountInfo = "Amount";
    public const string timersKey = "Timers";

    /// <summary>Uses left after a refill, by kind: a refill sets them, left-over uses never add up.</summary>
    public const int freeSpinnerUses = 1;
    public const int adSpinnerUses = 3;
    public const int diamondAdUses = 2;

    /// <summary>The time until the next spin on the store's spinner panel; optional, as a scene without the store screen has none.</summary>
    [SceneRef(Optional = true)] public Text? storeSpinnerTimerText;

    /// <summary>The same time on the spinner screen.</summary>
    [SceneRef] public Text spinnerScreenSpinnerTimerText;

    public readonly List<string> miscTimerTypes = [miscTimerTypeFreeSpinner, miscTimerTypeAdSpinner, miscTimerTypeDiamondAd];

    /// <summary>The stored "Time" of each kind of <see cref="miscTimerTypes"/>, at the same index.</summary>
    public readonly List<long> miscTimerCachedTicks = [0L, 0L, 0L];

    // The order the loop refills in.
    private static readonly string[] RefillOrder = [miscTimerTypeDiamondAd, miscTimerTypeFreeSpinner, miscTimerTypeAdSpinner];

    private float untilNextLoop;
    private int shownSecondsLeft = -1;

    /// <summary>
    /// The stored "Time" or "Amount" of a kind; 0 when the timers, the kind or the entry are absent. A value that
    /// is not a number is logged and read as 0 (the next loop writes a sound one back): throwing here would stop
    /// every screen that asks.
    /// </summary>
    public long GetMiscTimerInfo(string timerType, string infoType)
    {
        if (!TryStored(timerType, infoType, out var stored))
        {
            return 0;
        }
        if (ProfileValues.TryParseLong(stored, out var value))
        {
            return value;
        }
        Scene.Log.Error($"Timer {timerType} {infoType} holds {stored}, which is not a number; read as 0");
        return 0;
    }

    public void SetMiscTimerInfo(string timerType, string infoType, long newState)
    {
        if (!miscTimerTypes.Contains(timerType))
        {
            Scene.Log.Error("Unexpected timer type " + timerType);
            return;
        }
        if (infoType is not (timeInfo or amountInfo))
        {
            Scene.Log.Error("Unexpected info type " + infoType);
            return;
        }
        var cloud = CloudManager.instance;
        var timers = ProfileValues.Map(cloud.yourData, timersKey) is { } stored ? ProfileValues.CopyMap(stored) : new Dictionary<string, object?>(StringComparer.Ordinal);
        var entry = timers.TryGetValue(timerType, out var kind) && kind is IDictionary kindMap
            ? ProfileValues.CopyMap(kindMap)
            : new Dictionary<string, object?>(StringComparer.Ordinal);
        entry[infoType] = newState;
        timers[timerType] = entry;
        cloud.Write(timersKey, timers);
        SetCachedTicks("SetMiscTimerInfo");
    }

    /// <summary>Spends one use of a kind; uses never go below 0.</summary>
    public void ConsumeMiscTimer(string timerType)
    {
        StoreManager.instance.storeRebuildRequired = true;
        SetMiscTimerInfo(timerType, amountInfo, Math.Max(0L, GetMiscTimerInfo(timerType, amountInfo) - 1));
    }

    public void HandleTimer(string type, string actionType, float timeSeconds)
    {
        Scene.Log.Info("Handling timer.. " + type + " " + actionType + " " + timeSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (actionType != "Ready")
        {
            return;
        }
        StoreManager.instance.storeRebuildRequired = true;
        switch (type)
        {
            case miscTimerTypeFreeSpinner:
                SetMiscTimerInfo(type, amountInfo, freeSpinnerUses);
                StoreManager.instance.UpdateSpinnerScreen();
                break;
            case miscTimerTypeAdSpinner:
                SetMiscTimerInfo(type, amountInfo, adSpinnerUses);
                StoreManager.instance.UpdateSpinnerScreen();
                break;
            case miscTimerTypeDiamondAd:
                SetMiscTimerInfo(type, amountInfo, diamondAdUses);
                break;
            default:
                Scene.Log.Error("Unexpected timer type " + type);
                break;
        }
        // A spin come back shows on its counters at once, not at the next visit of the menu.
        if (NotiBallsManager.TryGet(out var balls))
        {
            balls.UpdateNotiBalls();
        }
    }

    /// <summary>Refreshes the cached refill moments from the profile. The argument names the caller, for reading logs.</summary>
    public void SetCachedTicks(string source)
    {
        for (var i = 0; i < miscTimerTypes.Count; i++)
        {
            miscTimerCachedTicks[i] = GetMiscTimerInfo(miscTimerTypes[i], timeInfo);
        }
    }

    public long GetCachedTicks(string timerType)
    {
        var i = miscTimerTypes.IndexOf(timerType);
        if (i < 0)
        {
            Scene.Log.Error("Unexpected timer type");
            return 0;
        }
        return miscTimerCachedTicks[i];
    }

    /// <summary>Whole seconds until the kind's next refill; 0 once it has passed and for a text that names no kind.</summary>
    public int GetTimeLeft(string type)
    {
        var i = miscTimerTypes.IndexOf(type);
        return i < 0 ? 0 : TimerMoments.SecondsUntil(miscTimerCachedTicks[i], Scene.Clock.Now);
    }

    public static string FloatIntoTime(float entrySeconds, bool limited) => TimerMoments.FloatIntoTime(entrySeconds, limited);

    /// <summary>The profile is in memory: take the stored refill moments.</summary>
    public void SubLoaded() => SetCachedTicks("SubLoaded");

    protected override void OnPublished() => untilNextLoop = 0f;

    // The once-a-second loop rides on the frame with unscaled time: it is not slowed by a frozen run, and the
    // first pass runs on the first frame.
    protected override void Update()
    {
        untilNextLoop -= Scene.Time.UnscaledDeltaTime;
        if (untilNextLoop > 0f)
        {
            return;
        }
        untilNextLoop += 1f;
        if (untilNextLoop <= 0f)
        {
            // After a long stall one pass catches up; the loop does not run once per missed second.
            untilNextLoop = 1f;
        }
        TimersUpdateLoop();
    }

    /// <summary>One pass of the timers: repairs unreadable values, refills every kind whose moment has passed, shows the time left.</summary>
    public void TimersUpdateLoop()
    {
        if (!CloudManager.TryGet(out var cloud) || !cloud.IsAuthenticated() || !cloud.loadedData || GameManager.TryGet(out _) && GameManager.gameOn)
        {
            return;
        }
        RepairUnreadable();
        var now = Scene.Clock.Now;
        foreach (var kind in RefillOrder)
        {
            // Strictly later: at the refill moment itself nothing happens yet.
            if (now.Ticks > GetCachedTicks(kind))
            {
                var next = kind == miscTimerTypeFreeSpinner ? TimerMoments.NextMidnight(now) : TimerMoments.NextFullHour(now);
                SetMiscTimerInfo(kind, timeInfo, next);
                HandleTimer(kind, "Ready", 0f);
            }
        }
        var left = Math.Min(GetTimeLeft(miscTimerTypeFreeSpinner), GetTimeLeft(miscTimerTypeAdSpinner));
        if (left != shownSecondsLeft)
        {
            // PERF: the text is made only when the second it shows changes.
            shownSecondsLeft = left;
            var text = FloatIntoTime(left, true);
            spinnerScreenSpinnerTimerText.Content = text;
            if (storeSpinnerTimerText is not null)
            {
                storeSpinnerTimerText.Content = text;
            }
        }
    }

    // A stored Time or Amount that is not a number (a damaged or hand-edited save) reads as 0; writing the 0 back
    // means the damage is reported once and the profile holds numbers again. A Time of 0 refills at once below.
    private void RepairUnreadable()
    {
        foreach (var kind in miscTimerTypes)
        {
            foreach (var info in (ReadOnlySpan<string>)[timeInfo, amountInfo])
            {
                if (TryStored(kind, info, out var stored) && !ProfileValues.TryParseLong(stored, out _))
                {
                    Scene.Log.Error($"Timer {kind} {info} holds {stored}, which is not a number; repaired as 0");
                    SetMiscTimerInfo(kind, info, 0);
                }
            }
        }
    }

    private bool TryStored(string timerType, string infoType, out object? stored)
    {
        stored = null;
        return CloudManager.TryGet(out var cloud)
               && ProfileValues.Map(cloud.yourData, timersKey) is { } timers
               && timers.Contains(timerType) && timers[timerType] is IDictionary kind
               && kind.Contains(infoType) && (stored = kind[infoType]) is not null;
    }
}
