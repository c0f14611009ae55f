using Nightgift.Engine.Core;

namespace Nightgift.Engine.Text;

/// <summary>
/// Strips colour tags from a label's text. The only tags are <c>&lt;color=#RRGGBB&gt;</c>,
/// <c>&lt;color=#RRGGBBAA&gt;</c> and <c>&lt;/color&gt;</c> (nestable); anything else between angle
/// brackets stays as text. What remains is shaped as one, so a tag never moves a glyph; each
/// remaining character keeps the colour in force where it stood.
/// </summary>
internal sealed class RichText
{
    private char[] _chars = new char[32];
    private Color[] _colors = new Color[32];
    private Color[] _stack = new Color[8];

    public int Length { get; private set; }

    public ReadOnlySpan<char> Chars => _chars.AsSpan(0, Length);

    public ReadOnlySpan<Color> Colors => _colors.AsSpan(0, Length);

    public void Parse(string text, Color baseColor)
    {
        Length = 0;
        if (_chars.Length < text.Length)
        {
            _chars = new char[Math.Max(text.Length, _chars.Length * 2)];
            _colors = new Color[_chars.Length];
        }
        var depth = 0;
        var color = baseColor;
        var n = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '<')
            {
                var tag = TryTag(text, i, out var tagColor);
                if (tag > 0)
                {
                    if (_stack.Length == depth) Array.Resize(ref _stack, depth * 2);
                    _stack[depth++] = color;
                    color = tagColor;
                    i += tag - 1;
                    continue;
                }
                if (tag < 0)
                {
                    if (depth > 0) color = _stack[--depth];
                    i += -tag - 1;
                    continue;
                }
            }
            else if (c == '\r')
            {
                continue; // a CRLF line break is a line break
            }
            _chars[n] = c;
            _colors[n] = color;
            n++;
        }
        Length = n;
    }

    /// <summary>Length of an opening colour tag at <paramref name="at"/>, minus the length of a closing
    /// one, or 0 when the bracket is plain text.</summary>
    private static int TryTag(string text, int at, out Color color)
    {
        color = default;
        var rest = text.AsSpan(at);
        const string close = "</color>";
        if (rest.StartsWith(close, StringComparison.OrdinalIgnoreCase)) return -close.Length;
        const string open = "<color=#";
        if (!rest.StartsWith(open, StringComparison.OrdinalIgnoreCase)) return 0;
        var end = rest.IndexOf('>');
        if (end < 0) return 0;
        var hex = rest.Slice(open.Length, end - open.Length);
        if (hex.Length != 6 && hex.Length != 8) return 0;
        foreach (var h in hex)
            if (!char.IsAsciiHexDigit(h)) return 0;
        return Color.TryParseHex(hex, out color) ? end + 1 : 0;
    }
}
