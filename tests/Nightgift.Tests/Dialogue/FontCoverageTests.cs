/*
 * Walks through every language's dialogue lines and speaker labels and looks each character up in
 * the font LanguageFonts picks for that language. Gaps are gathered across all languages before
 * the test fails, so one run shows them together. A second test pins the font slot, sizes and
 * style that LanguageFonts.For returns for chosen languages.
 */
using Nightgift.Engine.Resources;
using Nightgift.Engine.Text;
using Nightgift.Game.Dialogue;
using Xunit;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Tests.Dialogue;

/// <summary>The committed fonts hold every character each language shows, in the font its language uses.</summary>
public class FontCoverageTests
{
    [Fact]
    public void Every_character_of_every_cell_and_label_has_a_glyph_in_its_languages_font()
    {
        var g = new TestGame();
        var missing = new List<string>();
        string[] roles = ["SON", "MOM", "DAD", "DOLL", "CAT", "KID", "COP", "ASHGRIN"];
        for (var lang = 0; lang < Lines.LanguageCount; lang++)
        {
            var slot = LanguageFonts.For((Language)lang).Font;
            var font = g.Engine.Resources.Load<FontAsset>("Fonts/" + slot);
            Assert.NotNull(font);
            var texts = new List<string>();
            for (var i = 0; i < Lines.LineCount; i++) texts.Add(Lines.Split(Lines.lines[lang, i]).Text);
            // Only Arabic (5) and Persian (21) have labels of their own here; for the rest the
            // role is checked as written above, so their fonts need these Latin capitals too.
            foreach (var r in roles)
                texts.Add(lang == 5 ? DialogueBox.GetRoleArabic(r) : lang == 21 ? DialogueBox.GetRolePersian(r) : r);
            // Runes, not chars: a character above U+FFFF is two chars but one glyph lookup.
            foreach (var text in texts)
            foreach (var rune in text.EnumerateRunes())
            {
                // Line breaks and format characters, such as joiners and direction marks, need no
                // glyph of their own.
                if (rune.Value == '\n' || System.Text.Rune.GetUnicodeCategory(rune) == System.Globalization.UnicodeCategory.Format) continue;
                if (!font!.HasGlyph(rune.Value)) missing.Add($"language {lang} ({slot}): U+{rune.Value:X4} '{rune}'");
            }
        }
        // A character missing from many lines is reported once per language, and at most 30 are
        // listed.
        Assert.True(missing.Count == 0, string.Join("\n", missing.Distinct().Take(30)));
    }

    [Fact]
    public void The_font_rule_gives_each_caller_its_size_and_style()
    {
        Assert.Equal(new LanguageFonts.Choice(LanguageFonts.Slot.Arabic, 40, 42, FontStyle.Normal), LanguageFonts.For(Language.Arabic));
        Assert.Equal(LanguageFonts.Slot.Russian, LanguageFonts.For(Language.Ukrainian).Font);
        Assert.Equal((40f, 41f), (LanguageFonts.For(Language.Russian).DialogueSize, LanguageFonts.For(Language.Russian).LetterSize));
        Assert.Equal(FontStyle.Bold, LanguageFonts.For(Language.Japanese).LetterStyle);
        Assert.Equal(FontStyle.Bold, LanguageFonts.For(Language.Thai).LetterStyle);
        Assert.Equal(new LanguageFonts.Choice(LanguageFonts.Slot.Latin, 38, 38, FontStyle.Normal), LanguageFonts.For(Language.Vietnamese));
        Assert.Equal((LanguageFonts.Slot.Chinese, 50f), (LanguageFonts.For(Language.Chinese).Font, LanguageFonts.For(Language.Chinese).DialogueSize));
    }
}
