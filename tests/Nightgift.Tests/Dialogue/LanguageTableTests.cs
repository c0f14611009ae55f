using Nightgift.Engine.Resources;
using Nightgift.Engine.Text;
using Nightgift.Game.Dialogue;
using Xunit;

namespace Nightgift.Tests.Dialogue;

/// <summary>
/// The language table is the one place a language is added: a language that lacks any part of what
/// the game needs of it (its record, line-table column, fonts, interface texts, labels) fails here.
/// </summary>
public class LanguageTableTests
{
    public static TheoryData<Language> All()
    {
        var d = new TheoryData<Language>();
        foreach (var l in Enum.GetValues<Language>()) d.Add(l);
        return d;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Every_language_has_every_part(Language language)
    {
        var g = new TestGame();
        Assert.Equal(Enum.GetValues<Language>().Length, LanguageTable.All.Length);
        var r = LanguageTable.For(language);
        Assert.Equal(language, r.Id);

        // Its name in its own script, drawn in its own font, and no other language's.
        Assert.False(string.IsNullOrWhiteSpace(r.Name));
        Assert.Single(LanguageTable.All, o => o.Name == r.Name);
        var set = g.Engine.Resources.Load<FontSet>(FontSet.AssetPath);
        Assert.NotNull(set);
        var font = set!.For(r.Font);
        Assert.True(font != null, $"the font set has no {r.Font} font");
        Assert.True(font!.HasRealBold, $"{r.Font} has no bold face");
        Assert.All(r.Name.EnumerateRunes(), c => Assert.True(c.Value == ' ' || font.HasGlyph(c.Value), $"'{c}' of {r.Name} is not in {r.Font}"));

        // Its column of the line table, line for line with the English speakers.
        Assert.Equal(Lines.LineCount, r.Lines.Count);
        for (var i = 0; i < Lines.LineCount; i++)
            Assert.Equal(Lines.Split(LanguageTable.For(Language.English).Lines[i]).Code, Lines.Split(r.Lines[i]).Code);

        // Its interface texts, read by the engine under its code, drawn in its font and direction.
        Assert.Single(LanguageTable.All, o => o.Code == r.Code);
        var texts = g.Engine.Texts.Languages[(int)language];
        Assert.Equal(r.Code, texts.Code);
        Assert.Equal(r.RightToLeft, texts.RightToLeft);
        Assert.Same(font, g.Engine.Resources.Load<FontAsset>(texts.FontPath));
        Assert.NotNull(g.Engine.Texts.Catalog(texts));

        // Sizes, metrics and labels.
        Assert.True(r.DialogueSize > 0 && r.LetterSize > 0 && r.LineHeightScale > 0 && r.BoxMargin > 0);
        Assert.Equal(r.LineHeightScale, font.LineHeightScale);
        Assert.All(LanguageTable.All.Where(o => o.Font == r.Font), o => Assert.Equal(r.LineHeightScale, o.LineHeightScale));
        // A right-to-left language names its speakers in its own script; the others show the English labels.
        Assert.Equal(r.RightToLeft, r.Speakers != null);
        if (r.Speakers != null)
        {
            Assert.Equal(LanguageTable.Roles.Length, r.Speakers.Count);
            Assert.All(r.Speakers, s => Assert.False(string.IsNullOrWhiteSpace(s)));
            Assert.All(r.Speakers, s => Assert.All(s.EnumerateRunes(), c => Assert.True(font.HasGlyph(c.Value), $"'{c}' of {s}")));
        }
        Assert.All(LanguageTable.Roles, role => Assert.Equal(r.Speakers == null ? role : r.Speakers![LanguageTable.Roles.IndexOf(role)], r.SpeakerLabel(role)));
        Assert.Equal(r.Speakers == null ? "NOBODY" : "", r.SpeakerLabel("NOBODY"));
    }
}
