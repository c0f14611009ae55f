using HarfBuzzSharp;
using StbTrueTypeSharp;
using HbBuffer = HarfBuzzSharp.Buffer;
using HbFont = HarfBuzzSharp.Font;

namespace Nightgift.Engine.Text;

/// <summary>
/// One font file, opened twice: by HarfBuzz for shaping and by stb for rasterising. Both read
/// the same glyph ids, so a shaped glyph goes straight to the atlas. Shaping runs in font units;
/// callers scale by <see cref="PixelScale"/>.
/// </summary>
internal sealed class FontFace
{
    private static int _nextId;

    private readonly Blob _blob;
    private readonly Face _face;
    private readonly HbFont _font;
    private readonly StbTrueType.stbtt_fontinfo _stb;
    // 0 = not looked up yet, 1 = present, 2 = absent; one byte per BMP code point.
    private readonly byte[] _bmpCoverage = new byte[0x10000];

    public int Id { get; }
    public int UnitsPerEm { get; }
    /// <summary>Ascender above the baseline, font units (positive).</summary>
    public int Ascender { get; }
    /// <summary>Descender below the baseline, font units (positive).</summary>
    public int Descender { get; }
    public int LineGap { get; }

    /// <summary>
    /// What is wrong with a font file, or null when every table the shaper and rasteriser read lies inside
    /// it as they read it. They trust the offsets, so an empty, truncated, foreign or damaged file must stop here.
    /// </summary>
    public static string? Damage(byte[] data) => FontTables.Damage(data);

    public unsafe FontFace(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Damage(data) is { } damage) throw new ArgumentException(damage, nameof(data));
        fixed (byte* p = data)
            _blob = new Blob((IntPtr)p, data.Length, MemoryMode.Duplicate);
        _blob.MakeImmutable();
        _face = new Face(_blob, 0);
        UnitsPerEm = _face.UnitsPerEm;
        if (UnitsPerEm <= 0 || _face.GlyphCount <= 0) throw new ArgumentException("not a font file", nameof(data));
        _font = new HbFont(_face);
        _font.SetScale(UnitsPerEm, UnitsPerEm);
        _font.SetFunctionsOpenType();
        if (_font.TryGetHorizontalFontExtents(out var ext))
        {
            Ascender = ext.Ascender;
            Descender = -ext.Descender;
            LineGap = ext.LineGap;
        }
        else
        {
            Ascender = UnitsPerEm * 4 / 5;
            Descender = UnitsPerEm / 5;
        }

        _stb = StbTrueType.CreateFont(data, 0) ?? throw new ArgumentException("font outlines cannot be read", nameof(data));
        Id = Interlocked.Increment(ref _nextId);
        if (!DrawsSomething(Math.Min(_face.GlyphCount, 96))) throw new ArgumentException("its glyphs draw nothing", nameof(data));
    }

    // A font whose outlines are gone (zeroed) still maps and shapes every letter and draws them all blank.
    private unsafe bool DrawsSomething(int glyphs)
    {
        var scale = StbTrueType.stbtt_ScaleForMappingEmToPixels(_stb, 32);
        for (var g = 1; g < glyphs; g++)
        {
            int x0, y0, x1, y1;
            StbTrueType.stbtt_GetGlyphBitmapBox(_stb, g, scale, scale, &x0, &y0, &x1, &y1);
            if (x1 > x0 && y1 > y0 && StbTrueType.stbtt_IsGlyphEmpty(_stb, g) == 0) return true;
        }
        return glyphs <= 1;
    }

    /// <summary>A glyph's bitmap larger than this many ems is damage, not a letter.</summary>
    private const int MaxGlyphEms = 8;

    public float PixelScale(float size) => size / UnitsPerEm;

    public bool HasGlyph(int codepoint)
    {
        if ((uint)codepoint < 0x10000)
        {
            var known = _bmpCoverage[codepoint];
            if (known != 0) return known == 1;
            var has = _font.TryGetNominalGlyph((uint)codepoint, out _);
            _bmpCoverage[codepoint] = has ? (byte)1 : (byte)2;
            return has;
        }
        return codepoint >= 0 && _font.TryGetNominalGlyph((uint)codepoint, out _);
    }

    public void Shape(HbBuffer buffer) => _font.Shape(buffer, Array.Empty<Feature>());

    /// <summary>Rasterises glyph <paramref name="glyph"/> at an em size of <paramref name="pixelSize"/>;
    /// returns its bitmap bounds relative to the pen (y down) and fills <paramref name="pixels"/> (w*h).</summary>
    public unsafe bool Rasterise(uint glyph, int pixelSize, ref byte[] pixels, out int width, out int height, out int left, out int top)
    {
        var scale = StbTrueType.stbtt_ScaleForMappingEmToPixels(_stb, pixelSize);
        int x0, y0, x1, y1;
        StbTrueType.stbtt_GetGlyphBitmapBox(_stb, (int)glyph, scale, scale, &x0, &y0, &x1, &y1);
        width = x1 - x0;
        height = y1 - y0;
        left = x0;
        top = y0;
        if (width <= 0 || height <= 0 || width > MaxGlyphEms * pixelSize + 64 || height > MaxGlyphEms * pixelSize + 64
            || StbTrueType.stbtt_IsGlyphEmpty(_stb, (int)glyph) != 0)
        {
            width = height = 0;
            return false;
        }
        if (pixels.Length < width * height) pixels = new byte[Math.Max(width * height, pixels.Length * 2)];
        Array.Clear(pixels, 0, width * height);
        fixed (byte* p = pixels)
            StbTrueType.stbtt_MakeGlyphBitmap(_stb, p, width, height, width, scale, scale, (int)glyph);
        return true;
    }
}
