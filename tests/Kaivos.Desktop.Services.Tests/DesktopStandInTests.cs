/*
 * Exercises the desktop versions of the game's services: analytics kept in a file, web addresses
 * handed to an external program, the word filter, adverts and notifications. xUnit makes a new
 * instance for each test, so the temporary folder and the log sink start out empty, and counts of
 * logged lines cover one test only. Analytics and the web opener report trouble in the log and
 * carry on, while the word filter throws when its lists cannot be used. The tests built on
 * RecordingOpener run a shell script and so need a Unix-like system.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Kaivos.Desktop.Services.Tests;

public sealed class DesktopStandInTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLogSink logSink = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each read makes a new log over the same sink, so lines from several services end up together
    /// in logSink.
    /// </summary>
    private EngineLog Log => new(logSink);

    // What the opener said, for a failure's message: a refusal or a program that would not start says why.
    private string Logged() => string.Join(" | ", logSink.Lines.Select(l => l.Message));

    [Fact]
    public void Analytics_events_are_one_json_line_each_in_the_events_file_whatever_their_names_hold()
    {
        var clock = new ManualClock(new DateTime(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc));
        var analytics = new EventFileAnalytics(folder.File(EventFileAnalytics.FileName), clock, Log);

        analytics.CustomEvent("ContinueGame", "Continue", 120);
        clock.Advance(TimeSpan.FromSeconds(5));
        // The quotes and the line break would spoil a line-based JSON file if written raw: this
        // event would then take up two lines and the count below would be three.
        analytics.CustomEvent("Product", "offer \"x\"\nsecond line", 1);

        var lines = File.ReadAllLines(analytics.Path);
        Assert.Equal(2, lines.Length);
        var second = JsonDocument.Parse(lines[1]).RootElement;
        // The time comes from the manual clock, 12:00:00 plus the 5 seconds advanced, written as
        // UTC with seven decimals.
        Assert.Equal("2027-01-04T12:00:05.0000000Z", second.GetProperty("time").GetString());
        Assert.Equal("Product", second.GetProperty("event").GetString());
        Assert.Equal("offer \"x\"\nsecond line", second.GetProperty("parameter").GetString());
        Assert.Equal(1, second.GetProperty("value").GetInt32());
        Assert.Equal(120, JsonDocument.Parse(lines[0]).RootElement.GetProperty("value").GetInt32());
    }

    [Fact]
    public void An_events_file_that_cannot_be_written_is_told_once_and_the_game_goes_on()
    {
        var path = folder.File(EventFileAnalytics.FileName);
        Directory.CreateDirectory(path); // a folder where the file belongs
        var analytics = new EventFileAnalytics(path, new ManualClock(new DateTime(2027, 1, 4)), Log);

        analytics.CustomEvent("NormalSell", "NormalSell", 10);
        // This second write fails like the first; it must neither throw nor add another warning,
        // which the Assert.Single below confirms.
        analytics.CustomEvent("NormalSell", "NormalSell", 10);

        Assert.Single(logSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(path, StringComparison.Ordinal));
    }

    // A stand-in for xdg-open that writes each argument it was given on a line of its own.
    private string RecordingOpener(out string record)
    {
        record = folder.File("opened.txt");
        var script = folder.File("xdg-open");
        var source = folder.File("xdg-open.txt");
        // The quoted "$@" keeps an argument with spaces in one piece, and printf's %s writes it
        // without interpreting it. One line in the record therefore stands for one argument, and
        // >> lets several runs add to the same record.
        File.WriteAllText(source, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\" >> '{record}'; done\n");
        // The program is written by a child process, never opened for writing here: a process another test
        // starts at that moment would inherit the open file, and running the script would then fail with
        // "text file busy" however long the test waited.
        using var install = Process.Start(new ProcessStartInfo("install", ["-m", "700", source, script]) { UseShellExecute = false })!;
        install.WaitForExit();
        // Stops here if the script was not installed, so that the failure is not mistaken for one
        // of the opener.
        Assert.Equal(0, install.ExitCode);
        return script;
    }

    /// <summary>
    /// Polls up to 500 times with 10 ms between tries, so it gives up after roughly five seconds.
    /// It does not throw then but returns the lines present, or none, and leaves it to the caller's
    /// assertions to show what is missing.
    /// </summary>
    private static string[] WaitForLines(string file, int count)
    {
        for (var i = 0; i < 500; i++)
        {
            if (File.Exists(file) && File.ReadAllLines(file) is { } lines && lines.Length >= count)
            {
                return lines;
            }
            Thread.Sleep(10); // the opener is a real process: its output is waited for, never the game
        }
        return File.Exists(file) ? File.ReadAllLines(file) : [];
    }

    [Fact]
    public void A_web_address_reaches_the_opener_as_one_argument_and_nothing_in_it_runs()
    {
        var opener = new XdgWebOpener(Log, RecordingOpener(out var record));
        var marker = folder.File("ran");

        Assert.True(opener.Open("https://example.com/terms?lang=fi"), Logged());
        // A shell that evaluated this address would create the marker through either the $(...) or
        // the part after the semicolon. The spaces also test splitting: passed on as several
        // arguments, it would leave more than one line in the record.
        Assert.True(opener.Open($"https://example.com/$(touch {marker}); touch {marker}"), Logged());

        // The two openers run side by side (the game never waits for one), so their lines come in either order.
        var lines = WaitForLines(record, 2);
        Assert.Equal(2, lines.Length); // each address was one argument
        Assert.Contains("https://example.com/terms?lang=fi", lines);
        Assert.All(lines, l => Assert.StartsWith("https://example.com/", l, StringComparison.Ordinal));
        Assert.False(File.Exists(marker), "no part of an address was run as a command");
    }

    /// <summary>
    /// The rows cover text with no scheme, other schemes, an address behind something that looks
    /// like a command option, and a scheme with no host.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("example.com")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("-e https://example.com")]
    [InlineData("https://")]
    public void Anything_but_an_http_or_https_address_is_refused_and_logged_without_starting_anything(string address)
    {
        // The opener gets a working program, so an address let through by mistake would be able to
        // leave a record.
        var opener = new XdgWebOpener(Log, RecordingOpener(out var record));

        Assert.False(opener.Open(address));

        Assert.Contains(logSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("not an http or https address", StringComparison.Ordinal));
        Assert.False(File.Exists(record));
    }

    [Fact]
    public void A_desktop_without_xdg_open_says_so_and_opens_nothing()
    {
        // Nothing exists at this path, so the address passes the check and it is the start of the
        // program that fails.
        var opener = new XdgWebOpener(Log, folder.File("no-such-opener"));

        Assert.False(opener.Open("https://example.com"));
        // The address was given without a closing slash but is logged with one, so the message
        // holds its normalised form.
        Assert.Contains(logSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Could not open https://example.com/", StringComparison.Ordinal));
    }

    /// <summary>
    /// The flags decide which checks run: the same text appears in several rows with different
    /// answers, and None finds nothing even in a listed word. Bad words are found despite dots,
    /// spaces or capitals, and a single small letter is enough for "MINEr" to pass the capitals
    /// check that "MINER" fails.
    /// </summary>
    [Theory]
    [InlineData("Miner42", WordChecks.All, false)]
    [InlineData("Perkele", WordChecks.BadWord, true)]
    [InlineData("p.e.r.k.e.l.e", WordChecks.BadWord, true)]
    [InlineData("vitt u", WordChecks.BadWord, true)]
    [InlineData("FuckMiner", WordChecks.Domain, false)]
    [InlineData("FuckMiner", WordChecks.Domain | WordChecks.BadWord, true)]
    [InlineData("kaivos.com", WordChecks.Domain, true)]
    [InlineData("www.kaivos", WordChecks.Domain, true)]
    [InlineData("MINER", WordChecks.Capitalization, true)]
    [InlineData("MINEr", WordChecks.Capitalization, false)]
    [InlineData("Mr!!!", WordChecks.Punctuation, true)]
    [InlineData("Mr!!!", WordChecks.BadWord, false)]
    [InlineData("Perkele", WordChecks.None, false)]
    public void The_word_filter_answers_for_the_kinds_asked(string text, WordChecks checks, bool contains) =>
        Assert.Equal(contains, ShippedFilter.Contains(text, checks));

    /// <summary>
    /// Loaded once from the content folder beside the test assembly and shared by the theory's
    /// rows, so a shipped list that fails to load makes those rows fail.
    /// </summary>
    private static readonly WordListFilter ShippedFilter = WordListFilter.Load(Path.Combine(AppContext.BaseDirectory, "content"));

    [Fact]
    public void The_word_filter_reads_every_language_list_of_the_content_and_refuses_a_broken_one()
    {
        var lists = Path.Combine(folder.Path, "data", "wordlists");
        // The folder of lists has not been created yet, so this load covers missing content.
        var refused = Assert.Throws<Kaivos.Engine.Content.ContentException>(() => WordListFilter.Load(folder.Path));
        Assert.Contains("data/wordlists", refused.Message, StringComparison.Ordinal);

        Directory.CreateDirectory(lists);
        // A file with only a comment and a blank line holds no words, and that is refused instead
        // of giving a filter that lets everything through.
        File.WriteAllText(Path.Combine(lists, "en.txt"), "# only a comment\n\n");
        Assert.Throws<Kaivos.Engine.Content.ContentException>(() => WordListFilter.Load(folder.Path));

        File.WriteAllText(Path.Combine(lists, "en.txt"), "# English\ngrumble\n");
        // A word in a second file, found below together with the English one, shows that loading
        // does not stop at one language.
        File.WriteAllText(Path.Combine(lists, "fi.txt"), "murina\n");
        var filter = WordListFilter.Load(folder.Path);
        // "grumble" is found inside a longer name and regardless of case.
        Assert.True(filter.Contains("BigGrumbler", WordChecks.BadWord));
        Assert.True(filter.Contains("xMURINAx", WordChecks.BadWord));
        Assert.False(filter.Contains("Miner", WordChecks.BadWord));

        // An entry without letters makes the whole load fail, although the entry before it is
        // good.
        File.WriteAllText(Path.Combine(lists, "fi.txt"), "murina\n1234\n");
        var noLetters = Assert.Throws<Kaivos.Engine.Content.ContentException>(() => WordListFilter.Load(folder.Path));
        Assert.Contains("fi.txt", noLetters.Message, StringComparison.Ordinal);
        Assert.Contains("2", noLetters.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Adverts_are_never_ready_and_notifications_never_shown_on_the_desktop_each_said_once()
    {
        // Show hands its result to this dispatcher, and the callback runs only when Pump is
        // called, here on the test's own thread.
        var dispatcher = new MainThreadDispatcher(Log);
        var adverts = new AdvertsNotReady(dispatcher, Log);
        var notifications = new NotificationsNotShown(Log);
        var results = new List<AdvertResult>();

        adverts.Initialise("game-id");
        Assert.False(adverts.IsReady("rewardedVideo"));
        adverts.Show("rewardedVideo", results.Add);
        Assert.Empty(results); // never from inside the call
        dispatcher.Pump();
        notifications.RegisterChannel(new NotificationChannel("channel_id", "Notifications Channel", "Generic notifications", 3));
        notifications.Schedule(new LocalNotification("Continue your adventure", "Play now!", "icon_0", "icon_1", DateTime.Now, true), "channel_id");
        notifications.CancelAllScheduled();

        Assert.Equal([AdvertResult.Failed], results);
        // Three advert calls were made above, and three for notifications, yet each service logs
        // its line only once.
        Assert.Single(logSink.Lines, l => l.Message.StartsWith("Adverts:", StringComparison.Ordinal));
        Assert.Single(logSink.Lines, l => l.Message.StartsWith("Notifications:", StringComparison.Ordinal));
    }
}
