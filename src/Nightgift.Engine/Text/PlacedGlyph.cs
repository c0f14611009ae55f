using Nightgift.Engine.Core;

namespace Nightgift.Engine.Text;

/// <summary>One glyph bitmap to draw: a rectangle of an atlas page copied to a rectangle of the
/// label (label-local pixels, origin at the label's top-left, y down).</summary>
public readonly struct PlacedGlyph
{
    public PlacedGlyph(int page, int sourceX, int sourceY, int sourceWidth, int sourceHeight,
        float x, float y, float width, float height, Color color, int cluster)
    {
        Page = page;
        SourceX = sourceX;
        SourceY = sourceY;
        SourceWidth = sourceWidth;
        SourceHeight = sourceHeight;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Color = color;
        Cluster = cluster;
    }

    public int Page { get; }
    public int SourceX { get; }
    public int SourceY { get; }
    public int SourceWidth { get; }
    public int SourceHeight { get; }
    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }
    public Color Color { get; }

    /// <summary>Index of the glyph's first character in the text without tags.</summary>
    public int Cluster { get; }

    public PlacedGlyph WithColor(Color color) =>
        new(Page, SourceX, SourceY, SourceWidth, SourceHeight, X, Y, Width, Height, color, Cluster);
}
