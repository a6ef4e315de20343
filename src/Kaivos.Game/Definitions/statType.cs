namespace Kaivos.Game.Definitions;

/// <summary>
/// The player's stats. The numbers are stored with items and talents and the names are the lookup keys
/// of the stat texts, so values are only ever added at the end.
/// </summary>
public enum statType
{
    Lives = 0,
    MiningSpeed = 1,
    MiningPower = 2,
    MovementSpeed = 3,
    FallingSpeed = 4,
    InventoryCapacity = 5,
    SpikeImmunity = 6,
    LavaImmunity = 7,
    Light = 8,
    ChestSpawns = 9,
    CameraDistance = 10,
    DoubleOreChance = 11,
    OreSpawns = 12,
    ExplosionArea = 13,
    FlesheaterSlowPercent = 14,
    MiningSpeedPercentages = 15,
    SlimeImmunity = 16,
    OreHighlight = 17,
    SkeletonImmunity = 18,
    TripleOreChance = 19,
    TicketCostDecreasedBy = 20,
    OreValueBonus = 21,
    MovementSpeedPercentages = 22,
    VisibilityPercentages = 23,
    OreSpawnPercentages = 24,
    DoubleCoins = 25,
    ExtraEarningsPercentages = 26,
    GreenMagicImmunity = 27,
    BlueMagicImmunity = 28,
    YellowMagicImmunity = 29,
    PinkMagicImmunity = 30,
    InvincibilityAfterExplosion = 31,
    BoulderSpeedDecreaserPercent = 32,
    NodeHealthDecreasedBy = 33,
    SpiderImmunity = 34,
}
