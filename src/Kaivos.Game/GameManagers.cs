using System.Reflection;

namespace Kaivos.Game;

/// <summary>
/// Every manager kind the game defines, found once from this assembly, and the start-up check that each of
/// them is live once the scene is built: a manager left out (or removed by a mistaken builder) stops start-up
/// naming it, rather than failing later on the first call that reaches it.
/// </summary>
public static class GameManagers
{
    private static readonly (string Name, PropertyInfo IsLive)[] Kinds = typeof(GameManagers).Assembly.GetTypes()
        .Where(static t => !t.IsAbstract && t.BaseType is { IsGenericType: true } b && b.GetGenericTypeDefinition() == typeof(Manager<>))
        .OrderBy(static t => t.Name, StringComparer.Ordinal)
        .Select(static t => (t.Name, t.BaseType!.GetProperty(nameof(Manager<>.isLive), BindingFlags.Public | BindingFlags.Static)!))
        .ToArray();

    /// <summary>The names of every manager kind the game defines.</summary>
    public static IEnumerable<string> Names => Kinds.Select(static k => k.Name);

    /// <summary>The names of the manager kinds that have no live manager, in name order.</summary>
    public static List<string> Missing()
    {
        var missing = new List<string>();
        foreach (var (name, isLive) in Kinds)
        {
            if (isLive.GetValue(null) is not true)
            {
                missing.Add(name);
            }
        }
        return missing;
    }

    /// <summary>Throws a <see cref="MissingManagerException"/> naming every manager kind with no live manager.</summary>
    public static void Verify()
    {
        var missing = Missing();
        if (missing.Count > 0)
        {
            throw new MissingManagerException(missing);
        }
    }
}
