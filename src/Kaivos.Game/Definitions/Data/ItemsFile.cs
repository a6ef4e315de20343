namespace Kaivos.Game.Definitions.Data;

/// <summary>The item lists file. A list left out reads as null so the loader can say which one is missing.</summary>
internal sealed class ItemsFile
{
    public ItemData[]? miners { get; set; }
    public ItemData[]? pickaxes { get; set; }
    public ItemData[]? accessories { get; set; }
    public ItemData[]? lights { get; set; }
    public ItemData[]? inventories { get; set; }
    public ItemData[]? piggyBanks { get; set; }
}
