using System.Globalization;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Online;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;

namespace Kaivos.Game.Collection;

// Balances: coins, diamonds, tickets and the four booster counts, kept in memory and in the profile,
// and the top-bar counters that count towards them while little icons fly in.
public sealed partial class CollectionManager
{
    public const string currencyTmproId = "<sprite=1>";
    public const string specialCurrencyTmproId = "<sprite=0>";
    public const string ticketTmproId = "<sprite=2>";
    public const string crystalTmproId = "<sprite=3>";

    /// <summary>Seconds a gain waits before its counter starts to count up.</summary>
    public const float visualAmountDelayOnGain = 0.75f;

    /// <summary>Least time between two flying symbols of one kind.</summary>
    public const float symbolInterval = 0.05f;

    /// <summary>The clip of a counter icon's bounce as a symbol lands on it.</summary>
    public const string symbolBounceClip = "Bounce";

    /// <summary>Diamond balances above this mark the profile as tampered with.</summary>
    public const int diamondsFlagLimit = 1000000;

    /// <summary>The coin counter is counting towards the balance; the loot sale holds it until the menu is back.</summary>
    public static bool updatingCurrencyAmount = true;

    public bool updatingCurrencyAmount2;
    public float currencyVisualAmount;
    public float currencyVisualAmount2;
    public int currencyAmount;
    public float timeSinceLastCurrencyAdd;
    [SceneRef] public Text currencyAmountText;
    public float currencyVisualAmountDelay;
    [SceneRef] public Animator currencySymbolAddBounce;

    public bool updatingSpecialCurrencyAmount2;
    public float specialCurrencyVisualAmount;
    public float specialCurrencyVisualAmount2;
    public int specialCurrencyAmount;
    public float timeSinceLastSpecialCurrencyAdd;
    [SceneRef] public Text specialCurrencyAmountText;
    public float specialCurrencyVisualAmountDelay;
    [SceneRef] public Animator specialCurrencySymbolAddBounce;

    public bool updatingTicketAmount2;
    public float ticketVisualAmount;
    public float ticketVisualAmount2;
    public int ticketAmount;
    public float timeSinceLastTicketAdd;
    [SceneRef] public Text ticketAmountText;
    public float ticketVisualAmountDelay;
    [SceneRef] public Animator ticketSymbolAddBounce;

    public bool updatingBooster0Amount2;
    public float booster0VisualAmount;
    public float booster0VisualAmount2;
    public int booster0Amount;
    public float timeSinceLastBooster0Add;
    [SceneRef] public Text booster0AmountText;
    public float booster0VisualAmountDelay;
    [SceneRef] public Animator booster0SymbolAddBounce;

    public bool updatingBooster1Amount2;
    public float booster1VisualAmount;
    public float booster1VisualAmount2;
    public int booster1Amount;
    public float timeSinceLastBooster1Add;
    [SceneRef] public Text booster1AmountText;
    public float booster1VisualAmountDelay;
    [SceneRef] public Animator booster1SymbolAddBounce;

    public bool updatingBooster2Amount2;
    public float booster2VisualAmount;
    public float booster2VisualAmount2;
    public int booster2Amount;
    public float timeSinceLastBooster2Add;
    [SceneRef] public Text booster2AmountText;
    public float booster2VisualAmountDelay;
    [SceneRef] public Animator booster2SymbolAddBounce;

    public bool updatingBooster3Amount2;
    public float booster3VisualAmount;
    public float booster3VisualAmount2;
    public int booster3Amount;
    public float timeSinceLastBooster3Add;
    [SceneRef] public Text booster3AmountText;
    public float booster3VisualAmountDelay;
    [SceneRef] public Animator booster3SymbolAddBounce;

    /// <summary>How fast the counters follow their balances, per second.</summary>
    public float valuesUpdatingSpeed = 6f;

    /// <summary>Pool of flying symbols; its first child is the template.</summary>
    [SceneRef] public SceneObject addAnimHolder;

    private Pool<AddAnimScript>? symbols;

    [SceneRef] public SceneObject currencyGoal;
    [SceneRef(Optional = true)] public SceneObject? currencySource;
    [SceneRef] public SceneObject specialCurrencyGoal;
    [SceneRef(Optional = true)] public SceneObject? specialCurrencySource;
    [SceneRef] public SceneObject ticketGoal;
    [SceneRef(Optional = true)] public SceneObject? ticketSource;
    [SceneRef] public SceneObject booster0Goal;
    [SceneRef(Optional = true)] public SceneObject? booster0Source;
    [SceneRef] public SceneObject booster1Goal;
    [SceneRef(Optional = true)] public SceneObject? booster1Source;
    [SceneRef] public SceneObject booster2Goal;
    [SceneRef(Optional = true)] public SceneObject? booster2Source;
    [SceneRef] public SceneObject booster3Goal;
    [SceneRef(Optional = true)] public SceneObject? booster3Source;

    /// <summary>Where flying symbols start when a change names no source.</summary>
    [SceneRef] public SceneObject defaultSource;

    // The kinds in counter order. Index 0 is coins, 1 diamonds, 2 tickets, 3..6 the boosters.
    private const int Coins = 0;
    private const int Diamonds = 1;
    private const int Tickets = 2;
    private const int FirstBooster = 3;
    private const int KindCount = 7;

    private static readonly string[] KindNames = ["Currency", "SpecialCurrency", "Ticket", "Booster0", "Booster1", "Booster2", "Booster3"];
    private static readonly string[] ProfileKeys = ["currency", "specialCurrency", "ticket", "booster0", "booster1", "booster2", "booster3"];

    /// <summary>The profile keys of every balance, which a loaded profile's repair keeps in range.</summary>
    public static IReadOnlyList<string> BalanceKeys => ProfileKeys;
    private static readonly int[] StartingGrants = [0, 5, 5, 1, 1, 1, 1];
    private static readonly string[] NegativePrefixes =
    [
        "Negative coins?? with adding ", "Negative CASH?? with adding ", "Negative tickets?? with adding ",
        "Negative booster0?? with adding ", "Negative booster1?? with adding ", "Negative booster?? with adding ",
        "Negative booster?? with adding ",
    ];

    // The number each counter shows now, so a counter that has not moved by a whole unit makes no new text.
    private readonly int[] shownAmounts = [int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue, int.MinValue];

    protected override void OnPublished()
    {
        // A sale left unfinished by an earlier scene must not keep this scene's coin counter frozen.
        updatingCurrencyAmount = true;
    }

    protected override void Update() => OnFrame();

    /// <summary>Takes what it holds from the profile once it is loaded.</summary>
    public void SubLoaded()
    {
        SetAmounts();
        LoadItemsAndEquipment();
    }

    /// <summary>
    /// Adds <paramref name="amount"/> (negative to spend) to a balance. False, with nothing changed, for an
    /// unknown kind or a spend above the balance; <paramref name="source"/> is where the flying symbols start.
    /// </summary>
    public bool ModifyAmount(string type, int amount, SceneObject? source)
    {
        var kind = KindOf(type);
        if (kind < 0)
        {
            Scene.Log.Error("ModifyAmunt unexpected type: " + type);
            return false;
        }
        var c = CounterOf(kind);
        if (amount < 0 && c.balance < -(long)amount)
        {
            StoreManager.instance?.HandleCantAfford(amount, type);
            return false;
        }
        if (amount > 0)
        {
            c.delay = visualAmountDelayOnGain;
        }
        c.balance += amount;
        // The stored value moves by the same delta from its own value: it is never overwritten with the
        // balance in memory, which may have been changed while nobody was signed in.
        if (CloudManager.instance is { } cloud)
        {
            var key = ProfileKeys[kind];
            cloud.AddToAmount(key, amount);
        }
        c.updating = true;
        if (c.balance < 0)
        {
            Scene.Log.Error(NegativePrefixes[kind] + amount.ToString(CultureInfo.InvariantCulture) + " and ending with "
                            + c.balance.ToString(CultureInfo.InvariantCulture));
        }
        if (kind == Diamonds && c.balance > diamondsFlagLimit)
        {
            CloudManager.instance?.FlagUser();
        }
        c.source = source ?? defaultSource;
        if (kind >= FirstBooster)
        {
            GameManager.instance?.UpdateSideBoostersVisuals();
        }
        return true;
    }

    /// <summary>The stored balance of a kind, or the best depth in blocks for "Hiscore"; 0 for an unknown kind.</summary>
    public int RequestAmount(string type)
    {
        if (type == "Hiscore")
        {
            var stored = CloudManager.instance?.Read("hiscore");
            if (stored is null)
            {
                return 0;
            }
            if (ProfileValues.TryParseInt(stored, out var best))
            {
                return best;
            }
            // Throwing here would break every depth-based check for good; the damaged value is reported instead.
            Scene.Log.Error($"The profile's hiscore {stored} is not a number; read as 0");
            return 0;
        }
        var kind = KindOf(type);
        if (kind < 0)
        {
            Scene.Log.Error("Requesting amoung with unknown id: " + type);
            return 0;
        }
        return CloudManager.instance?.ReadAmount(ProfileKeys[kind]) ?? 0;
    }

    /// <summary>Loads every balance from the profile, granting the starting amounts a new profile lacks.</summary>
    public void SetAmounts()
    {
        var cloud = CloudManager.instance;
        for (var kind = 0; kind < KindCount; kind++)
        {
            var key = ProfileKeys[kind];
            var stored = cloud?.Read(key);
            var c = CounterOf(kind);
            if (stored is not null)
            {
                if (!ProfileValues.TryParseInt(stored, out var value))
                {
                    // Stopping here would stop the whole sign-in; the value is left for a look and counts as 0.
                    Scene.Log.Error($"The profile's {key} {stored} is not a number; read as 0");
                }
                c.balance = value;
            }
            else if (kind == Coins)
            {
                c.balance = 0;
            }
            else
            {
                ModifyAmount(KindNames[kind], StartingGrants[kind], null);
            }
            // The loaded value shows at once, without counting up to it.
            c.fast = c.balance;
            c.slow = c.balance;
            UpdateAmountText(kind);
        }
    }

    /// <summary>The per-frame step: each counter whose balance changed follows it on real time.</summary>
    public void OnFrame()
    {
        var dt = Scene.Time.UnscaledDeltaTime;
        var s = valuesUpdatingSpeed;
        for (var kind = 0; kind < KindCount; kind++)
        {
            var c = CounterOf(kind);
            if (!c.updating || (kind == Coins && !updatingCurrencyAmount))
            {
                continue;
            }
            var before = (int)MathF.Round(c.fast);
            c.fast += (c.balance - c.fast) * dt * s;
            c.delay -= dt;
            if (c.delay <= 0f)
            {
                c.slow += (c.balance - c.slow) * dt * s;
                // Large coin totals would crawl through their last thousand for seconds.
                if (kind == Coins && c.balance > 250000 && c.slow != c.balance && c.balance - c.slow < 1000f)
                {
                    c.slow = c.balance;
                }
            }
            var after = (int)MathF.Round(c.fast);
            if (c.symbolWait > 0f)
            {
                c.symbolWait -= dt;
            }
            if (before < after && c.symbolWait <= 0f)
            {
                c.symbolWait = symbolInterval;
                HandleAddAnim(KindNames[kind], null);
            }
            UpdateAmountText(kind);
        }
    }

    /// <summary>Refreshes the counter of one kind.</summary>
    public void UpdateAmountText(string type)
    {
        var kind = KindOf(type);
        if (kind >= 0)
        {
            UpdateAmountText(kind);
        }
    }

    /// <summary>Starts one flying symbol towards the counter of a kind, from where its last change came.</summary>
    public void HandleAddAnim(string type, SceneObject? source)
    {
        // Symbols only fly on screens that show the counters.
        if (GameManager.instance?.topBar is not { ActiveInHierarchy: true } || addAnimHolder.ChildCount == 0)
        {
            return;
        }
        var kind = KindOf(type);
        if (kind < 0)
        {
            return;
        }
        var c = CounterOf(kind);
        if (c.source is null || c.goal is null)
        {
            return;
        }
        Symbols(addAnimHolder).TakeIdle().Spawn(type, c.source, c.goal);
    }

    /// <summary>The bounce of a kind's counter icon, played as one of its symbols arrives.</summary>
    public Animator? SymbolAddBounce(string type) => KindOf(type) is var kind and >= 0 ? CounterOf(kind).bounce : null;

    private void UpdateAmountText(int kind)
    {
        var c = CounterOf(kind);
        var n = (int)MathF.Round(c.slow);
        if (c.text is { } text)
        {
            // PERF: a new text only when the shown number changes, not every frame of the count.
            if (shownAmounts[kind] != n)
            {
                shownAmounts[kind] = n;
                text.Content = UtilitiesManager.HandleBigNumbers(n, false);
            }
            if (text.GetComponent<OpacityGroup>() is { } group)
            {
                if (n != 0)
                {
                    group.Alpha = 1f;
                }
                else if (kind >= Tickets)
                {
                    // An empty ticket or booster count is greyed out; zero coins or diamonds keep their look.
                    group.Alpha = 0.25f;
                }
            }
        }
        if (n == c.balance)
        {
            c.updating = false;
        }
    }

    // The holder's first symbol is the template of any more; every symbol authored under it is a member.
    private Pool<AddAnimScript> Symbols(SceneObject holder)
    {
        if (symbols is null)
        {
            symbols = new Pool<AddAnimScript>(holder.GetChild(0).GetRequiredComponent<AddAnimScript>(), holder);
            for (var i = 0; i < holder.ChildCount; i++)
            {
                symbols.Adopt(holder.GetChild(i).GetRequiredComponent<AddAnimScript>());
            }
        }
        return symbols;
    }

    private static int KindOf(string type) => type switch
    {
        "Currency" => Coins,
        "SpecialCurrency" => Diamonds,
        "Ticket" => Tickets,
        "Booster0" => FirstBooster,
        "Booster1" => FirstBooster + 1,
        "Booster2" => FirstBooster + 2,
        "Booster3" => FirstBooster + 3,
        _ => -1,
    };

    private Counter CounterOf(int kind) => kind switch
    {
        Coins => new Counter(ref updatingCurrencyAmount2, ref currencyVisualAmount, ref currencyVisualAmount2, ref currencyAmount,
            ref timeSinceLastCurrencyAdd, ref currencyAmountText, ref currencyVisualAmountDelay, ref currencySymbolAddBounce, ref currencyGoal,
            ref currencySource),
        Diamonds => new Counter(ref updatingSpecialCurrencyAmount2, ref specialCurrencyVisualAmount, ref specialCurrencyVisualAmount2,
            ref specialCurrencyAmount, ref timeSinceLastSpecialCurrencyAdd, ref specialCurrencyAmountText, ref specialCurrencyVisualAmountDelay,
            ref specialCurrencySymbolAddBounce, ref specialCurrencyGoal, ref specialCurrencySource),
        Tickets => new Counter(ref updatingTicketAmount2, ref ticketVisualAmount, ref ticketVisualAmount2, ref ticketAmount,
            ref timeSinceLastTicketAdd, ref ticketAmountText, ref ticketVisualAmountDelay, ref ticketSymbolAddBounce, ref ticketGoal, ref ticketSource),
        FirstBooster => new Counter(ref updatingBooster0Amount2, ref booster0VisualAmount, ref booster0VisualAmount2, ref booster0Amount,
            ref timeSinceLastBooster0Add, ref booster0AmountText, ref booster0VisualAmountDelay, ref booster0SymbolAddBounce, ref booster0Goal,
            ref booster0Source),
        FirstBooster + 1 => new Counter(ref updatingBooster1Amount2, ref booster1VisualAmount, ref booster1VisualAmount2, ref booster1Amount,
            ref timeSinceLastBooster1Add, ref booster1AmountText, ref booster1VisualAmountDelay, ref booster1SymbolAddBounce, ref booster1Goal,
            ref booster1Source),
        FirstBooster + 2 => new Counter(ref updatingBooster2Amount2, ref booster2VisualAmount, ref booster2VisualAmount2, ref booster2Amount,
            ref timeSinceLastBooster2Add, ref booster2AmountText, ref booster2VisualAmountDelay, ref booster2SymbolAddBounce, ref booster2Goal,
            ref booster2Source),
        _ => new Counter(ref updatingBooster3Amount2, ref booster3VisualAmount, ref booster3VisualAmount2, ref booster3Amount,
            ref timeSinceLastBooster3Add, ref booster3AmountText, ref booster3VisualAmountDelay, ref booster3SymbolAddBounce, ref booster3Goal,
            ref booster3Source),
    };

    /// <summary>The fields of one kind's group, by reference, so one piece of code serves all seven.</summary>
    private readonly ref struct Counter(
        ref bool updating, ref float fast, ref float slow, ref int balance, ref float symbolWait, ref Text text, ref float delay,
        ref Animator bounce, ref SceneObject goal, ref SceneObject? source)
    {
        public readonly ref bool updating = ref updating;
        public readonly ref float fast = ref fast;
        public readonly ref float slow = ref slow;
        public readonly ref int balance = ref balance;
        public readonly ref float symbolWait = ref symbolWait;
        public readonly ref Text text = ref text;
        public readonly ref float delay = ref delay;
        public readonly ref Animator bounce = ref bounce;
        public readonly ref SceneObject goal = ref goal;
        public readonly ref SceneObject? source = ref source;
    }
}
