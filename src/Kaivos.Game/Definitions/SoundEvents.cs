/*
 * Gives the names by which game code and the sounds data file refer to the same sound moments.
 * Single sounds are string constants, while numbered sets such as the talent reveal or the hammer
 * blows are read-only lists of names. All gathers both into one flat list, spreading each set so
 * that its members stand as separate names. A new constant or set does not enter All by itself and
 * has to be added there by hand. Static fields initialise in textual order, so each set must stay
 * declared above All, which reads them while the class initialises.
 */
namespace Kaivos.Game.Definitions;

/// <summary>
/// The moments the game plays a sound at; the sounds data file maps each to a sound recipe. The sounds of
/// balances and treasures are the reward table's.
/// </summary>
public static class SoundEvents
{
    /// <summary>
    /// The string value, not the constant's name, is the key shared with the data, so changing a
    /// value here means changing the sounds file's key as well.
    /// </summary>
    public const string Click = "click";
    public const string TransitionIn = "transitionIn";
    public const string TransitionOut = "transitionOut";
    public const string Minecart1 = "minecart1";
    public const string Minecart2 = "minecart2";
    public const string RunOver = "runOver";
    public const string LifeLost = "lifeLost";
    /// <summary>
    /// Differs only in case from ProductItems.ExtraLife ("ExtraLife"), so the two are not
    /// interchangeable under an ordinal comparison.
    /// </summary>
    public const string ExtraLife = "extraLife";
    public const string Mining = "mining";
    public const string OreMined = "oreMined";
    public const string RockHit = "rockHit";
    public const string NewArea = "newArea";
    public const string OreSell = "oreSell";
    public const string LootSpawn1 = "lootSpawn1";
    public const string LootSpawn2 = "lootSpawn2";
    public const string Equip = "equip";
    public const string Purchase = "purchase";
    public const string Upgrade1 = "upgrade1";
    public const string Upgrade2 = "upgrade2";
    public const string Upgrade3 = "upgrade3";
    public const string CrystalPickup1 = "crystalPickup1";
    public const string CrystalPickup2 = "crystalPickup2";
    /// <summary>
    /// A name of its own outside TalentTease, whose entries run from talent1 at index 0 to talent10
    /// at index 9.
    /// </summary>
    public const string TalentUpgrade = "talentUpgrade";

    /// <summary>The reveal of a talent upgrade: one sound per step, the tenth on the result.</summary>
    public static readonly IReadOnlyList<string> TalentTease =
        ["talent1", "talent2", "talent3", "talent4", "talent5", "talent6", "talent7", "talent8", "talent9", "talent10"];
    public const string ChestSpawn = "chestSpawn";
    public const string ChestLootSpawn = "chestLootSpawn";
    public const string SlimeBounce = "slimeBounce";
    public const string SpinnerStart = "spinnerStart";
    public const string SpinnerLoop = "spinnerLoop";
    public const string SpinnerTick = "spinnerTick";
    public const string SpinnerWin = "spinnerWin";
    public const string SpinnerJackpot = "spinnerJackpot";
    public const string SpinnerJackpot2 = "spinnerJackpot2";
    public const string StoreOpen = "storeOpen";
    public const string Bomb = "bomb";
    public const string Dynamite = "dynamite";
    public const string BoosterReady = "boosterReady";
    public const string Drill = "drill";

    /// <summary>The hammer's blows; each tap plays one of them at random.</summary>
    public static readonly IReadOnlyList<string> HammerHits = ["hammer1", "hammer2", "hammer3"];
    public const string ClickBack = "clickBack";
    public const string ClickPaper = "clickPaper";

    /// <summary>Drips and distant rumbles heard at random below ground.</summary>
    public static readonly IReadOnlyList<string> CaveAmbience = ["caveAmbience1", "caveAmbience2", "caveAmbience3", "caveAmbience4"];
    public const string CarApplause = "carApplause";
    public const string CarDrums = "carDrums";
    /// <summary>
    /// Spread into All as carFart1 and carFart2, so a variant added here reaches All without an
    /// edit there.
    /// </summary>
    public static readonly IReadOnlyList<string> CarFarts = ["carFart1", "carFart2"];
    public static readonly IReadOnlyList<string> CarHonks = ["carHonk1", "carHonk2"];
    public const string MildError = "mildError";
    /// <summary>
    /// Being a compile-time constant, it could stand below All without harm; a list moved there
    /// would still be null when All spreads it, and class initialisation would throw.
    /// </summary>
    public const string DepthMeterTick = "depthMeterTick";

    /// <summary>Every event a sounds file may map.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        Click, TransitionIn, TransitionOut, Minecart1, Minecart2, RunOver, Mining, OreMined, RockHit,
        NewArea, OreSell, LootSpawn1, LootSpawn2, Equip, Purchase,
        Upgrade1, Upgrade2, Upgrade3, LifeLost, ExtraLife, CrystalPickup1, CrystalPickup2,
        .. TalentTease, TalentUpgrade, ChestSpawn, ChestLootSpawn, SlimeBounce,
        SpinnerStart, SpinnerLoop, SpinnerTick, SpinnerWin, SpinnerJackpot, SpinnerJackpot2, StoreOpen,
        Bomb, Dynamite, BoosterReady, Drill, .. HammerHits,
        ClickBack, ClickPaper, .. CaveAmbience, CarApplause, CarDrums, .. CarFarts, .. CarHonks, MildError, DepthMeterTick,
    ];
}
