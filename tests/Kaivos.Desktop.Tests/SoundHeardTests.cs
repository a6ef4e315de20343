using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using Kaivos.Game.Shell;

namespace Kaivos.Desktop.Tests;

/// <summary>
/// What the game really sends to the speakers: a scripted run (see Kaivos.SoundCheckHelper) plays through
/// OpenAL, whose wave-file driver writes everything mixed to a file in real time, and the file's levels over
/// time show the music, its change past depth 50 and the effects of hits and the sale.
/// </summary>
public sealed class SoundHeardTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kaivos-sound-" + Guid.NewGuid().ToString("N"));

    public SoundHeardTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [SkippableFact]
    public void The_recorded_run_has_music_that_darkens_past_depth_50_and_a_sound_for_every_hit_and_the_sale()
    {
        var wav = Path.Combine(folder, "heard.wav");
        var conf = Path.Combine(folder, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\nsample-type=int16\nchannels=mono\nfrequency=44100\n[wave]\nfile={wav}\n");
        var (marks, output) = RunHelper(conf, Path.Combine(folder, "data"));
        Skip.If(output.Contains("No sound device", StringComparison.Ordinal), "OpenAL could not open its wave-file output here: " + output);
        Assert.True(File.Exists(wav), "no recording was made:\n" + output);
        var (samples, rate) = ReadWave(wav);
        var windows = Levels(samples, rate, 0.05);
        // Every moment is given by the sound device's own clock, which is the place in the recording: a sound the
        // game starts between a moment's From and To is in the file from then on.
        Assert.True(samples.Length / (double)rate >= marks["end"][0].From,
            $"the recording stops at {samples.Length / (double)rate:F2} s, before the script's end at {marks["end"][0].From:F2} s");

        // Music plays throughout, before and after depth 50.
        var above = marks["above50"][0].From;
        var passed = marks["passed50"][0].From;
        var off = marks["musicOff"][0];
        for (var t = above; t < off.From - 0.3; t += 0.5)
        {
            Assert.True(Rms(samples, rate, t, t + 0.5) > 0.01, $"no music at {t:F1} s of the recording ({Summary(windows)})");
        }

        // The surface theme is bright (square leads, hats); the cave theme is soft pads and bells. Within a second of
        // passing depth 50 the mix turns, and once its fade is over only the darker theme is left.
        var surface = Brightness(samples, rate, above + 0.5, passed);
        var underground = Brightness(samples, rate, marks["faded"][0].To, off.From - 0.2);
        Assert.True(surface > 4 * underground, $"the music did not change at depth 50: brightness {surface:F4} above, {underground:F4} below");

        // Effects: silence, then a sound on every hit and on the sale. (A creature nearby may call once in a while,
        // so the quiet is the typical level of a stretch, not its loudest moment.)
        var hits = marks["hit"];
        var quiet = Typical(windows, off.To + 0.2, hits[0].From - 0.2);
        Assert.True(quiet < 0.002, $"not quiet with the music off: {quiet:F4} ({Summary(windows)})");
        foreach (var hit in hits)
        {
            var heard = Peak(windows, hit.From - 0.05, hit.To + 0.3);
            Assert.True(heard > 0.01, $"no sound for the hit at {hit.From:F2} s (peak level {heard:F4})");
        }
        var sale = marks["sale"][0];
        // The cave's own sounds (drips, a far rumble) may fall just before the sale, so the sale is told by
        // standing well above what came before it rather than by a silence before it.
        var before = Typical(windows, sale.From - 1.0, sale.From - 0.1);
        var saleHeard = Peak(windows, sale.From - 0.05, sale.To + 0.4);
        Assert.True(saleHeard > 0.01 && saleHeard > 3 * before, $"no sound for the sale (peak {saleHeard:F4}, {before:F4} before it)");
    }

    [SkippableFact]
    public void The_intro_plays_its_jingle_after_the_logo_has_shown_alone_for_a_second_and_a_half()
    {
        var wav = Path.Combine(folder, "intro.wav");
        var conf = Path.Combine(folder, "alsoft.conf");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\nsample-type=int16\nchannels=mono\nfrequency=44100\n[wave]\nfile={wav}\n");
        var (marks, output) = RunHelper(conf, "intro", Path.Combine(folder, "data"));
        Skip.If(output.Contains("No sound device", StringComparison.Ordinal), "OpenAL could not open its wave-file output here: " + output);
        Assert.True(File.Exists(wav), "no recording was made:\n" + output);
        var (samples, rate) = ReadWave(wav);
        var windows = Levels(samples, rate, 0.05);

        // The logo shows in silence, the jingle sounds once the intro's own clock reaches a second and a half, and
        // nothing else plays until the intro hides. The moments are the sound device's clock, the recording's place.
        var started = output.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.StartsWith("JINGLE ", StringComparison.Ordinal));
        Assert.True(started is not null && marks.ContainsKey("jingle"), "the intro never started its jingle:\n" + output);
        var introTime = double.Parse(started.Split(' ')[1], CultureInfo.InvariantCulture);
        var intro = marks["intro"][0];
        var jingle = marks["jingle"][0];
        Assert.InRange(introTime, IntroScript.LogoAlone - 1 / 60.0, IntroScript.LogoAlone + 2 / 60.0);
        Assert.True(jingle.From - intro.From >= IntroScript.LogoAlone - 1 / 60.0,
            $"the jingle was started {jingle.From - intro.From:F2} s into the recorded intro");
        var before = Peak(windows, 0, jingle.From - 0.1);
        Assert.True(before < 0.002, $"a sound before the jingle: peak {before:F4} ({Summary(windows)})");
        var first = windows.FirstOrDefault(w => w.Level > 0.01).Time;
        Assert.InRange(first, jingle.From - 0.05, jingle.To + 0.15);
        var heard = Rms(samples, rate, first, first + 0.5);
        Assert.True(heard > 0.01, $"the jingle is too faint to hear: {heard:F4}");
        var after = Peak(windows, first + 1.2, marks["closed"][0].From);
        Assert.True(after < 0.002, $"something played after the jingle, during the loading bar: peak {after:F4}");
    }

    private static (Dictionary<string, List<(double From, double To)>> Marks, string Output) RunHelper(string conf, params string[] arguments)
    {
        var start = new ProcessStartInfo(WatchedProcess.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DOTNET_EnableDiagnostics"] = "0";
        start.Environment["ALSOFT_CONF"] = conf;
        start.Environment.Remove("ALSOFT_DRIVERS");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kaivos.SoundCheckHelper.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var reading = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail("the scripted run did not end:\n" + reading.Result + errors.Result);
        }
        var output = reading.Result;
        Assert.True(process.ExitCode == 0, $"the scripted run failed ({process.ExitCode}):\n{output}\n{errors.Result}");
        var marks = new Dictionary<string, List<(double From, double To)>>();
        foreach (var line in output.Split('\n'))
        {
            var words = line.Trim().Split(' ');
            if (words is ["MARK", var name, var from, var to])
            {
                (marks.TryGetValue(name, out var list) ? list : marks[name] = []).Add(
                    (double.Parse(from, CultureInfo.InvariantCulture), double.Parse(to, CultureInfo.InvariantCulture)));
            }
        }
        return (marks, output + errors.Result);
    }

    /// <summary>16-bit mono samples as floats from a RIFF wave file (plain or extensible format).</summary>
    private static (float[] Samples, int Rate) ReadWave(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var at = 12;
        var rate = 0;
        while (at + 8 <= bytes.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            var stated = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4));
            var size = (int)Math.Min(stated, (uint)(bytes.Length - at - 8));
            if (id == "fmt ")
            {
                Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at + 10))); // mono
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 12));
                Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at + 22)));
            }
            if (id == "data")
            {
                // A writer still streaming states no size (or the largest): what is there is taken.
                var length = (stated == 0 ? bytes.Length - at - 8 : size) / 2;
                var samples = new float[length];
                for (var i = 0; i < length; i++)
                {
                    samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(at + 8 + 2 * i)) / 32768f;
                }
                return (samples, rate);
            }
            at += 8 + size + (size & 1);
        }
        throw new Xunit.Sdk.XunitException("the recording has no sound data");
    }

    private static double Rms(float[] x, int rate, double from, double to)
    {
        var a = Math.Clamp((int)(from * rate), 0, x.Length);
        var b = Math.Clamp((int)(to * rate), a, x.Length);
        var sum = 0.0;
        for (var i = a; i < b; i++)
        {
            sum += x[i] * x[i];
        }
        return b > a ? Math.Sqrt(sum / (b - a)) : 0.0;
    }

    /// <summary>How much of the signal's energy is in its fast changes: high for square waves and noise, low for soft tones.</summary>
    private static double Brightness(float[] x, int rate, double from, double to)
    {
        var a = Math.Clamp((int)(from * rate), 1, x.Length);
        var b = Math.Clamp((int)(to * rate), a, x.Length);
        double energy = 1e-12, change = 0.0;
        for (var i = a; i < b; i++)
        {
            energy += x[i] * x[i];
            var d = x[i] - x[i - 1];
            change += d * d;
        }
        return change / energy;
    }

    private static List<(double Time, double Level)> Levels(float[] x, int rate, double window)
    {
        var list = new List<(double, double)>();
        for (var t = 0.0; t + window <= x.Length / (double)rate; t += window)
        {
            list.Add((t, Rms(x, rate, t, t + window)));
        }
        return list;
    }

    private static string Summary(List<(double Time, double Level)> windows) =>
        string.Join(" ", windows.Where((_, i) => i % 10 == 0).Select(w => string.Create(CultureInfo.InvariantCulture, $"{w.Time:F1}:{w.Level:F3}")));

    private static double Typical(List<(double Time, double Level)> windows, double from, double to)
    {
        var levels = windows.Where(w => w.Time >= from && w.Time < to).Select(w => w.Level).Order().ToList();
        return levels.Count == 0 ? 0 : levels[levels.Count / 2];
    }

    private static double Peak(List<(double Time, double Level)> windows, double from, double to) =>
        windows.Where(w => w.Time >= from && w.Time < to).Select(w => w.Level).DefaultIfEmpty(0).Max();
}
