using System.Globalization;

namespace Kaivos.Game.Shell;

/// <summary>
/// Depth as players read it, on every screen: metres, two to a block, followed by "m". The miner's depth has
/// one decimal ("240.8m"); best depths and requirements are whole blocks and so whole metres ("300m").
/// </summary>
public static class DepthText
{
    /// <summary>The depth at height <paramref name="y"/>, with one decimal.</summary>
    public static string OfPosition(float y) => OfTenths(Tenths(y));

    /// <summary>The depth at <paramref name="y"/> in tenths of a metre, the half going to the even tenth.</summary>
    // Worked in double so that a depth typed as 12.325 rounds as the float it is stored in, not as a product's error.
    public static long Tenths(float y) => (long)Math.Round(Math.Abs((double)y) * 20.0, MidpointRounding.ToEven);

    /// <summary>A depth already in tenths of a metre.</summary>
    public static string OfTenths(long tenths) =>
        string.Create(CultureInfo.InvariantCulture, $"{tenths / 10}.{tenths % 10}m");

    /// <summary>A depth of whole blocks (a best depth, a score, a requirement).</summary>
    public static string OfBlocks(long blocks) => (2 * Math.Abs(blocks)).ToString(CultureInfo.InvariantCulture) + "m";
}

/// <summary>
/// The miner's depth texts by tenths of a metre, made a stretch at a time: the first depth shown in a stretch
/// of 102.4 m makes the texts of the whole stretch, so a fall or a dive over ground once passed builds no
/// strings, whichever of its depths the frames happen to land on. Past the deepest stretch kept (about
/// 105 km, far beyond the deepest biome) each text is made anew.
/// </summary>
public sealed class DepthTextTable
{
    private const int StretchBits = 10;
    private const int StretchLength = 1 << StretchBits;
    private const int MaxStretches = 1024;

    private readonly string[]?[] stretches = new string[]?[MaxStretches];

    /// <summary>The text of a depth in tenths of a metre, as <see cref="DepthText.OfTenths"/> makes it.</summary>
    public string Of(long tenths)
    {
        var stretch = tenths >> StretchBits;
        if (tenths < 0 || stretch >= MaxStretches)
        {
            return DepthText.OfTenths(tenths);
        }
        var texts = stretches[stretch] ??= Make(stretch << StretchBits);
        return texts[tenths & (StretchLength - 1)];
    }

    private static string[] Make(long first)
    {
        var texts = new string[StretchLength];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = DepthText.OfTenths(first + i);
        }
        return texts;
    }
}
