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
