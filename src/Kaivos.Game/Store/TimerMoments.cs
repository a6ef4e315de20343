using System.Globalization;

namespace Kaivos.Game.Store;

/// <summary>
/// The plain rules of the refill timers: when the next refill falls on the local clock, how long is left
/// until a stored moment, and the short duration text the timers show.
/// </summary>
public static class TimerMoments
{
    /// <summary>The start (00:00:00) of the local day after <paramref name="now"/>, in ticks of the local clock.</summary>
    public static long NextMidnight(DateTime now) => now.Date.Ticks + TimeSpan.TicksPerDay;

    /// <summary>The next full local hour after <paramref name="now"/> (minutes and seconds zero), in ticks of the local clock.</summary>
    public static long NextFullHour(DateTime now) => now.Ticks - now.Ticks % TimeSpan.TicksPerHour + TimeSpan.TicksPerHour;

    /// <summary>Whole seconds from <paramref name="now"/> until the moment <paramref name="ticks"/>, truncated; never below 0.</summary>
    public static int SecondsUntil(long ticks, DateTime now)
    {
        var left = (ticks - now.Ticks) / TimeSpan.TicksPerSecond;
        return left <= 0 ? 0 : (int)Math.Min(left, int.MaxValue);
    }

    /// <summary>
    /// The short form of a duration: "1d 1h " (days and hours, ending with a space) from a day up, "1h 2m" from an
    /// hour, "2m 5s" from a minute, "59s" below that, and "-" for a negative one.
    /// </summary>
    public static string FloatIntoTime(float entrySeconds, bool limited)
    {
        if (entrySeconds < 0f || float.IsNaN(entrySeconds))
        {
            return "-";
        }
        var total = (long)Math.Min(entrySeconds, (float)long.MaxValue);
        var days = total / 86400;
        var r1 = total - days * 86400;
        var hours = r1 / 3600;
        var r2 = r1 - hours * 3600;
        var minutes = r2 / 60;
        var seconds = r2 % 60;
        var c = CultureInfo.InvariantCulture;
        if (total >= 86400)
        {
            return limited ? $"{days.ToString(c)}d {hours.ToString(c)}h " : $"{days.ToString(c)}d {hours.ToString(c)}h {minutes.ToString(c)}m {seconds.ToString(c)}s";
        }
        if (r1 >= 3600)
        {
            return limited ? $"{hours.ToString(c)}h {minutes.ToString(c)}m" : $"{hours.ToString(c)}h {minutes.ToString(c)}m {seconds.ToString(c)}s";
        }
        return r2 >= 60 ? $"{minutes.ToString(c)}m {seconds.ToString(c)}s" : $"{seconds.ToString(c)}s";
    }
}
