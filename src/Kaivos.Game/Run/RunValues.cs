namespace Kaivos.Game.Run;

/// <summary>
/// The run's class-wide values (read by node generation, offers and the miner's collider through
/// <see cref="GameManager"/>'s static properties). One set is made with each run controller, so a scene
/// starts from these initial values whatever an earlier scene in the process left behind.
/// </summary>
public sealed class RunValues
{
    /// <summary>What is read while no run controller is published; nothing ever writes it.</summary>
    internal static readonly RunValues Idle = new();

    public float liquidUpdateRate;
    public float continueGameTimer;
    public float continueGameTimerMax = 2.5f;
    public float startOffersTimer;
    public float startOffersTimerMax = 3f;
    public bool hasBoughtAllStartOffers;
    public bool characterFalling;
    public bool gameOn;
    public float oreSpawnLikeliness;
    public float chestSpawnLikeliness;
    public bool oreHighlightOn;
    public bool spikeImmunityOn;
    public int nodeHealthDecreaser;
    public bool rockStall;
    public int hiscoreReqPiggyBank = 150;
    public bool playingFirstGame;
}
