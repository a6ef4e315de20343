namespace Kaivos.Engine.Rendering;

/// <summary>Sprites looked up by name, packed into one or more textures.</summary>
public sealed class SpriteAtlas(string name)
{
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly List<TextureData> pages = [];

    public string Name { get; } = name;
    public IReadOnlyList<TextureData> Pages => pages;
    public IReadOnlyCollection<Sprite> Sprites => sprites.Values;

    public void AddPage(TextureData page) => pages.Add(page);

    public void Add(Sprite sprite) => sprites[sprite.Name] = sprite;

    public bool TryGet(string spriteName, out Sprite sprite) => sprites.TryGetValue(spriteName, out sprite!);

    /// <summary>The named sprite; a missing name is a content fault and says which atlas lacks it.</summary>
    public Sprite Get(string spriteName) =>
        sprites.TryGetValue(spriteName, out var s) ? s : throw new KeyNotFoundException($"atlas '{Name}' has no sprite '{spriteName}'");

    public bool Contains(string spriteName) => sprites.ContainsKey(spriteName);
}
