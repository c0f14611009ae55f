namespace Nightgift.Engine.Text;

/// <summary>One 8-bit coverage texture of the glyph atlas.</summary>
public sealed class AtlasPage
{
    internal AtlasPage(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height];
    }

    /// <summary>Row-major coverage, <see cref="Width"/> bytes a row, row 0 at the top.</summary>
    public byte[] Pixels { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Bumped whenever glyphs are added to this page; a host re-uploads when it changes.</summary>
    public int Version { get; internal set; }

    // Shelf packing: rows of equal height, filled left to right.
    internal int ShelfTop;
    internal readonly List<(int Y, int Height, int X)> Shelves = new();
}
