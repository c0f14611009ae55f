namespace Nightgift.Engine.Text;

/// <summary>A glyph's place in the atlas; offsets are from the pen on the baseline, y down, at the
/// rasterised size.</summary>
internal readonly record struct AtlasGlyph(int Page, int X, int Y, int Width, int Height, int Left, int Top)
{
    public bool HasInk => Width > 0;
}

/// <summary>
/// Glyph bitmaps of every font and size in use, rasterised by glyph id on first use and packed
/// into 1024x1024 8-bit pages. Keyed by face, bold synthesis, glyph id and whole pixel size.
/// Games in one process (tests) share it, each laying out on its own thread: a look-up holds it.
/// </summary>
public sealed class GlyphAtlas
{
    public const int PageSize = 1024;
    private const int Padding = 1;

    private readonly record struct Key(int Face, bool Synthetic, uint Glyph, int Size);

    private readonly Dictionary<Key, AtlasGlyph> _glyphs = new();
    private readonly List<AtlasPage> _pages = new();
    private byte[] _scratch = new byte[64 * 64];
    private byte[] _bold = new byte[64 * 64];

    public GlyphAtlas(int maxPages = 64)
    {
        if (maxPages < 1) throw new ArgumentOutOfRangeException(nameof(maxPages));
        MaxPages = maxPages;
    }

    /// <summary>The atlas the game's labels share.</summary>
    public static GlyphAtlas Shared { get; } = new();

    public IReadOnlyList<AtlasPage> Pages => _pages;

    /// <summary>Bumped whenever any page changes.</summary>
    public int Version { get; private set; }

    /// <summary>Pages never exceed this many (64 pages are 64 MiB).</summary>
    public int MaxPages { get; }

    public int GlyphCount => _glyphs.Count;

    /// <summary>Glyphs that found no room because every page was full; they are not drawn.</summary>
    public int DroppedGlyphs { get; private set; }

    public long TextureBytes => (long)_pages.Count * PageSize * PageSize;

    /// <summary>Emboldening radius of synthetic bold, pixels each side, and the advance it adds.</summary>
    internal static float SyntheticBoldRadius(float size) => size / 40f;

    internal static float SyntheticBoldAdvance(float size) => size / 24f;

    internal AtlasGlyph Get(FontFace face, bool syntheticBold, uint glyph, int pixelSize)
    {
        var key = new Key(face.Id, syntheticBold, glyph, pixelSize);
        lock (_glyphs)
        {
            if (_glyphs.TryGetValue(key, out var found)) return found;
            var added = Rasterise(face, syntheticBold, glyph, pixelSize);
            _glyphs[key] = added;
            return added;
        }
    }

    private AtlasGlyph Rasterise(FontFace face, bool syntheticBold, uint glyph, int pixelSize)
    {
        if (!face.Rasterise(glyph, pixelSize, ref _scratch, out var w, out var h, out var left, out var top))
            return default;
        var src = _scratch;
        if (syntheticBold)
        {
            var grow = Embolden(_scratch, w, h, SyntheticBoldRadius(pixelSize), ref _bold);
            w += grow * 2;
            h += grow * 2;
            left -= grow;
            top -= grow;
            src = _bold;
        }
        if (!Place(w + Padding * 2, h + Padding * 2, out var pageIndex, out var x, out var y))
        {
            DroppedGlyphs++;
            return default;
        }
        var page = _pages[pageIndex];
        x += Padding;
        y += Padding;
        for (var row = 0; row < h; row++)
            Array.Copy(src, row * w, page.Pixels, (y + row) * PageSize + x, w);
        page.Version++;
        Version++;
        return new AtlasGlyph(pageIndex, x, y, w, h, left, top);
    }

    private bool Place(int w, int h, out int pageIndex, out int x, out int y)
    {
        x = y = 0;
        pageIndex = -1;
        if (w > PageSize || h > PageSize) return false;
        var shelfHeight = (h + 7) & ~7;
        for (var p = 0; p < _pages.Count; p++)
        {
            var page = _pages[p];
            var shelves = page.Shelves;
            for (var s = 0; s < shelves.Count; s++)
            {
                var shelf = shelves[s];
                if (shelf.Height != shelfHeight || shelf.X + w > PageSize) continue;
                shelves[s] = (shelf.Y, shelf.Height, shelf.X + w);
                pageIndex = p;
                x = shelf.X;
                y = shelf.Y;
                return true;
            }
            if (page.ShelfTop + shelfHeight <= PageSize)
            {
                shelves.Add((page.ShelfTop, shelfHeight, w));
                pageIndex = p;
                y = page.ShelfTop;
                page.ShelfTop += shelfHeight;
                return true;
            }
        }
        if (_pages.Count >= MaxPages) return false;
        var fresh = new AtlasPage(PageSize, PageSize);
        _pages.Add(fresh);
        fresh.Shelves.Add((0, shelfHeight, w));
        fresh.ShelfTop = shelfHeight;
        pageIndex = _pages.Count - 1;
        return true;
    }

    /// <summary>Grey-scale dilation by a round brush of <paramref name="radius"/> pixels, fading out over
    /// one more pixel so the grown edge stays anti-aliased; returns how far the bitmap grew each side.</summary>
    private static int Embolden(byte[] src, int w, int h, float radius, ref byte[] dst)
    {
        var grow = (int)MathF.Ceiling(radius + 1f) - 1;
        var dw = w + grow * 2;
        var dh = h + grow * 2;
        if (dst.Length < dw * dh) dst = new byte[dw * dh];
        Array.Clear(dst, 0, dw * dh);
        for (var y = 0; y < dh; y++)
        for (var x = 0; x < dw; x++)
        {
            var best = 0f;
            for (var ky = -grow; ky <= grow; ky++)
            {
                var sy = y - grow + ky;
                if ((uint)sy >= (uint)h) continue;
                for (var kx = -grow; kx <= grow; kx++)
                {
                    var sx = x - grow + kx;
                    if ((uint)sx >= (uint)w) continue;
                    var v = src[sy * w + sx];
                    if (v == 0) continue;
                    var weight = Math.Clamp(radius + 1f - MathF.Sqrt(kx * kx + ky * ky), 0f, 1f);
                    var c = v * weight;
                    if (c > best) best = c;
                }
            }
            dst[y * dw + x] = (byte)MathF.Min(255f, best + 0.5f);
        }
        return grow;
    }
}
