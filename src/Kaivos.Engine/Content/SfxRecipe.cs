namespace Kaivos.Engine.Content;

/// <summary>A sound effect as written in a recipe file: layers mixed together.</summary>
public sealed class SfxRecipe(string name, IReadOnlyList<SfxLayer> layers)
{
    public string Name { get; } = name;
    public IReadOnlyList<SfxLayer> Layers { get; } = layers;

    /// <summary>Every layer is a seamless loop, so the effect is played round and round and its ends are left as written.</summary>
    public bool Loops => Layers.Count > 0 && Layers.All(l => l.Loop);

    /// <summary>Seconds until the last layer ends.</summary>
    public float Length
    {
        get
        {
            var end = 0f;
            foreach (var l in Layers)
            {
                end = MathF.Max(end, l.Delay + l.Duration);
            }
            return end;
        }
    }
}
