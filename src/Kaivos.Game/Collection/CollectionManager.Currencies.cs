using System.Globalization;
using Kaivos.Engine.Animation;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Online;
using Kaivos.Game.Run;
using Kaivos.Game.Shell;
using Kaivos.Game.Store;

namespace Kaivos.Game.Collection;

// Balances: one per amount kind of the reward table (coins, diamonds, tickets, the four boosters and any kind
// the data adds), kept in memory and in the profile, and the counters that count towards them while little
// icons fly in.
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
    public bool updatingCurrencyAmount = true;

    /// <summary>How fast the counters follow their balances, per second.</summary>
    public float valuesUpdatingSpeed = 6f;

    /// <summary>Pool of flying symbols; its first child is the template.</summary>
    [SceneRef] public SceneObject addAnimHolder;

    private Pool<AddAnimScript>? symbols;

    /// <summary>Where flying symbols start when a change names no source.</summary>
    [SceneRef] public SceneObject defaultSource;

    // One per amount kind of the table, in its order; made on first use, once the catalogue is there.
    private AmountCounter[]? amounts;

    // The kinds the balance rules single out, found once.
    private int coins = -1;
    private int diamonds = -1;

    protected override void Update()
    {
        OnFrame();
        FollowLanguage();
    }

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
        if (CounterOf(type) is not { } c)
        {
            Scene.Log.Error("ModifyAmunt unexpected type: " + type);
            return false;
        }
        if (amount < 0 && c.balance < -(long)amount)
        {
            StoreManager.instance.HandleCantAfford(amount, type);
            return false;
        }
        if (amount > 0)
        {
            c.delay = visualAmountDelayOnGain;
        }
        c.balance += amount;
        // The stored value moves by the same delta from its own value: it is never overwritten with the
        // balance in memory, which may have been changed while nobody was signed in.
        CloudManager.instance.AddToAmount(c.kind.field, amount);
        c.updating = true;
        if (c.balance < 0)
        {
            Scene.Log.Error(c.kind.negativeLog + amount.ToString(CultureInfo.InvariantCulture) + " and ending with "
                            + c.balance.ToString(CultureInfo.InvariantCulture));
        }
        if (c.kind.index == diamonds && c.balance > diamondsFlagLimit)
        {
            CloudManager.instance.FlagUser();
        }
        c.source = source ?? defaultSource;
        // The profile is kept by a scene without a run controller too (a tool, a test of the profile alone).
        if (c.kind.isBooster && GameManager.TryGet(out var game))
        {
            game.UpdateSideBoostersVisuals();
        }
        return true;
    }

    /// <summary>The stored balance of a kind, or the best depth in blocks for "Hiscore"; 0 for an unknown kind.</summary>
    public int RequestAmount(string type)
    {
        if (type == RewardKinds.Hiscore)
        {
            var stored = CloudManager.instance.Read("hiscore");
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
        if (CounterOf(type) is not { } c)
        {
            Scene.Log.Error("Requesting amoung with unknown id: " + type);
            return 0;
        }
        return CloudManager.instance.ReadAmount(c.kind.field);
    }

    /// <summary>Loads every balance from the profile, granting the starting amounts a new profile lacks.</summary>
    public void SetAmounts()
    {
        var cloud = CloudManager.instance;
        var counters = Counters();
        for (var i = 0; i < counters.Length; i++)
        {
            var c = counters[i];
            var key = c.kind.field;
            var stored = cloud.Read(key);
            if (stored is not null)
            {
                if (!ProfileValues.TryParseInt(stored, out var value))
                {
                    // Stopping here would stop the whole sign-in; the value is left for a look and counts as 0.
                    Scene.Log.Error($"The profile's {key} {stored} is not a number; read as 0");
                }
                c.balance = value;
            }
            else if (c.kind.startingGrant is { } grant)
            {
                ModifyAmount(c.kind.kind, grant, null);
            }
            else
            {
                c.balance = 0;
            }
            // The loaded value shows at once, without counting up to it.
            c.fast = c.balance;
            c.slow = c.balance;
            UpdateAmountText(c);
        }
    }

    /// <summary>The per-frame step: each counter whose balance changed follows it on real time.</summary>
    public void OnFrame()
    {
        var dt = Scene.Time.UnscaledDeltaTime;
        var s = valuesUpdatingSpeed;
        var counters = Counters();
        for (var i = 0; i < counters.Length; i++)
        {
            var c = counters[i];
            if (!c.updating || (i == coins && !updatingCurrencyAmount))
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
                if (i == coins && c.balance > 250000 && c.slow != c.balance && c.balance - c.slow < 1000f)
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
                HandleAddAnim(c.kind.kind, null);
            }
            UpdateAmountText(c);
        }
    }

    /// <summary>Refreshes the counter of one kind.</summary>
    public void UpdateAmountText(string type)
    {
        if (CounterOf(type) is { } c)
        {
            UpdateAmountText(c);
        }
    }

    /// <summary>Starts one flying symbol towards the counter of a kind, from where its last change came.</summary>
    public void HandleAddAnim(string type, SceneObject? source)
    {
        // Symbols only fly on screens that show the counters (a scene of the profile alone has none).
        if (!GameManager.TryGet(out var game) || game.topBar is not { ActiveInHierarchy: true } || addAnimHolder.ChildCount == 0)
        {
            return;
        }
        if (CounterOf(type) is not { source: { } from, goal: { } to })
        {
            return;
        }
        Symbols(addAnimHolder).TakeIdle().Spawn(type, from, to);
    }

    /// <summary>The bounce of a kind's counter icon, played as one of its symbols arrives.</summary>
    public Animator? SymbolAddBounce(string type) => CounterOf(type)?.bounce;

    /// <summary>The balance and counter of every amount kind, in the table's order.</summary>
    public IReadOnlyList<AmountCounter> Amounts => Counters();

    /// <summary>The balance and counter of a kind; null for a name the table does not have.</summary>
    // PERF: a dictionary look-up by name and an array index; nothing is built.
    public AmountCounter? CounterOf(string? type)
    {
        var counters = Counters();
        var index = DefinitionsManager.instance.rewards.IndexOf(type);
        return index >= 0 ? counters[index] : null;
    }

    /// <summary>
    /// The counters the game's own kinds need and the scene left without a text, a bounce or a goal, named by
    /// their fields; kinds added as data alone may go without a counter.
    /// </summary>
    public List<SceneRefs.Unwired> UnwiredCounters()
    {
        var missing = new List<SceneRefs.Unwired>();
        foreach (var name in RewardKinds.Required)
        {
            var c = CounterOf(name)!;
            var field = c.kind.field;
            if (c.text is null)
            {
                missing.Add(new SceneRefs.Unwired(this, field + "AmountText"));
            }
            if (c.bounce is null)
            {
                missing.Add(new SceneRefs.Unwired(this, field + "SymbolAddBounce"));
            }
            if (c.goal is null)
            {
                missing.Add(new SceneRefs.Unwired(this, field + "Goal"));
            }
        }
        return missing;
    }

    private AmountCounter[] Counters()
    {
        if (amounts is null)
        {
            var table = DefinitionsManager.instance.rewards;
            var made = new AmountCounter[table.amounts.Count];
            for (var i = 0; i < made.Length; i++)
            {
                made[i] = new AmountCounter(table.amounts[i]);
            }
            coins = table.IndexOf(RewardKinds.Currency);
            diamonds = table.IndexOf(RewardKinds.SpecialCurrency);
            amounts = made;
        }
        return amounts;
    }

    // The counter of a kind the game names itself, which the catalogue's load made sure of.
    private AmountCounter Named(string kind) => CounterOf(kind)!;

    private void UpdateAmountText(AmountCounter c)
    {
        var n = (int)MathF.Round(c.slow);
        if (c.text is { } text)
        {
            // PERF: a new text only when the shown number changes, not every frame of the count.
            if (c.shown != n)
            {
                c.shown = n;
                text.Content = UtilitiesManager.HandleBigNumbers(n, false);
            }
            if (text.GetComponent<OpacityGroup>() is { } group)
            {
                if (n != 0)
                {
                    group.Alpha = 1f;
                }
                else if (c.kind.dimWhenEmpty)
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
}
