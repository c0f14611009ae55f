/*
 * Checks the path of interface text from PO file to label. PoCatalog.Parse turns a file's text
 * into keyed entries or throws a ContentException naming file and line; Engine.Texts picks the
 * entry for the current language and falls back to the source language; a Label with a key shows
 * the result. The parser tests need no engine, the label test runs on the game's own content, and
 * the fallback tests write small files into an EngineFixture, so their texts don't depend on the
 * game's.
 */
using Nightgift.Engine.Content;
using Nightgift.Engine.Resources;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;
using Nightgift.Game.Dialogue;
using Nightgift.Game.Shell;
using Nightgift.Tests.Engine;
using Xunit;

namespace Nightgift.Tests.Text;

/// <summary>The interface text table: its PO files as translators' tools write them, and labels that name a key.</summary>
public class InterfaceTextTests
{
    private const string Header = "msgid \"\"\nmsgstr \"\"\n\"Language: fr\\n\"\n\n";

    [Fact]
    public void A_catalog_reads_keys_sources_translations_escapes_continued_strings_and_fuzzy_flags()
    {
        var po = PoCatalog.Parse("fr.po", Header +
            "# a translator's note\n#. where it shows\nmsgctxt \"pause.resume\"\nmsgid \"Resume\"\nmsgstr \"Reprendre\"\n\n" +
            "msgctxt \"two.lines\"\nmsgid \"\"\n\"A \\\"quoted\\\"\\n\"\n\"word\"\nmsgstr \"Un mot\\n\"\n\"« cité »\"\n\n" +
            "#, fuzzy\nmsgctxt \"unsure\"\nmsgid \"Back\"\nmsgstr \"Dos\"\n" +
            "msgctxt \"empty\"\nmsgid \"Home\"\nmsgstr \"\"\n");
        Assert.Equal("fr", po.Language);
        Assert.Equal(["pause.resume", "two.lines", "unsure", "empty"], po.Entries.Select(e => e.Key));
        Assert.True(po.TryGet("pause.resume", out var t) && t == "Reprendre");
        Assert.Equal("A \"quoted\"\nword", po.Entry("two.lines")!.Source);
        Assert.Equal("Un mot\n« cité »", po.Entry("two.lines")!.Text);
        // Fuzzy and empty translations are no translations, as the tools mean them.
        Assert.False(po.TryGet("unsure", out _));
        // This entry follows the fuzzy one with no blank line between: a new msgctxt is enough to
        // start an entry.
        Assert.False(po.TryGet("empty", out _));
        Assert.Equal(19, po.Entry("unsure")!.Line);
    }

    [Theory]
    [InlineData("msgctxt \"a\"\nmsgid \"A\"\nmsgstr \"x\"\n\nmsgctxt \"a\"\nmsgid \"B\"\nmsgstr \"y\"\n", 5, "the key 'a' is given twice")]
    [InlineData("msgid \"Orphan\"\nmsgstr \"x\"\n", 1, "has no key")]
    [InlineData("msgctxt \"a\"\nmsgid \"A\"\nmsgstr \"broken\n", 3, "in double quotes")]
    [InlineData("msgctxt \"a\"\nmsgid \"A\"\nmsgstr \"\\q\"\n", 3, "not an escape")]
    [InlineData("msgctxt \"a\"\nmsgid \"A\"\nmsgid_plural \"As\"\n", 3, "plural forms")]
    [InlineData("msgctxt \"a\"\nmsgstr \"x\"\n", 2, "msgstr before its msgid")]
    [InlineData("msgctxt \"a\"\nmsgid \"A\"\n", 1, "without msgstr")]
    [InlineData("\"stray\"\n", 1, "continues nothing")]
    [InlineData("msgtxt \"a\"\n", 1, "not a PO keyword")]
    public void A_broken_catalog_names_its_file_and_line(string body, int line, string expected)
    {
        var e = Assert.Throws<ContentException>(() => PoCatalog.Parse("Resources/Texts/xx.po", body));
        Assert.Contains($"Resources/Texts/xx.po:{line}:", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_label_that_names_a_key_follows_the_players_language_and_draws_in_its_font()
    {
        var g = new TestGame("ReadablesTest");
        var label = new Label { key = "pause.resume" };
        var probe = new Nightgift.Engine.Core.GameObject("Probe");
        probe.AddComponent(label);
        g.Engine.World.AddRoot(probe);
        // No frame is stepped in this test: the label must give the right text as soon as it is
        // read, also after each change of language.
        Assert.Equal("Resume", label.text);
        var english = label.drawFont;

        SettingKeys.WriteLanguage(Language.Japanese);
        var ja = g.Engine.Texts.Get("pause.resume");
        Assert.Equal(ja, label.text);
        Assert.Equal(g.Engine.Resources.Load<FontAsset>("Fonts/Japanese"), label.drawFont);
        Assert.NotEqual(english, label.drawFont);

        SettingKeys.WriteLanguage(Language.Arabic);
        Assert.True(label.drawRightToLeft);
        // Code that sets the text takes the label over: the key is let go.
        label.text = "7";
        // The language changes once more to prove that the old key can't overwrite the text set by
        // code.
        SettingKeys.WriteLanguage(Language.English);
        Assert.Equal("7", label.text);
        Assert.Equal("", label.key);
    }

    [Fact]
    public void A_key_no_file_holds_is_shown_as_itself_with_one_warning_and_a_label_naming_it_fails_its_content_check()
    {
        var g = new TestGame();
        Assert.Equal("no.such.text", g.Engine.Texts.Get("no.such.text"));
        Assert.Equal("no.such.text", g.Engine.Texts.Get("no.such.text"));
        // The key was asked for twice above, so a second warning would fail here; a label drawn
        // each frame would otherwise flood the log.
        Assert.Single(g.Engine.Log.Entries, e => e.Text.Contains("'no.such.text'", StringComparison.Ordinal));

        using var f = new EngineFixture();
        f.Write("Texts/en.po", "msgctxt \"known\"\nmsgid \"Known\"\nmsgstr \"Known\"\n");
        f.Write("Scenes/Keyed.yaml", "objects:\n  - name: A\n    components:\n      - Label: { key: known }\n  - name: B\n    components:\n      - Label: { key: unknown }\n");
        var e = Assert.Throws<ContentException>(() => SceneBuilder.LoadScene(f.Engine.Resources, "Keyed"));
        Assert.Contains("Resources/Scenes/Keyed.yaml:7:", e.Message);
        Assert.Contains("'unknown'", e.Message);
    }

    [Fact]
    public void A_text_a_language_lacks_or_has_only_fuzzy_shows_in_the_source_language_and_numbers_fill_in()
    {
        using var f = new EngineFixture();
        f.Write("Texts/en.po", "msgctxt \"a\"\nmsgid \"Alpha\"\nmsgstr \"Alpha\"\n\nmsgctxt \"b\"\nmsgid \"Beta\"\nmsgstr \"\"\n\nmsgctxt \"n\"\nmsgid \"{0} left\"\nmsgstr \"{0} left\"\n\nmsgctxt \"c\"\nmsgid \"Gamma\"\nmsgstr \"Gamma\"\n");
        f.Write("Texts/fr.po", "#, fuzzy\nmsgctxt \"a\"\nmsgid \"Alpha\"\nmsgstr \"Alfa?\"\n\nmsgctxt \"n\"\nmsgid \"{0} left\"\nmsgstr \"encore {0}\"\n\nmsgctxt \"c\"\nmsgid \"Gamma\"\nmsgstr \"Gamma fr\"\n");
        var language = 0;
        // The choice is passed as a function, so changing the local variable switches the language
        // without another Define.
        f.Engine.Texts.Define([new TextLanguage("en", "Fonts/Latin", false), new TextLanguage("fr", "Fonts/Latin", false), new TextLanguage("xx", "Fonts/Latin", true)], () => language);
        language = 1;
        Assert.Equal("Alpha", f.Engine.Texts.Get("a"));   // fuzzy: not shown
        Assert.Equal("Beta", f.Engine.Texts.Get("b"));    // missing, and the source's msgstr empty: its msgid
        Assert.Equal("Gamma fr", f.Engine.Texts.Get("c"));
        Assert.Equal("encore 12", f.Engine.Texts.Format("n", 12));
        // A language without a file reads the source; a choice outside the list is the source language.
        language = 2;
        Assert.Equal("Gamma", f.Engine.Texts.Get("c"));
        // The direction comes from the language's own definition, even though its texts are
        // borrowed from the source.
        Assert.True(f.Engine.Texts.Current.RightToLeft);
        language = 9;
        Assert.Same(f.Engine.Texts.Source, f.Engine.Texts.Current);
        // Falling back to the source is normal and stays silent, unlike a key that no file holds.
        Assert.DoesNotContain(f.Engine.Log.Entries, e => e.Kind == "warning");
    }
}
