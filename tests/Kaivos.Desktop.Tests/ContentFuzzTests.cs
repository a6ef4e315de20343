/*
 * Damages content files in repeatable ways and checks that the game either accepts the result or
 * refuses it in an orderly manner. Mutate makes one change from a seeded random source and
 * describes it, and both tests put that description in their failure messages. The first test
 * passes the changed text straight to the matching loader through Load. The second writes it into
 * a private copy of the content, runs the game on it through Launch and puts the file back before
 * the next round. Failures are gathered and reported together at the end.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Kaivos.Desktop.Hosting;
using Kaivos.Engine.Content;
using Kaivos.Game.Definitions;

namespace Kaivos.Desktop.Tests;

/// <summary>
/// Seeded, repeatable damage to every shipped content file. Each damaged file goes through its own loader,
/// which must either take it or refuse it with a content fault; a sample of damaged content folders is then
/// started headless, the way <c>--headless --frames</c> runs the game, and played for a few hundred frames:
/// each must exit 0, or exit 1 naming a content file, within its time. A failure names the file, the seed
/// and the mutation, so it can be replayed.
/// </summary>
[Collection(WholeGameCollection.Name)]
public sealed partial class ContentFuzzTests : IDisposable
{
    /// <summary>
    /// Used as it is for the played folders and mixed with a hash of the file name for the loaders;
    /// changing it changes every mutation.
    /// </summary>
    private const int Seed = 20261224;
    private const int LoaderMutantsPerFile = 100;
    private const int PlayedMutants = 120;
    private const int PlayedFrames = 300;
    /// <summary>
    /// Bounds each launch separately, not the whole test.
    /// </summary>
    private static readonly TimeSpan PlayLimit = TimeSpan.FromSeconds(30);

    private static readonly string ShippedRoot = Path.Combine(AppContext.BaseDirectory, "content");
    private readonly string work = Directory.CreateTempSubdirectory("kaivos-fuzz-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    // The files whose text the game reads; the font has its own damage tests next to the rasterizer.
    private static List<string> TextFiles() =>
        Directory.GetFiles(ShippedRoot, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(ShippedRoot, f).Replace('\\', '/'))
            .Where(f => Path.GetExtension(f) is ".art" or ".sfx" or ".music" or ".json")
            .Order(StringComparer.Ordinal)
            .ToList();

    [Fact]
    public void Every_damaged_file_is_loaded_or_refused_by_its_own_loader()
    {
        // Comes from the undamaged content, because the catalogue loader needs an atlas even when
        // the file under test is a catalogue.
        var atlas = ContentLibrary.Load(ShippedRoot, new Engine.Platform.EngineLog(new Engine.Platform.MemoryLogSink())).Atlas;
        var failures = new List<string>();
        foreach (var file in TextFiles())
        {
            var original = File.ReadAllText(Path.Combine(ShippedRoot, file));
            // Each file has its own random sequence, so adding or removing a content file leaves
            // the mutations of the others as they were.
            var random = new Random(HashCode(file) ^ Seed);
            for (var m = 0; m < LoaderMutantsPerFile; m++)
            {
                var (text, how) = Mutate(original, random);
                // A ContentException is a proper refusal and passes. Any other exception is noted
                // and the loop goes on, so one run lists all the failures.
                try
                {
                    // Rendering is asked for at mutants 0, 8, 16 and so on to 96, which is 13 of
                    // the 100.
                    Load(file, text, atlas, render: m % 8 == 0);
                }
                catch (ContentException)
                {
                }
                catch (Exception e)
                {
                    failures.Add($"{file} mutant {m} ({how}): {e.GetType().Name}: {e.Message}");
                }
            }
        }
        Assert.True(failures.Count == 0, "loaders failed other than with a content fault:\n" + string.Join("\n", failures));
    }

    [Fact]
    public void Damaged_content_folders_start_headless_and_play_or_stop_with_the_file_named()
    {
        var files = TextFiles();
        var content = Path.Combine(work, "content");
        // The damage is done to a copy, since the other test and the loaders read the shipped
        // folder.
        CopyFolder(ShippedRoot, content);
        var random = new Random(Seed);
        var failures = new List<string>();
        var played = 0;
        for (var m = 0; m < PlayedMutants; m++)
        {
            // Goes round the sorted list, so the mutants are spread evenly over the files,
            // whatever their number.
            var file = files[m % files.Count];
            var path = Path.Combine(content, file);
            var original = File.ReadAllText(path);
            var (text, how) = Mutate(original, random);
            File.WriteAllText(path, text);
            try
            {
                // Drawn from the same sequence as the mutations, so leaving this draw out or
                // moving it would change all the later ones.
                var biome = random.Next(0, 10);
                var (code, error, finished) = Launch(content, biome, m);
                if (!finished)
                {
                    failures.Add($"{file} ({how}): still running after {PlayLimit.TotalSeconds} s");
                    break; // the stuck run still holds the game's single managers
                }
                if (code == 0)
                {
                    // Counts the runs that reached exit code 0. Exit code 1 is also acceptable,
                    // but only with a message that names a content file and holds no stack trace,
                    // which the "   at " test looks for.
                    played++;
                }
                else if (code != 1 || !error.StartsWith("Kaivos could not start: content/", StringComparison.Ordinal) || error.Contains("   at ", StringComparison.Ordinal))
                {
                    failures.Add($"{file} ({how}): exit {code}: {error}");
                }
            }
            finally
            {
                // Restored even after a failure or the break, so no more than one file in the
                // folder is damaged at a time.
                File.WriteAllText(path, original);
            }
        }
        Assert.True(failures.Count == 0, "damaged content did not load cleanly or stop cleanly:\n" + string.Join("\n", failures));
        // Guards against a test that passes only because each launch was refused.
        Assert.True(played > 0, "no damaged folder loaded at all, so nothing was played");
    }

    /// <summary>
    /// Code is -1 both for a timeout and for an escaped exception; Finished tells them apart. The
    /// caller reports -1 as a failure either way, as it is neither 0 nor 1.
    /// </summary>
    private (int Code, string Error, bool Finished) Launch(string content, int biome, int index)
    {
        // Each run has a data folder of its own, so a save left by one mutant cannot affect the
        // next.
        var data = Path.Combine(work, "data-" + index.ToString(CultureInfo.InvariantCulture));
        var options = LaunchOptions.Parse(["--headless", "--frames", PlayedFrames.ToString(CultureInfo.InvariantCulture), "--seed", "5",
            "--start-biome", biome.ToString(CultureInfo.InvariantCulture), "--data-dir", data], out _)!;
        var error = new StringWriter();
        // Run as a task so that the wait can be given up after the limit. Giving up does not stop
        // the game, which is why the caller ends its loop then.
        var run = Task.Run(() => GameLauncher.Run(options, content, error));
        try
        {
            if (!run.Wait(PlayLimit))
            {
                return (-1, "", false);
            }
        }
        catch (AggregateException e)
        {
            // Waiting on a task wraps its exception, so the inner one is what gets reported.
            return (-1, "crashed: " + e.InnerException, true);
        }
        return (run.Result, error.ToString(), true);
    }

    /// <summary>
    /// Picks the loader by file extension and goes one step past parsing for art and sounds, so
    /// faults in packing or synthesis surface too.
    /// </summary>
    private static void Load(string file, string text, Engine.Rendering.SpriteAtlas atlas, bool render)
    {
        switch (Path.GetExtension(file))
        {
            case ".art":
                AtlasPacker.Pack("fuzz", ArtFile.Parse(file, text));
                break;
            case ".sfx":
                SfxSynth.Render(SfxFile.Parse(file, text));
                break;
            case ".music":
                // Parsing is where every limit is checked; a full render costs a good part of a second, so only some are rendered.
                var track = MusicFile.Parse(file, text);
                if (render)
                {
                    MusicRenderer.Render(track);
                }
                break;
            default:
                // Only the damaged path gets the changed text; the other catalogues are read from
                // the shipped folder. The comparison needs the relative form with forward slashes
                // that TextFiles produces.
                CatalogueLoader.Load(path => path == file ? text : File.ReadAllText(Path.Combine(ShippedRoot, path)), atlas);
                break;
        }
    }

    /// <summary>
    /// A minus sign belongs to the number, and an exponent does not: 10-3 gives 10 and -3, while
    /// 1e9 gives 1 and 9.
    /// </summary>
    [GeneratedRegex(@"-?\d+(\.\d+)?")]
    private static partial Regex Number();

    [GeneratedRegex(@"[A-Za-z_][A-Za-z0-9_]*")]
    private static partial Regex Word();

    /// <summary>
    /// Kept as text because some have no ordinary numeric form: 1e400 is beyond the range of a
    /// double, and -2147483648 is the lowest int.
    /// </summary>
    private static readonly string[] Extremes = ["0", "-1", "1e9", "99999999", "-2147483648", "1e400", "NaN", "0.0000001", "65536"];

    /// <summary>One seeded mutation of the kinds that break content files: odd numbers, wrong names, lost or doubled lines, cut files.</summary>
    private static (string Text, string How) Mutate(string text, Random random)
    {
        var lines = text.Split('\n').ToList();
        // Two of the eight draws change a number, and 7 has no case of its own, so it falls to the
        // default and empties the file.
        switch (random.Next(8))
        {
            case 0:
            case 1:
            {
                var numbers = Number().Matches(text);
                if (numbers.Count == 0)
                {
                    // A file without numbers is emptied instead, so the draw still yields a
                    // mutation.
                    goto default;
                }
                var n = numbers[random.Next(numbers.Count)];
                var to = Extremes[random.Next(Extremes.Length)];
                // Splices by position, so only the chosen occurrence changes: in "w 12 h", the
                // number at 2 set to -1 gives "w -1 h".
                return (text[..n.Index] + to + text[(n.Index + n.Length)..], $"number at {n.Index} to {to}");
            }
            case 2:
            {
                var words = Word().Matches(text);
                var a = words[random.Next(words.Count)];
                // The second word comes from the same file, so the result is often a real name in
                // the wrong place. Both draws can land on equal words, which leaves the text as it
                // was.
                var b = words[random.Next(words.Count)];
                return (text[..a.Index] + b.Value + text[(a.Index + a.Length)..], $"word '{a.Value}' at {a.Index} to '{b.Value}'");
            }
            case 3:
            {
                var i = random.Next(lines.Count);
                lines.RemoveAt(i);
                return (string.Join('\n', lines), $"line {i + 1} removed");
            }
            case 4:
            {
                var i = random.Next(lines.Count);
                var times = 1 + random.Next(50);
                // Adds 1 to 50 copies in front of the line, so it ends up 2 to 51 times in a row.
                lines.InsertRange(i, Enumerable.Repeat(lines[i], times));
                return (string.Join('\n', lines), $"line {i + 1} repeated {times} times");
            }
            case 5:
            {
                // The position may equal the length, which cuts nothing off, or be 0, which leaves
                // an empty file.
                var at = random.Next(text.Length + 1);
                return (text[..at], $"cut at {at}");
            }
            case 6:
            {
                var at = random.Next(text.Length);
                // Ranges from U+0001 to U+024F, so it covers control characters and letters
                // outside ASCII but not the null character.
                var c = (char)random.Next(1, 0x250);
                return (text[..at] + c + text[(at + 1)..], $"character {at} to U+{(int)c:X4}");
            }
            default:
                return ("", "emptied");
        }
    }

    /// <summary>
    /// The built-in string hash differs from process to process in .NET, which would make the seeds
    /// unrepeatable. This one depends on the characters alone: "a" gives 17 * 31 + 97 = 624.
    /// </summary>
    private static int HashCode(string s)
    {
        var h = 17;
        foreach (var c in s)
        {
            h = h * 31 + c;
        }
        return h;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            // Creates the missing parent folders and does nothing if they exist. The copy after it
            // does not overwrite, so the target has to start out empty.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
