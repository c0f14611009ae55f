using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Nightgift.Engine.Text;

/// <summary>One reusable HarfBuzz buffer. A run is added with its whole paragraph as context, so
/// Arabic letters join across run boundaries the way they would in one piece.</summary>
internal sealed class HarfBuzzShaper
{
    private static readonly Dictionary<string, Language> LanguageCache = new();

    private readonly HbBuffer _buffer = new();

    public void Shape(FontFace face, ReadOnlySpan<char> paragraph, int start, int length, bool rightToLeft, Language? language)
    {
        _buffer.ClearContents();
        _buffer.ClusterLevel = ClusterLevel.MonotoneGraphemes;
        _buffer.AddUtf16(paragraph, start, length);
        _buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        if (language is not null) _buffer.Language = language;
        _buffer.GuessSegmentProperties();
        face.Shape(_buffer);
    }

    /// <summary>Glyphs in visual order of the run; codepoints are glyph ids, clusters index the paragraph.</summary>
    public ReadOnlySpan<GlyphInfo> Infos => _buffer.GetGlyphInfoSpan();

    /// <summary>Advances and offsets in font units.</summary>
    public ReadOnlySpan<GlyphPosition> Positions => _buffer.GetGlyphPositionSpan();

    public static Language? LanguageFor(string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return null;
        lock (LanguageCache)
        {
            if (!LanguageCache.TryGetValue(tag, out var language))
                LanguageCache[tag] = language = new Language(tag);
            return language;
        }
    }
}
