/*
 * Parses the text of a sound effect into a recipe, throwing a ContentException that carries the
 * file and line at the first mistake. Parse walks the lines in order and feeds each to the
 * LayerBuilder of the current layer; a "layer" line, or the end of the text, closes that builder.
 * Read checks one line by itself, Build checks what depends on several lines, and Parse finally
 * checks that the layers agree on looping.
 */
namespace Kaivos.Engine.Content;

/// <summary>
/// Sound-effect recipes written as "key values" lines. The effect's name is its file name. Lines before
/// the first "layer" line (or after each one) describe one layer:
/// <code>
/// wave square 0.25          square [duty], triangle, saw, sine, noise
/// freq 880 -> 440 exp       start [-> end [exp|linear]] in Hz; for noise, the rate of new values
/// duration 0.2              seconds, release included
/// envelope 0.005 0.05 0.4 0.1   attack decay sustain release
/// volume 0.5
/// vibrato 6 0.3             rate in Hz, depth in semitones
/// lowpass 3000 -> 400       cutoff in Hz, optionally gliding
/// arpeggio 0.06 0 4 7       seconds per step, then semitone offsets
/// delay 0.02                start after this many seconds
/// seed 7                    noise seed
/// loop                      the layer repeats without a seam (a sound played as a loop says it in every layer)
/// layer                     starts the next layer
/// </code>
/// </summary>
public static class SfxFile
{
    public static SfxRecipe Parse(string relativePath, string text)
    {
        var name = Path.GetFileNameWithoutExtension(relativePath);
        var layers = new List<SfxLayer>();
        // Runs parallel to the layers list: starts[i] is the line where layers[i] began, kept so
        // that the loop check can point at the offending layer.
        var starts = new List<int>();
        var lines = ContentText.Lines(text);
        var builder = new LayerBuilder(1);
        foreach (var line in lines)
        {
            if (line.Keyword == "layer")
            {
                ContentText.Expect(relativePath, line, 0, "layer");
                // A builder that has read nothing is dropped, so a "layer" line at the top, or two
                // in a row, adds no empty layer.
                if (builder.Touched)
                {
                    layers.Add(builder.Build(relativePath));
                    starts.Add(builder.StartLine);
                }
                builder = new LayerBuilder(line.Number);
                continue;
            }
            builder.Read(relativePath, line);
        }
        // Closes the last layer. When nothing was collected at all, Build is still called on the
        // empty builder and throws for the missing 'wave', so a returned recipe has at least one
        // layer.
        if (builder.Touched || layers.Count == 0)
        {
            layers.Add(builder.Build(relativePath));
            starts.Add(builder.StartLine);
        }
        // FindIndex gives -1 when every layer loops, which the pattern rejects; otherwise plain is
        // the first layer without 'loop'. With layers loop, plain, loop it is 1, and the error
        // names the line in starts[1].
        if (layers.Exists(l => l.Loop) && layers.FindIndex(l => !l.Loop) is var plain and >= 0)
        {
            // A faded layer would dip at every turn of the loop.
            throw new ContentException(relativePath, starts[plain], "this layer does not say 'loop' while another does; a looping sound says it in every layer");
        }
        return new SfxRecipe(name, layers);
    }

    /// <summary>
    /// Collects the lines of a single layer. Keys may come in any order, so rules that involve more
    /// than one key wait for Build.
    /// </summary>
    private sealed class LayerBuilder(int startLine)
    {
        /// <summary>
        /// Keys seen so far in this layer. They serve three checks: duplicates, the required keys
        /// in Build, and whether the layer holds anything. Matching is case-sensitive.
        /// </summary>
        private readonly HashSet<string> keys = new(StringComparer.Ordinal);
        private SfxLayer layer = new();
        /// <summary>
        /// Set along with the wave, so Build can blame that line when the frequency is missing; it
        /// is read only after 'wave' is known to be present.
        /// </summary>
        private int waveLine;

        public bool Touched => keys.Count > 0;

        public int StartLine => startLine;

        public void Read(string path, ContentLine line)
        {
            var w = line.Words;
            if (!keys.Add(line.Keyword))
            {
                throw new ContentException(path, line.Number, $"'{line.Keyword}' given twice in one layer");
            }
            switch (line.Keyword)
            {
                case "wave":
                    waveLine = line.Number;
                    var (wave, duty) = ContentText.Wave(path, line);
                    layer = layer with { Wave = wave, Duty = duty };
                    break;
                case "freq":
                    // Zero is let through here because noise accepts it, and the wave may not have
                    // been read yet. Build rejects a zero start for the other waves.
                    var (f0, f1, curve) = ReadGlide(path, line, "freq", 0f, 20000f, allowCurve: true);
                    layer = layer with { StartFrequency = f0, EndFrequency = f1, Sweep = curve };
                    break;
                case "duration":
                    ContentText.Expect(path, line, 1, "duration SECONDS");
                    layer = layer with { Duration = ContentText.Float(path, line, w[1], "duration", 0.001f, 10f) };
                    break;
                case "envelope":
                    ContentText.Expect(path, line, 4, "envelope ATTACK DECAY SUSTAIN RELEASE");
                    layer = layer with
                    {
                        Envelope = new Envelope(
                            ContentText.Float(path, line, w[1], "attack", 0f, 10f),
                            ContentText.Float(path, line, w[2], "decay", 0f, 10f),
                            ContentText.Float(path, line, w[3], "sustain", 0f, 1f),
                            ContentText.Float(path, line, w[4], "release", 0f, 10f)),
                    };
                    break;
                case "volume":
                    ContentText.Expect(path, line, 1, "volume LEVEL");
                    layer = layer with { Volume = ContentText.Float(path, line, w[1], "volume", 0f, 1f) };
                    break;
                case "vibrato":
                    ContentText.Expect(path, line, 2, "vibrato RATE_HZ DEPTH_SEMITONES");
                    layer = layer with
                    {
                        VibratoRate = ContentText.Float(path, line, w[1], "vibrato rate", 0f, 100f),
                        VibratoDepth = ContentText.Float(path, line, w[2], "vibrato depth", 0f, 24f),
                    };
                    break;
                case "lowpass":
                    // The lower bound is 10, so a layer is left unfiltered by omitting the line,
                    // not by writing 0.
                    var (c0, c1, _) = ReadGlide(path, line, "lowpass", 10f, 22050f, allowCurve: false);
                    layer = layer with { LowPass = c0, LowPassEnd = c1 };
                    break;
                case "arpeggio":
                    // The keyword counts as a word, so three words are the keyword, the step time
                    // and one offset. "arpeggio 0.06 0 4 7" has five words and yields three
                    // offsets.
                    if (w.Length < 3)
                    {
                        throw new ContentException(path, line.Number, "'arpeggio' expects: arpeggio STEP_SECONDS SEMITONES...");
                    }
                    var steps = new float[w.Length - 2];
                    for (var k = 0; k < steps.Length; k++)
                    {
                        steps[k] = ContentText.Float(path, line, w[k + 2], "arpeggio step", -48f, 48f);
                    }
                    layer = layer with { ArpeggioStep = ContentText.Float(path, line, w[1], "arpeggio step time", 0.001f, 10f), Arpeggio = steps };
                    break;
                case "delay":
                    ContentText.Expect(path, line, 1, "delay SECONDS");
                    layer = layer with { Delay = ContentText.Float(path, line, w[1], "delay", 0f, 10f) };
                    break;
                case "loop":
                    ContentText.Expect(path, line, 0, "loop");
                    layer = layer with { Loop = true };
                    break;
                case "seed":
                    ContentText.Expect(path, line, 1, "seed NUMBER");
                    // Starts at 1 because ToneRenderer swaps a zero noise state for a fixed
                    // constant: its xor-shift steps would never leave zero.
                    layer = layer with { Seed = (uint)ContentText.Int(path, line, w[1], "seed", 1, int.MaxValue) };
                    break;
                default:
                    throw new ContentException(path, line.Number, $"unknown key '{line.Keyword}'");
            }
        }

        public SfxLayer Build(string path)
        {
            if (!keys.Contains("wave"))
            {
                throw new ContentException(path, startLine, "layer has no 'wave'");
            }
            if (!keys.Contains("duration"))
            {
                throw new ContentException(path, startLine, "layer has no 'duration'");
            }
            // Without a 'freq' line the start frequency stays 0, which only noise can use: there
            // it means a new random value every sample.
            if (layer.Wave != Waveform.Noise && layer.StartFrequency <= 0f)
            {
                throw new ContentException(path, waveLine, $"a {layer.Wave.ToString().ToLowerInvariant()} layer needs 'freq' above 0");
            }
            // SfxSynth starts the release that long before the layer's end, so the attack must fit
            // in what remains. With duration 0.2, attack 0.005 and release 0.1 the sum is 0.105
            // and passes. Decay is not counted, the default envelope is checked too, and the small
            // margin absorbs float rounding.
            if (layer.Envelope.Attack + layer.Envelope.Release > layer.Duration + 1e-6f)
            {
                throw new ContentException(path, startLine, "attack and release are longer than the duration");
            }
            return layer;
        }

        /// <summary>
        /// Tells the forms apart by word count, keyword included: 2 for a constant, 4 for a glide,
        /// 5 for a glide with a named curve where allowed. The arrow must stand as its own word, so
        /// "freq 880 440" and "freq 880-&gt;440" are both rejected, the latter as a bad number.
        /// </summary>
        private static (float Start, float End, SweepCurve Curve) ReadGlide(string path, ContentLine line, string what, float min, float max, bool allowCurve)
        {
            var w = line.Words;
            var usage = allowCurve ? $"{what} START [-> END [exp|linear]]" : $"{what} START [-> END]";
            if (w.Length == 2)
            {
                // Equal ends make the renderer skip the glide, so the curve returned here has no
                // effect.
                var v = ContentText.Float(path, line, w[1], what, min, max);
                return (v, v, SweepCurve.Exponential);
            }
            if ((w.Length == 4 || (allowCurve && w.Length == 5)) && w[2] == "->")
            {
                var curve = SweepCurve.Exponential;
                if (w.Length == 5)
                {
                    curve = w[4] switch
                    {
                        "exp" => SweepCurve.Exponential,
                        "linear" => SweepCurve.Linear,
                        _ => throw new ContentException(path, line.Number, $"unknown sweep '{w[4]}', expected exp or linear"),
                    };
                }
                return (ContentText.Float(path, line, w[1], what, min, max), ContentText.Float(path, line, w[3], what, min, max), curve);
            }
            throw new ContentException(path, line.Number, $"'{what}' expects: {usage}");
        }
    }
}
