/*
 * Checks where TextLayout puts glyphs: hidden tails, wrapping, alignment and colour tags. The
 * tests lay out a string and compare two results: ShapedGlyphs, with pen position, line and
 * cluster for the whole text, and Glyphs, the rectangles really drawn. A cluster is an index into
 * the text without its tags, and it ties a glyph back to its character. Since right-to-left lines
 * run against reading order, the tests find a line's start by its smallest cluster and its edges
 * by the extremes of PenX.
 */
using Nightgift.Engine.Core;
using Nightgift.Engine.Text;
using Xunit;

namespace Nightgift.Tests.Text;

public class LayoutTests
{
    /// <summary>
    /// Alpha 0 hides what follows while the text is still shaped and wrapped whole, so a line
    /// revealed letter by letter doesn't shift.
    /// </summary>
    private const string Transparent = "<color=#00000000>";

    public static TheoryData<string, float, string> Lines => new()
    {
        { "Latin", 38, "Người mẹ đã đi ra ngoài từ sáng sớm, và con búp bê vẫn ngồi yên trên ghế gần cửa sổ." },
        { "Russian", 40, "Мама ушла на рынок рано утром, а кукла всё ещё сидит на стуле у окна." },
        { "Arabic", 40, "ماما بابا ولد قطة دميا صبي الشرطة سلام العربية ماما بابا 2024 ولد" },
        { "Persian", 45, "پسر مامان پدر عروسک گربه بچه پلیس فارسی سلام پدر ۱۲۳ عروسک" },
        { "Thai", 45, "แม่ออกไปตลาดตั้งแต่เช้า และตุ๊กตายังนั่งอยู่บนเก้าอี้ในห้องมืด น้ำที่นี่เย็นมาก" },
        { "Japanese", 45, "おかあさんはあさはやくいちばへでかけた。にんぎょうはまだくらいへやのいすにすわっている。" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Transparent_tail_keeps_every_glyph_where_it_was(string font, float size, string line)
    {
        var settings = TestFonts.Settings(font, size, width: 520);
        // The hard break gives one line, so a count above 2 proves that the sentence also wrapped
        // within 520.
        var text = "MOM\n" + line;
        var plain = TestFonts.Layout(text, settings);
        // This layout is used again for each variant below, so it goes through the path that keeps
        // the shaping and changes only colours or the visible count; it must match a layout made
        // from nothing.
        var reused = new TextLayout(new GlyphAtlas());
        reused.Layout(text, settings);
        Assert.True(plain.LineCount > 2);

        // "MOM" and its newline take 4 characters, so cut 5 hides all but the sentence's first
        // letter. In joined scripts that falls inside a word, whose letter forms must not change.
        foreach (var cut in new[] { 5, text.Length / 2, text.Length - 1 })
        {
            var tagged = text[..cut] + Transparent + text[cut..];
            var fresh = TestFonts.Layout(tagged, settings);
            reused.Layout(tagged, settings);
            foreach (var layout in new[] { fresh, reused })
            {
                Assert.Equal(plain.LineCount, layout.LineCount);
                // Equal clusters also prove that the tag's 17 characters are not counted as text.
                Assert.Equal(Geometry(plain.ShapedGlyphs), Geometry(layout.ShapedGlyphs));
                // Transparent glyphs are left out of Glyphs, not drawn invisibly; a cluster
                // belongs to the shown part if its first character lies before the cut.
                var expected = plain.Glyphs.ToArray().Where(g => g.Cluster < cut).Select(Rect);
                Assert.Equal(expected, layout.Glyphs.ToArray().Select(Rect));
            }
            // The layout that only recoloured its glyphs draws exactly what a fresh one does.
            Assert.Equal(fresh.Glyphs.ToArray(), reused.Glyphs.ToArray());
            Assert.Equal(fresh.ShapedGlyphs.ToArray().Select(g => g.PlacedIndex), reused.ShapedGlyphs.ToArray().Select(g => g.PlacedIndex));

            // Drawing only the first characters of the untagged text is the same picture as hiding the rest.
            var counted = new TextLayout(new GlyphAtlas());
            counted.Layout(text, settings with { Visible = cut });
            // Goes from tagged to untagged text on the same layout, so colours left over from the
            // tag would show up here.
            reused.Layout(text, settings with { Visible = cut });
            foreach (var layout in new[] { counted, reused })
            {
                Assert.Equal(fresh.Glyphs.ToArray(), layout.Glyphs.ToArray());
                Assert.Equal(fresh.ShapedGlyphs.ToArray().Select(g => g.PlacedIndex), layout.ShapedGlyphs.ToArray().Select(g => g.PlacedIndex));
            }
        }
        // A Visible of -1 shows the whole text, and the hidden glyphs must come back exactly.
        reused.Layout(text, settings with { Visible = -1 });
        Assert.Equal(plain.Glyphs.ToArray(), reused.Glyphs.ToArray());
    }

    /// <summary>
    /// Leaves out PlacedIndex, which may differ once part of the text is hidden.
    /// </summary>
    private static (uint, int, float, float, int)[] Geometry(ReadOnlySpan<ShapedGlyphInfo> glyphs) =>
        glyphs.ToArray().Select(g => (g.GlyphId, g.Cluster, g.PenX, g.BaselineY, g.Line)).ToArray();

    private static (int, float, float, float, float) Rect(PlacedGlyph g) => (g.Cluster, g.X, g.Y, g.Width, g.Height);

    /// <summary>
    /// The last value says what a line break may rest on: "spaces" only after a space, "cjk" not
    /// before a comma or full stop, "clusters" between clusters, with no check on the character.
    /// The long Latin word has no space, so at width 150 it must break inside.
    /// </summary>
    public static TheoryData<string, string, float, string> Wrapping => new()
    {
        { "Latin", "Người mẹ đã đi ra ngoài từ sáng sớm, và con búp bê vẫn ngồi yên.", 300, "spaces" },
        { "Latin", "Supercalifragilisticexpialidocious", 150, "clusters" },
        { "Arabic", "ماما بابا ولد قطة دميا صبي الشرطة سلام العربية", 260, "spaces" },
        { "Persian", "پسر مامان پدر عروسک گربه بچه پلیس فارسی", 260, "spaces" },
        { "Thai", "แม่ออกไปตลาดตั้งแต่เช้าและตุ๊กตายังนั่งอยู่บนเก้าอี้ในห้องมืด", 300, "clusters" },
        { "Japanese", "おかあさんはあさはやくいちばへでかけた。にんぎょうは、まだくらいへやのいすにすわっている。", 330, "cjk" },
    };

    [Theory]
    [MemberData(nameof(Wrapping))]
    public void Wrapped_lines_fit_the_width_and_break_where_allowed(string font, string text, float width, string breaks)
    {
        var layout = TestFonts.Layout(text, TestFonts.Settings(font, 40, width));
        var glyphs = layout.ShapedGlyphs.ToArray();

        Assert.True(layout.LineCount >= 3);
        for (var line = 0; line < layout.LineCount; line++)
        {
            var onLine = glyphs.Where(g => g.Line == line).ToArray();
            Assert.InRange(onLine.Min(g => g.PenX), -0.01f, width);
            Assert.InRange(onLine.Max(g => g.PenX + g.Advance), 0, width + 0.01f);
            var first = onLine.Min(g => g.Cluster);
            if (line == 0) continue;
            // The space at a break stays with the line above, so it is the character just before
            // the new line's first one.
            var before = text[first - 1];
            switch (breaks)
            {
                case "spaces":
                    Assert.Equal(' ', before);
                    break;
                case "cjk":
                    Assert.DoesNotContain(text[first], "、。");
                    break;
            }
        }
        // No cluster is split across lines: marks stay on their bases.
        Assert.All(glyphs.GroupBy(g => g.Cluster), c => Assert.Single(c.Select(g => g.Line).Distinct()));
        // Spaces are ignored on both sides; apart from them, the lines read in order must give
        // back the text with nothing lost, repeated or moved.
        Assert.Equal(text.Replace(" ", ""), string.Concat(Enumerable.Range(0, layout.LineCount)
            .Select(l => LineText(text, glyphs, l))).Replace(" ", ""));
    }

    private static string LineText(string text, ShapedGlyphInfo[] glyphs, int line)
    {
        var onLine = glyphs.Where(g => g.Line == line).ToArray();
        var start = onLine.Min(g => g.Cluster);
        // A line ends where the next one starts; the last line has no next, so the default makes
        // it run to the end of the text.
        var end = glyphs.Where(g => g.Line == line + 1).Select(g => g.Cluster).DefaultIfEmpty(text.Length).Min();
        return text[start..end];
    }

    /// <summary>
    /// Four characters fit on a line. In the first case the full stop would open line two, so the
    /// fourth kana goes down with it; in the second the opening bracket would end line one, so it
    /// moves down; in the third two closing marks in a row pull the fourth kana along.
    /// </summary>
    [Theory]
    [InlineData("ああああ。いいいい", "あああ")]
    [InlineData("あああ「いい」です", "あああ")]
    [InlineData("ああああ」、いい", "あああ")]
    public void Japanese_breaks_anywhere_but_before_closing_or_after_opening_punctuation(string text, string firstLine)
    {
        var settings = TestFonts.Settings("Japanese", 45);
        // Measured without wrapping, so the test holds whatever the font's advances are; the extra
        // unit below absorbs rounding but is too narrow for a fifth character.
        var fourWide = TestFonts.Layout("ああああ", settings with { Wrap = false }).ContentWidth;

        var layout = TestFonts.Layout(text, settings with { Width = fourWide + 1 });

        var secondLineStart = layout.ShapedGlyphs.ToArray().Where(g => g.Line == 1).Min(g => g.Cluster);
        Assert.Equal(firstLine, text[..secondLineStart]);
    }

    [Theory]
    [InlineData(TextAlign.Left, TextVAlign.Top)]
    [InlineData(TextAlign.Center, TextVAlign.Middle)]
    [InlineData(TextAlign.Right, TextVAlign.Bottom)]
    public void Lines_align_within_the_rectangle(TextAlign align, TextVAlign valign)
    {
        var settings = TestFonts.Settings("Latin", 38, width: 500) with { Height = 300, LineSpacing = 1.5f };
        var top = TestFonts.Layout("SON\nMOM", settings with { Align = TextAlign.Left, VAlign = TextVAlign.Top });
        var layout = TestFonts.Layout("SON\nMOM", settings with { Align = align, VAlign = valign });
        var glyphs = layout.ShapedGlyphs.ToArray();

        // Height left over in the 300 high rectangle: Middle puts half of it above the text,
        // Bottom all of it. The top-aligned layout gives the baseline to which this is added.
        var free = 300 - layout.ContentHeight;
        var expectedTop = valign switch { TextVAlign.Middle => free / 2, TextVAlign.Bottom => free, _ => 0 };
        Assert.Equal(top.ShapedGlyphs[0].BaselineY + expectedTop, glyphs[0].BaselineY, 3);
        Assert.Equal(layout.LineHeight, glyphs.Last().BaselineY - glyphs[0].BaselineY, 3);
        // The last line counts at its full spaced height too: two lines at spacing 1.5 make 3
        // unspaced line heights.
        Assert.Equal(2 * layout.LineHeight, layout.ContentHeight, 3);
        Assert.Equal(1.5f * TestFonts.Layout("SON", settings with { LineSpacing = 1 }).LineHeight, layout.LineHeight, 3);
        foreach (var line in glyphs.GroupBy(g => g.Line))
        {
            var left = line.Min(g => g.PenX);
            var right = line.Max(g => g.PenX + g.Advance);
            var expectedLeft = align switch { TextAlign.Center => (500 - (right - left)) / 2, TextAlign.Right => 500 - (right - left), _ => 0 };
            Assert.Equal(expectedLeft, left, 3);
        }
    }

    /// <summary>
    /// Closing a tag returns to the colour around it, so "d" is red again after "c". A colour name
    /// or five hex digits make no tag and stay as text. A stray closing tag vanishes without
    /// effect, tag names ignore case, and an unclosed tag runs to the end.
    /// </summary>
    [Theory]
    [InlineData("a<color=#FF0000>b<color=#00FF0080>c</color>d</color>e", "abcde", "FFFFFFFF FF0000FF 00FF0080 FF0000FF FFFFFFFF")]
    [InlineData("<b>x</b><color=red>y<color=#12345>z", "<b>x</b><color=red>y<color=#12345>z", null)]
    [InlineData("x</color>y<COLOR=#0000FF>z", "xyz", "FFFFFFFF FFFFFFFF 0000FFFF")]
    public void Only_colour_tags_are_tags_and_they_colour_by_cluster(string text, string plainText, string? colours)
    {
        var layout = TestFonts.Layout(text, TestFonts.Settings("Latin"));

        Assert.Equal(plainText, layout.PlainText.ToString());
        if (colours is null) return;
        // Works only where each character is one cluster with one drawn glyph: ToDictionary throws
        // on a repeated cluster, and the lookup below on a missing one.
        var byCluster = layout.Glyphs.ToArray().ToDictionary(g => g.Cluster, g => g.Color);
        var expected = colours.Split(' ').Select(Color.ParseHex).ToArray();
        Assert.Equal(expected, Enumerable.Range(0, plainText.Length).Select(i => byCluster[i]).ToArray());
    }
}
