/*
 * Holds a colour as four floats, with blending, hex parsing and conversion to bytes. TryParseHex
 * does the parsing, for Yaml.Color as well as for ParseHex, which throws where it returns false.
 * Components are stored unclamped; only the byte properties force them into range.
 */
using System.Globalization;

namespace Nightgift.Engine.Core;

/// <summary>Linear RGBA colour, components 0..1.</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);

    /// <summary>
    /// Blends alpha too and doesn't clamp t: from 0 to 1, a t of 1.5 gives 1.5.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t) =>
        new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);

    /// <summary>Parses "#RGB", "#RRGGBB" or "#RRGGBBAA" (the leading # optional).</summary>
    public static bool TryParseHex(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        if (text.Length == 3)
        {
            if (!TryNibble(text[0], out var r) || !TryNibble(text[1], out var g) || !TryNibble(text[2], out var b)) return false;
            // Times 17 doubles the digit, as 16n + n: 8 becomes 88 in hex, 136 of 255.
            color = new Color(r * 17 / 255f, g * 17 / 255f, b * 17 / 255f, 1f);
            return true;
        }
        if (text.Length != 6 && text.Length != 8) return false;
        // Alpha starts at 1, so six digits, which fill only three slots, give an opaque colour.
        Span<float> c = stackalloc float[4] { 1, 1, 1, 1 };
        for (var i = 0; i < text.Length / 2; i++)
        {
            if (!byte.TryParse(text.Slice(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
            c[i] = v / 255f;
        }
        color = new Color(c[0], c[1], c[2], c[3]);
        return true;
    }

    public static Color ParseHex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour (#RRGGBB or #RRGGBBAA)");

    private static bool TryNibble(char ch, out int v)
    {
        // The -1 for a character that isn't a hex digit is what makes the result false.
        v = ch switch
        {
            >= '0' and <= '9' => ch - '0',
            >= 'a' and <= 'f' => ch - 'a' + 10,
            >= 'A' and <= 'F' => ch - 'A' + 10,
            _ => -1,
        };
        return v >= 0;
    }

    /// <summary>
    /// Clamped before the cast, so 1.2, which rounds to 306, gives 255.
    /// </summary>
    public byte R8 => (byte)Math.Clamp(MathF.Round(r * 255f), 0, 255);
    public byte G8 => (byte)Math.Clamp(MathF.Round(g * 255f), 0, 255);
    public byte B8 => (byte)Math.Clamp(MathF.Round(b * 255f), 0, 255);
    public byte A8 => (byte)Math.Clamp(MathF.Round(a * 255f), 0, 255);
}
