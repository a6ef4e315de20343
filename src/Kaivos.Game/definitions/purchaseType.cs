namespace Kaivos.Game.Definitions;

#pragma warning disable IDE1006 // the lower-case name and the upper-case FREE are the names the data and the store use

/// <summary>How a price is paid.</summary>
public enum purchaseType
{
    FREE = 0,

    /// <summary>Watching a rewarded advert.</summary>
    Ad = 1,

    /// <summary>Coins.</summary>
    Currency = 2,

    /// <summary>Diamonds.</summary>
    SpecialCurrency = 3,

    Ticket = 4,
}
