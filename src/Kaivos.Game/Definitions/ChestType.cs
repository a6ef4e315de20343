namespace Kaivos.Game.Definitions;

/// <summary>The chest kinds, one per biome band; <see cref="None"/> marks an accessory no chest gives.</summary>
public enum ChestType
{
    None = 0,
    Wooden = 1,
    Iron = 2,
    Gold = 3,
    Ice = 4,
    Jungle = 5,
    Temple = 6,
    Granite = 7,
    Mythical = 8,
    Crimson = 9,
    Lava = 10,
}
