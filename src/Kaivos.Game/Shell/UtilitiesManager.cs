using System.Globalization;
using System.Numerics;
using Kaivos.Engine.Rendering;
using Kaivos.Engine.Scene;
using Kaivos.Engine.UI;
using Kaivos.Game.Definitions;
using Kaivos.Game.Platform;

namespace Kaivos.Game.Shell;

/// <summary>Small helpers shared by many screens.</summary>
public sealed class UtilitiesManager : Manager<UtilitiesManager>
{
    /// <summary>The bad-word filter user names are checked with; set by the composition root.</summary>
    public IWordFilter? wordFilter;

    /// <summary>What a user name is checked for: listed words only, so a name in capitals or with a dot stays.</summary>
    public WordChecks usernameMask = WordChecks.BadWord;

    /// <summary>The picture of anything that has none of its own.</summary>
    public Sprite? emptySprite;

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

    /// <summary>The inline icon tag of a reward kind (or of crystals) for rich texts; empty for anything else.</summary>
    public static string GetTextSymbol(string type)
    {
        if (DefinitionsManager.instance.rewards.TryGet(type, out var kind))
        {
            return kind.textIcon;
        }
        return type == "Crystal" ? Collection.CollectionManager.crystalTmproId : "";
    }

    /// <summary>The word of a reward kind or a stat in the selected language; the name itself for anything else.</summary>
    public static string ReturnWord(string entryWord)
    {
        if (DefinitionsManager.instance.rewards.TryGet(entryWord, out var kind) && kind.names.Count > 0)
        {
            return kind.names[Math.Clamp(SettingsManager.instance.selectedLanguage, 0, kind.names.Count - 1)];
        }
        return StatByName.TryGetValue(entryWord, out var stat) ? Collection.CollectionManager.StatWord(stat) : entryWord;
    }

    private static readonly Dictionary<string, Definitions.statType> StatByName =
        Enum.GetValues<Definitions.statType>().ToDictionary(s => s.ToString(), StringComparer.Ordinal);

    /// <summary>The colour of each reward tier (0 the commonest), as the spinner's sections show them.</summary>
    public List<Engine.Maths.Colour> tierColours = [];

    /// <summary>
    /// The icon of a reward kind, or for "Chest" the picture of the chest of type <paramref name="additionalInt"/>;
    /// <see cref="emptySprite"/> for anything else (an unknown chest type included).
    /// </summary>
    public Sprite? ReturnSprite(string type, int additionalInt)
    {
        if (DefinitionsManager.instance.rewards.TryGet(type, out var kind) && kind.icon is { } icon)
        {
            return icon;
        }
        if (type == SpinnerSection.ChestKind && Collection.ChestManager.TryGet(out var chests)
            && chests.GetChestWithType((ChestType)additionalInt) is { } chest)
        {
            return chest.uiSprite;
        }
        return emptySprite;
    }

    /// <summary>
    /// The parts of an underscore-separated info string ("Currency_50_2"): every part before an underscore,
    /// empty ones too, and the last part only when it is not empty, so "a__b_" gives "a", "" and "b".
    /// </summary>
    public static List<string> GetInfoFromString(string entry)
    {
        var parts = new List<string>();
        var start = 0;
        for (var i = 0; i < entry.Length; i++)
        {
            if (entry[i] == '_')
            {
                parts.Add(entry[start..i]);
                start = i + 1;
            }
        }
        if (start < entry.Length)
        {
            parts.Add(entry[start..]);
        }
        return parts;
    }

    /// <summary>The name to show for <paramref name="entry"/>: "Player" (or "Pelaaja") in place of one holding a listed word.</summary>
    public string FilterUsername(string entry) => ContainsBad(entry) ? SettingsManager.Text(TextKeys.UserDefaultName) : entry;

    /// <summary>
    /// Whether the filter finds anything of <see cref="usernameMask"/> in <paramref name="entry"/> once every
    /// blank is taken out, so "pas ka" is caught as the word it spells.
    /// </summary>
    public bool ContainsBad(string entry)
    {
        if (string.IsNullOrEmpty(entry))
        {
            return false;
        }
        if (wordFilter is null)
        {
            Scene.Log.Error("No word filter to check a user name with");
            return false;
        }
        return wordFilter.Contains(WithoutBlanks(entry), usernameMask);
    }

    private static string WithoutBlanks(string entry)
    {
        var blanks = 0;
        foreach (var c in entry)
        {
            blanks += char.IsWhiteSpace(c) ? 1 : 0;
        }
        if (blanks == 0)
        {
            return entry;
        }
        return string.Create(entry.Length - blanks, entry, static (span, e) =>
        {
            var n = 0;
            foreach (var c in e)
            {
                if (!char.IsWhiteSpace(c))
                {
                    span[n++] = c;
                }
            }
        });
    }

    /// <summary>Lays out a list now, so that what was just added to it has its place before anyone reads it.</summary>
    public void RefreshList(UiRect listTransform) => LayoutRebuilder.RebuildImmediate(listTransform);

    /// <summary>Appends <paramref name="parent"/> and then all its descendants, depth first, in child order.</summary>
    public void GatherAllTransforms(SceneObject parent, List<SceneObject> transforms)
    {
        transforms.Add(parent);
        foreach (var child in parent.Children)
        {
            GatherAllTransforms(child, transforms);
        }
    }

    /// <summary>Hides <paramref name="toDisable"/> after <paramref name="time"/> seconds of scaled time.</summary>
    public void Disabler(HideAfter toDisable, float time) => toDisable.Begin(time);

    /// <summary>Whether a screen point is over an interface element that catches touches.</summary>
    public bool IsTouchOverUIObject(System.Numerics.Vector2 touchPos) => Scene.GetSystem<Kaivos.Engine.UI.UiSystem>()?.IsOverUi(touchPos) == true;
}
