using System.Numerics;
using Raylib_cs;
using Nightgift.Engine.Core;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;

namespace Nightgift.Desktop;

/// <summary>
/// Draws labels from the engine's shaped layouts: glyphs come from the shared atlas, whose pages
/// are uploaded as textures when they change. A label is laid out again only when its text,
/// size or settings change.
/// </summary>
internal sealed unsafe class ShapedTextDrawer : ITextDrawer, IDisposable
{
    private sealed class Cached
    {
        public readonly TextLayout Layout = new();
        public string? Text;
        public TextSettings Settings;
    }

    private readonly Dictionary<Label, Cached> _cache = new();
    private readonly List<Texture2D> _pages = new();
    private readonly List<int> _versions = new();
    private byte[] _upload = Array.Empty<byte>();
    private readonly FontAsset? _fallback;

    public ShapedTextDrawer(FontAsset? fallback) => _fallback = fallback;

    public void Draw(Label label, Rectangle rect, float scale)
    {
        var font = label.font ?? _fallback;
        if (font == null || label.text.Length == 0) return;
        if (!_cache.TryGetValue(label, out var c)) { c = new Cached(); _cache[label] = c; }
        var s = new TextSettings
        {
            Font = font,
            Size = label.fontSize * scale,
            Style = label.fontStyle,
            Color = label.drawColor,
            Align = (TextAlign)label.alignment,
            VAlign = (TextVAlign)label.verticalAlignment,
            Wrap = label.wrap,
            RightToLeft = label.rightToLeft,
            Width = rect.Width,
            Height = rect.Height,
            LineSpacing = label.lineSpacing,
        };
        if (!ReferenceEquals(c.Text, label.text) || !Same(c.Settings, s))
        {
            c.Layout.Layout(label.text, s);
            c.Text = label.text;
            c.Settings = s;
        }
        Upload(c.Layout.Atlas);
        var glyphs = c.Layout.Glyphs;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (g.Page >= _pages.Count || g.Color.a <= 0.003f) continue;
            var col = RaylibScene.ToRl(g.Color);
            var dest = new Rectangle(MathF.Round(rect.X + g.X), MathF.Round(rect.Y + g.Y), g.Width, g.Height);
            Raylib.DrawTexturePro(_pages[g.Page], new Rectangle(g.SourceX, g.SourceY, g.SourceWidth, g.SourceHeight), dest, Vector2.Zero, 0, col);
        }
    }

    private static bool Same(in TextSettings a, in TextSettings b) =>
        a.Font == b.Font && a.Size == b.Size && a.Style == b.Style && a.Color == b.Color && a.Align == b.Align && a.VAlign == b.VAlign
        && a.Wrap == b.Wrap && a.RightToLeft == b.RightToLeft && a.Width == b.Width && a.Height == b.Height && a.LineSpacing == b.LineSpacing;

    /// <summary>Sends new or grown atlas pages to the GPU as white with the glyph coverage in alpha.</summary>
    private void Upload(GlyphAtlas atlas)
    {
        var pages = atlas.Pages;
        for (var p = 0; p < pages.Count; p++)
        {
            var page = pages[p];
            if (p < _pages.Count && _versions[p] == page.Version) continue;
            var n = page.Width * page.Height;
            if (_upload.Length < n * 2) _upload = new byte[n * 2];
            var src = page.Pixels;
            for (var i = 0; i < n; i++) { _upload[i * 2] = 255; _upload[i * 2 + 1] = src[i]; }
            if (p >= _pages.Count)
            {
                fixed (byte* data = _upload)
                {
                    var img = new Raylib_cs.Image { Data = data, Width = page.Width, Height = page.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
                    var tex = Raylib.LoadTextureFromImage(img);
                    Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
                    _pages.Add(tex);
                    _versions.Add(page.Version);
                }
            }
            else
            {
                fixed (byte* data = _upload) Raylib.UpdateTexture(_pages[p], data);
                _versions[p] = page.Version;
            }
        }
    }

    public void Dispose()
    {
        foreach (var t in _pages) Raylib.UnloadTexture(t);
        _pages.Clear();
    }
}
