using Kaivos.Engine.Audio;
using Kaivos.Engine.Rendering;

namespace Kaivos.Game.Definitions;

/// <summary>
/// What the data files may name besides each other: the sprites, the sound recipes, and the creature
/// behaviours the game has, each with the settings it reads.
/// </summary>
public sealed record CatalogueReferences(
    SpriteAtlas Atlas,
    IReadOnlyDictionary<string, SoundClip> Sounds,
    IReadOnlyDictionary<string, IReadOnlyCollection<string>> Behaviours)
{
    /// <summary>Sprites only: no sound and no behaviour can be named.</summary>
    public static CatalogueReferences SpritesOnly(SpriteAtlas atlas) =>
        new(atlas, new Dictionary<string, SoundClip>(), new Dictionary<string, IReadOnlyCollection<string>>());
}
