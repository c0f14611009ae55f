/*
 * Sorts UTF-16 code units into script groups by fixed ranges. The classification runs once for all
 * 65,536 values into a table, and text layout then reads it per character to cut runs and choose
 * fonts. The CJK test also serves line breaking directly, so changing its ranges moves line breaks
 * as well as runs.
 */
namespace Nightgift.Engine.Text;

/// <summary>Script groups a line is split into before shaping. Han and kana share one group so
/// Japanese text is not cut into dozens of runs.</summary>
internal enum TextScript : byte
{
    Common,
    /// <summary>
    /// Like Common, takes the script of the character before it, but past a paragraph's start it
    /// also keeps that character's font.
    /// </summary>
    Inherited,
    Latin,
    Greek,
    Cyrillic,
    Arabic,
    Hebrew,
    Thai,
    Cjk,
    Hangul,
    Other,
}

internal static class Scripts
{
    private static readonly TextScript[] Table = BuildTable();

    private static TextScript[] BuildTable()
    {
        var table = new TextScript[0x10000];
        // The counter is an int because a char would wrap from 0xFFFF to 0 and loop forever.
        for (var c = 0; c < table.Length; c++) table[c] = Classify((char)c);
        return table;
    }

    public static TextScript Of(char c) => Table[c];

    private static TextScript Classify(char c)
    {
        // OR 0x20 folds case: 'A' becomes 'a' and gives 0, while '[' becomes '{' and gives 26,
        // past the limit of 25. '@' gives -1, which wraps to a huge uint and fails too.
        if (c < 0x80)
            return (uint)((c | 0x20) - 'a') <= 'z' - 'a' ? TextScript.Latin : TextScript.Common;
        if (c < 0x250) return c is '\u00D7' or '\u00F7' || !char.IsLetter(c) ? TextScript.Common : TextScript.Latin;
        if (c < 0x2B0) return TextScript.Latin;
        if (c < 0x300) return TextScript.Common;
        if (c < 0x370) return TextScript.Inherited;
        if (c < 0x400) return TextScript.Greek;
        if (c < 0x530) return TextScript.Cyrillic;
        if (c >= 0x590 && c < 0x600) return TextScript.Hebrew;
        if (IsArabic(c)) return TextScript.Arabic;
        if (c >= 0x0E00 && c < 0x0E80) return TextScript.Thai;
        if (c >= 0x1100 && c < 0x1200) return TextScript.Hangul;
        if (c >= 0x1AB0 && c < 0x1B00 || c >= 0x1DC0 && c < 0x1E00) return TextScript.Inherited;
        if (c >= 0x1E00 && c < 0x1F00) return TextScript.Latin;
        if (c >= 0x1F00 && c < 0x2000) return TextScript.Greek;
        // Joiners and variation selectors must not fall through to Common, or font choice could
        // part them from their base.
        if (c is '\u200C' or '\u200D' || c >= 0x20D0 && c < 0x2100 || c >= 0xFE00 && c < 0xFE10 || c >= 0xFE20 && c < 0xFE30)
            return TextScript.Inherited;
        if (c >= 0x2C60 && c < 0x2C80 || c >= 0xA720 && c < 0xA800) return TextScript.Latin;
        if (c >= 0x2DE0 && c < 0x2E00 || c >= 0xA640 && c < 0xA6A0 || c >= 0x1C80 && c < 0x1C90) return TextScript.Cyrillic;
        if (c >= 0x3130 && c < 0x3190 || c >= 0xA960 && c < 0xA980 || c >= 0xAC00 && c < 0xD800) return TextScript.Hangul;
        if (IsCjk(c)) return TextScript.Cjk;
        if (c >= 0xFB1D && c < 0xFB50) return TextScript.Hebrew;
        // Surrogate halves are not letters, so they end here as Common and never split a run by
        // script.
        return char.IsLetter(c) ? TextScript.Other : TextScript.Common;
    }

    /// <summary>The Arabic-script blocks: Arabic, Supplement, Extended-A, Presentation Forms A and B.</summary>
    public static bool IsArabic(char c) =>
        c >= 0x0600 && c <= 0x06FF || c >= 0x0750 && c <= 0x077F || c >= 0x08A0 && c <= 0x08FF ||
        c >= 0xFB50 && c <= 0xFDFF || c >= 0xFE70 && c <= 0xFEFF && c != 0xFEFF;

    /// <summary>Han, kana, CJK punctuation and full-width forms: text that breaks between any two characters.</summary>
    public static bool IsCjk(char c) =>
        c >= 0x2E80 && c < 0x2FE0 || c >= 0x3000 && c < 0x3100 || c >= 0x31C0 && c < 0x3200 ||
        c >= 0x3400 && c < 0x4DC0 || c >= 0x4E00 && c < 0xA000 || c >= 0xF900 && c < 0xFB00 ||
        c >= 0xFE30 && c < 0xFE50 || c >= 0xFF00 && c < 0xFFF0;
}
