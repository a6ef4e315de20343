namespace Kaivos.Game.Definitions;

/// <summary>The real-time timers that ration products: each holds uses left and the moment it refills.</summary>
public static class TimerKinds
{
    /// <summary>One free spin of the daily spinner per local day.</summary>
    public const string FreeSpinner = "FreeSpinner";

    /// <summary>Advert-paid spins, refilled every local hour.</summary>
    public const string AdSpinner = "AdSpinner";

    /// <summary>Advert-paid store products, refilled every local hour.</summary>
    public const string DiamondAd = "DiamondAd";

    public static readonly IReadOnlyList<string> All = [FreeSpinner, AdSpinner, DiamondAd];
}
