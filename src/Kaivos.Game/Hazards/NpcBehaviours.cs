using Kaivos.Game.Definitions;

namespace Kaivos.Game.Hazards;

/// <summary>
/// The movement behaviours creature kinds choose from by key. A new creature that moves like an existing
/// one is only data; a new way of moving is a behaviour registered here, and the data can name it.
/// </summary>
public static class NpcBehaviours
{
    private static readonly Dictionary<string, NpcBehaviour> byKey = Register(
        new NpcBehaviour(Spikeball.Key, [Spikeball.SpinSpeedSetting], Spikeball.Attach),
        new NpcBehaviour(WandererScript.Key, [WandererScript.SpeedSetting], WandererScript.Attach),
        new NpcBehaviour(BouncerScript.Key, [BouncerScript.CooldownSetting], BouncerScript.Attach),
        new NpcBehaviour(FireflyScript.Key, [], FireflyScript.Attach),
        new NpcBehaviour(PlayerFollower.Key, [], PlayerFollower.Attach),
        new NpcBehaviour(FleshEater.Key, [FleshEater.AttackSpeedSetting, FleshEater.RetreatingSpeedSetting, FleshEater.RangeSetting], FleshEater.Attach),
        new NpcBehaviour(FlyerScript.Key, [FlyerScript.SpeedSetting], FlyerScript.Attach));

    public static IReadOnlyDictionary<string, NpcBehaviour> All => byKey;

    /// <summary>Each key with the settings it reads: what the catalogue checks creature kinds against.</summary>
    public static IReadOnlyDictionary<string, IReadOnlyCollection<string>> Settings { get; } =
        byKey.ToDictionary(e => e.Key, e => e.Value.Settings, StringComparer.Ordinal);

    /// <summary>The behaviour a kind names, or null for a kind that stays where it is placed.</summary>
    public static NpcBehaviour? For(NpcKind kind) =>
        kind.behaviour is { } key && byKey.TryGetValue(key, out var b) ? b : null;

    private static Dictionary<string, NpcBehaviour> Register(params NpcBehaviour[] behaviours)
    {
        var map = new Dictionary<string, NpcBehaviour>(StringComparer.Ordinal);
        foreach (var b in behaviours)
        {
            map.Add(b.Key, b);
        }
        return map;
    }
}
