/*
 * Makes damaged copies of byte arrays and texts, drawing its choices from a Random that the caller
 * owns. The same generator state and the same order of calls give the same damage, so an added or
 * removed draw changes what follows it. The array methods work on a clone or a slice and leave the
 * caller's bytes as they were. Text builds on the others: it spoils one line with Junk or Number,
 * or hands the whole text to Flip.
 */
using System.Buffers.Binary;
using System.Text;

namespace Nightgift.Fuzz;

/// <summary>Ways a careless user or a failing disk spoils a file: bytes flipped, cut short, overwritten, fields set to extremes.</summary>
internal static class Damages
{
    public static byte[] Flip(Random r, byte[] b, int count, int from = 0, int to = -1)
    {
        b = (byte[])b.Clone();
        if (b.Length == 0) return b;
        to = to < 0 || to > b.Length ? b.Length : to;
        // Keeps the range from being empty: a start of 300 in an array of 200 bytes becomes 199.
        from = Math.Min(from, to - 1);
        // Positions may repeat, and the same bit hit twice is back at its old value, so count is
        // an upper limit on the bits changed.
        for (var i = 0; i < count; i++) b[r.Next(Math.Max(0, from), to)] ^= (byte)(1 << r.Next(8));
        return b;
    }

    /// <summary>
    /// The upper bound is exclusive, so 10 bytes keep 0 to 9 of them; an empty array stays empty.
    /// </summary>
    public static byte[] Cut(Random r, byte[] b) => b[..r.Next(0, Math.Max(1, b.Length))];

    public static byte[] Noise(Random r, int length)
    {
        var b = new byte[length];
        r.NextBytes(b);
        return b;
    }

    public static byte[] Overwrite(Random r, byte[] b, int from, int length)
    {
        b = (byte[])b.Clone();
        if (from >= b.Length) return b;
        r.NextBytes(b.AsSpan(from, Math.Min(length, b.Length - from)));
        return b;
    }

    /// <summary>A 32-bit value of the kinds that break readers: zero, one, huge, negative, or any.</summary>
    public static uint Extreme(Random r) => r.Next(7) switch
    {
        0 => 0,
        1 => 1,
        2 => 0x7ffffff0,
        3 => 0xffffffff,
        4 => 0x80000000,
        5 => (uint)r.Next(2, 64),
        _ => (uint)r.Next() ^ (uint)r.Next() << 1,
    };

    public static byte[] SetU32(byte[] b, int at, uint value)
    {
        b = (byte[])b.Clone();
        // A field that would run past the end is not written, and the caller gets a plain copy.
        if (at + 4 <= b.Length) BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(at), value);
        return b;
    }

    public static byte[] SetU16(byte[] b, int at, ushort value)
    {
        b = (byte[])b.Clone();
        if (at + 2 <= b.Length) BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(at), value);
        return b;
    }

    /// <summary>Text spoiled line by line: a line dropped, junk put in, a bracket opened, a value replaced.</summary>
    public static byte[] Text(Random r, string text)
    {
        // Split returns at least one entry, even for an empty text, so the index drawn next is
        // valid.
        var lines = text.Split('\n').ToList();
        var i = r.Next(lines.Count);
        switch (r.Next(7))
        {
            case 0: lines.RemoveAt(i); break;
            case 1: lines.Insert(i, Junk(r)); break;
            case 2: lines[i] = lines[i] + " [" ; break;
            case 3: lines[i] = lines[i].Length > 0 ? lines[i][..r.Next(lines[i].Length)] : "{"; break;
            case 4: lines[i] = System.Text.RegularExpressions.Regex.Replace(lines[i], @"-?\d+(\.\d+)?", _ => Number(r)); break;
            // The length is drawn in characters but cuts bytes; UTF-8 has at least one byte for
            // each char, so the cut stays in range.
            case 5: return Encoding.UTF8.GetBytes(text)[..r.Next(Math.Max(1, text.Length))];
            default: return Flip(r, Encoding.UTF8.GetBytes(text), 1 + r.Next(8));
        }
        return Encoding.UTF8.GetBytes(string.Join('\n', lines));
    }

    public static string Number(Random r) => r.Next(9) switch
    {
        0 => "1e9",
        1 => "-1",
        2 => "99999999",
        3 => "NaN",
        4 => "-2147483648",
        5 => "1e308",
        6 => "0",
        7 => "null",
        _ => r.Next().ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    private static string Junk(Random r) => r.Next(5) switch
    {
        0 => "\t\"unterminated",
        1 => ": :",
        2 => "- [ {",
        3 => new string('[', 40),
        _ => Encoding.Latin1.GetString(Noise(r, 12)),
    };
}
