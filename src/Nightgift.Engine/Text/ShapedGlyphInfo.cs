namespace Nightgift.Engine.Text;

/// <summary>A shaped glyph as placed on its line, drawn or not (spaces, transparent text).</summary>
public readonly struct ShapedGlyphInfo
{
    public ShapedGlyphInfo(uint glyphId, int cluster, float penX, float baselineY, float offsetX, float offsetY,
        float advance, int line, bool rightToLeft, FontAsset font, int placedIndex)
    {
        GlyphId = glyphId;
        Cluster = cluster;
        PenX = penX;
        BaselineY = baselineY;
        OffsetX = offsetX;
        OffsetY = offsetY;
        Advance = advance;
        Line = line;
        RightToLeft = rightToLeft;
        Font = font;
        PlacedIndex = placedIndex;
    }

    /// <summary>Glyph index in the font file that drew it.</summary>
    public uint GlyphId { get; }

    /// <summary>Index of the glyph's first character in the text without tags.</summary>
    public int Cluster { get; }

    /// <summary>Pen position on the baseline before this glyph, label-local pixels.</summary>
    public float PenX { get; }

    public float BaselineY { get; }

    /// <summary>Shaping offset from the pen (marks on their bases), pixels, y down.</summary>
    public float OffsetX { get; }

    public float OffsetY { get; }

    public float Advance { get; }

    public int Line { get; }

    /// <summary>Shaped right to left (Arabic-script run).</summary>
    public bool RightToLeft { get; }

    public FontAsset Font { get; }

    /// <summary>Index of this glyph's bitmap in <see cref="TextLayout.Glyphs"/>, or -1 when nothing is
    /// drawn (transparent text, glyphs without ink).</summary>
    public int PlacedIndex { get; }

    public bool Visible => PlacedIndex >= 0;

    public ShapedGlyphInfo WithPlacedIndex(int placedIndex) =>
        new(GlyphId, Cluster, PenX, BaselineY, OffsetX, OffsetY, Advance, Line, RightToLeft, Font, placedIndex);
}
