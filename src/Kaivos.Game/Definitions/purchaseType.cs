namespace Kaivos.Game.Definitions;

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
