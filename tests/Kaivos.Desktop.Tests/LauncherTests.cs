/*
 * Runs the whole game headless through GameLauncher.Run and judges it by its exit code, its error
 * text and the files it leaves in the data folder. Tests that damage content first copy it into a
 * temporary folder; those that only change the live scene, or only use the game, read the shipped
 * content directly. The managers are static instances shared by the process, so the class joins
 * the whole-game collection, whose tests do not run in parallel with one another.
 */
using Kaivos.Desktop.Hosting;

namespace Kaivos.Desktop.Tests;

[Collection(WholeGameCollection.Name)]
public sealed class LauncherTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder and finds
    /// no data or damage from another.
    /// </summary>
    private readonly string work = Directory.CreateTempSubdirectory("kaivos-launch-").FullName;

    public void Dispose() => Directory.Delete(work, recursive: true);

    private string CopyOfContent()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "content");
        var target = Path.Combine(work, "content");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            // The path relative to the source is kept, so art, fonts and the other subfolders
            // reappear in the copy where the launcher looks for them.
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        return target;
    }

    /// <summary>
    /// Five frames make a successful run end by itself. The rewire action can alter the built scene
    /// before start-up checks it, which is how tests unwire a field or remove a manager.
    /// </summary>
    private (int Code, string Error) Launch(string contentRoot, Action<Engine.Scene.Scene>? rewire = null)
    {
        var options = LaunchOptions.Parse(["--headless", "--frames", "5", "--data-dir", Path.Combine(work, "data")], out _)!;
        var error = new StringWriter();
        var code = GameLauncher.Run(options, contentRoot, error, rewire: rewire);
        return (code, error.ToString());
    }

    [Fact]
    public void A_headless_run_of_counted_frames_ends_cleanly_and_logs_to_the_data_folder()
    {
        var (code, error) = Launch(CopyOfContent());

        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Contains("Headless run of 5 frames finished", File.ReadAllText(Path.Combine(work, "data", "kaivos.log")));
    }

    [Fact]
    public void A_broken_art_file_stops_start_up_naming_the_file_and_line()
    {
        var content = CopyOfContent();
        var art = Path.Combine(content, "art", "fx.art");
        var lines = File.ReadAllLines(art).ToList();
        var row = lines.FindIndex(l => l.StartsWith("sprite ", StringComparison.Ordinal)) + 1;
        // Only the first character after the indent is replaced, so the row keeps its length and
        // the bad character is what gets reported.
        lines[row] = "  ?" + lines[row].Trim()[1..];
        File.WriteAllLines(art, lines);

        var (code, error) = Launch(content);

        Assert.Equal(1, code);
        Assert.StartsWith("Kaivos could not start: ", error, StringComparison.Ordinal);
        Assert.Contains($"fx.art:{row + 1}:", error, StringComparison.Ordinal);
        // Lines of a .NET stack trace begin this way, so the player must get a message and not a
        // trace.
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_font_stops_start_up_naming_the_file()
    {
        var content = CopyOfContent();
        File.Delete(Path.Combine(content, "fonts", "unifont.otf"));

        var (code, error) = Launch(content);

        Assert.Equal(1, code);
        Assert.Contains("unifont.otf", error, StringComparison.Ordinal);
    }

    [Theory]
    // Without the game-over screen a run that ends would leave the player stuck with nothing on screen.
    [InlineData("gameoverScreen", "GameManager.gameoverScreen on 'Managers/GameManager'")]
    // A balance's counter is held per reward kind, and is named by its field all the same.
    [InlineData("ticketAmountText", "CollectionManager.ticketAmountText on 'Managers/CollectionManager'")]
    public void A_screen_left_unwired_stops_start_up_naming_the_manager_and_field(string field, string named)
    {
        // The damage is done to the live scene and no file changes, so the shipped content can be
        // used without a copy.
        var (code, error) = Launch(Path.Combine(AppContext.BaseDirectory, "content"), _ =>
        {
            if (field == "gameoverScreen")
            {
                Game.Run.GameManager.instance.gameoverScreen = null!;
            }
            else
            {
                Game.Collection.CollectionManager.instance.ticketAmountText = null;
            }
        });

        Assert.Equal(1, code);
        Assert.StartsWith("Kaivos could not start: ", error, StringComparison.Ordinal);
        Assert.Contains(named, error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
        // A refused start must also take its managers down, or the static state would leak into
        // the next test that launches the game.
        Assert.False(Game.Run.GameManager.isLive);
    }

    [Fact]
    public void A_manager_left_out_stops_start_up_naming_it()
    {
        // Without the missile manager a run would break the first time a creature fires.
        var (code, error) = Launch(Path.Combine(AppContext.BaseDirectory, "content"),
            _ => Game.Hazards.MissileManager.instance.SceneObject.Destroy());

        Assert.Equal(1, code);
        // The whole message is compared, so a second complaint would fail the test; Trim only
        // drops the line ending.
        Assert.Equal("Kaivos could not start: no MissileManager is live in the scene", error.Trim());
        Assert.False(Game.Run.GameManager.isLive);
    }

    [Theory]
    [InlineData("a font cut short", "fonts/unifont.otf")]
    [InlineData("an empty font", "fonts/unifont.otf")]
    [InlineData("a font of random bytes", "fonts/unifont.otf")]
    [InlineData("a sprite the game draws renamed", "art/world.art")]
    [InlineData("a sound file removed", "sounds/click.sfx")]
    [InlineData("a music file removed", "music/surface.music")]
    public void Content_the_game_cannot_use_stops_start_up_naming_the_file(string damage, string file)
    {
        var content = CopyOfContent();
        var path = Path.Combine(content, file);
        switch (damage)
        {
            case "a font cut short":
                // The start of the file stays intact, so the damage shows only further in. The
                // font must be at least 40000 bytes long, or the slice itself throws.
                File.WriteAllBytes(path, File.ReadAllBytes(path)[..40000]);
                break;
            case "an empty font":
                File.WriteAllBytes(path, []);
                break;
            case "a font of random bytes":
                var bytes = new byte[50000];
                // A fixed seed gives the same bytes on every run, so a failure can be repeated.
                new Random(3).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case "a sprite the game draws renamed":
                // The file stays well formed and only the name is gone, so the refusal has to come
                // from looking up what the game draws. The trailing space spares longer names that
                // begin with pot_a.
                File.WriteAllText(path, File.ReadAllText(path).Replace("sprite pot_a ", "sprite pot_z ", StringComparison.Ordinal));
                break;
            // Both removed-file cases, the sound and the music, end here.
            default:
                File.Delete(path);
                break;
        }

        var (code, error) = Launch(content);

        Assert.True(code == 1, $"{damage}: exit {code}, {error}");
        // A sound is named by the first data file that plays it: the reward table or the map of the game's moments.
        if (file.EndsWith(".sfx", StringComparison.Ordinal))
        {
            Assert.Matches(@"^Kaivos could not start: content/data/(rewards|sounds)\.json:\d+: ", error);
        }
        else
        {
            Assert.StartsWith($"Kaivos could not start: content/{file}: ", error, StringComparison.Ordinal);
        }
        // This matters for the sound: its message starts with the data file that plays it, so
        // "click" must still appear further on. For the other files the prefix checked above
        // already holds the name.
        Assert.Contains(Path.GetFileNameWithoutExtension(file), error, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_desktop_keeps_analytics_events_in_its_state_folder_unless_told_not_to(bool off)
    {
        var data = Path.Combine(work, "data");
        // No frame count is given here; the drive callback sends one event in the running game,
        // and the run is over when Run returns.
        string[] args = off ? ["--headless", "--data-dir", data, "--no-analytics"] : ["--headless", "--data-dir", data];
        var options = LaunchOptions.Parse(args, out _)!;

        var code = GameLauncher.Run(options, Path.Combine(AppContext.BaseDirectory, "content"), new StringWriter(),
            drive: root => Game.Shell.AnalyticsManager.instance.AnalyticsEvent("ContinueGame", "Continue", 120));

        Assert.Equal(0, code);
        var events = Path.Combine(data, Services.EventFileAnalytics.FileName);
        if (off)
        {
            Assert.False(File.Exists(events), "no event is kept with --no-analytics");
            Assert.Contains("Analytics events are not kept (--no-analytics)", File.ReadAllText(Path.Combine(data, "kaivos.log")));
        }
        else
        {
            // Assert.Single demands exactly one line, so an event recorded by start-up itself
            // would fail the test too. The fragment also fixes the order of the fields and the
            // lack of spaces between them.
            Assert.Contains("\"event\":\"ContinueGame\",\"parameter\":\"Continue\",\"value\":120", Assert.Single(File.ReadAllLines(events)));
        }
    }
}
