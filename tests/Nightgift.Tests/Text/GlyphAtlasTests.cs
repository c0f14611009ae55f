/*
 * Checks the glyph atlas through TextLayout: laying out text fills the atlas's pages, and the
 * tests then read its Version, GlyphCount and DroppedGlyphs. ShapedGlyphs holds what shaping
 * gives, while Glyphs holds the rectangles drawn from a page. The first and last tests build their
 * own atlas, so their counts start from nothing; the bold test compares fonts loaded with and
 * without a bold file.
 */
using Nightgift.Engine.Text;
using Xunit;

namespace Nightgift.Tests.Text;

public class GlyphAtlasTests
{
    [Fact]
    public void Glyphs_are_rasterised_once_per_size_and_padded()
    {
        var atlas = new GlyphAtlas();
        var layout = new TextLayout(atlas);
        var settings = TestFonts.Settings("Japanese", 45);

        layout.Layout("日本語、こんにちは", settings);
        var version = atlas.Version;
        var count = atlas.GlyphCount;
        Assert.True(version > 0);
        layout.Layout("こんにちは、日本語", settings);
        // Size 45.3 must reuse the glyphs of size 45, so a slight change of scale rasterises
        // nothing; size 50 below must add new ones.
        layout.Layout("こんにちは、日本語", settings with { Size = 45.3f });
        Assert.Equal((version, count), (atlas.Version, atlas.GlyphCount));
        layout.Layout("こんにちは", settings with { Size = 50 });
        Assert.True(atlas.Version > version);

        var page = Assert.Single(atlas.Pages);
        // One byte a pixel: 1024 × 1024 makes 1,048,576 bytes.
        Assert.Equal((1024, 1024, 1024L * 1024), (page.Width, page.Height, atlas.TextureBytes));
        Assert.Equal(atlas.Version, page.Version);
        foreach (var g in layout.Glyphs)
        {
            var ink = 0;
            // Both loops run one pixel past the glyph on each side; that frame must stay 0, or
            // filtered drawing would pick up a neighbour's ink.
            for (var y = g.SourceY - 1; y <= g.SourceY + g.SourceHeight; y++)
            for (var x = g.SourceX - 1; x <= g.SourceX + g.SourceWidth; x++)
            {
                var v = page.Pixels[y * page.Width + x];
                var border = y < g.SourceY || x < g.SourceX || y == g.SourceY + g.SourceHeight || x == g.SourceX + g.SourceWidth;
                if (border) Assert.Equal(0, v);
                else ink += v;
            }
            Assert.True(ink > 0);
        }
    }

    [Fact]
    public void Bold_uses_the_real_face_or_thickens_the_regular_one()
    {
        var regular = File.ReadAllBytes(TestFonts.FileOf("Latin"));
        var boldFile = File.ReadAllBytes(TestFonts.FileOf("Latin-Bold"));
        var real = FontAsset.Load("Latin", regular, boldFile);
        var synthetic = FontAsset.Load("Latin", regular, null);
        const string word = "Illumination";

        TextLayout Lay(FontAsset font, FontStyle style) =>
            TestFonts.Layout(word, TestFonts.Settings("Latin", 48) with { Font = font, Style = style });
        // Sums the areas of the drawn boxes, not pixel coverage, so thickening shows only where it
        // enlarges a box.
        float Ink(TextLayout l) => l.Glyphs.ToArray().Sum(g => g.Width * g.Height);

        var normal = Lay(real, FontStyle.Normal);
        var realBold = Lay(real, FontStyle.Bold);
        var fakeBold = Lay(synthetic, FontStyle.Bold);

        Assert.Equal(TestFonts.ReferenceGlyphs("Latin-Bold", word), realBold.ShapedGlyphs.ToArray().Select(g => g.GlyphId));
        Assert.Equal(normal.ShapedGlyphs.ToArray().Select(g => g.GlyphId), fakeBold.ShapedGlyphs.ToArray().Select(g => g.GlyphId));
        Assert.True(fakeBold.ContentWidth > normal.ContentWidth);
        Assert.True(Ink(fakeBold) > Ink(normal));
        Assert.False(synthetic.HasRealBold);
    }

    [Fact]
    public void A_full_atlas_drops_glyphs_instead_of_growing()
    {
        var atlas = new GlyphAtlas(maxPages: 1);
        var layout = new TextLayout(atlas);

        // A 1024-pixel page has room for about 5 × 5 full squares of size 200, and these are 46
        // different kana.
        layout.Layout("あいうえおかきくけこさしすせそたちつてとなにぬねのはひふへほまみむめもやゆよらりるれろわをん", TestFonts.Settings("Japanese", 200));

        Assert.Single(atlas.Pages);
        Assert.True(atlas.DroppedGlyphs > 0);
        // Dropped glyphs stay in ShapedGlyphs, so the line keeps its measure; only their
        // rectangles are absent.
        Assert.Equal(layout.ShapedGlyphs.Length, layout.Glyphs.Length + atlas.DroppedGlyphs);
    }
}
