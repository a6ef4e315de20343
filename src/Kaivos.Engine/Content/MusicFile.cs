/*
 * Turns the text of a track into a MusicTrack, or throws a ContentException that names the file
 * and line at fault. Parse reads the lines once, gathering instruments, patterns and channels, and
 * resolves names only after the last line, so a channel may come before the instrument or pattern
 * it uses. Expand then spells out each channel's patterns into a flat list of steps, and Notes
 * turns those steps into timed notes with the help of NoteFrequency. The loop length must be
 * settled between those two stages, because Notes repeats a channel to fill it. RenderSamples
 * comes last and bounds the work the finished notes will cost.
 */
namespace Kaivos.Engine.Content;

/// <summary>
/// A tiny tracker format. One step is 1/<c>steps</c> of a beat; every word of a pattern or channel is a step:
/// a note ("C4", "F#3", "Bb5"), "-" to hold the note before it, "." for silence, or "@name" / "@name*4"
/// to play a pattern (four times). A channel shorter than the loop repeats; the loop is the longest
/// channel unless "loop" sets it, and every channel must divide it evenly. A loop lasts at most
/// <see cref="MaxLoopSeconds"/>, and all its notes together, releases included, may take at most
/// <see cref="MaxRenderSamples"/> samples to render.
/// <code>
/// tempo 120
/// steps 4
/// instrument lead
///   wave square 0.25
///   envelope 0.01 0.1 0.5 0.1
///   volume 0.5
///   vibrato 5 0.1
///   lowpass 4000
///   sweep 2 0.05        notes start at twice their pitch and fall to it in 0.05 s
/// pattern hook
///   C5 - E5 - G5 - . .
/// channel lead volume 0.8
///   @hook*2 C5 - - - . . . .
/// </code>
/// </summary>
public static class MusicFile
{
    /// <summary>The longest loop a track may have, in seconds.</summary>
    public const double MaxLoopSeconds = 120.0;

    /// <summary>
    /// The most samples all of a track's notes may take to render (each note's held time plus its release),
    /// at <see cref="SfxSynth.DefaultSampleRate"/>: over ten times what the richer shipped theme needs. It bounds
    /// start-up time, which the loop's length alone does not: every channel can ring long notes on every step.
    /// </summary>
    public const long MaxRenderSamples = 100_000_000;

    /// <summary>
    /// A word keeps the line it was written on, so an error found after expansion can still point
    /// into the pattern that holds it.
    /// </summary>
    private readonly record struct Token(string Text, int Line);

    /// <summary>
    /// Holds the words of either a pattern or a channel. For a pattern Name is its own name, while
    /// for a channel it is the instrument's, so two channels may carry the same Name. Volume is
    /// only set for channels.
    /// </summary>
    private sealed class Block(int line, string name)
    {
        public readonly int Line = line;
        public readonly string Name = name;
        public readonly List<Token> Tokens = [];
        public float Volume = 1f;
    }

    /// <summary>
    /// At most one of instrument and block is open at a time, and lines that start with no
    /// top-level keyword belong to the open one. A repeated tempo, steps or loop line replaces the
    /// earlier value, whereas a repeated instrument or pattern name is an error.
    /// </summary>
    public static MusicTrack Parse(string relativePath, string text)
    {
        // Zero stands for "no tempo line" and is tested once the lines have been read. Likewise a
        // loop of 0 means the length comes from the longest channel.
        float tempo = 0f;
        var stepsPerBeat = 4;
        var loop = 0;
        var loopLine = 0;
        var instruments = new Dictionary<string, MusicInstrument>(StringComparer.Ordinal);
        var patterns = new Dictionary<string, Block>(StringComparer.Ordinal);
        var channels = new List<Block>();
        MusicInstrument? instrument = null;
        HashSet<string>? instrumentKeys = null;
        Block? block = null;

        // An instrument is replaced by a changed copy on each of its lines, so it can only be
        // stored once its last line is known. Every top-level keyword therefore calls this first,
        // and so does the end of the text; without that final call, an instrument that ends the
        // file would be lost.
        void CloseInstrument()
        {
            if (instrument is not null)
            {
                instruments[instrument.Name] = instrument;
                instrument = null;
            }
        }

        foreach (var line in ContentText.Lines(text))
        {
            var w = line.Words;
            switch (line.Keyword)
            {
                case "tempo":
                    CloseInstrument();
                    block = null;
                    ContentText.Expect(relativePath, line, 1, "tempo BPM");
                    tempo = ContentText.Float(relativePath, line, w[1], "tempo", 20f, 400f);
                    continue;
                case "steps":
                    CloseInstrument();
                    block = null;
                    ContentText.Expect(relativePath, line, 1, "steps PER_BEAT");
                    stepsPerBeat = ContentText.Int(relativePath, line, w[1], "steps per beat", 1, 16);
                    continue;
                case "loop":
                    CloseInstrument();
                    block = null;
                    ContentText.Expect(relativePath, line, 1, "loop STEPS");
                    loop = ContentText.Int(relativePath, line, w[1], "loop", 1, 100000);
                    loopLine = line.Number;
                    continue;
                case "instrument":
                    CloseInstrument();
                    block = null;
                    ContentText.Expect(relativePath, line, 1, "instrument NAME");
                    // The instrument before this one has just been stored, so two neighbouring
                    // instruments with the same name are caught too.
                    if (instruments.ContainsKey(w[1]))
                    {
                        throw new ContentException(relativePath, line.Number, $"duplicate instrument '{w[1]}'");
                    }
                    instrument = new MusicInstrument { Name = w[1] };
                    instrumentKeys = [];
                    continue;
                case "pattern":
                    CloseInstrument();
                    ContentText.Expect(relativePath, line, 1, "pattern NAME");
                    if (patterns.ContainsKey(w[1]))
                    {
                        throw new ContentException(relativePath, line.Number, $"duplicate pattern '{w[1]}'");
                    }
                    block = new Block(line.Number, w[1]);
                    // Unlike an instrument, a block can be stored at once, because later lines add
                    // their words to this same object.
                    patterns.Add(w[1], block);
                    continue;
                case "channel":
                    CloseInstrument();
                    // The line has two valid shapes, two words or four with "volume" third, so the
                    // words are counted here by hand.
                    if (w.Length != 2 && !(w.Length == 4 && w[2] == "volume"))
                    {
                        throw new ContentException(relativePath, line.Number, "'channel' expects: channel INSTRUMENT [volume LEVEL]");
                    }
                    block = new Block(line.Number, w[1]);
                    if (w.Length == 4)
                    {
                        block.Volume = ContentText.Float(relativePath, line, w[3], "channel volume", 0f, 1f);
                    }
                    channels.Add(block);
                    continue;
            }
            // Reached only by lines whose first word is no top-level keyword, as each case above
            // continues with the next line.
            if (instrument is not null)
            {
                if (!instrumentKeys!.Add(line.Keyword))
                {
                    throw new ContentException(relativePath, line.Number, $"'{line.Keyword}' given twice for instrument '{instrument.Name}'");
                }
                instrument = ReadInstrumentLine(relativePath, line, instrument);
            }
            else if (block is not null)
            {
                // The first word of the line is a step as well, so all of w is taken, not just
                // what follows the keyword.
                foreach (var word in w)
                {
                    block.Tokens.Add(new Token(word, line.Number));
                }
            }
            else
            {
                throw new ContentException(relativePath, line.Number, $"unknown key '{line.Keyword}', expected tempo, steps, loop, instrument, pattern or channel");
            }
        }
        CloseInstrument();

        if (tempo <= 0f)
        {
            throw new ContentException(relativePath, 0, "no 'tempo' line");
        }
        if (channels.Count == 0)
        {
            throw new ContentException(relativePath, 0, "no 'channel'");
        }

        // Checked before expanding, so a pattern repeated a million times is refused without being spelt out.
        var stepSeconds = 60.0 / (tempo * stepsPerBeat);
        // At tempo 120 with 4 steps a beat, a step lasts 60 / 480 = 0.125 s, which gives 120 /
        // 0.125 = 960 steps. The tiny addition keeps a quotient that rounding left just under a
        // whole number from losing a step.
        var maxSteps = Math.Max(1, (int)Math.Floor(MaxLoopSeconds / stepSeconds + 1e-9));
        if (loop > maxSteps)
        {
            throw new ContentException(relativePath, loopLine,
                $"a loop of {loop} steps lasts {Seconds(loop * stepSeconds)} s at this tempo; the longest is {Seconds(MaxLoopSeconds)} s ({maxSteps} steps)");
        }
        var expanded = new List<(Block Channel, List<Token> Steps)>();
        foreach (var c in channels)
        {
            if (!instruments.ContainsKey(c.Name))
            {
                throw new ContentException(relativePath, c.Line, $"unknown instrument '{c.Name}'");
            }
            var steps = new List<Token>();
            Expand(relativePath, c.Tokens, patterns, steps, usedAt: 0, maxSteps);
            // Happens when a channel has no words or plays only empty patterns. It must be refused
            // here, since the step count is used as a divisor below.
            if (steps.Count == 0)
            {
                throw new ContentException(relativePath, c.Line, $"channel '{c.Name}' has no steps");
            }
            expanded.Add((c, steps));
        }

        var loopSteps = loop;
        if (loopSteps == 0)
        {
            foreach (var (_, steps) in expanded)
            {
                loopSteps = Math.Max(loopSteps, steps.Count);
            }
        }
        var result = new List<MusicChannel>();
        foreach (var (c, steps) in expanded)
        {
            // With a loop of 16, a channel of 8 steps plays twice, while one of 6 is refused
            // because its last round would be cut short.
            if (steps.Count > loopSteps || loopSteps % steps.Count != 0)
            {
                throw new ContentException(relativePath, c.Line,
                    $"channel '{c.Name}' has {steps.Count} steps, which does not divide the loop of {loopSteps}" + (loop > 0 ? $" (line {loopLine})" : ""));
            }
            result.Add(new MusicChannel(instruments[c.Name], c.Volume, Notes(relativePath, steps, loopSteps)));
        }
        var track = new MusicTrack(Path.GetFileNameWithoutExtension(relativePath), tempo, stepsPerBeat, loopSteps, result);
        var cost = 0L;
        // The total runs over all channels, so the error names the channel that took it past the
        // limit, not necessarily the costliest one. result was filled in the order of expanded, so
        // index i means the same channel in both.
        for (var i = 0; i < result.Count; i++)
        {
            cost += RenderSamples(track, result[i], SfxSynth.DefaultSampleRate);
            if (cost > MaxRenderSamples)
            {
                throw new ContentException(relativePath, expanded[i].Channel.Line,
                    $"by channel '{expanded[i].Channel.Name}' the track takes more rendering than {MaxRenderSamples / SfxSynth.DefaultSampleRate} s of notes; use fewer or shorter notes, or shorter releases");
            }
        }
        return track;
    }

    /// <summary>The samples rendering a channel's notes writes, releases included (what start-up pays for it).</summary>
    internal static long RenderSamples(MusicTrack track, MusicChannel channel, int sampleRate)
    {
        var release = (long)Math.Ceiling(channel.Instrument.Envelope.Release * sampleRate);
        var total = 0L;
        foreach (var note in channel.Notes)
        {
            // A held length is the difference between two positions given by the track, and the
            // end may lie past the loop when a note is tied over it. The release is added for each
            // note, so many short notes with a long release can cost more than a few long ones.
            total += track.StepToSample(note.Step + note.Steps, sampleRate) - track.StepToSample(note.Step, sampleRate) + release;
        }
        return total;
    }

    private static string Seconds(double s) => Math.Round(s, 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // usedAt: the line of the channel's "@pattern" being spelt out, or 0 for the channel's own words.
    private static void Expand(string path, List<Token> tokens, Dictionary<string, Block> patterns, List<Token> into, int usedAt, int maxSteps)
    {
        foreach (var t in tokens)
        {
            if (!t.Text.StartsWith('@'))
            {
                // into holds the whole channel so far, patterns included, and is tested before
                // each addition, so it never grows beyond maxSteps. When the step came from a
                // pattern, the error points to the channel's line that plays it.
                if (into.Count == maxSteps)
                {
                    throw new ContentException(path, usedAt > 0 ? usedAt : t.Line,
                        $"the channel runs to more than {maxSteps} steps, past the longest loop of {Seconds(MaxLoopSeconds)} s at this tempo");
                }
                into.Add(t);
                continue;
            }
            // Refusing this keeps the recursion one level deep, so a pattern cannot end up playing
            // itself. The words of a pattern are looked at only when a channel plays it.
            if (usedAt > 0)
            {
                throw new ContentException(path, t.Line, $"pattern '{t.Text}' used inside a pattern; patterns are played by channels only");
            }
            var name = t.Text[1..];
            var times = 1;
            var star = name.IndexOf('*');
            if (star >= 0)
            {
                var count = name[(star + 1)..];
                name = name[..star];
                if (!int.TryParse(count, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out times) || times < 1 || times > 1000)
                {
                    throw new ContentException(path, t.Line, $"bad repeat count '{count}' in '{t.Text}'");
                }
            }
            if (!patterns.TryGetValue(name, out var p))
            {
                throw new ContentException(path, t.Line, $"unknown pattern '{name}'");
            }
            for (var k = 0; k < times; k++)
            {
                Expand(path, p.Tokens, patterns, into, t.Line, maxSteps);
            }
        }
    }

    /// <summary>
    /// Expects loopSteps to be a multiple of the step count, which Parse has checked. The notes
    /// come out in order of their starting step.
    /// </summary>
    private static List<MusicNote> Notes(string path, List<Token> steps, int loopSteps)
    {
        var n = steps.Count;
        // A pitch of 0 marks a step where no note starts, which is unambiguous because
        // NoteFrequency returns only positive values. A "-" that follows silence thus stays
        // silent.
        var pitches = new float[n];
        var anyNote = false;
        for (var i = 0; i < n; i++)
        {
            var t = steps[i];
            if (t.Text is "-" or ".")
            {
                continue;
            }
            pitches[i] = NoteFrequency(path, t);
            anyNote = true;
        }
        var notes = new List<MusicNote>();
        if (!anyNote)
        {
            return notes;
        }
        for (var rep = 0; rep < loopSteps / n; rep++)
        {
            for (var i = 0; i < n; i++)
            {
                if (pitches[i] <= 0f)
                {
                    continue;
                }
                // Holds run on round the loop, so a note tied over the loop's end sounds on into its start.
                var length = 1;
                // The index wraps within the channel, which also covers the loop's end since the
                // channel repeats evenly. For "- . . C4" in a loop of 8, the notes start at steps
                // 3 and 7 and last 2 steps each, the second sounding on into step 0.
                while (length < loopSteps && steps[(i + length) % n].Text == "-")
                {
                    length++;
                }
                notes.Add(new MusicNote(rep * n + i, length, pitches[i]));
            }
        }
        return notes;
    }

    private static float NoteFrequency(string path, Token t)
    {
        var s = t.Text;
        // The position in the string is the semitone above C, with the gaps standing for the black
        // keys: C is 0, E 4, F 5 and B 11. A space would match a gap, hence the test for it below.
        var letter = "C D EF G A B".IndexOf(char.ToUpperInvariant(s[0]), StringComparison.Ordinal);
        var semitone = letter;
        var k = 1;
        if (letter >= 0 && k < s.Length && s[k] is '#' or 'b')
        {
            semitone += s[k] == '#' ? 1 : -1;
            k++;
        }
        if (letter < 0 || s[0] == ' ' || k >= s.Length
            || !int.TryParse(s.AsSpan(k), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var octave) || octave > 9)
        {
            throw new ContentException(path, t.Line, $"bad note '{s}', expected a note such as C4, F#3 or Bb5, '-' to hold or '.' for silence");
        }
        // A4 gives 12 * 5 + 9 = 69, the 440 Hz reference, and C4 gives 60, about 261.6 Hz. An
        // accidental may cross the octave: Cb4 has semitone -1 and gives 59, the same as B3.
        var midi = 12 * (octave + 1) + semitone;
        return (float)(440.0 * Math.Pow(2.0, (midi - 69) / 12.0));
    }

    /// <summary>
    /// Returns a changed copy and leaves ins as it was, so the caller must keep the result.
    /// Settings that the text does not mention retain the values a new MusicInstrument starts with.
    /// </summary>
    private static MusicInstrument ReadInstrumentLine(string path, ContentLine line, MusicInstrument ins)
    {
        var w = line.Words;
        switch (line.Keyword)
        {
            case "wave":
                var (wave, duty) = ContentText.Wave(path, line);
                return ins with { Wave = wave, Duty = duty };
            case "envelope":
                ContentText.Expect(path, line, 4, "envelope ATTACK DECAY SUSTAIN RELEASE");
                return ins with
                {
                    Envelope = new Envelope(
                        ContentText.Float(path, line, w[1], "attack", 0f, 10f),
                        ContentText.Float(path, line, w[2], "decay", 0f, 10f),
                        ContentText.Float(path, line, w[3], "sustain", 0f, 1f),
                        ContentText.Float(path, line, w[4], "release", 0f, 10f)),
                };
            case "volume":
                ContentText.Expect(path, line, 1, "volume LEVEL");
                return ins with { Volume = ContentText.Float(path, line, w[1], "volume", 0f, 1f) };
            case "vibrato":
                ContentText.Expect(path, line, 2, "vibrato RATE_HZ DEPTH_SEMITONES");
                return ins with
                {
                    VibratoRate = ContentText.Float(path, line, w[1], "vibrato rate", 0f, 100f),
                    VibratoDepth = ContentText.Float(path, line, w[2], "vibrato depth", 0f, 24f),
                };
            case "lowpass":
                ContentText.Expect(path, line, 1, "lowpass HZ");
                return ins with { LowPass = ContentText.Float(path, line, w[1], "lowpass", 10f, 22050f) };
            case "sweep":
                ContentText.Expect(path, line, 2, "sweep FROM_MULTIPLE SECONDS");
                // The multiple applies to the note's own pitch, so 2 starts an octave above it and
                // 0.5 an octave below.
                return ins with
                {
                    SweepFrom = ContentText.Float(path, line, w[1], "sweep multiple", 0.01f, 100f),
                    SweepTime = ContentText.Float(path, line, w[2], "sweep time", 0.001f, 10f),
                };
            default:
                throw new ContentException(path, line.Number, $"unknown key '{line.Keyword}' for instrument '{ins.Name}'");
        }
    }
}
