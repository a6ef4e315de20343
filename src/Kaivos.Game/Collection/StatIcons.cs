using Kaivos.Game.Definitions;

namespace Kaivos.Game.Collection;

/// <summary>
/// The small picture beside a stat row: stats that do alike share a picture (the talents' own pictures where
/// a talent raises that kind of stat), so a player reads a tile's rows at a glance.
/// </summary>
public static class StatIcons
{
    public const string Lives = "heart";
    public const string Mining = "talent_strong_arms";
    public const string Moving = "talent_quick_feet";
    public const string Seeing = "talent_keen_eyes";
    public const string Carrying = "talent_deep_pockets";
    public const string Ores = "talent_prospecting";
    public const string Earning = "talent_haggling";
    public const string Chests = "talent_treasure_sense";
    public const string Guarding = "talent_tough_skin";
    public const string Tickets = "icon_ticket";
    public const string Blasting = "icon_bomb";

    /// <summary>Every picture the rows may show, for the start-up check.</summary>
    public static readonly string[] All = [Lives, Mining, Moving, Seeing, Carrying, Ores, Earning, Chests, Guarding, Tickets, Blasting];

    /// <summary>The picture of <paramref name="stat"/>'s row; immunities and anything that softens a hazard take the guard's.</summary>
    public static string Of(statType stat) => stat switch
    {
        statType.Lives or statType.InvincibilityAfterExplosion => Lives,
        statType.MiningSpeed or statType.MiningPower or statType.MiningSpeedPercentages or statType.NodeHealthDecreasedBy => Mining,
        statType.MovementSpeed or statType.MovementSpeedPercentages or statType.FallingSpeed => Moving,
        statType.Light or statType.VisibilityPercentages or statType.CameraDistance or statType.OreHighlight => Seeing,
        statType.InventoryCapacity => Carrying,
        statType.OreSpawns or statType.OreSpawnPercentages or statType.DoubleOreChance or statType.TripleOreChance => Ores,
        statType.ExtraEarningsPercentages or statType.OreValueBonus or statType.DoubleCoins => Earning,
        statType.ChestSpawns => Chests,
        statType.TicketCostDecreasedBy => Tickets,
        statType.ExplosionArea => Blasting,
        _ => Guarding,
    };
}
