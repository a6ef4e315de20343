using System.Numerics;
using Kaivos.Game.Hazards;

namespace Kaivos.Game.Tests.Hazards;

internal static class Creatures
{
    /// <summary>A creature of the shipped kind <paramref name="kind"/>, from the pool, where the test wants it.</summary>
    public static NpcScript Place(string kind, Vector2 at) =>
        NpcManager.instance!.Place(kind, at) ?? throw new ArgumentException($"no creature kind '{kind}'", nameof(kind));
}
