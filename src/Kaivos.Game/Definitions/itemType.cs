namespace Kaivos.Game.Definitions;

/// <summary>
/// Which item list an item belongs to. The value names are stored: a levelled kind's level is kept in
/// the profile under the name followed by "Level", so never rename a value.
/// </summary>
public enum itemType
{
    Pickaxe = 0,
    Light = 1,
    Inventory = 2,
    Accessory = 3,
    Miner = 4,
    PiggyBank = 5,
}
