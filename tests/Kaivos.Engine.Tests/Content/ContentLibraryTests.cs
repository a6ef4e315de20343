/*
 * Loads the repository's content folder through ContentLibrary and checks what comes out: sprite
 * names and sizes, sound and music levels, the font. Those checks read one shared, lazily loaded
 * library, so they must not change it. The fault tests instead damage a temporary copy from
 * ContentTestFiles, load that, and check which file and line the ContentException names. They
 * delete their copy in a finally block, so a failed assertion leaves nothing behind.
 */
using Kaivos.Engine.Content;
using Kaivos.Engine.Platform;

namespace Kaivos.Engine.Tests.Content;

public class ContentLibraryTests
{
    /// <summary>
    /// Checked one way only: a name listed here must be in the atlas, while a shipped sprite absent
    /// from the list goes unnoticed.
    /// </summary>
    private static readonly string[] ExpectedSprites =
    [
        "block", "block_b", "block_c", "rock", "crack_1", "crack_2", "crack_3", "block_top", "ore_copper", "background",
        "icon_diamond", "icon_coin", "icon_ticket", "icon_crystal", "panel", "panel_shadow", "button",
        "bar_back", "bar_fill", "white", "circle", "heart", "particle", "spark",
        "miner_head", "miner_body",
    ];

    private static readonly string[] ExpectedSounds = ["click", "dig", "ore", "coin", "explosion", "tick", "hurt", "chest"];

    /// <summary>
    /// Loaded on first use and then kept. If the load throws, Lazy keeps the exception too, so the
    /// tests reading this value fail with the same error.
    /// </summary>
    private static readonly Lazy<ContentLibrary> Shipped = new(() =>
        ContentLibrary.Load(ContentTestFiles.RepositoryContent(), new EngineLog(new MemoryLogSink())));

    [Fact]
    public void The_shipped_content_has_every_sprite_the_game_draws()
    {
        var atlas = Shipped.Value.Atlas;
        // Gathered into a list first, so one failure names all the missing sprites and not just
        // the first.
        var missing = ExpectedSprites.Where(n => !atlas.Contains(n)).ToList();
        Assert.True(missing.Count == 0, "missing sprites: " + string.Join(", ", missing));
        foreach (var name in new[] { "block", "block_b", "block_c", "rock", "background", "icon_coin" })
        {
            Assert.Equal((16, 16), (atlas.Get(name).Source.Width, atlas.Get(name).Source.Height));
        }
        Assert.Equal((32, 32), (atlas.Get("circle").Source.Width, atlas.Get("circle").Source.Height));
        Assert.True(atlas.Get("panel").IsSliced && atlas.Get("button").IsSliced, "panels and buttons must nine-slice");
    }

    [Fact]
    public void The_shipped_sounds_are_short_and_within_level()
    {
        var sounds = Shipped.Value.Sounds;
        foreach (var name in ExpectedSounds)
        {
            Assert.True(sounds.TryGetValue(name, out var clip), $"sound '{name}' missing");
            Assert.InRange(clip!.Length, 0.01f, 1f);
            // Samples are widened to int because Math.Abs throws on the lowest short, -32768. The
            // cast drops the fraction of the limit, and the 1 added leaves room for rounding.
            Assert.True(clip.Samples.Max(s => Math.Abs((int)s)) <= (int)(SfxSynth.PeakLimit * 32767) + 1, $"{name} peaks too high");
            Assert.True(clip.Samples.Any(s => Math.Abs((int)s) > 1000), $"{name} is all but silent");
        }
    }

    [Theory]
    [InlineData("surface", 16, 32)]
    [InlineData("underground", 20, 40)]
    [InlineData("glacier", 20, 40)]
    [InlineData("jungle", 14, 30)]
    [InlineData("temple", 18, 36)]
    [InlineData("depths", 20, 40)]
    public void The_shipped_music_loops_are_the_right_length_and_level(string name, float minSeconds, float maxSeconds)
    {
        Assert.True(Shipped.Value.Music.TryGetValue(name, out var track), $"music '{name}' missing");
        var clip = track.Clip;
        Assert.InRange(clip!.Length, minSeconds, maxSeconds);
        var peak = clip.Samples.Max(s => Math.Abs((int)s));
        // Bounded on both sides, unlike the sounds: a loop must reach the renderer's peak to
        // within a step or two, not merely stay below it.
        Assert.InRange(peak, (int)(MusicRenderer.Peak * 32767) - 2, (int)(MusicRenderer.Peak * 32767) + 1);
    }

    [Fact]
    public void The_fonts_are_found()
    {
        Assert.True(File.Exists(Shipped.Value.FontPixel));
        Assert.True(File.Exists(Path.Combine(ContentTestFiles.RepositoryContent(), "fonts", "LICENSE-Unifont.txt")));
    }

    [Theory]
    [InlineData("fonts/unifont.otf", "fonts/unifont.otf")]
    [InlineData("sounds", "sounds")]
    [InlineData("art", "art")]
    public void A_missing_file_or_folder_is_named(string remove, string named)
    {
        var root = ContentTestFiles.CopyOfContent();
        try
        {
            var path = Path.Combine(root, remove);
            // The theory's cases name both folders and a file, which need different delete calls.
            if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }
            else
            {
                File.Delete(path);
            }
            var e = Assert.Throws<ContentException>(() => ContentLibrary.Load(root, new EngineLog(new MemoryLogSink())));
            Assert.Equal(named, e.File);
            Assert.StartsWith("content/" + named + ": ", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_fault_in_any_file_stops_the_load_and_names_its_line()
    {
        var root = ContentTestFiles.CopyOfContent();
        try
        {
            var art = Path.Combine(root, "art", "fx.art");
            var lines = File.ReadAllLines(art).Length;
            File.AppendAllText(art, "sprite broken 2x1\n  wQ\n");
            var e = Assert.Throws<ContentException>(() => ContentLibrary.Load(root, new EngineLog(new MemoryLogSink())));
            Assert.Equal(("art/fx.art", lines + 2), (e.File, e.Line));

            File.WriteAllText(Path.Combine(root, "music", "extra.music"), "tempo 100\nchannel nobody\n  C4\n");
            File.WriteAllText(art, File.ReadAllText(art).Replace("wQ", "ww", StringComparison.Ordinal));
            e = Assert.Throws<ContentException>(() => ContentLibrary.Load(root, new EngineLog(new MemoryLogSink())));
            Assert.Equal(("music/extra.music", 2), (e.File, e.Line));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void A_missing_content_folder_is_named()
    {
        // With the whole folder absent, the message must hold the path as given, not a name
        // relative to content.
        var e = Assert.Throws<ContentException>(() => ContentLibrary.Load("/no/such/kaivos/content", new EngineLog(new MemoryLogSink())));
        Assert.Contains("/no/such/kaivos/content", e.Message, StringComparison.Ordinal);
    }
}
