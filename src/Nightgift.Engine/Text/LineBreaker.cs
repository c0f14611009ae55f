namespace Nightgift.Engine.Text;

/// <summary>A line of one paragraph, in logical character order.</summary>
internal struct LineRange
{
    public int Start;
    /// <summary>End of the drawn part: trailing spaces hang past the edge and are left out.</summary>
    public int End;
    public float Width;
    public bool RightToLeft;
}

/// <summary>
/// Greedy line breaking in logical order. Lines break after spaces and, in Chinese and Japanese,
/// between any two characters unless that would start a line with closing punctuation (or end one
/// with opening punctuation). A word wider than the line breaks between clusters, never inside
/// one, so marks stay on their bases.
/// </summary>
internal static class LineBreaker
{
    private const string NoBreakBefore =
        "、。，．！？：；」』）］｝〕〉》】〙〗〟’”・ー々〻ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ゛゜ゝゞヽヾ…‥〜～" +
        ")]},.!?:;%\"'";

    private const string NoBreakAfter = "「『（［｛〔〈《【〘〖〝‘“([{";

    /// <summary>Breaks <paramref name="text"/> (one paragraph starting at <paramref name="offset"/> of
    /// the whole text) into lines appended to <paramref name="lines"/>. <paramref name="advance"/> holds
    /// each cluster's width at its first character; <paramref name="clusterStart"/> marks those.</summary>
    public static void Break(ReadOnlySpan<char> text, int offset, ReadOnlySpan<float> advance, ReadOnlySpan<bool> clusterStart,
        bool wrap, float maxWidth, bool rightToLeft, ref LineRange[] lines, ref int lineCount)
    {
        var n = text.Length;
        var lineStart = 0;
        var width = 0f;
        var lastBreak = -1;
        var widthAtBreak = 0f;
        var limit = maxWidth + 0.01f;
        wrap &= maxWidth > 0;
        for (var i = 0; i < n; i++)
        {
            if (!clusterStart[i]) continue;
            if (i > lineStart && CanBreakBefore(text[i - 1], text[i]))
            {
                lastBreak = i;
                widthAtBreak = width;
            }
            var adv = advance[i];
            if (wrap && i > lineStart && !IsSpace(text[i]) && width + adv > limit)
            {
                if (lastBreak > lineStart)
                {
                    Emit(text, offset, advance, lineStart, lastBreak, rightToLeft, ref lines, ref lineCount);
                    width -= widthAtBreak;
                    lineStart = lastBreak;
                }
                if (i > lineStart && width + adv > limit)
                {
                    // The word alone is too wide: cut it between clusters.
                    Emit(text, offset, advance, lineStart, i, rightToLeft, ref lines, ref lineCount);
                    lineStart = i;
                    width = 0;
                }
                lastBreak = -1;
            }
            width += adv;
        }
        Emit(text, offset, advance, lineStart, n, rightToLeft, ref lines, ref lineCount);
    }

    private static void Emit(ReadOnlySpan<char> text, int offset, ReadOnlySpan<float> advance, int start, int end, bool rightToLeft,
        ref LineRange[] lines, ref int lineCount)
    {
        while (end > start && IsSpace(text[end - 1])) end--;
        var width = 0f;
        for (var i = start; i < end; i++) width += advance[i];
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = new LineRange { Start = offset + start, End = offset + end, Width = width, RightToLeft = rightToLeft };
    }

    public static bool IsSpace(char c) =>
        c is ' ' or '\t' or '\u3000' or '\u1680' or '\u205F' || c >= '\u2000' && c <= '\u200A' && c != '\u2007';

    private static bool CanBreakBefore(char prev, char c)
    {
        if (IsSpace(c)) return false;
        if (IsSpace(prev) || prev == '\u200B') return true;
        if (!Scripts.IsCjk(prev) && !Scripts.IsCjk(c)) return false;
        return !NoBreakBefore.Contains(c) && !NoBreakAfter.Contains(prev);
    }
}
