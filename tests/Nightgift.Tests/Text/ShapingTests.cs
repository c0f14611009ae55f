/*
 * Checks the choice and order of glyphs in the scripts the game shows. TestFonts supplies
 * settings, reference glyph ids from shaping, and the plain glyph a font maps a character to; the
 * tests compare these with ShapedGlyphs. Those glyphs are listed left to right as they stand on
 * the line, so in right-to-left text their clusters count down and cluster 0 has the largest PenX.
 */
using Nightgift.Engine.Text;
using Xunit;

namespace Nightgift.Tests.Text;

public class ShapingTests
{
    [Theory]
    [InlineData("Latin", "Tiếng Việt Zażółć Türkçe")]
    [InlineData("Russian", "Українська ґанок")]
    [InlineData("Arabic", "السلام")]
    [InlineData("Persian", "سلام پلیس")]
    [InlineData("Thai", "น้ำที่นี่ ผู้ใหญ่")]
    [InlineData("Japanese", "日本語、こんにちは")]
    [InlineData("Korean", "한국어")]
    public void Single_run_gets_exactly_the_glyphs_harfbuzz_gives(string font, string text)
    {
        var layout = TestFonts.Layout(text, TestFonts.Settings(font));

        var ids = layout.ShapedGlyphs.ToArray().Select(g => g.GlyphId).ToArray();
        Assert.Equal(TestFonts.ReferenceGlyphs(font, text), ids);
        // Glyph 0 is the font's missing-character box; without this check, a font lacking the
        // script would agree with the reference and pass.
        Assert.DoesNotContain(0u, ids);
        var pens = layout.ShapedGlyphs.ToArray().Select(g => g.PenX).ToArray();
        // Pens that never step back show that glyphs are listed in the order they stand on the
        // line, also in right-to-left words.
        Assert.Equal(pens.Order(), pens);
    }

    [Theory]
    [InlineData("Arabic", "السلام")]
    [InlineData("Persian", "سلام")]
    public void Arabic_script_words_join_form_lam_alef_and_run_right_to_left(string font, string word)
    {
        var layout = TestFonts.Layout(word, TestFonts.Settings(font));
        var glyphs = layout.ShapedGlyphs.ToArray();

        // Lam-alef is one ligature glyph, or (in the Naskh) a lam form carrying a zero-width alef.
        Assert.True(glyphs.Count(g => g.Advance > 0) < word.Length, "lam and alef take one advance");
        // A joined letter has another glyph than the one the font maps its character to alone, so
        // at least one difference shows that shaping took place.
        Assert.Contains(glyphs, g => g.GlyphId != TestFonts.NominalGlyph(font, word[g.Cluster]));
        Assert.All(glyphs, g => Assert.True(g.RightToLeft));
        var clustersLeftToRight = glyphs.Select(g => g.Cluster).ToArray();
        Assert.Equal(clustersLeftToRight.OrderDescending(), clustersLeftToRight);
        Assert.Equal(0, glyphs.MaxBy(g => g.PenX).Cluster);
    }

    [Fact]
    public void Thai_marks_sit_on_their_bases()
    {
        var layout = TestFonts.Layout("น้ำที่นี่ ผู้ใหญ่ กิ๊ก ญี่ปุ่น", TestFonts.Settings("Thai", 45));
        var shaped = layout.ShapedGlyphs.ToArray();
        var ink = layout.Glyphs.ToArray();

        // A zero advance marks a glyph set on another one. Only visible glyphs are taken, because
        // PlacedIndex is used below to find their rectangles.
        var marks = shaped.Where(g => g.Advance == 0 && g.Visible).ToArray();
        Assert.True(marks.Length >= 8);
        foreach (var mark in marks)
        {
            var m = ink[mark.PlacedIndex];
            var bases = shaped.Where(g => g.Cluster == mark.Cluster && g.Advance > 0 && g.Visible).Select(g => ink[g.PlacedIndex]);
            // The mark's box must overlap, from side to side, that of an advancing glyph in the
            // same cluster; a mark drawn beside its base fails.
            Assert.Contains(bases, b => m.X < b.X + b.Width && m.X + m.Width > b.X);
        }
    }

    [Theory]
    [InlineData("سلام 123 ماما", "123")]
    [InlineData("سلام ١٢٣ ماما", "١٢٣")]
    [InlineData("بابا 2024، ولد", "2024")]
    public void Digits_inside_arabic_keep_their_order(string text, string digits)
    {
        var layout = TestFonts.Layout(text, TestFonts.Settings("Arabic"));
        var glyphs = layout.ShapedGlyphs.ToArray();
        var at = text.IndexOf(digits, StringComparison.Ordinal);

        // Single also requires that each digit keeps a glyph and a cluster of its own.
        var digitPens = Enumerable.Range(at, digits.Length).Select(i => glyphs.Single(g => g.Cluster == i).PenX).ToArray();
        Assert.Equal(digitPens.Order(), digitPens);
        var firstWordLeftEdge = glyphs.Where(g => g.Cluster < at).Min(g => g.PenX);
        Assert.True(firstWordLeftEdge > digitPens.Max(), "the first word reads first, at the right");
        // Strictly greater, so the character right after the digits (a space or a comma) is left
        // out. In the first case the digits are clusters 5 to 7, the space is 8, and the last word
        // starts at 9.
        Assert.True(glyphs.Where(g => g.Cluster > at + digits.Length).Max(g => g.PenX) < digitPens.Min());
    }

    [Fact]
    public void Right_to_left_label_keeps_a_latin_paragraph_left_to_right_and_flush_left()
    {
        var settings = TestFonts.Settings("Arabic", width: 800);
        var layout = TestFonts.Layout("DOLL (2)\nسلام ماما", settings);
        var glyphs = layout.ShapedGlyphs.ToArray();

        var latin = glyphs.Where(g => g.Line == 0).ToArray();
        Assert.Equal(latin.Select(g => g.Cluster).Order(), latin.Select(g => g.Cluster));
        // The paragraph's own direction decides its side: the Latin line starts at 0, though the
        // label is right-to-left, and the Arabic one below ends at 800.
        Assert.Equal(0f, latin.Min(g => g.PenX), 2);
        Assert.All(latin, g => Assert.False(g.RightToLeft));

        var arabic = glyphs.Where(g => g.Line == 1).ToArray();
        Assert.Equal(800f, arabic.Max(g => g.PenX + g.Advance), 2);
        // The newline is at index 8, so the second line's first letter is cluster 9, and it must
        // stand furthest right.
        Assert.Equal(layout.PlainText.IndexOf('\n') + 1, arabic.MaxBy(g => g.PenX).Cluster);
    }

    [Fact]
    public void Left_to_right_label_still_shapes_arabic_right_to_left()
    {
        var layout = TestFonts.Layout("سلام ماما", TestFonts.Settings("Arabic", width: 800, rightToLeft: false));
        var glyphs = layout.ShapedGlyphs.ToArray();

        // The label's direction only moves the line to the left edge; within it, the first letter
        // still stands at the right.
        Assert.Equal(0f, glyphs.Min(g => g.PenX), 2);
        Assert.Equal(0, glyphs.MaxBy(g => g.PenX).Cluster);
        Assert.All(glyphs, g => Assert.True(g.RightToLeft));
    }

    [Fact]
    public void Missing_letters_come_from_the_first_fallback_that_has_them()
    {
        // The test adds a fallback to this font, so it takes a fresh one rather than change a font
        // that other tests may use.
        var arabic = TestFonts.Fresh("Arabic");
        var russian = TestFonts.Get("Russian");
        Assert.False(arabic.HasGlyph('Ж'));

        var without = TestFonts.Layout("سلام Ж", TestFonts.Settings("Arabic") with { Font = arabic });
        // Four letters and a space come first, so the Cyrillic letter is cluster 5. Without a
        // fallback it is not skipped but kept as glyph 0.
        Assert.Equal(0u, without.ShapedGlyphs.ToArray().Single(g => g.Cluster == 5).GlyphId);

        arabic.Fallbacks.Add(russian);
        var with = TestFonts.Layout("سلام Ж", TestFonts.Settings("Arabic") with { Font = arabic });
        var zhe = with.ShapedGlyphs.ToArray().Single(g => g.Cluster == 5);
        Assert.Same(russian, zhe.Font);
        Assert.Equal(TestFonts.NominalGlyph("Russian", 'Ж'), zhe.GlyphId);
        // Only the missing letter changes font; the word, clusters 0 to 3, must stay in the Arabic
        // one.
        Assert.All(with.ShapedGlyphs.ToArray().Where(g => g.Cluster < 4), g => Assert.Same(arabic, g.Font));
    }
}
