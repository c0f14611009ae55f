namespace Nightgift.Engine.Text;

/// <summary>A shaped glyph as placed on its line, drawn or not (spaces, transparent text).</summary>
public readonly struct ShapedGlyphInfo
{
    public ShapedGlyphInfo(uint glyphId, int cluster, float penX, float baselineY, float offsetX, float offsetY,
        float advance, int line, bool rightToLeft, FontAsset font, bool visible)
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
        Visible = visible;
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

    /// <summary>False for transparent glyphs and glyphs without ink.</summary>
    public bool Visible { get; }
}
