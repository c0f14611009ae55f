/*
 * Follows a font file's own counts and offsets and reports the first broken one as a sentence.
 * Damage reads the table directory, then the head, maxp, hhea and hmtx numbers, and passes the
 * glyph count on to the glyf or CFF checks; cmap is checked by itself. The checks read through
 * small accessors that take positions relative to a Table and throw Bad when a read would leave
 * it; Damage catches Bad and returns its message. Several calls drop the value they read, because
 * the read itself is the bounds test. No state outlives a call.
 */
using System.Buffers.Binary;

namespace Nightgift.Engine.Text;

/// <summary>
/// Checks every table of a font file that the rasteriser reads, the way it reads them, before it is given
/// the file: it trusts every count and offset (the CFF outlines it even reads as if they were 512 MiB long),
/// so a damaged table would have it read far outside the file. Returns what is wrong, or null.
/// </summary>
internal static class FontTables
{
    /// <summary>
    /// Carries a message from any depth of the checks up to Damage, the one place that catches it;
    /// other exception types pass through.
    /// </summary>
    private sealed class Bad(string why) : Exception(why);

    /// <summary>
    /// A window on the file. Offset counts from the start of the file, while the readers take
    /// positions counted from Offset. Single glyphs, cmap subtables and dictionaries get windows of
    /// their own, so a read cannot stray into a neighbour unnoticed.
    /// </summary>
    private readonly record struct Table(int Offset, int Length);

    public static string? Damage(byte[] data)
    {
        if (data.Length == 0) return "the file is empty";
        if (data.Length < 12) return "the file is too short to be a font";
        var version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u)) return "the file is not a TrueType or OpenType font";
        var count = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        // The directory takes 12 bytes plus 16 for each table, so 10 tables need 172. Passing this
        // test keeps the loop's direct reads inside the file.
        if (count == 0 || 12 + count * 16 > data.Length) return "the file is cut short (its table directory is incomplete)";
        var tables = new Dictionary<string, Table>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var at = 12 + i * 16;
            // Held as long so that two large 32-bit values add up without wrapping. Once the sum
            // is known to fit the file, both also fit the int fields of Table.
            var offset = (long)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 8));
            var length = (long)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 12));
            if (offset + length > data.Length) return "the file is cut short (a table runs past its end)";
            // When a tag occurs twice, the first entry is kept.
            tables.TryAdd(System.Text.Encoding.ASCII.GetString(data, at, 4), new Table((int)offset, (int)length));
        }
        try
        {
            var head = Need(tables, "head", 54);
            var upem = U16(data, head, 18);
            if (upem is < 16 or > 16384) throw new Bad($"its head table gives {upem} units an em");
            // The format sets the width of loca entries: 0 means 2 bytes each, 1 means 4.
            var longLoca = U16(data, head, 50) switch { 0 => false, 1 => true, var f => throw new Bad($"its head table gives location format {f}") };
            var glyphs = U16(data, Need(tables, "maxp", 6), 4);
            if (glyphs == 0) throw new Bad("it has no glyphs");
            var hhea = Need(tables, "hhea", 36);
            var metrics = U16(data, hhea, 34);
            if (metrics == 0) throw new Bad("its hhea table gives no metrics");
            var hmtx = Need(tables, "hmtx", 0);
            // A full metric takes 4 bytes and each glyph beyond the metrics 2 more: 100 glyphs
            // with 40 metrics need 160 + 120 = 280 bytes. Max stops a metric count above the glyph
            // count from lowering the sum.
            if (hmtx.Length < 4L * metrics + 2L * Math.Max(0, glyphs - metrics)) throw new Bad("its hmtx table is cut short");
            CheckCmap(data, Need(tables, "cmap", 4));
            // With both kinds of outline present, glyf is the one checked.
            if (tables.TryGetValue("glyf", out var glyf)) CheckGlyf(data, glyf, Need(tables, "loca", 0), glyphs, longLoca);
            else if (tables.TryGetValue("CFF ", out var cff)) CheckCff(data, cff, glyphs);
            else throw new Bad("it has no outlines (neither glyf nor CFF)");
        }
        catch (Bad e)
        {
            return e.Message;
        }
        return null;
    }

    /// <summary>
    /// The length is the least that the caller's fixed reads need. It is 0 for hmtx and loca, whose
    /// size depends on the glyph count and is tested by the caller.
    /// </summary>
    private static Table Need(Dictionary<string, Table> tables, string tag, int length)
    {
        if (!tables.TryGetValue(tag, out var t)) throw new Bad($"it has no {tag.Trim()} table");
        if (t.Length < length) throw new Bad($"its {tag.Trim()} table is cut short");
        return t;
    }

    /// <summary>
    /// The position is a long, so sums built from damaged 32-bit values arrive here unwrapped and
    /// fail the range test, as negative ones do.
    /// </summary>
    private static int U8(byte[] d, Table t, long at) => at >= 0 && at + 1 <= t.Length ? d[t.Offset + at] : throw Short(t);
    private static int U16(byte[] d, Table t, long at) => at >= 0 && at + 2 <= t.Length ? BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan((int)(t.Offset + at))) : throw Short(t);
    private static int S16(byte[] d, Table t, long at) => (short)U16(d, t, at);
    private static long U32(byte[] d, Table t, long at) => at >= 0 && at + 4 <= t.Length ? BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan((int)(t.Offset + at))) : throw Short(t);
    private static Bad Short(Table t) => new($"a table at {t.Offset} points past its own end");

    // Character maps: every subtable the rasteriser may pick (Unicode or Windows platform), with the bounds its lookups reach.
    private static void CheckCmap(byte[] d, Table cmap)
    {
        var count = U16(d, cmap, 2);
        var usable = false;
        for (var i = 0; i < count; i++)
        {
            var platform = U16(d, cmap, 4 + i * 8);
            var offset = U32(d, cmap, 4 + i * 8 + 4);
            if (platform is not (0 or 3)) continue;
            if (offset >= cmap.Length) throw new Bad("its cmap table points past its end");
            // The window runs to the end of cmap, so the length the subtable states for itself
            // plays no part in the checks.
            var sub = new Table(cmap.Offset + (int)offset, cmap.Length - (int)offset);
            switch (U16(d, sub, 0))
            {
                case 0: U8(d, sub, 6 + 255); break;
                case 4: CheckFormat4(d, sub); break;
                // Touches the last of the 2-byte entries that start at 10. With 5 entries that is
                // position 18; with none it falls back on the count at 8, already read.
                case 6: U16(d, sub, 10 + 2L * U16(d, sub, 8) - 2); break;
                case 12 or 13:
                    var groups = U32(d, sub, 12);
                    // Groups are 12 bytes each from position 16, so this reads the last 4 bytes of
                    // the last group.
                    if (groups > 0) U32(d, sub, 16 + 12 * groups - 4);
                    break;
            }
            usable = true;
        }
        if (!usable) throw new Bad("its cmap table maps no characters");
    }

    private static void CheckFormat4(byte[] d, Table sub)
    {
        var segX2 = U16(d, sub, 6);
        if (segX2 == 0 || (segX2 & 1) != 0) throw new Bad("its cmap table has a broken segment count");
        // Four arrays of segX2 bytes follow one another, with 2 spare bytes after the first.
        // Reading the last entry of the fourth proves that all of them fit.
        U16(d, sub, 16 + 4L * segX2 - 2);
        // The lookup's binary search steps by the header's own numbers: it must stay on the segments.
        var searchRange = U16(d, sub, 8) >> 1;
        var selector = U16(d, sub, 10);
        var rangeShift = U16(d, sub, 12) >> 1;
        if (selector > 16) throw new Bad("its cmap table has a broken search header");
        // Adds up the furthest the search can go if every step moves forward. For 39 segments
        // (segX2 78) with halved range 32, selector 5 and halved shift 7: 12 + 2 * (16 + 8 + 4 + 2
        // + 1) = 74, which is exactly segX2 - 4, the last segment.
        long reach = rangeShift * 2L - 2;
        for (var k = 1; k <= selector; k++) reach += (searchRange >> k) * 2L;
        if (reach > segX2 - 4 && segX2 > 2) throw new Bad("its cmap table has a broken search header");
        var seg = segX2 / 2;
        for (var i = 0; i < seg; i++)
        {
            var end = U16(d, sub, 14 + 2L * i);
            var start = U16(d, sub, 16 + segX2 + 2L * i);
            var rangeAt = 16 + 3L * segX2 + 2L * i;
            var range = U16(d, sub, rangeAt);
            if (start > end) throw new Bad("its cmap table has a segment that ends before it starts");
            // A non-zero range is counted from its own position and leads to one 2-byte glyph id
            // per character. Probing the id for end covers the segment: for 65 to 90 it lies 50
            // bytes after the first. Zero means no such list is read.
            if (range != 0) U16(d, sub, rangeAt + range + 2L * (end - start));
        }
    }

    // TrueType outlines: each glyph's points, flags and coordinates inside its own bytes; composites name real glyphs and no loop.
    private static void CheckGlyf(byte[] d, Table glyf, Table loca, int glyphs, bool longLoca)
    {
        // One entry more than there are glyphs, since a glyph ends where the next one starts.
        if (loca.Length < (glyphs + 1L) * (longLoca ? 4 : 2)) throw new Bad("its loca table is cut short");
        // Short entries hold half the offset: a stored 150 means byte 300.
        long Loca(int g) => longLoca ? U32(d, loca, 4L * g) : U16(d, loca, 2L * g) * 2L;
        var parts = new List<int>[glyphs];
        for (var g = 0; g < glyphs; g++)
        {
            long from = Loca(g), to = Loca(g + 1);
            if (from > to || to > glyf.Length) throw new Bad($"its glyph {g} lies outside the glyf table");
            // Equal offsets mean a glyph without an outline, such as a space, which is valid and
            // has no header to read.
            if (from == to) continue;
            var t = new Table(glyf.Offset + (int)from, (int)(to - from));
            U16(d, t, 8); // the header's bounding box
            var contours = S16(d, t, 0);
            if (contours > 0) CheckSimple(d, t, contours, g);
            else if (contours < 0) parts[g] = CheckComposite(d, t, glyphs, g);
        }
        var state = new byte[glyphs];
        // Runs after the loop because a composite may name a glyph with a higher number, whose
        // parts must be known first.
        for (var g = 0; g < glyphs; g++) Visit(g, 0, parts, state);
    }

    private static void CheckSimple(byte[] d, Table t, int contours, int g)
    {
        var last = -1;
        for (var i = 0; i < contours; i++)
        {
            var endPoint = U16(d, t, 10 + 2L * i);
            // End points must rise strictly, since the last one gives the point count that the
            // flag loop relies on.
            if (endPoint <= last) throw new Bad($"its glyph {g} has its contours out of order");
            last = endPoint;
        }
        var points = last + 1;
        // Flags start after the 10-byte header, the end points, the 2-byte instruction length and
        // the instructions themselves.
        long p = 12 + 2L * contours + U16(d, t, 10 + 2L * contours);
        long xBytes = 0, yBytes = 0;
        for (var i = 0; i < points;)
        {
            var flag = U8(d, t, p++);
            // Bit 8 says that a repeat count follows: flag 9 then 3 stands for 4 points. Repeats
            // beyond the last point are cut off, so they add no coordinate bytes.
            var times = 1 + ((flag & 8) != 0 ? U8(d, t, p++) : 0);
            times = Math.Min(times, points - i);
            // A short coordinate takes 1 byte, an unchanged one none, any other 2. The y line does
            // the same with its own bits.
            xBytes += times * ((flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2);
            yBytes += times * ((flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2);
            i += times;
        }
        if (p + xBytes + yBytes > t.Length) throw new Bad($"its glyph {g} is cut short");
    }

    private static List<int> CheckComposite(byte[] d, Table t, int glyphs, int g)
    {
        var parts = new List<int>();
        long p = 10;
        int flags;
        do
        {
            flags = U16(d, t, p);
            // Parts placed by matching points are not read the way their bytes lie: the rest would be misread.
            if ((flags & 2) == 0) throw new Bad($"its glyph {g} places a part by matching points");
            var part = U16(d, t, p + 2);
            if (part >= glyphs) throw new Bad($"its glyph {g} is made of a glyph that does not exist");
            parts.Add(part);
            // Skips the flags and glyph id (4 bytes), the placement as two words or two bytes, and
            // an optional scale of 2, 4 or 8 bytes. Flags 0x23 make 4 + 4 = 8.
            p += 4 + ((flags & 1) != 0 ? 4 : 2) + ((flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0);
            if (p > t.Length) throw new Bad($"its glyph {g} is cut short");
        } while ((flags & 0x20) != 0 && parts.Count < 256);
        return parts;
    }

    // 0 not seen, 1 being visited, 2 done. Glyphs made of glyphs are drawn by recursion: no loops, no great depth.
    private static void Visit(int g, int depth, List<int>[] parts, byte[] state)
    {
        // Null parts mean a simple or empty glyph, where recursion ends. Finished glyphs return at
        // once, so one shared by many composites is walked only once.
        if (state[g] == 2 || parts[g] == null) { state[g] = 2; return; }
        if (state[g] == 1 || depth > 16) throw new Bad($"its glyph {g} is made of itself");
        state[g] = 1;
        foreach (var p in parts[g]) Visit(p, depth + 1, parts, state);
        state[g] = 2;
    }

    // CFF outlines: every index and dictionary offset the rasteriser follows lies inside the table.
    private static void CheckCff(byte[] d, Table cff, int glyphs)
    {
        // Byte 2 holds the header size, which is where the first index starts. The indexes lie
        // back to back, so each can be found only through the end of the one before.
        long at = U8(d, cff, 2);
        at = Index(d, cff, at, out _); // names
        var topAt = at;
        at = Index(d, cff, at, out var topCount);
        if (topCount == 0) throw new Bad("its CFF table has no font");
        at = Index(d, cff, at, out _); // strings
        Index(d, cff, at, out _); // global subroutines
        var top = Element(d, cff, topAt, 0);
        var charstrings = DictInt(d, top, 17, 0);
        var type = DictInt(d, top, 0x106, 2);
        if (type != 2) throw new Bad($"its CFF outlines are of type {type}");
        if (charstrings <= 0) throw new Bad("its CFF table has no outlines");
        Index(d, cff, charstrings, out var outlines);
        if (outlines < glyphs) throw new Bad("its CFF table has fewer outlines than glyphs");
        CheckPrivate(d, cff, top);
        var fdArray = DictInt(d, top, 0x124, 0);
        // Without font dictionaries the private dictionary checked above is the only one, and
        // there is no selector to test.
        if (fdArray == 0) return;
        var fdSelect = DictInt(d, top, 0x125, 0);
        if (fdSelect <= 0) throw new Bad("its CFF table has font dictionaries but no selector");
        Index(d, cff, fdArray, out var dicts);
        for (var i = 0; i < dicts; i++) CheckPrivate(d, cff, Element(d, cff, fdArray, i));
        switch (U8(d, cff, fdSelect))
        {
            case 0:
                for (var g = 0; g < glyphs; g++)
                    if (U8(d, cff, fdSelect + 1 + g) >= dicts) throw new Bad("its CFF selector names a dictionary that does not exist");
                break;
            case 3:
                // Format 3 holds 3-byte ranges from position 3, a first glyph and a dictionary
                // number, then a closing glyph number. That one must reach the glyph count, and
                // the order loop includes it.
                var ranges = U16(d, cff, fdSelect + 1);
                if (ranges == 0 || U16(d, cff, fdSelect + 3) != 0) throw new Bad("its CFF selector does not start at the first glyph");
                for (var r = 0; r < ranges; r++)
                    if (U8(d, cff, fdSelect + 5 + 3L * r) >= dicts) throw new Bad("its CFF selector names a dictionary that does not exist");
                if (U16(d, cff, fdSelect + 3 + 3L * ranges) < glyphs) throw new Bad("its CFF selector leaves glyphs out");
                for (var r = 1; r <= ranges; r++)
                    if (U16(d, cff, fdSelect + 3 + 3L * r) < U16(d, cff, fdSelect + 3 + 3L * (r - 1))) throw new Bad("its CFF selector is out of order");
                break;
            default:
                throw new Bad("its CFF selector is of an unknown format");
        }
    }

    private static void CheckPrivate(byte[] d, Table cff, Table dict)
    {
        var (size, offset) = DictPair(d, dict, 18);
        // DictPair gives zeros when the entry is missing, so a font without private data passes
        // here.
        if (size == 0 || offset == 0) return;
        if (size < 0 || offset < 0 || offset + size > cff.Length) throw new Bad("its CFF private dictionary lies outside the table");
        var subrs = DictInt(d, new Table(cff.Offset + (int)offset, (int)size), 19, 0);
        // The subroutine offset counts from the private dictionary, not from the start of the
        // table.
        if (subrs != 0) Index(d, cff, offset + subrs, out _);
    }

    /// <summary>Checks an index at <paramref name="at"/> (offsets in order, data inside); returns where it ends.</summary>
    private static long Index(byte[] d, Table t, long at, out int count)
    {
        count = U16(d, t, at);
        // An empty index is just its 2-byte count, with no offset size or offsets after it.
        if (count == 0) return at + 2;
        var size = U8(d, t, at + 2);
        if (size is < 1 or > 4) throw new Bad("its CFF table has an index with a broken offset size");
        long previous = 1;
        for (var i = 0; i <= count; i++)
        {
            var o = Offset(d, t, at + 3 + (long)i * size, size);
            if (i == 0 ? o != 1 : o < previous) throw new Bad("its CFF table has an index out of order");
            previous = o;
        }
        // Offsets count from the byte before the data, hence the first is 1 and the end takes 1
        // off. At position 0, two elements with 1-byte offsets 1, 4, 6 end at 3 + 3 + 6 - 1 = 11.
        var end = at + 3 + (count + 1L) * size + previous - 1;
        if (end > t.Length) throw new Bad("its CFF table has an index that runs past its end");
        return end;
    }

    /// <summary>
    /// Tests neither i nor the order of the offsets, so Index must have accepted this index first
    /// and i must be below its count.
    /// </summary>
    private static Table Element(byte[] d, Table t, long at, int i)
    {
        var count = U16(d, t, at);
        var size = U8(d, t, at + 2);
        var from = Offset(d, t, at + 3 + (long)i * size, size);
        var to = Offset(d, t, at + 3 + (i + 1L) * size, size);
        var data = at + 3 + (count + 1L) * size - 1;
        return new Table(t.Offset + (int)(data + from), (int)(to - from));
    }

    /// <summary>
    /// Big-endian, 1 to 4 bytes; a long keeps a 4-byte value from turning negative.
    /// </summary>
    private static long Offset(byte[] d, Table t, long at, int size)
    {
        long v = 0;
        for (var k = 0; k < size; k++) v = (v << 8) | (uint)U8(d, t, at + k);
        return v;
    }

    private static long DictInt(byte[] d, Table dict, int key, long fallback)
    {
        var operands = DictOperands(d, dict, key);
        return operands is { Count: > 0 } ? operands[0] : fallback;
    }

    private static (long, long) DictPair(byte[] d, Table dict, int key)
    {
        var operands = DictOperands(d, dict, key);
        return operands is { Count: >= 2 } ? (operands[0], operands[1]) : (0, 0);
    }

    // The operands before the first operator equal to key (12 x is 0x100 + x), as the rasteriser finds them.
    private static List<long>? DictOperands(byte[] d, Table dict, int key)
    {
        var operands = new List<long>();
        long p = 0;
        while (p < dict.Length)
        {
            var b0 = U8(d, dict, p);
            // Bytes from 28 up start an operand, lower ones are operators. Operands come first, so
            // they are collected until their operator shows up.
            if (b0 >= 28)
            {
                p++;
                if (b0 == 30)
                {
                    // A real number is packed in half-bytes and ends at the first 0xF. Its value
                    // is not worked out; a 0 takes its place so that later operands keep their
                    // position.
                    while (p < dict.Length)
                    {
                        var v = U8(d, dict, p++);
                        if ((v & 0x0F) == 0x0F || v >> 4 == 0x0F) break;
                    }
                    operands.Add(0);
                }
                else if (b0 == 28) { operands.Add((short)U16(d, dict, p)); p += 2; }
                else if (b0 == 29) { operands.Add((int)U32(d, dict, p)); p += 4; }
                else if (b0 is >= 32 and <= 246) operands.Add(b0 - 139);
                else if (b0 is >= 247 and <= 250) operands.Add((b0 - 247) * 256 + U8(d, dict, p++) + 108);
                else if (b0 is >= 251 and <= 254) operands.Add(-(b0 - 251) * 256 - U8(d, dict, p++) - 108);
                continue;
            }
            p++;
            var op = b0 == 12 ? 0x100 | U8(d, dict, p++) : b0;
            if (op == key) return operands;
            // These operands belonged to another operator and must not leak into the next one.
            operands.Clear();
        }
        return null;
    }
}
