using System.Globalization;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;

namespace Kaivos.Game.Shell;

/// <summary>Small helpers shared by many screens.</summary>
public sealed class UtilitiesManager : Manager<UtilitiesManager>
{

    /// <summary>
    /// A number for a counter or a price: "1 234" and "12 345" get a space; without
    /// <paramref name="onlySpaces"/>, from 100 000 up it shortens to thousands ("123K") and above
    /// 9 999 999 to millions ("12M"); with it, six and seven digits are spaced ("123 456", "1 234 567").
    /// </summary>
    public static string HandleBigNumbers(long number, bool onlySpaces)
    {
        var s = number.ToString(CultureInfo.InvariantCulture);
        // The spaces go by the length of the whole number, sign included, even when it is shortened below.
        int first = -1, second = -1;
        switch (s.Length)
        {
            case 4:
                first = 1;
                break;
            case 5:
                first = 2;
                break;
            case 6 when onlySpaces:
                first = 3;
                break;
            case 7 when onlySpaces:
                first = 1;
                second = 4;
                break;
        }
        if (!onlySpaces)
        {
            // Single precision, as the counters have always shown it: 99 999 999 reads "100M".
            if (number > 99999)
            {
                s = ((long)MathF.Floor(number / 1000f)).ToString(CultureInfo.InvariantCulture) + "K";
            }
            if (number > 9999999)
            {
                s = ((long)MathF.Floor(number / 1000000f)).ToString(CultureInfo.InvariantCulture) + "M";
            }
        }
        if (second >= 0 && second < s.Length)
        {
            s = s.Insert(second, " ");
        }
        if (first >= 0 && first < s.Length)
        {
            s = s.Insert(first, " ");
        }
        return s;
    }

    /// <summary>The inline icon tag of a currency for rich texts; empty for anything else.</summary>
    public static string GetTextSymbol(string type) => type switch
    {
        "Currency" => "<sprite=1>",
        "SpecialCurrency" => "<sprite=0>",
        "Ticket" => "<sprite=2>",
        "Crystal" => "<sprite=3>",
        _ => "",
    };

    /// <summary>The icons of the reward kinds, set by the scene: coins, diamonds, bomb, dynamite, drill.</summary>
    public Sprite?[] rewardSprites = new Sprite?[5];

    private static readonly string[] RewardKinds = ["Currency", "SpecialCurrency", "Booster0", "Booster1", "Booster2"];

    /// <summary>The name of a reward kind in the selected language; the kind itself for anything else.</summary>
    public static string ReturnWord(string entryWord) => entryWord switch
    {
        "Currency" => SettingsManager.Text(TextKeys.RewardCoins),
        "SpecialCurrency" => SettingsManager.Text(TextKeys.RewardGems),
        "Booster0" => SettingsManager.Text(TextKeys.BoosterBomb),
        "Booster1" => SettingsManager.Text(TextKeys.BoosterDynamite),
        "Booster2" => SettingsManager.Text(TextKeys.BoosterDrill),
        _ => StatByName.TryGetValue(entryWord, out var stat) ? Collection.CollectionManager.StatWord(stat) : entryWord,
    };

    private static readonly Dictionary<string, Definitions.statType> StatByName =
        Enum.GetValues<Definitions.statType>().ToDictionary(s => s.ToString(), StringComparer.Ordinal);

    /// <summary>The icon of a reward kind; null for anything else.</summary>
    public Sprite? ReturnSprite(string type, int additionalInt)
    {
        var index = Array.IndexOf(RewardKinds, type);
        return index >= 0 ? rewardSprites[index] : null;
    }

    /// <summary>Appends <paramref name="parent"/> and then all its descendants, depth first, in child order.</summary>
    public void GatherAllTransforms(SceneObject parent, List<SceneObject> transforms)
    {
        transforms.Add(parent);
        foreach (var child in parent.Children)
        {
            GatherAllTransforms(child, transforms);
        }
    }
}
