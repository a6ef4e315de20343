using System.Diagnostics;
using Kaivos.Engine.Audio;
using Kaivos.Engine.Platform;
using Kaivos.Engine.Rendering;

namespace Kaivos.Engine.Content;

/// <summary>
/// Everything read from the content folder at start: one sprite atlas from every art file, the sound
/// effects rendered to PCM, the music read and checked (and rendered to PCM in the background), and the font paths. Any fault stops the load with a
/// <see cref="ContentException"/> naming the file and line.
/// </summary>
public sealed class ContentLibrary
{
    public const string ArtFolder = "art";
    public const string SoundFolder = "sounds";
    public const string MusicFolder = "music";
    public const string DataFolder = "data";
    public const string FontPixelFile = "fonts/unifont.otf";
    public const string AtlasName = "sprites";

    private ContentLibrary(string root, SpriteAtlas atlas, IReadOnlyDictionary<string, SoundClip> sounds, IReadOnlyDictionary<string, MusicClip> music,
        byte[] fontPixelData)
    {
        FontPixelData = fontPixelData;
        Root = root;
        Atlas = atlas;
        Sounds = sounds;
        Music = music;
        FontPixel = Path.Combine(root, FontPixelFile);
    }

    /// <summary>The content folder as given to <see cref="Load"/>.</summary>
    public string Root { get; }

    public SpriteAtlas Atlas { get; }

    /// <summary>Effects by file name without extension ("click", "dig").</summary>
    public IReadOnlyDictionary<string, SoundClip> Sounds { get; }

    /// <summary>
    /// Looping music by file name without extension ("surface", "underground"). Each track is checked before
    /// the load returns but rendered on a worker thread, so the first frame never waits for music.
    /// </summary>
    public IReadOnlyDictionary<string, MusicClip> Music { get; }

    /// <summary>Waits until every music track is rendered: for tools and tests that look at the music itself.</summary>
    public void WaitForMusic()
    {
        foreach (var track in Music.Values)
        {
            track.Rendering.GetAwaiter().GetResult();
        }
    }

    /// <summary>The interface's pixel font (see content/fonts/LICENSE-Unifont.txt).</summary>
    public string FontPixel { get; private init; }

    /// <summary>The pixel font's bytes as checked at load; hand these, not a fresh read, to the text rasterizer.</summary>
    public byte[] FontPixelData { get; }

    /// <summary>
    /// The same art, sounds, music and font, with the data files read from <paramref name="dataRoot"/> instead:
    /// for tools and tests that try a change of data alone without loading and rendering everything again.
    /// </summary>
    public ContentLibrary WithDataFrom(string dataRoot) =>
        new(dataRoot, Atlas, Sounds, Music, FontPixelData) { FontPixel = FontPixel };

    public static ContentLibrary Load(string contentRoot, EngineLog log)
    {
        var clock = Stopwatch.StartNew();
        if (!Directory.Exists(contentRoot))
        {
            throw new ContentException("", 0, $"content folder not found at '{contentRoot}'");
        }

        var fontPixel = ReadFont(contentRoot, FontPixelFile);

        // Music is parsed and checked here, so its faults stop the load like any other file's, then rendered
        // on worker threads: it is by far the heaviest part, and the game plays each track once it is ready.
        var music = new Dictionary<string, MusicClip>(StringComparer.Ordinal);
        foreach (var file in FilesIn(contentRoot, MusicFolder, "*.music"))
        {
            var track = MusicFile.Parse(file, ContentText.ReadFile(contentRoot, file));
            if (music.ContainsKey(track.Name))
            {
                throw new ContentException(file, 0, $"a music track named '{track.Name}' is already loaded");
            }
            music.Add(track.Name, new MusicClip(track.Name, Task.Run(() => MusicRenderer.Render(track))));
        }

        var definitions = new List<SpriteDefinition>();
        foreach (var file in FilesIn(contentRoot, ArtFolder, "*.art"))
        {
            definitions.AddRange(ArtFile.Parse(file, ContentText.ReadFile(contentRoot, file)));
        }
        var atlas = AtlasPacker.Pack(AtlasName, definitions);

        var sounds = new Dictionary<string, SoundClip>(StringComparer.Ordinal);
        foreach (var file in FilesIn(contentRoot, SoundFolder, "*.sfx"))
        {
            var recipe = SfxFile.Parse(file, ContentText.ReadFile(contentRoot, file));
            if (sounds.ContainsKey(recipe.Name))
            {
                throw new ContentException(file, 0, $"a sound named '{recipe.Name}' is already loaded");
            }
            sounds.Add(recipe.Name, SfxSynth.Render(recipe));
        }

        log.Info($"content: {atlas.Sprites.Count} sprites on {atlas.Pages.Count} page(s), {sounds.Count} sounds, {music.Count} music tracks (rendering in the background) in {clock.ElapsedMilliseconds} ms");
        return new ContentLibrary(contentRoot, atlas, sounds, music, fontPixel);
    }

    private static byte[] ReadFont(string root, string file)
    {
        var full = Path.Combine(root, file);
        if (!File.Exists(full))
        {
            throw new ContentException(file, 0, "font file not found");
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(file, 0, "cannot read file: " + e.Message, e);
        }
        FontFile.Check(file, bytes);
        return bytes;
    }

    /// <summary>The files of one content folder, relative to the content root, in a fixed order.</summary>
    private static List<string> FilesIn(string root, string folder, string pattern)
    {
        var full = Path.Combine(root, folder);
        if (!Directory.Exists(full))
        {
            throw new ContentException(folder, 0, "folder not found");
        }
        var files = new List<string>();
        foreach (var f in Directory.GetFiles(full, pattern, SearchOption.AllDirectories))
        {
            files.Add(Path.GetRelativePath(root, f).Replace('\\', '/'));
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }
}
