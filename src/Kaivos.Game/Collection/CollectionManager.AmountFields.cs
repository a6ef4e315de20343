/*
 * Gives each built-in kind typed properties over its AmountCounter, holding no state of its own.
 * Every get and set goes through Named to CounterOf, which looks the kind up in the reward table
 * and returns the shared counter object, so a write here is seen by OnFrame, ModifyAmount and the
 * rest at once. The first access creates all counters, so the definitions must be loaded by then.
 * A plain set changes just that one value: it neither saves to the profile nor starts the count.
 */
using Kaivos.Engine.Animation;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;

namespace Kaivos.Game.Collection;

// The named fields of the seven kinds the game itself knows, as views onto their counters in the reward table:
// for each, its counter flag, fast and slow followers, balance, symbol wait, counter text, visual delay, bounce,
// goal and source. A kind added as data has the same state, reached through CounterOf.
public sealed partial class CollectionManager
{
    /// <summary>
    /// ModifyAmount raises it and UpdateAmountText clears it once the rounded slow follower equals
    /// the balance; OnFrame skips the counter while it is false. Coins also need
    /// updatingCurrencyAmount, so a held coin counter keeps this flag until it is released.
    /// </summary>
    public bool updatingCurrencyAmount2 { get => Named("Currency").updating; set => Named("Currency").updating = value; }
    /// <summary>
    /// Moves towards the balance by the gap times frame time times valuesUpdatingSpeed, with no
    /// delay. At speed 6, a gap of 100 and a 0.02 s frame add 12. A rise in its rounded value is
    /// what launches a flying symbol.
    /// </summary>
    public float currencyVisualAmount { get => Named("Currency").fast; set => Named("Currency").fast = value; }
    /// <summary>
    /// The number on screen, rounded. It starts moving when the delay has run out. Coin balances
    /// above 250000 skip the last stretch: at 299100 of 300000 the gap is under 1000, so it jumps
    /// to the end.
    /// </summary>
    public float currencyVisualAmount2 { get => Named("Currency").slow; set => Named("Currency").slow = value; }
    /// <summary>
    /// The balance in memory. ModifyAmount moves it and the profile by the same delta, while
    /// RequestAmount reads the profile, so setting this alone makes the two differ.
    /// </summary>
    public int currencyAmount { get => Named("Currency").balance; set => Named("Currency").balance = value; }
    /// <summary>
    /// Counts down, not up: each symbol sets it to symbolInterval, and the next one waits until it
    /// is 0 or less.
    /// </summary>
    public float timeSinceLastCurrencyAdd { get => Named("Currency").symbolWait; set => Named("Currency").symbolWait = value; }
    public Text? currencyAmountText { get => Named("Currency").text; set => Named("Currency").text = value; }
    /// <summary>
    /// Every gain sets it back to 0.75 s, even in the middle of a count, which pauses the shown
    /// number again. A spend leaves it alone.
    /// </summary>
    public float currencyVisualAmountDelay { get => Named("Currency").delay; set => Named("Currency").delay = value; }
    public Animator? currencySymbolAddBounce { get => Named("Currency").bounce; set => Named("Currency").bounce = value; }
    public SceneObject? currencyGoal { get => Named("Currency").goal; set => Named("Currency").goal = value; }
    /// <summary>
    /// Replaced by each successful ModifyAmount, with defaultSource when none is named, so symbols
    /// still to come start from the latest change.
    /// </summary>
    public SceneObject? currencySource { get => Named("Currency").source; set => Named("Currency").source = value; }

    public bool updatingSpecialCurrencyAmount2 { get => Named("SpecialCurrency").updating; set => Named("SpecialCurrency").updating = value; }
    public float specialCurrencyVisualAmount { get => Named("SpecialCurrency").fast; set => Named("SpecialCurrency").fast = value; }
    /// <summary>
    /// Diamonds have no jump at the end; the count stops as soon as rounding matches, so 9.6
    /// already shows as a balance of 10.
    /// </summary>
    public float specialCurrencyVisualAmount2 { get => Named("SpecialCurrency").slow; set => Named("SpecialCurrency").slow = value; }
    /// <summary>
    /// ModifyAmount compares the new balance with diamondsFlagLimit: 1000000 passes, 1000001 flags
    /// the user.
    /// </summary>
    public int specialCurrencyAmount { get => Named("SpecialCurrency").balance; set => Named("SpecialCurrency").balance = value; }
    public float timeSinceLastSpecialCurrencyAdd { get => Named("SpecialCurrency").symbolWait; set => Named("SpecialCurrency").symbolWait = value; }
    public Text? specialCurrencyAmountText { get => Named("SpecialCurrency").text; set => Named("SpecialCurrency").text = value; }
    public float specialCurrencyVisualAmountDelay { get => Named("SpecialCurrency").delay; set => Named("SpecialCurrency").delay = value; }
    public Animator? specialCurrencySymbolAddBounce { get => Named("SpecialCurrency").bounce; set => Named("SpecialCurrency").bounce = value; }
    public SceneObject? specialCurrencyGoal { get => Named("SpecialCurrency").goal; set => Named("SpecialCurrency").goal = value; }
    public SceneObject? specialCurrencySource { get => Named("SpecialCurrency").source; set => Named("SpecialCurrency").source = value; }

    public bool updatingTicketAmount2 { get => Named("Ticket").updating; set => Named("Ticket").updating = value; }
    public float ticketVisualAmount { get => Named("Ticket").fast; set => Named("Ticket").fast = value; }
    /// <summary>
    /// SetAmounts puts both followers on the loaded balance, so signing in shows the number without
    /// a count.
    /// </summary>
    public float ticketVisualAmount2 { get => Named("Ticket").slow; set => Named("Ticket").slow = value; }
    public int ticketAmount { get => Named("Ticket").balance; set => Named("Ticket").balance = value; }
    public float timeSinceLastTicketAdd { get => Named("Ticket").symbolWait; set => Named("Ticket").symbolWait = value; }
    /// <summary>
    /// Where the kind dims when empty, the text's opacity group drops to 0.25 at a shown 0 and
    /// returns to 1 at any other number. It goes by the shown number, so the text stays dim through
    /// the delay after a gain from 0.
    /// </summary>
    public Text? ticketAmountText { get => Named("Ticket").text; set => Named("Ticket").text = value; }
    public float ticketVisualAmountDelay { get => Named("Ticket").delay; set => Named("Ticket").delay = value; }
    public Animator? ticketSymbolAddBounce { get => Named("Ticket").bounce; set => Named("Ticket").bounce = value; }
    public SceneObject? ticketGoal { get => Named("Ticket").goal; set => Named("Ticket").goal = value; }
    public SceneObject? ticketSource { get => Named("Ticket").source; set => Named("Ticket").source = value; }

    public bool updatingBooster0Amount2 { get => Named("Booster0").updating; set => Named("Booster0").updating = value; }
    public float booster0VisualAmount { get => Named("Booster0").fast; set => Named("Booster0").fast = value; }
    public float booster0VisualAmount2 { get => Named("Booster0").slow; set => Named("Booster0").slow = value; }
    /// <summary>
    /// Side booster visuals are refreshed by ModifyAmount, not by this setter.
    /// </summary>
    public int booster0Amount { get => Named("Booster0").balance; set => Named("Booster0").balance = value; }
    public float timeSinceLastBooster0Add { get => Named("Booster0").symbolWait; set => Named("Booster0").symbolWait = value; }
    public Text? booster0AmountText { get => Named("Booster0").text; set => Named("Booster0").text = value; }
    public float booster0VisualAmountDelay { get => Named("Booster0").delay; set => Named("Booster0").delay = value; }
    public Animator? booster0SymbolAddBounce { get => Named("Booster0").bounce; set => Named("Booster0").bounce = value; }
    public SceneObject? booster0Goal { get => Named("Booster0").goal; set => Named("Booster0").goal = value; }
    public SceneObject? booster0Source { get => Named("Booster0").source; set => Named("Booster0").source = value; }

    public bool updatingBooster1Amount2 { get => Named("Booster1").updating; set => Named("Booster1").updating = value; }
    public float booster1VisualAmount { get => Named("Booster1").fast; set => Named("Booster1").fast = value; }
    public float booster1VisualAmount2 { get => Named("Booster1").slow; set => Named("Booster1").slow = value; }
    public int booster1Amount { get => Named("Booster1").balance; set => Named("Booster1").balance = value; }
    /// <summary>
    /// Runs down only while the counter is updating, since OnFrame passes over idle counters.
    /// </summary>
    public float timeSinceLastBooster1Add { get => Named("Booster1").symbolWait; set => Named("Booster1").symbolWait = value; }
    public Text? booster1AmountText { get => Named("Booster1").text; set => Named("Booster1").text = value; }
    public float booster1VisualAmountDelay { get => Named("Booster1").delay; set => Named("Booster1").delay = value; }
    public Animator? booster1SymbolAddBounce { get => Named("Booster1").bounce; set => Named("Booster1").bounce = value; }
    public SceneObject? booster1Goal { get => Named("Booster1").goal; set => Named("Booster1").goal = value; }
    public SceneObject? booster1Source { get => Named("Booster1").source; set => Named("Booster1").source = value; }

    public bool updatingBooster2Amount2 { get => Named("Booster2").updating; set => Named("Booster2").updating = value; }
    /// <summary>
    /// Falls without symbols after a spend: OnFrame wants the rounded value to rise within the
    /// frame.
    /// </summary>
    public float booster2VisualAmount { get => Named("Booster2").fast; set => Named("Booster2").fast = value; }
    public float booster2VisualAmount2 { get => Named("Booster2").slow; set => Named("Booster2").slow = value; }
    public int booster2Amount { get => Named("Booster2").balance; set => Named("Booster2").balance = value; }
    public float timeSinceLastBooster2Add { get => Named("Booster2").symbolWait; set => Named("Booster2").symbolWait = value; }
    public Text? booster2AmountText { get => Named("Booster2").text; set => Named("Booster2").text = value; }
    public float booster2VisualAmountDelay { get => Named("Booster2").delay; set => Named("Booster2").delay = value; }
    public Animator? booster2SymbolAddBounce { get => Named("Booster2").bounce; set => Named("Booster2").bounce = value; }
    public SceneObject? booster2Goal { get => Named("Booster2").goal; set => Named("Booster2").goal = value; }
    public SceneObject? booster2Source { get => Named("Booster2").source; set => Named("Booster2").source = value; }

    public bool updatingBooster3Amount2 { get => Named("Booster3").updating; set => Named("Booster3").updating = value; }
    public float booster3VisualAmount { get => Named("Booster3").fast; set => Named("Booster3").fast = value; }
    public float booster3VisualAmount2 { get => Named("Booster3").slow; set => Named("Booster3").slow = value; }
    public int booster3Amount { get => Named("Booster3").balance; set => Named("Booster3").balance = value; }
    public float timeSinceLastBooster3Add { get => Named("Booster3").symbolWait; set => Named("Booster3").symbolWait = value; }
    public Text? booster3AmountText { get => Named("Booster3").text; set => Named("Booster3").text = value; }
    public float booster3VisualAmountDelay { get => Named("Booster3").delay; set => Named("Booster3").delay = value; }
    public Animator? booster3SymbolAddBounce { get => Named("Booster3").bounce; set => Named("Booster3").bounce = value; }
    /// <summary>
    /// HandleAddAnim launches nothing while the goal or the source is null. UnwiredCounters reports
    /// an empty goal under the kind's field name plus "Goal", so a renamed property would no longer
    /// match its report.
    /// </summary>
    public SceneObject? booster3Goal { get => Named("Booster3").goal; set => Named("Booster3").goal = value; }
    public SceneObject? booster3Source { get => Named("Booster3").source; set => Named("Booster3").source = value; }
}
