using System.Diagnostics;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Rendering;

namespace Kaivos.Engine.Content;

/// <summary>
/// The few files the first frame needs (a logo, its jingle), kept in a folder of their own so they are
/// read without waiting for the whole library: one small atlas and the effects, with the same checks and
/// messages as <see cref="ContentLibrary"/>.
/// </summary>
public sealed class StartupContent
{
    public const string Folder = "intro";
    public const string AtlasName = "intro";

    private StartupContent(SpriteAtlas atlas, IReadOnlyDictionary<string, SoundClip> sounds)
    {
        Atlas = atlas;
        Sounds = sounds;
    }

    public SpriteAtlas Atlas { get; }

    /// <summary>Effects by file name without extension.</summary>
    public IReadOnlyDictionary<string, SoundClip> Sounds { get; }

    public static StartupContent Load(string contentRoot, EngineLog log)
    {
        var clock = Stopwatch.StartNew();
        var full = Path.Combine(contentRoot, Folder);
        if (!Directory.Exists(full))
        {
            throw new ContentException(Folder, 0, "folder not found");
        }
        var definitions = new List<SpriteDefinition>();
        var sounds = new Dictionary<string, SoundClip>(StringComparer.Ordinal);
        var files = Directory.GetFiles(full);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var path in files)
        {
            var file = Path.GetRelativePath(contentRoot, path).Replace('\\', '/');
            if (file.EndsWith(".art", StringComparison.Ordinal))
            {
                definitions.AddRange(ArtFile.Parse(file, ContentText.ReadFile(contentRoot, file)));
            }
            else if (file.EndsWith(".sfx", StringComparison.Ordinal))
            {
                var recipe = SfxFile.Parse(file, ContentText.ReadFile(contentRoot, file));
                if (!sounds.TryAdd(recipe.Name, SfxSynth.Render(recipe)))
                {
                    throw new ContentException(file, 0, $"a sound named '{recipe.Name}' is already loaded");
                }
            }
        }
        var atlas = AtlasPacker.Pack(AtlasName, definitions, 256);
        log.Info($"start-up: intro content ({atlas.Sprites.Count} sprites, {sounds.Count} sounds) in {clock.ElapsedMilliseconds} ms");
        return new StartupContent(atlas, sounds);
    }
}
