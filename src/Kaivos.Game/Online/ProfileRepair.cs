using System.Collections;
using System.Globalization;
using Kaivos.Game.Collection;
using Kaivos.Game.Definitions;
using Kaivos.Game.Shell;

namespace Kaivos.Game.Online;

/// <summary>What was wrong with one value of a loaded profile.</summary>
public enum ProfileRepairKind
{
    /// <summary>A whole number outside what it may be (coins below 0, a level below 0 or past the last): brought to the nearest it may be.</summary>
    OutOfRange,

    /// <summary>Not a whole number the game can read (1e400, 2^63, "NaN", a huge run of digits): kept aside as text, counted from 0.</summary>
    Unreadable,

    /// <summary>An item worn that the player does not own, or that the catalogue does not know: taken off.</summary>
    NotOwned,

    /// <summary>One accessory worn in two slots: the later slot is emptied.</summary>
    WornTwice,
}

/// <summary>One repair made to a loaded profile: the key, what it held, what it holds now.</summary>
public sealed record ProfileRepairEntry(string Key, ProfileRepairKind Kind, string Was, string Now)
{
    public override string ToString() => $"{Key}: {Kind}, {Was} -> {Now}";
}

/// <summary>What a usable profile may hold: the balance keys, the highest level of each levelled line, and the items there are.</summary>
public sealed class ProfileShape
{
    public required IReadOnlyList<string> balanceKeys { get; init; }

    /// <summary>Level key ("PickaxeLevel") → the highest level of that line.</summary>
    public required IReadOnlyDictionary<string, int> levelMaxima { get; init; }

    public required IReadOnlySet<string> minerIds { get; init; }
    public required IReadOnlySet<string> accessoryIds { get; init; }

    /// <summary>The miner every player owns, worn when the worn one cannot be.</summary>
    public string? firstMinerId { get; init; }

    public int accessorySlots { get; init; } = CollectionManager.accessorySlotCount;

    /// <summary>The shape of the catalogue the game runs with.</summary>
    public static ProfileShape Of(DefinitionsManager definitions)
    {
        var levels = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var line in new[] { itemType.Pickaxe, itemType.Light, itemType.Inventory, itemType.PiggyBank })
        {
            levels[CollectionManager.LevelKey(line)] = (definitions.GetItemList(line)?.Count ?? 1) - 1;
        }
        return new ProfileShape
        {
            balanceKeys = definitions.rewards.amounts.Select(a => a.field).ToArray(),
            levelMaxima = levels,
            minerIds = definitions.miners.Select(m => m.itemId).ToHashSet(StringComparer.Ordinal),
            accessoryIds = definitions.accessories.Select(a => a.itemId).ToHashSet(StringComparer.Ordinal),
            firstMinerId = definitions.miners.Count > 0 ? definitions.miners[0].itemId : null,
        };
    }
}

/// <summary>
/// Brings a loaded profile to what the game can use, before any manager reads it, so that a hand-edited or
/// damaged value can neither be played with (an item worn but not owned, one accessory in two slots, a level
/// of −3) nor stop the game working (a balance that cannot be read would otherwise drop every later gain).
/// The rules:
/// <list type="bullet">
/// <item>a balance or the best depth is a whole number from 0 to 2,147,483,647, a level one from 0 to the
/// line's last level; a whole number outside is brought to the nearest end;</item>
/// <item>a value that is not a whole number at all (1e400, 2^63, 1.5, "NaN", text, a map, a run of ten million
/// digits) is kept as text under <see cref="keptKey"/> (its first <see cref="keptTextLength"/> characters and
/// its length, when longer) and the key starts again from 0, so every later gain counts from 0;</item>
/// <item>a worn miner that is not owned (or not a miner) gives way to the first miner; a worn accessory that is
/// not owned (or not an accessory) is taken off; an accessory worn in two slots stays in the first.</item>
/// </list>
/// Keys the game does not know are left as they are. Each repair is returned, for the log and the player.
/// </summary>
public static class ProfileRepair
{
    /// <summary>The profile map where unreadable values are kept, key → their text.</summary>
    public const string keptKey = "unreadableValues";

    /// <summary>
    /// How much of an unreadable value is kept: the whole profile is written on every save, and a value of
    /// megabytes would make every save slow and too large for the server.
    /// </summary>
    public const int keptTextLength = 256;

    public const string hiscoreKey = "hiscore";
    public const string selectedMinerKey = "selectedMiner";
    public const string slotKeyPrefix = "selectedAccessory";
    public const string inventoryKey = "Inventory";
    public const string ownedMinersKey = "Miners";
    public const string ownedAccessoriesKey = "Accessories";

    public static List<ProfileRepairEntry> Repair(Dictionary<string, object?> profile, ProfileShape shape)
    {
        var repairs = new List<ProfileRepairEntry>();
        foreach (var key in shape.balanceKeys)
        {
            RepairNumber(profile, key, int.MaxValue, repairs);
        }
        RepairNumber(profile, hiscoreKey, int.MaxValue, repairs);
        foreach (var (key, max) in shape.levelMaxima)
        {
            RepairNumber(profile, key, Math.Max(0, max), repairs);
        }
        RepairEquipment(profile, shape, repairs);
        return repairs;
    }

    /// <summary>A whole number the game can use, or false for anything else (2^63, 1e400, 1.5, "NaN", text).</summary>
    public static bool TryWhole(object? value, out long whole)
    {
        switch (value)
        {
            case int i:
                whole = i;
                return true;
            case long l:
                whole = l;
                return true;
            case string s:
                return long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out whole);
            // Another writer's 5.0 is read as 5, as every reader of the profile does; 2^63 is past what any reader takes.
            case double d when Math.Floor(d) == d && d >= -9.2e18 && d <= 9.2e18:
                whole = (long)d;
                return true;
            default:
                whole = 0;
                return false;
        }
    }

    private static void RepairNumber(Dictionary<string, object?> profile, string key, long max, List<ProfileRepairEntry> repairs)
    {
        // Absent (or null) has its own meaning for some keys (no best depth yet: the first run starts at once).
        if (!profile.TryGetValue(key, out var value) || value is null)
        {
            return;
        }
        if (!TryWhole(value, out var whole))
        {
            var text = KeepAside(profile, key, value);
            profile[key] = 0;
            repairs.Add(new ProfileRepairEntry(key, ProfileRepairKind.Unreadable, text, "0"));
            return;
        }
        var kept = Math.Clamp(whole, 0, max);
        if (kept != whole)
        {
            profile[key] = (int)kept;
            repairs.Add(new ProfileRepairEntry(key, ProfileRepairKind.OutOfRange, whole.ToString(CultureInfo.InvariantCulture),
                kept.ToString(CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>Keeps the value's text under <see cref="keptKey"/> without writing over one kept before; the text kept.</summary>
    private static string KeepAside(Dictionary<string, object?> profile, string key, object value)
    {
        var text = value switch
        {
            string s => s,
            IDictionary or IList => Describe(value),
            _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
        };
        if (text.Length > keptTextLength)
        {
            text = string.Concat(text.AsSpan(0, keptTextLength), "… (", text.Length.ToString("N0", CultureInfo.InvariantCulture), " characters)");
        }
        var kept = profile.TryGetValue(keptKey, out var k) && k is IDictionary existing ? ProfileValues.CopyMap(existing)
            : new Dictionary<string, object?>(StringComparer.Ordinal);
        var name = key;
        for (var n = 2; kept.ContainsKey(name); n++)
        {
            name = key + " " + n.ToString(CultureInfo.InvariantCulture);
        }
        kept[name] = text;
        profile[keptKey] = kept;
        return text;
    }

    // A map or a list where a number belongs is kept as its JSON text.
    private static string Describe(object value) => value is IReadOnlyDictionary<string, object?> map
        ? new Kaivos.Documents.DocumentCodec().Encode(map)
        : System.Text.Json.JsonSerializer.Serialize(value);

    private static void RepairEquipment(Dictionary<string, object?> profile, ProfileShape shape, List<ProfileRepairEntry> repairs)
    {
        var inventory = profile.TryGetValue(inventoryKey, out var inv) ? inv as IDictionary : null;
        if (profile.TryGetValue(selectedMinerKey, out var minerValue) && minerValue is not null)
        {
            var id = minerValue as string;
            var usable = id is not null && shape.minerIds.Contains(id) && (id == shape.firstMinerId || Owns(inventory, ownedMinersKey, id));
            if (!usable)
            {
                profile[selectedMinerKey] = shape.firstMinerId;
                repairs.Add(new ProfileRepairEntry(selectedMinerKey, ProfileRepairKind.NotOwned, Text(minerValue), shape.firstMinerId ?? "none"));
            }
        }
        var worn = new HashSet<string>(StringComparer.Ordinal);
        for (var slot = 0; slot < shape.accessorySlots; slot++)
        {
            var key = slotKeyPrefix + slot.ToString(CultureInfo.InvariantCulture);
            if (!profile.TryGetValue(key, out var value) || value is null || value is "")
            {
                continue;
            }
            var id = value as string;
            if (id is null || !shape.accessoryIds.Contains(id) || !Owns(inventory, ownedAccessoriesKey, id))
            {
                profile[key] = null;
                repairs.Add(new ProfileRepairEntry(key, ProfileRepairKind.NotOwned, Text(value), "none"));
            }
            else if (!worn.Add(id))
            {
                profile[key] = null;
                repairs.Add(new ProfileRepairEntry(key, ProfileRepairKind.WornTwice, id, "none"));
            }
        }
    }

    private static string Text(object value) => value is string s ? s : value is IDictionary or IList ? Describe(value)
        : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    // Owned means listed with the value 1, exactly as the items screen decides.
    private static bool Owns(IDictionary? inventory, string entry, string id) =>
        inventory is not null && inventory.Contains(entry) && inventory[entry] is IDictionary owned && owned.Contains(id)
        && ProfileValues.TryParseInt(owned[id], out var v) && v == 1;
}

/// <summary>The player's words for the repairs of a loaded profile, from the text table.</summary>
public static class ProfileRepairTexts
{
    /// <summary>How many repairs the notice lists; the rest are counted.</summary>
    public const int listed = 4;

    /// <summary>How much of an unreadable value the notice quotes.</summary>
    public const int quoted = 24;

    public static string Describe(IReadOnlyList<ProfileRepairEntry> repairs, int language)
    {
        var lines = new List<string> { Get(TextKeys.ProfileRepairedIntro, language) };
        for (var i = 0; i < repairs.Count && i < listed; i++)
        {
            lines.Add(Line(repairs[i], language));
        }
        if (repairs.Count > listed)
        {
            lines.Add(Get(TextKeys.ProfileRepairMore, language).Replace("{0}", (repairs.Count - listed).ToString(CultureInfo.InvariantCulture),
                StringComparison.Ordinal));
        }
        return string.Join("\n", lines);
    }

    public static string Line(ProfileRepairEntry repair, int language)
    {
        var template = repair.Kind switch
        {
            ProfileRepairKind.OutOfRange => TextKeys.ProfileRepairRange,
            ProfileRepairKind.Unreadable => TextKeys.ProfileRepairUnreadable,
            ProfileRepairKind.NotOwned => TextKeys.ProfileRepairNotOwned,
            _ => TextKeys.ProfileRepairWornTwice,
        };
        var was = repair.Was.Length > quoted ? string.Concat(repair.Was.AsSpan(0, quoted), "...") : repair.Was;
        return Get(template, language).Replace("{what}", What(repair, language), StringComparison.Ordinal)
            .Replace("{was}", was, StringComparison.Ordinal).Replace("{now}", repair.Now, StringComparison.Ordinal);
    }

    private static string What(ProfileRepairEntry repair, int language)
    {
        TextKey? key = repair.Key switch
        {
            "currency" => TextKeys.ProfileWhatCoins,
            "specialCurrency" => TextKeys.ProfileWhatDiamonds,
            "ticket" => TextKeys.ProfileWhatTickets,
            "booster0" => TextKeys.ProfileWhatBombs,
            "booster1" => TextKeys.ProfileWhatDynamite,
            "booster2" => TextKeys.ProfileWhatDrills,
            "booster3" => TextKeys.ProfileWhatHammers,
            ProfileRepair.hiscoreKey => TextKeys.ProfileWhatBestDepth,
            "PickaxeLevel" => TextKeys.ProfileWhatPickaxeLevel,
            "LightLevel" => TextKeys.ProfileWhatLightLevel,
            "InventoryLevel" => TextKeys.ProfileWhatBagLevel,
            "PiggyBankLevel" => TextKeys.ProfileWhatPiggyBankLevel,
            _ => null,
        };
        if (key is { } named)
        {
            return Get(named, language);
        }
        // A worn item: its name when the catalogue knows it, else the id the profile named.
        return DefinitionsManager.instance.GetItemWithId(repair.Was) is { } item
            ? item.names[Math.Clamp(language, 0, item.names.Count - 1)]
            : repair.Was;
    }

    private static string Get(TextKey key, int language) => SettingsManager.instance.texts?.Get(key, language) ?? key.Name ?? "";
}
