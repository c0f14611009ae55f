using Nightgift.Engine.Core;

namespace Nightgift.Engine.Text;

/// <summary>
/// Lays out one label's text: colour tags out, paragraphs split at '\n', bidi levels, runs by
/// direction, script and font, HarfBuzz shaping, line breaking in logical order, then each line
/// ordered visually and placed. Buffers are kept between calls, and when the tag-free text and
/// the settings that affect shaping are unchanged (a line being typed out) the shaping and line
/// breaks are reused, so only colours are redone.
/// </summary>
public sealed class TextLayout
{
    private struct RunGlyph
    {
        public uint Id;
        public int Cluster;
        public float Advance, OffsetX, OffsetY;
        // Atlas place, looked up on first placing; the atlas never moves a glyph.
        public AtlasGlyph Bitmap;
        public bool HasBitmap;
    }

    private struct Segment
    {
        public int Start, End, GlyphStart, GlyphCount;
        public byte Level, Font;
    }

    private readonly RichText _rich = new();
    // One HarfBuzz buffer per thread, shared by every layout: a run is shaped and copied out at once, and
    // a label's layout then holds no native memory that would wait for the collector after the label goes.
    [ThreadStatic] private static HarfBuzzShaper? _threadShaper;
    private static HarfBuzzShaper Shaper => _threadShaper ??= new HarfBuzzShaper();

    private byte[] _levels = new byte[32];
    private byte[] _fontOf = new byte[32];
    private TextScript[] _scriptOf = new TextScript[32];
    private bool[] _clusterStart = new bool[32];
    private float[] _clusterAdvance = new float[32];

    private RunGlyph[] _runGlyphs = new RunGlyph[32];
    private int _runGlyphCount;
    private Segment[] _segments = new Segment[32];
    private int _segmentCount;
    private LineRange[] _lines = new LineRange[8];
    private int _lineCount;

    private FontAsset[] _chain = new FontAsset[4];
    private int _chainCount;

    private PlacedGlyph[] _placed = new PlacedGlyph[32];
    private int _placedCount;
    private ShapedGlyphInfo[] _infos = new ShapedGlyphInfo[32];
    private int _infoCount;

    // Buffers start small (most labels are a word or two) and grow to the longest text they hold.
    // Every inked glyph as placed, whatever its colour, by info index: a line being typed out only
    // changes colours, so the next layout copies these instead of placing the lines again.
    private PlacedGlyph[] _inked = new PlacedGlyph[32];
    private bool[] _hasInk = new bool[32];
    // The first layout always shapes, which moves the generation past the placed one.
    private int _shapeGeneration, _placedGeneration;
    private float _placedSize, _placedWidth, _placedHeight, _placedSpacing;
    private TextAlign _placedAlign;
    private TextVAlign _placedVAlign;
    private bool _placedMirrored;

    // Characters from this one on are placed but not drawn.
    private int _visible = int.MaxValue;

    private int[] _pieceSegment = new int[16];
    private byte[] _pieceLevel = new byte[16];
    private int[] _pieceOrder = new int[16];

    // What the current shaping was made from.
    private char[] _shapedText = new char[32];
    private int _shapedLength = -1;
    private FontAsset[] _shapedChain = new FontAsset[4];
    private int _shapedChainCount;
    private float _shapedSize;
    private FontStyle _shapedStyle;
    private bool _shapedWrap, _shapedRtl;
    private float _shapedWidth;
    private string? _shapedLanguage;

    public TextLayout(GlyphAtlas? atlas = null)
    {
        Atlas = atlas ?? GlyphAtlas.Shared;
    }

    public GlyphAtlas Atlas { get; }

    /// <summary>Glyph bitmaps to draw, visible ones only.</summary>
    public ReadOnlySpan<PlacedGlyph> Glyphs => _placed.AsSpan(0, _placedCount);

    /// <summary>Every shaped glyph of the drawn lines, visible or not, line by line in visual order.</summary>
    public ReadOnlySpan<ShapedGlyphInfo> ShapedGlyphs => _infos.AsSpan(0, _infoCount);

    /// <summary>The text as shaped: tags removed. Clusters index this.</summary>
    public ReadOnlySpan<char> PlainText => _rich.Chars;

    public int LineCount => _lineCount;

    /// <summary>Where a shaped glyph's ink lies (label-local pixels), drawn or transparent; false for one without ink.</summary>
    public bool Ink(int shapedIndex, out PlacedGlyph glyph)
    {
        var has = (uint)shapedIndex < (uint)_infoCount && _hasInk[shapedIndex];
        glyph = has ? _inked[shapedIndex] : default;
        return has;
    }

    public float LineHeight { get; private set; }

    /// <summary>Width of the widest line, trailing spaces left out.</summary>
    public float ContentWidth { get; private set; }

    public float ContentHeight { get; private set; }

    public void Layout(string text, in TextSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        var font = settings.Font ?? throw new ArgumentException("text settings need a font", nameof(settings));
        var size = settings.Size > 0 ? settings.Size : 1f;
        _rich.Parse(text, settings.Color);
        _visible = settings.Visible < 0 ? int.MaxValue : settings.Visible;
        BuildChain(font);
        if (!ShapingStillValid(settings, size))
        {
            Shape(settings, size);
            RememberShaping(settings, size);
            _shapeGeneration++;
        }
        if (PlacementStillValid(settings, size)) Recolour();
        else Place(settings, size);
    }

    private void BuildChain(FontAsset font)
    {
        _chainCount = 0;
        AddToChain(font, 0);
    }

    private void AddToChain(FontAsset font, int depth)
    {
        for (var i = 0; i < _chainCount; i++)
            if (ReferenceEquals(_chain[i], font)) return;
        if (_chainCount == byte.MaxValue) return;
        if (_chainCount == _chain.Length) Array.Resize(ref _chain, _chain.Length * 2);
        _chain[_chainCount++] = font;
        if (depth > 8) return;
        foreach (var fallback in font.Fallbacks) AddToChain(fallback, depth + 1);
    }

    private bool ShapingStillValid(in TextSettings s, float size)
    {
        if (_shapedLength != _rich.Length || _shapedSize != size || _shapedStyle != s.Style || _shapedWrap != s.Wrap ||
            _shapedRtl != s.RightToLeft || _shapedChainCount != _chainCount || !string.Equals(_shapedLanguage, s.Language, StringComparison.Ordinal))
            return false;
        if (s.Wrap && _shapedWidth != s.Width) return false;
        for (var i = 0; i < _chainCount; i++)
            if (!ReferenceEquals(_shapedChain[i], _chain[i])) return false;
        return _rich.Chars.SequenceEqual(_shapedText.AsSpan(0, _shapedLength));
    }

    private void RememberShaping(in TextSettings s, float size)
    {
        var n = _rich.Length;
        if (_shapedText.Length < n) _shapedText = new char[Math.Max(n, _shapedText.Length * 2)];
        _rich.Chars.CopyTo(_shapedText);
        _shapedLength = n;
        if (_shapedChain.Length < _chainCount) _shapedChain = new FontAsset[_chain.Length];
        Array.Copy(_chain, _shapedChain, _chainCount);
        _shapedChainCount = _chainCount;
        _shapedSize = size;
        _shapedStyle = s.Style;
        _shapedWrap = s.Wrap;
        _shapedRtl = s.RightToLeft;
        _shapedWidth = s.Width;
        _shapedLanguage = s.Language;
    }

    // ---- shaping and line breaking -------------------------------------------------------

    private void Shape(in TextSettings s, float size)
    {
        var text = _rich.Chars;
        var n = text.Length;
        EnsureCharCapacity(n);
        Array.Clear(_clusterStart, 0, n);
        Array.Clear(_clusterAdvance, 0, n);
        _runGlyphCount = 0;
        _segmentCount = 0;
        _lineCount = 0;
        var language = HarfBuzzShaper.LanguageFor(s.Language);
        var boldExtra = s.Style == FontStyle.Bold ? GlyphAtlas.SyntheticBoldAdvance(size) : 0f;

        if (n == 0) return;
        var start = 0;
        while (true)
        {
            // Paragraphs end at '\n'; a text ending in one ends with an empty line.
            var rel = text[start..].IndexOf('\n');
            var end = rel < 0 ? n : start + rel;
            ShapeParagraph(text, start, end, s, size, language, boldExtra);
            if (rel < 0) break;
            start = end + 1;
        }
    }

    private void ShapeParagraph(ReadOnlySpan<char> text, int start, int end, in TextSettings s, float size,
        HarfBuzzSharp.Language? language, float boldExtra)
    {
        var para = text[start..end];
        var rtl = s.RightToLeft && Bidi.StartsRightToLeft(para);
        var levels = _levels.AsSpan(start, para.Length);
        Bidi.ResolveLevels(para, rtl, levels);
        AssignScriptsAndFonts(para, start);

        var i = start;
        while (i < end)
        {
            var j = i + 1;
            while (j < end && _levels[j] == _levels[i] && _fontOf[j] == _fontOf[i] && _scriptOf[j] == _scriptOf[i]) j++;
            ShapeSegment(para, start, i, j, s, size, language, boldExtra);
            i = j;
        }

        LineBreaker.Break(para, start, _clusterAdvance.AsSpan(start, para.Length), _clusterStart.AsSpan(start, para.Length),
            s.Wrap, s.Width, rtl, ref _lines, ref _lineCount);
    }

    private void AssignScriptsAndFonts(ReadOnlySpan<char> para, int offset)
    {
        // Scripts: common characters (spaces, digits, punctuation) and marks join the run before
        // them; those at the very start join the first real script.
        var first = TextScript.Common;
        foreach (var c in para)
        {
            var sc = Scripts.Of(c);
            if (sc is not (TextScript.Common or TextScript.Inherited))
            {
                first = sc;
                break;
            }
        }
        var current = first;
        for (var k = 0; k < para.Length; k++)
        {
            var sc = Scripts.Of(para[k]);
            if (sc is TextScript.Common or TextScript.Inherited) sc = current;
            _scriptOf[offset + k] = sc;
            current = sc;
        }

        // Fonts: the first in the chain that has the character; marks and joiners stay with their
        // base, and neutral characters stay with the font before them when it has them.
        byte previous = 0;
        for (var k = 0; k < para.Length; k++)
        {
            var c = para[k];
            byte pick;
            if (k > 0 && (char.IsSurrogate(c) || Scripts.Of(c) == TextScript.Inherited))
                pick = previous;
            else if (_chainCount == 1 || _chain[0].HasGlyph(c))
                pick = 0;
            else if (k > 0 && Scripts.Of(c) == TextScript.Common && _chain[previous].HasGlyph(c))
                pick = previous;
            else
            {
                pick = 0;
                for (var f = 1; f < _chainCount; f++)
                    if (_chain[f].HasGlyph(c))
                    {
                        pick = (byte)f;
                        break;
                    }
            }
            _fontOf[offset + k] = pick;
            previous = pick;
        }
    }

    private void ShapeSegment(ReadOnlySpan<char> para, int paraStart, int start, int end, in TextSettings s, float size,
        HarfBuzzSharp.Language? language, float boldExtra)
    {
        var level = _levels[start];
        var fontIndex = _fontOf[start];
        var asset = _chain[fontIndex];
        var face = asset.FaceFor(s.Style);
        var extra = asset.IsSyntheticBold(s.Style) ? boldExtra : 0f;
        var shaper = Shaper;
        shaper.Shape(face, para, start - paraStart, end - start, (level & 1) == 1, language);
        var infos = shaper.Infos;
        var positions = shaper.Positions;
        var scale = face.PixelScale(size);

        if (_segmentCount == _segments.Length) Array.Resize(ref _segments, _segments.Length * 2);
        if (_runGlyphs.Length < _runGlyphCount + infos.Length)
            Array.Resize(ref _runGlyphs, Math.Max(_runGlyphCount + infos.Length, _runGlyphs.Length * 2));
        _segments[_segmentCount++] = new Segment
        {
            Start = start, End = end, GlyphStart = _runGlyphCount, GlyphCount = infos.Length, Level = level, Font = fontIndex,
        };
        for (var g = 0; g < infos.Length; g++)
        {
            var cluster = paraStart + (int)infos[g].Cluster;
            var advance = positions[g].XAdvance * scale;
            if (advance > 0) advance += extra;
            _runGlyphs[_runGlyphCount++] = new RunGlyph
            {
                Id = infos[g].Codepoint,
                Cluster = cluster,
                Advance = advance,
                OffsetX = positions[g].XOffset * scale,
                OffsetY = positions[g].YOffset * scale,
            };
            _clusterStart[cluster] = true;
            _clusterAdvance[cluster] += advance;
        }
    }

    // ---- placing -------------------------------------------------------------------------

    private bool PlacementStillValid(in TextSettings s, float size) =>
        _placedGeneration == _shapeGeneration && _placedSize == size && _placedWidth == s.Width &&
        _placedHeight == s.Height && _placedSpacing == s.LineSpacing && _placedAlign == s.Align && _placedVAlign == s.VAlign && _placedMirrored == s.Mirrored;

    /// <summary>Same glyphs in the same places: only which are drawn, and in what colour, changes.</summary>
    private void Recolour()
    {
        var colors = _rich.Colors;
        _placedCount = 0;
        for (var i = 0; i < _infoCount; i++)
        {
            ref var info = ref _infos[i];
            var color = colors[info.Cluster];
            var placedIndex = -1;
            if (_hasInk[i] && color.a > 0f && info.Cluster < _visible)
            {
                placedIndex = _placedCount;
                _placed[_placedCount++] = _inked[i].WithColor(color);
            }
            if (info.PlacedIndex != placedIndex) info = info.WithPlacedIndex(placedIndex);
        }
    }

    private void Place(in TextSettings s, float size)
    {
        _placedCount = 0;
        _infoCount = 0;
        _placedGeneration = _shapeGeneration;
        _placedSize = size;
        _placedWidth = s.Width;
        _placedHeight = s.Height;
        _placedSpacing = s.LineSpacing;
        _placedAlign = s.Align;
        _placedVAlign = s.VAlign;
        _placedMirrored = s.Mirrored;
        var primary = _chain[0].FaceFor(s.Style);
        var scale = primary.PixelScale(size);
        var spacing = s.LineSpacing > 0 ? s.LineSpacing : 1f;
        var ascent = primary.Ascender * scale;
        LineHeight = (primary.Ascender + primary.Descender + primary.LineGap) * scale * spacing * _chain[0].LineHeightScale;
        ContentHeight = _lineCount * LineHeight;
        var top = s.VAlign switch
        {
            TextVAlign.Middle => (s.Height - ContentHeight) * 0.5f,
            TextVAlign.Bottom => s.Height - ContentHeight,
            _ => 0f,
        };
        var pixelSize = Math.Max(1, (int)MathF.Round(size));
        var drawScale = size / pixelSize;
        var colors = _rich.Colors;
        var maxWidth = 0f;

        for (var li = 0; li < _lineCount; li++)
        {
            ref readonly var line = ref _lines[li];
            if (line.Width > maxWidth) maxWidth = line.Width;
            var align = s.Align;
            if ((line.RightToLeft || s.Mirrored) && align != TextAlign.Center) align = align == TextAlign.Left ? TextAlign.Right : TextAlign.Left;
            var pen = align switch
            {
                TextAlign.Center => (s.Width - line.Width) * 0.5f,
                TextAlign.Right => s.Width - line.Width,
                _ => 0f,
            };
            var baseline = top + li * LineHeight + ascent;
            var pieces = CollectPieces(line.Start, line.End);
            Bidi.Reorder(_pieceLevel.AsSpan(0, pieces), _pieceOrder.AsSpan(0, pieces));
            for (var p = 0; p < pieces; p++)
            {
                ref readonly var seg = ref _segments[_pieceSegment[_pieceOrder[p]]];
                var asset = _chain[seg.Font];
                var face = asset.FaceFor(s.Style);
                var synthetic = asset.IsSyntheticBold(s.Style);
                var rtl = (seg.Level & 1) == 1;
                var segEnd = seg.GlyphStart + seg.GlyphCount;
                for (var g = FirstGlyphOnLine(seg.GlyphStart, segEnd, rtl, line.Start, line.End); g < segEnd; g++)
                {
                    ref var rg = ref _runGlyphs[g];
                    // Clusters run monotonically through a segment: the line's glyphs are one stretch.
                    if (rg.Cluster < line.Start || rg.Cluster >= line.End) break;
                    var color = colors[rg.Cluster];
                    if (!rg.HasBitmap)
                    {
                        rg.Bitmap = Atlas.Get(face, synthetic, rg.Id, pixelSize);
                        rg.HasBitmap = true;
                    }
                    var atlasGlyph = rg.Bitmap;
                    var placedIndex = -1;
                    if (_infoCount == _infos.Length)
                    {
                        Array.Resize(ref _infos, _infos.Length * 2);
                        Array.Resize(ref _inked, _infos.Length);
                        Array.Resize(ref _hasInk, _infos.Length);
                        if (_placed.Length < _infos.Length) Array.Resize(ref _placed, _infos.Length);
                    }
                    _hasInk[_infoCount] = atlasGlyph.HasInk;
                    if (atlasGlyph.HasInk)
                    {
                        var placed = new PlacedGlyph(atlasGlyph.Page, atlasGlyph.X, atlasGlyph.Y, atlasGlyph.Width, atlasGlyph.Height,
                            pen + rg.OffsetX + atlasGlyph.Left * drawScale, baseline - rg.OffsetY + atlasGlyph.Top * drawScale,
                            atlasGlyph.Width * drawScale, atlasGlyph.Height * drawScale, color, rg.Cluster);
                        _inked[_infoCount] = placed;
                        if (color.a > 0f && rg.Cluster < _visible)
                        {
                            placedIndex = _placedCount;
                            _placed[_placedCount++] = placed;
                        }
                    }
                    _infos[_infoCount++] = new ShapedGlyphInfo(rg.Id, rg.Cluster, pen, baseline, rg.OffsetX, -rg.OffsetY, rg.Advance,
                        li, rtl, asset, placedIndex);
                    pen += rg.Advance;
                }
            }
        }
        ContentWidth = maxWidth;
    }

    /// <summary>The first glyph of a segment that belongs to the line: clusters rise through a
    /// left-to-right segment and fall through a right-to-left one, so a binary search finds it.</summary>
    private int FirstGlyphOnLine(int from, int to, bool rtl, int lineStart, int lineEnd)
    {
        int lo = from, hi = to;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            var c = _runGlyphs[mid].Cluster;
            var before = rtl ? c >= lineEnd : c < lineStart;
            if (before) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    /// <summary>The segments a line crosses, in logical order, as pieces with their levels.</summary>
    private int CollectPieces(int start, int end)
    {
        var count = 0;
        for (var i = 0; i < _segmentCount; i++)
        {
            ref readonly var seg = ref _segments[i];
            if (seg.End <= start || seg.Start >= end) continue;
            if (count == _pieceSegment.Length)
            {
                Array.Resize(ref _pieceSegment, count * 2);
                Array.Resize(ref _pieceLevel, count * 2);
                Array.Resize(ref _pieceOrder, count * 2);
            }
            _pieceSegment[count] = i;
            _pieceLevel[count] = seg.Level;
            count++;
        }
        return count;
    }

    private void EnsureCharCapacity(int n)
    {
        if (_levels.Length >= n) return;
        var size = Math.Max(n, _levels.Length * 2);
        _levels = new byte[size];
        _fontOf = new byte[size];
        _scriptOf = new TextScript[size];
        _clusterStart = new bool[size];
        _clusterAdvance = new float[size];
    }
}
