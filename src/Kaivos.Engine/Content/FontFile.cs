/*
 * Walks the bytes of a font in a fixed order and either returns silently or throws at the first
 * fault; nothing it parses is kept. Check starts a Checker, whose Run fills the table map and then
 * the glyph count, because the later steps look tables up in the one and measure against the
 * other. Reads go through Table, a window on the shared byte array that turns a read outside
 * itself into a FontFault, and nested structures get windows of their own. Check rewrites that
 * private fault as a ContentException, and ContentLibrary.ReadFont hands on the same bytes that
 * passed.
 */
using System.Buffers.Binary;

namespace Kaivos.Engine.Content;

/// <summary>
/// Checks an OpenType font with PostScript (CFF) outlines before the text rasterizer sees it. The
/// rasterizer trusts the offsets and counts in the file and reads through raw pointers, so a truncated or
/// damaged font does not fail cleanly: it reads past the buffer, and the process dies somewhere else each
/// time. Here every structure the rasterizer reads is walked with bounds checks (the table directory, the
/// character map, metrics, the CFF indexes and dictionaries that lead to each outline and its subroutines,
/// kerning pairs and pair positioning), and every glyph a character can map to must exist. The outlines'
/// own programs need no check: the rasterizer runs them inside the bounds found here. A fault is a
/// <see cref="ContentException"/> naming the file.
/// </summary>
public static class FontFile
{
    /// <summary>Throws a <see cref="ContentException"/> unless <paramref name="data"/> is a font the rasterizer can read safely.</summary>
    public static void Check(string relativePath, byte[] data)
    {
        try
        {
            new Checker(data).Run();
        }
        catch (FontFault f)
        {
            // A binary file has no lines, so the line is 0 and the message names only the file.
            throw new ContentException(relativePath, 0, "not a usable font: " + f.Message);
        }
    }

    /// <summary>
    /// Lets the checks throw without knowing the file's path; Check is the one place that catches
    /// it and adds the path.
    /// </summary>
    private sealed class FontFault(string message) : Exception(message);

    /// <summary>A table's place in the file; every read through it is checked against its own length.</summary>
    private readonly struct Table(byte[] data, string tag, int offset, int length)
    {
        public readonly string Tag = tag;
        /// <summary>
        /// Counted from the start of the file, also for a nested table, while the positions passed
        /// to the read methods count from the table's own start.
        /// </summary>
        public readonly int Offset = offset;
        public readonly int Length = length;

        /// <summary>
        /// The sum is done in long, so a position and size built from 32-bit fields cannot wrap
        /// round and look small. With Length 54, a 2-byte read at 52 fits and one at 53 does not; a
        /// count of 0 is accepted right at the end.
        /// </summary>
        public bool Has(long at, long count) => at >= 0 && count >= 0 && at + count <= Length;

        public void Need(long at, long count, string what)
        {
            if (!Has(at, count))
            {
                throw new FontFault($"'{Tag}' is too short for {what}");
            }
        }

        public ushort U16(long at, string what)
        {
            Need(at, 2, what);
            // The cast to int loses nothing, because Need has just bounded the position by Length,
            // which is an int.
            return BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(Offset + (int)at));
        }

        /// <summary>
        /// Reads the same two bytes as a signed number: 0xFFFE becomes -2.
        /// </summary>
        public short S16(long at, string what) => unchecked((short)U16(at, what));

        public uint U32(long at, string what)
        {
            Need(at, 4, what);
            return BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(Offset + (int)at));
        }

        public byte U8(long at, string what)
        {
            Need(at, 1, what);
            return data[Offset + (int)at];
        }

        /// <summary>A part of this table starting at <paramref name="at"/>, running to the table's end.</summary>
        public Table Sub(long at, string what)
        {
            // A position equal to Length passes and gives an empty table; the first real read from
            // it then throws.
            Need(at, 0, what);
            return new Table(data, Tag, Offset + (int)at, Length - (int)at);
        }
    }

    private sealed class Checker(byte[] data)
    {
        /// <summary>
        /// Keyed by the full four-character tag, trailing space included, so the outline table is
        /// looked up as 'CFF ' and not 'CFF'.
        /// </summary>
        private readonly Dictionary<string, Table> tables = new(StringComparer.Ordinal);
        /// <summary>
        /// Stays 0 until Run reads it from 'maxp'. The metrics, outline and character map checks
        /// compare against it, so they must run after that.
        /// </summary>
        private int glyphCount;

        public void Run()
        {
            // Must come first: the later steps find their tables in the map this fills.
            ReadDirectory();
            ReadHead();
            glyphCount = Required("maxp").U16(4, "the glyph count");
            if (glyphCount == 0)
            {
                throw new FontFault("it has no glyphs");
            }
            ReadMetrics();
            ReadOutlines(Required("CFF "));
            ReadCharacterMap();
            // The last three tables are optional. A font without them passes, but one that is
            // present is checked.
            if (tables.TryGetValue("kern", out var kern))
            {
                ReadKerning(kern);
            }
            if (tables.TryGetValue("GPOS", out var gpos))
            {
                ReadPairPositioning(gpos);
            }
            if (tables.TryGetValue("OS/2", out var os2))
            {
                // Only the presence of the first 78 bytes is demanded; their values are not judged
                // here.
                os2.Need(0, 78, "its vertical metrics");
            }
        }

        private Table Required(string tag) => tables.TryGetValue(tag, out var t) ? t : throw new FontFault($"it has no '{tag.TrimEnd()}' table");

        private void ReadDirectory()
        {
            // Treats the whole file as one table, so the header and directory get the same bounds
            // checks as the tables they list.
            var file = new Table(data, "file", 0, data.Length);
            // The directory's records start at byte 12, so a shorter file cannot hold even the
            // header.
            if (data.Length < 12)
            {
                throw new FontFault(data.Length == 0 ? "the file is empty" : "the file is too short for a font header");
            }
            var version = file.U32(0, "the header");
            // Told apart from an unknown header, so that someone who supplies the wrong kind of
            // font learns which kind is wanted.
            if (version is 0x00010000 or 0x74727565) // 1.0 or "true"
            {
                throw new FontFault("it has TrueType outlines; the interface font is read from PostScript (CFF) outlines (.otf)");
            }
            if (version != 0x4F54544F) // "OTTO"
            {
                throw new FontFault("the file does not start with an OpenType header");
            }
            var count = file.U16(4, "the table count");
            if (count == 0)
            {
                throw new FontFault("it lists no tables");
            }
            for (var i = 0; i < count; i++)
            {
                // Records are 16 bytes long and follow the 12-byte header, so record 2 starts at
                // 44. The tag is at its start, the offset 8 bytes in and the length 12 bytes in.
                var at = 12 + i * 16;
                file.Need(at, 16, "its table directory");
                var tag = System.Text.Encoding.ASCII.GetString(data, at, 4);
                var offset = file.U32(at + 8, "the table directory");
                var length = file.U32(at + 12, "the table directory");
                // Subtracting avoids the wrap that offset + length could suffer in 32 bits, and
                // testing the offset first keeps the difference from going below zero. In a
                // 1000-byte file, offset 900 with length 200 fails because only 100 bytes remain.
                // Passing also makes the casts to int below lossless.
                if (offset > (uint)data.Length || length > (uint)data.Length - offset)
                {
                    throw new FontFault($"the '{tag.TrimEnd()}' table runs past the end of the file");
                }
                // The rasterizer takes the first table of a tag; so do we.
                tables.TryAdd(tag, new Table(data, tag, (int)offset, (int)length));
            }
        }

        private void ReadHead()
        {
            var head = Required("head");
            head.Need(0, 54, "its header");
            if (head.U32(12, "the magic number") != 0x5F0F3CF5)
            {
                throw new FontFault("the 'head' table has a wrong magic number");
            }
            var unitsPerEm = head.U16(18, "units per em");
            if (unitsPerEm is < 16 or > 16384)
            {
                throw new FontFault($"units per em {unitsPerEm} is outside 16..16384");
            }
            // The four edges are shorts, but their differences are taken as ints and cannot wrap.
            // At 1000 units per em the box may be up to 4000 wide and 4000 high.
            var xMin = head.S16(36, "the bounding box");
            var yMin = head.S16(38, "the bounding box");
            var xMax = head.S16(40, "the bounding box");
            var yMax = head.S16(42, "the bounding box");
            // Glyph bitmaps are sized from the bounding box and must fit the glyph atlas: a few ems at most.
            if (xMin > xMax || yMin > yMax || xMax - xMin > 4 * unitsPerEm || yMax - yMin > 4 * unitsPerEm)
            {
                throw new FontFault($"the bounding box {xMin} {yMin} {xMax} {yMax} is empty or larger than four ems");
            }
        }

        private void ReadMetrics()
        {
            var hhea = Required("hhea");
            hhea.Need(0, 36, "its header");
            var ascent = hhea.S16(4, "the ascent");
            var descent = hhea.S16(6, "the descent");
            // A descent below the baseline is negative, so it adds to the height: 800 and -200
            // give 1000.
            if (ascent - descent <= 0)
            {
                throw new FontFault($"ascent {ascent} and descent {descent} give no line height");
            }
            var longMetrics = hhea.U16(34, "the metrics count");
            // Also keeps glyphCount - longMetrics below from going negative, which would make the
            // demanded size too small.
            if (longMetrics == 0 || longMetrics > glyphCount)
            {
                throw new FontFault($"it has {longMetrics} horizontal metrics for {glyphCount} glyphs");
            }
            // A long metric takes 4 bytes and each remaining glyph 2: with 3 long metrics and 10
            // glyphs the table needs 12 + 14 = 26 bytes.
            Required("hmtx").Need(0, 4L * longMetrics + 2L * (glyphCount - longMetrics), "the metrics of every glyph");
        }

        private void ReadOutlines(Table cff)
        {
            if (cff.U8(0, "its header") != 1)
            {
                throw new FontFault("the 'CFF' table is not version 1");
            }
            // The header's third byte tells where the name index begins. Four indexes then follow
            // back to back, and the start of one is known only from the End of the one before, so
            // they are walked in this order.
            long at = cff.U8(2, "its header");
            at = Index(cff, at, "the name index").End;
            var topDicts = Index(cff, at, "the top dictionary index");
            if (topDicts.Count == 0)
            {
                throw new FontFault("the 'CFF' table has no top dictionary");
            }
            at = Index(cff, topDicts.End, "the string index").End;
            // Called for its bounds checks alone; the result is not needed.
            Index(cff, at, "the global subroutines");

            var top = Dictionary(Entry(cff, topDicts, 0), "the top dictionary");
            // Leaving the operator out counts as 2, so only a font that names another charstring
            // type is refused.
            if (Operand(top, 1206, 2) != 2)
            {
                throw new FontFault("its outlines are not Type 2 charstrings");
            }
            // Offset 0 is where the table's own header lies, so it can stand for a missing outline
            // index.
            var charStrings = Operand(top, 17, 0);
            // The zero test comes first, so Index is not asked to read the header as an index.
            // More outlines than glyphs are accepted, fewer are not.
            if (charStrings <= 0 || Index(cff, charStrings, "the outline index").Count < glyphCount)
            {
                throw new FontFault($"the outline index does not hold an outline for each of its {glyphCount} glyphs");
            }
            var fdArray = Operand(top, 1236, 0);
            // Without font dictionaries the top dictionary itself leads to the single private
            // dictionary, and there is no selection to check.
            if (fdArray == 0)
            {
                PrivateDictionary(cff, top);
                return;
            }
            // A CID-keyed font: every glyph picks one of several font dictionaries, each with its own subroutines.
            var fdSelect = Operand(top, 1237, 0);
            var fonts = Index(cff, fdArray, "the font dictionary index");
            if (fdSelect <= 0 || fonts.Count == 0)
            {
                throw new FontFault("a CID-keyed font needs both font dictionaries and their selection");
            }
            for (var i = 0; i < fonts.Count; i++)
            {
                PrivateDictionary(cff, Dictionary(Entry(cff, fonts, i), "a font dictionary"));
            }
            // Comes after the font dictionary index has been read, because the selection is
            // checked against the number of its entries.
            FontSelection(cff.Sub(fdSelect, "the font dictionary selection"), fonts.Count);
        }

        /// <summary>
        /// Start is the position of the count field and End the first byte past the index, both
        /// relative to the 'CFF' table. An empty index has an OffSize of 0.
        /// </summary>
        private readonly record struct IndexInfo(long Start, int Count, int OffSize, long End);

        /// <summary>A CFF index at <paramref name="at"/>: its count, offset size, and where it ends, all inside the table.</summary>
        private static IndexInfo Index(Table cff, long at, string what)
        {
            var count = cff.U16(at, what);
            // An empty index is nothing but its 2-byte count, with no offset size or offsets to
            // read.
            if (count == 0)
            {
                return new IndexInfo(at, 0, 0, at + 2);
            }
            var offSize = cff.U8(at + 2, what);
            if (offSize is < 1 or > 4)
            {
                throw new FontFault($"{what} has an offset size of {offSize}");
            }
            // The offsets follow the 2-byte count and the 1-byte offset size. There is one more of
            // them than entries, since the last marks the end of the data.
            var offsets = at + 3;
            cff.Need(offsets, (count + 1L) * offSize, what);
            var first = Offset(cff, offsets, offSize);
            var last = Offset(cff, offsets + (long)count * offSize, offSize);
            // Offsets count from 1, so this is the byte before the data. For an index at 0 with 2
            // entries and 1-byte offsets, the offsets lie at 3 to 5 and this is 5; a last offset
            // of 5 then means 4 data bytes at 6 to 9 and an End of 10.
            var dataStart = offsets + (count + 1L) * offSize - 1;
            if (first != 1 || last < first || !cff.Has(dataStart + 1, last - 1))
            {
                throw new FontFault($"{what} runs outside the 'CFF' table");
            }
            return new IndexInfo(at, count, offSize, dataStart + last);
        }

        /// <summary>
        /// Builds a big-endian number of 1 to 4 bytes: 01 2C gives 300. The long result keeps a
        /// 4-byte value with its top bit set from turning negative.
        /// </summary>
        private static long Offset(Table cff, long at, int size)
        {
            long v = 0;
            for (var i = 0; i < size; i++)
            {
                v = (v << 8) | cff.U8(at + i, "an index offset");
            }
            return v;
        }

        /// <summary>Entry <paramref name="i"/> of an index, as a table of its own.</summary>
        private Table Entry(Table cff, IndexInfo index, int i)
        {
            // The entry number must be below Count; both callers see to that. With offsets 1, 3, 5
            // and the data base at 5, entry 1 runs from 3 to 5, which is 2 bytes starting at 8.
            var offsets = index.Start + 3;
            var dataStart = offsets + (index.Count + 1L) * index.OffSize - 1;
            var start = Offset(cff, offsets + (long)i * index.OffSize, index.OffSize);
            var end = Offset(cff, offsets + (i + 1L) * index.OffSize, index.OffSize);
            if (end < start || dataStart + end > index.End)
            {
                throw new FontFault("an index entry runs outside its index");
            }
            // Built directly and not with Sub, because a Sub would run on to the end of the 'CFF'
            // table, and reading a dictionary stops only at its table's end.
            return new Table(data, "CFF ", cff.Offset + (int)(dataStart + start), (int)(end - start));
        }

        /// <summary>The integer operands of a CFF dictionary by operator (two-byte operators as 1200 + the second byte).</summary>
        private static Dictionary<int, List<long>> Dictionary(Table dict, string what)
        {
            var result = new Dictionary<int, List<long>>();
            var operands = new List<long>();
            // There is no step in the loop header: each branch moves the position past the bytes
            // it used, or throws.
            for (long i = 0; i < dict.Length;)
            {
                var b0 = dict.U8(i, what);
                if (b0 <= 21)
                {
                    // The byte 12 announces a two-byte operator: 12 followed by 36 is stored as
                    // 1236, the form in which ReadOutlines asks for it.
                    var op = b0 == 12 ? 1200 + dict.U8(i + 1, what) : b0;
                    i += b0 == 12 ? 2 : 1;
                    // Operands come before their operator, so the list gathered so far belongs to
                    // this one, and the first use of an operator wins. The result now holds that
                    // list, so a new one is started; clearing it would empty the stored operands.
                    result.TryAdd(op, operands);
                    operands = [];
                }
                else if (b0 == 28)
                {
                    operands.Add(dict.S16(i + 1, what));
                    i += 3;
                }
                else if (b0 == 29)
                {
                    operands.Add(unchecked((int)dict.U32(i + 1, what)));
                    i += 5;
                }
                else if (b0 == 30)
                {
                    // A real number, nibble by nibble up to its end mark; no offset is ever one.
                    i++;
                    // Ends at the first byte with a nibble of 15. If none comes, U8 throws at the
                    // end of the dictionary, so the loop cannot run on.
                    while (true)
                    {
                        var n = dict.U8(i++, what);
                        if ((n & 0x0F) == 0x0F || (n >> 4) == 0x0F)
                        {
                            break;
                        }
                    }
                    // Marks the place of a real number, so the operands after it keep their
                    // positions. The integer branches stay within 32 bits and cannot produce this
                    // value, and Operand refuses it.
                    operands.Add(long.MinValue);
                }
                else if (b0 is >= 32 and <= 246)
                {
                    // One byte covers -107 (32) to 107 (246).
                    operands.Add(b0 - 139);
                    i++;
                }
                else if (b0 is >= 247 and <= 250)
                {
                    // Two bytes continue upwards from there: 247, 0 gives 108 and 250, 255 gives 3
                    // * 256 + 255 + 108 = 1131.
                    operands.Add((b0 - 247) * 256 + dict.U8(i + 1, what) + 108);
                    i += 2;
                }
                else if (b0 is >= 251 and <= 254)
                {
                    // The mirror image of the positive form: 251, 0 gives -108 and 254, 255 gives
                    // -1131.
                    operands.Add(-(b0 - 251) * 256 - dict.U8(i + 1, what) - 108);
                    i += 2;
                }
                else
                {
                    throw new FontFault($"{what} holds a byte ({b0}) that is neither an operator nor a number");
                }
            }
            return result;
        }

        /// <summary>
        /// The fallback serves only an absent operator. One that is present with too few operands,
        /// or with a real number where an integer is needed, is a fault.
        /// </summary>
        private static long Operand(Dictionary<int, List<long>> dict, int op, long fallback, int index = 0)
        {
            if (!dict.TryGetValue(op, out var operands))
            {
                return fallback;
            }
            if (operands.Count <= index || operands[index] == long.MinValue)
            {
                throw new FontFault($"a CFF dictionary gives operator {op} without the integer it needs");
            }
            return operands[index];
        }

        private void PrivateDictionary(Table cff, Dictionary<int, List<long>> font)
        {
            if (!font.ContainsKey(18))
            {
                return;
            }
            // The operator carries two operands, the size first and then the offset within the
            // 'CFF' table.
            var size = Operand(font, 18, 0, 0);
            var offset = Operand(font, 18, 0, 1);
            if (size == 0 || offset == 0)
            {
                return;
            }
            // Has also refuses negative numbers, which dictionary operands can be, and makes the
            // casts to int below lossless.
            if (!cff.Has(offset, size))
            {
                throw new FontFault("a private dictionary lies outside the 'CFF' table");
            }
            var priv = Dictionary(new Table(data, "CFF ", cff.Offset + (int)offset, (int)size), "a private dictionary");
            // The subroutine offset counts from the start of the private dictionary, not of the
            // table: a dictionary at 5000 with operand 40 has its subroutines at 5040.
            var subrs = Operand(priv, 19, 0);
            if (subrs != 0)
            {
                Index(cff, offset + subrs, "a set of local subroutines");
            }
        }

        private void FontSelection(Table select, int fonts)
        {
            const string what = "the font dictionary selection";
            switch (select.U8(0, what))
            {
                case 0:
                    // This form holds one byte per glyph after the format byte, naming that
                    // glyph's font dictionary.
                    select.Need(1, glyphCount, what);
                    for (var g = 0; g < glyphCount; g++)
                    {
                        if (select.U8(1 + g, what) >= fonts)
                        {
                            throw new FontFault($"glyph {g} selects a font dictionary that does not exist");
                        }
                    }
                    break;
                case 3:
                    var ranges = select.U16(1, what);
                    // Ranges start at 3 and take 3 bytes: the first glyph in two, the dictionary
                    // in one. Two more bytes close the list, so 2 ranges need 8 bytes.
                    select.Need(3, 3L * ranges + 2, what);
                    var previous = -1;
                    for (var r = 0; r < ranges; r++)
                    {
                        int first = select.U16(3 + 3 * r, what);
                        // Starting previous at -1 lets the first range begin at glyph 0, and the
                        // middle test demands that it does. Later ranges must begin strictly
                        // higher, so no glyph falls between two of them.
                        if (first <= previous || (r == 0 && first != 0) || select.U8(5 + 3 * r, what) >= fonts)
                        {
                            throw new FontFault("the font dictionary selection's ranges are out of order or select a dictionary that does not exist");
                        }
                        previous = first;
                    }
                    // The closing number is where the last range stops. Were it below the glyph
                    // count, the glyphs from there on would have no font dictionary.
                    if (ranges == 0 || select.U16(3 + 3L * ranges, what) < glyphCount)
                    {
                        throw new FontFault("the font dictionary selection does not cover every glyph");
                    }
                    break;
                default:
                    throw new FontFault("the font dictionary selection has an unknown format");
            }
        }

        private void ReadCharacterMap()
        {
            var cmap = Required("cmap");
            var count = cmap.U16(2, "its header");
            Table? chosen = null;
            for (var i = 0; i < count; i++)
            {
                var platform = cmap.U16(4 + 8 * i, "its encoding records");
                var encoding = cmap.U16(6 + 8 * i, "its encoding records");
                var offset = cmap.U32(8 + 8 * i, "its encoding records");
                // The rasterizer maps characters through the last Unicode map it finds.
                if (platform == 0 || (platform == 3 && encoding is 1 or 10))
                {
                    if (offset >= cmap.Length)
                    {
                        throw new FontFault("a character map lies outside the 'cmap' table");
                    }
                    // Overwritten by a later match, so only the last Unicode map is checked below.
                    chosen = cmap.Sub(offset, "a character map");
                }
            }
            if (chosen is not { } map)
            {
                throw new FontFault("it has no Unicode character map");
            }
            var format = map.U16(0, "the character map's format");
            switch (format)
            {
                case 0:
                    // A byte map has 256 one-byte glyph numbers from position 6, one for each
                    // character code.
                    for (var c = 0; c < 256; c++)
                    {
                        Mapped(map.U8(6 + c, "a byte character map"));
                    }
                    break;
                case 4:
                    SegmentMap(map);
                    break;
                case 6:
                    var entries = map.U16(8, "a trimmed character map");
                    // The glyph numbers start at 10, right after the entry count, and take 2 bytes
                    // apiece.
                    for (var c = 0; c < entries; c++)
                    {
                        Mapped(map.U16(10 + 2 * c, "a trimmed character map"));
                    }
                    break;
                case 12 or 13:
                    var groups = map.U32(12, "a group character map");
                    // The group count is a 32-bit field, so demanding room for the groups first
                    // also bounds the loop by the size of the table.
                    map.Need(16, 12L * groups, "its character groups");
                    for (var i = 0L; i < groups; i++)
                    {
                        var start = map.U32(16 + 12 * i, "a character group");
                        var end = map.U32(20 + 12 * i, "a character group");
                        var first = map.U32(24 + 12 * i, "a character group");
                        // In format 12 glyphs rise along with the characters, in format 13 the
                        // whole group shares one. For characters 65 to 90 and first glyph 36, the
                        // highest glyph is 36 + 25 = 61 in format 12 and 36 in format 13. The sum
                        // is done in long so that it cannot wrap.
                        if (end < start || (format == 12 ? first + (long)(end - start) : first) >= glyphCount)
                        {
                            throw new FontFault("a character group maps to glyphs the font does not have");
                        }
                    }
                    break;
                default:
                    throw new FontFault($"its Unicode character map has format {format}, which is not supported");
            }
        }

        private void SegmentMap(Table map)
        {
            const string what = "a segment character map";
            // The field holds twice the segment count, which is also the byte length of each of
            // the four parallel arrays read below, so it serves directly as the distance between
            // them.
            var segCountX2 = map.U16(6, what);
            var segments = segCountX2 / 2;
            if (segments == 0 || (segCountX2 & 1) != 0)
            {
                throw new FontFault("the segment character map has no segments");
            }
            // Lookups binary-search with the stored search values, so they must be the ones the segment count implies.
            var power = 1;
            var log = 0;
            // Finds the largest power of two not above the segment count, and its exponent. For 39
            // segments these are 32 and 5, so the stored values must be 64, 5 and 78 - 64 = 14.
            while (power * 2 <= segments)
            {
                power *= 2;
                log++;
            }
            if (map.U16(8, what) != 2 * power || map.U16(10, what) != log || map.U16(12, what) != segCountX2 - 2 * power)
            {
                throw new FontFault("the segment character map's search values do not match its segment count");
            }
            map.Need(0, 16 + 4L * segCountX2, what);
            var previousEnd = -1;
            for (var s = 0; s < segments; s++)
            {
                // Held as int although the field has 16 bits: the last segment ends at 0xFFFF, and
                // a 16-bit loop counter would wrap there and never pass it.
                int end = map.U16(14 + 2 * s, what);
                int start = map.U16(16 + segCountX2 + 2 * s, what);
                var delta = map.S16(16 + 2 * segCountX2 + 2 * s, what);
                var rangeAt = 16 + 3L * segCountX2 + 2 * s;
                var range = map.U16(rangeAt, what);
                if (start > end || end <= previousEnd)
                {
                    throw new FontFault("the segment character map's segments are out of order");
                }
                previousEnd = end;
                for (var c = start; c <= end; c++)
                {
                    if (range == 0)
                    {
                        // The sum wraps at 65536, so a negative delta works: character 65 with
                        // delta -29 maps to glyph 36.
                        Mapped((c + delta) & 0xFFFF);
                        continue;
                    }
                    // The offset counts from the place where it is itself stored. With rangeAt 100
                    // and range 20, the third character of the segment is read at 100 + 20 + 4 =
                    // 124.
                    var raw = map.U16(rangeAt + range + 2L * (c - start), what);
                    // Both the stored number and the one shifted by the delta must exist. A stored
                    // 0 stands for no glyph and takes no delta.
                    Mapped(raw);
                    Mapped(raw == 0 ? 0 : (raw + delta) & 0xFFFF);
                }
            }
            // With rising ends and the last at 0xFFFF, a search for a 16-bit character finds a
            // segment that ends at or after it.
            if (previousEnd != 0xFFFF)
            {
                throw new FontFault("the segment character map does not end with the closing segment");
            }
        }

        /// <summary>
        /// Tests the upper limit only, as the callers pass bytes, 16-bit values or masked sums,
        /// none of which is negative. Glyph 0 passes, because Run has refused a font without
        /// glyphs.
        /// </summary>
        private void Mapped(int glyph)
        {
            if (glyph >= glyphCount)
            {
                throw new FontFault($"a character maps to glyph {glyph}, and the font has {glyphCount}");
            }
        }

        private static void ReadKerning(Table kern)
        {
            // Only the first subtable is read, and only when it holds horizontal pairs.
            if (kern.U16(2, "its header") < 1 || kern.U16(8, "its first subtable") != 1)
            {
                return;
            }
            // Pairs start at 18 and take 6 bytes, so 100 pairs need 600 bytes from there.
            kern.Need(18, 6L * kern.U16(10, "its pair count"), "its kerning pairs");
        }

        private void ReadPairPositioning(Table gpos)
        {
            if (gpos.U16(0, "its version") != 1 || gpos.U16(2, "its version") != 0)
            {
                return;
            }
            // Offsets here are relative to the structure that holds them: the lookup list to
            // 'GPOS', a lookup to the list, a subtable to its lookup. That is why each level gets
            // a Sub of the one above.
            var lookups = gpos.Sub(gpos.U16(8, "its lookup list"), "its lookup list");
            var count = lookups.U16(0, "its lookup list");
            for (var i = 0; i < count; i++)
            {
                var lookup = lookups.Sub(lookups.U16(2 + 2 * i, "its lookups"), "a lookup");
                var type = lookup.U16(0, "a lookup");
                var subtables = lookup.U16(4, "a lookup");
                lookup.Need(6, 2L * subtables, "a lookup's subtables");
                // Only lookups of type 2 are followed further; for the others the list of subtable
                // offsets must still fit.
                if (type != 2)
                {
                    continue;
                }
                for (var s = 0; s < subtables; s++)
                {
                    PairAdjustment(lookup.Sub(lookup.U16(6 + 2 * s, "a lookup's subtables"), "a pair adjustment"));
                }
            }
        }

        // Pair kerning is read only in its plain form: an x-advance for the first glyph and nothing for the second.
        private static void PairAdjustment(Table t)
        {
            const string what = "a pair adjustment";
            var format = t.U16(0, what);
            // Checked before the early return below, so the coverage table must hold up even when
            // the values are in a form that is passed over.
            var lastIndex = Coverage(t.Sub(t.U16(2, what), "a coverage table"));
            if (t.U16(4, what) != 4 || t.U16(6, what) != 0)
            {
                return;
            }
            if (format == 1)
            {
                var sets = t.U16(8, what);
                // A coverage index picks a pair set, so a highest index of 9 needs at least 10
                // sets. An empty coverage gives -1 and passes.
                if (lastIndex >= sets)
                {
                    throw new FontFault("a pair adjustment covers more glyphs than it has pair sets");
                }
                t.Need(10, 2L * sets, "its pair sets");
                for (var i = 0; i < sets; i++)
                {
                    var set = t.Sub(t.U16(10 + 2 * i, what), "a pair set");
                    // A set is a 2-byte pair count followed by 4 bytes for each pair.
                    set.Need(2, 4L * set.U16(0, "a pair set"), "its pairs");
                }
            }
            else if (format == 2)
            {
                ClassDefinition(t.Sub(t.U16(8, what), "a class definition"));
                ClassDefinition(t.Sub(t.U16(10, what), "a class definition"));
                // A grid of 2-byte values, one for each pairing of a first and a second class: 10
                // by 12 classes need 240 bytes from 16. The 2L keeps the product of two 16-bit
                // counts from overflowing an int.
                t.Need(16, 2L * t.U16(12, what) * t.U16(14, what), "its class pairs");
            }
        }

        /// <summary>Checks a coverage table and returns the highest coverage index it can give, or -1.</summary>
        private static int Coverage(Table t)
        {
            const string what = "a coverage table";
            switch (t.U16(0, what))
            {
                case 1:
                    var glyphs = t.U16(2, what);
                    t.Need(4, 2L * glyphs, what);
                    // The coverage index is the position in the glyph list, so the highest is one
                    // below the count, or -1 for an empty list.
                    return glyphs - 1;
                case 2:
                    var ranges = t.U16(2, what);
                    t.Need(4, 6L * ranges, what);
                    var highest = -1;
                    for (var r = 0; r < ranges; r++)
                    {
                        var start = t.U16(4 + 6 * r, what);
                        var end = t.U16(6 + 6 * r, what);
                        if (end < start)
                        {
                            throw new FontFault("a coverage range ends before it starts");
                        }
                        // A range gives the index of its first glyph and counts up from there:
                        // glyphs 10 to 14 starting at index 5 reach 9.
                        highest = Math.Max(highest, t.U16(8 + 6 * r, what) + end - start);
                    }
                    return highest;
                default:
                    // An unknown format is taken to cover nothing, so the pair set test in
                    // PairAdjustment passes.
                    return -1;
            }
        }

        /// <summary>
        /// Checks only that the listed values or ranges fit in the table: 2 bytes per glyph from 6
        /// in the first format, 6 bytes per range from 4 in the second. Other formats are left
        /// alone.
        /// </summary>
        private static void ClassDefinition(Table t)
        {
            const string what = "a class definition";
            switch (t.U16(0, what))
            {
                case 1:
                    t.Need(6, 2L * t.U16(4, what), what);
                    break;
                case 2:
                    t.Need(4, 6L * t.U16(2, what), what);
                    break;
            }
        }
    }
}
