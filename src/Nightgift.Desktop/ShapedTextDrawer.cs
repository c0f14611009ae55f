using System.Numerics;
using Raylib_cs;
using Nightgift.Engine.Text;

namespace Nightgift.Desktop;

/// <summary>
/// Draws glyphs that a label has already placed: they come from the shared atlas, whose pages are
/// uploaded as textures when they change. It keeps nothing of any label.
/// </summary>
internal sealed unsafe class ShapedTextDrawer : IDisposable
{
    private readonly List<Texture2D> _pages = new();
    private readonly List<int> _versions = new();
    private byte[] _upload = Array.Empty<byte>();

    /// <summary>Draws a layout with its top-left corner at this screen point (y down).</summary>
    public void Draw(TextLayout layout, float left, float top)
    {
        Upload(layout.Atlas);
        var glyphs = layout.Glyphs;
        for (var i = 0; i < glyphs.Length; i++)
        {
            ref readonly var g = ref glyphs[i];
            if (g.Page >= _pages.Count || g.Color.a <= 0.003f) continue;
            var col = RaylibScene.ToRl(g.Color);
            var dest = new Rectangle(MathF.Round(left + g.X), MathF.Round(top + g.Y), g.Width, g.Height);
            Raylib.DrawTexturePro(_pages[g.Page], new Rectangle(g.SourceX, g.SourceY, g.SourceWidth, g.SourceHeight), dest, Vector2.Zero, 0, col);
        }
    }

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
