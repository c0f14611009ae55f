using System.Globalization;

namespace Nightgift.Engine.Text;

/// <summary>
/// A small bidirectional algorithm, enough for one language per paragraph with the odd foreign
/// word: Arabic-script letters are right to left, other letters left to right, digits read left
/// to right wherever they stand, and neutral characters (spaces, punctuation) take the direction
/// of both neighbours when they agree, else the paragraph's. Levels follow the usual scheme
/// (even = left to right) so runs reorder the standard way.
/// </summary>
internal static class Bidi
{
    private const byte L = 0, R = 1, Num = 2, Neutral = 3, Mark = 4;

    // Character classes of the whole BMP, worked out once.
    private static readonly byte[] Classes = BuildClasses();

    private static byte[] BuildClasses()
    {
        var table = new byte[0x10000];
        for (var c = 0; c < table.Length; c++) table[c] = Classify((char)c);
        return table;
    }

    /// <summary>Whether the paragraph's first strong letter is Arabic-script.</summary>
    public static bool StartsRightToLeft(ReadOnlySpan<char> paragraph)
    {
        foreach (var c in paragraph)
        {
            var k = Classes[c];
            if (k == R) return true;
            if (k == L) return false;
        }
        return false;
    }

    /// <summary>Fills one embedding level per character (0 or 1 base, 2 for left-to-right text inside right-to-left).</summary>
    public static void ResolveLevels(ReadOnlySpan<char> text, bool rightToLeft, Span<byte> levels)
    {
        // Pass 1: character classes; marks take their base's class; digits are told apart by the
        // last strong letter before them, since digits after Arabic act like it towards neutrals.
        var paragraph = rightToLeft ? R : L;
        var lastStrong = paragraph;
        var prev = Neutral;
        for (var i = 0; i < text.Length; i++)
        {
            var k = Classes[text[i]];
            if (k == Mark) k = prev;
            else if (k == Num) k = lastStrong == R ? DigitR : DigitL;
            if (k == L || k == R) lastStrong = k;
            levels[i] = k;
            prev = k;
        }

        // Pass 2: a stretch of neutrals between two like neighbours takes their direction.
        var start = 0;
        while (start < text.Length)
        {
            if (levels[start] != Neutral)
            {
                start++;
                continue;
            }
            var end = start;
            while (end < text.Length && levels[end] == Neutral) end++;
            var before = start > 0 ? Direction(levels[start - 1]) : paragraph;
            var after = end < text.Length ? Direction(levels[end]) : paragraph;
            var dir = before == after ? before : paragraph;
            levels.Slice(start, end - start).Fill(dir);
            start = end;
        }

        // Pass 3: classes to levels.
        for (var i = 0; i < text.Length; i++)
        {
            var k = levels[i];
            if (rightToLeft) levels[i] = k == R ? (byte)1 : (byte)2;
            else levels[i] = k == R ? (byte)1 : k == DigitR ? (byte)2 : (byte)0;
        }
    }

    // Resolved digit classes: after a left-to-right letter, or after an Arabic one.
    private const byte DigitL = 5, DigitR = 6;

    private static byte Direction(byte resolved) => resolved == L || resolved == DigitL ? L : R;

    private static byte Classify(char c)
    {
        if (c is >= '0' and <= '9') return Num;
        if (c < 0x80) return (uint)((c | 0x20) - 'a') <= 'z' - 'a' ? L : Neutral;
        if (c == '\u200E') return L;
        if (c is '\u200F' or '\u061C') return R;
        if (c is >= '\u0660' and <= '\u0669' or >= '\u06F0' and <= '\u06F9' or >= '\uFF10' and <= '\uFF19') return Num;
        var cat = char.GetUnicodeCategory(c);
        if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark) return Mark;
        if (Scripts.IsArabic(c) || c is >= '\u0590' and <= '\u05FF' || c is >= '\uFB1D' and <= '\uFB4F')
        {
            // Letters are strong; the Arabic comma and number separators are neutral like their Latin kin.
            if (c is '\u060C' or '\u066B' or '\u066C') return Neutral;
            return cat is UnicodeCategory.OtherLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherPunctuation
                ? R : Neutral;
        }
        return cat switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.LetterNumber => L,
            _ => Neutral,
        };
    }

    /// <summary>Visual order of runs given their levels (logical order in, indices out).</summary>
    public static void Reorder(ReadOnlySpan<byte> runLevels, Span<int> order)
    {
        var n = runLevels.Length;
        byte max = 0, minOdd = byte.MaxValue;
        for (var i = 0; i < n; i++)
        {
            order[i] = i;
            var lv = runLevels[i];
            if (lv > max) max = lv;
            if ((lv & 1) == 1 && lv < minOdd) minOdd = lv;
        }
        if (minOdd == byte.MaxValue) minOdd = max % 2 == 0 && max > 0 ? (byte)(max - 1) : max;
        if (minOdd == 0) minOdd = 1;
        for (var level = max; level >= minOdd; level--)
        {
            var i = 0;
            while (i < n)
            {
                if (runLevels[order[i]] < level)
                {
                    i++;
                    continue;
                }
                var j = i;
                while (j < n && runLevels[order[j]] >= level) j++;
                order.Slice(i, j - i).Reverse();
                i = j;
            }
        }
    }
}
