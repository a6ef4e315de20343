using Kaivos.Engine.Platform;

namespace Kaivos.Game.Tests.World;

/// <summary>
/// A random source that gives the same point of every range: <see cref="V"/> of the way from its start
/// to its end. With V = 0 every chance fires and every pick is the first; with V near 1 none fires.
/// </summary>
internal sealed class ConstantRandom(float v) : IRandomSource
{
    public float V { get; set; } = v;

    public float Value => V;

    public float Range(float min, float max) => min + (max - min) * V;

    public int Range(int min, int max) => max <= min ? min : Math.Min(min + (int)(V * (max - min)), max - 1);
}
