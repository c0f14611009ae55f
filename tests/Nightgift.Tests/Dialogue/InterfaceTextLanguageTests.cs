/*
 * Checks the interface texts against their source language and against what the running game
 * displays. One theory builds a game per language index and compares that language's catalogue
 * with the source entry by entry, gathering faults in a list so that one run reports many. Another
 * test ties the engine's language list to the Language enum and to the .po files on disk. The last
 * two drive live dialogs, reminders and countdown captions, taking the expected text straight from
 * the chosen language's catalogue.
 */
using Nightgift.Engine.Content;
using Nightgift.Engine.Resources;
using System.Text.RegularExpressions;
using Nightgift.Engine.Platform.Services;
using Nightgift.Engine.Text;
using Nightgift.Game.Dialogue;
using Nightgift.Game.Services;
using Nightgift.Game.Shell;
using Xunit;

namespace Nightgift.Tests.Dialogue;

/// <summary>The interface texts in every language: whole, true to their source, drawable, and what the player is shown.</summary>
public class InterfaceTextLanguageTests
{
    public static TheoryData<int> AllLanguages()
    {
        // Passes the index rather than a Language value, because the theory uses it to pick from
        // the engine's own list.
        var d = new TheoryData<int>();
        for (var l = 0; l < Languages.Count; l++) d.Add(l);
        return d;
    }

    /// <summary>
    /// Matches only a bare number in braces: "{0}" counts, "{name}" and "{0:F1}" do not.
    /// </summary>
    private static readonly Regex Placeholder = new(@"\{\d+\}", RegexOptions.CultureInvariant);

    /// <summary>
    /// Sorting lets a translation reorder its placeholders, while repeats still count: "{1}: {0}"
    /// equals "{0} of {1}", but "{0} {0}" does not equal "{0}".
    /// </summary>
    private static string[] Placeholders(string s) => Placeholder.Matches(s).Select(m => m.Value).Order(StringComparer.Ordinal).ToArray();

    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Every_key_is_translated_from_its_current_source_keeps_its_placeholders_and_draws_in_the_languages_font(int index)
    {
        var g = new TestGame();
        var texts = g.Engine.Texts;
        var language = texts.Languages[index];
        var source = texts.Catalog(texts.Source)!;
        var own = texts.Catalog(language);
        // Checked first, with the file's path as the message, because everything below reads from
        // this catalogue.
        Assert.True(own != null, $"no Resources/Texts/{language.Code}.po");
        Assert.Equal(language.Code, own!.Language);
        var font = g.Engine.Resources.Load<FontAsset>(language.FontPath);
        Assert.NotNull(font);

        var faults = new List<string>();
        // Looks for keys only the translation has; the loop after it starts from the source and so
        // could not meet them.
        foreach (var e in own.Entries)
            if (source.Entry(e.Key) == null) faults.Add($"{e.Key}: not a key of the source");
        foreach (var s in source.Entries)
        {
            var e = own.Entry(s.Key);
            // A missing entry ends the checks for this key, since the rest read from it.
            if (e == null) { faults.Add($"{s.Key}: missing"); continue; }
            // A source changed since the translation was made leaves the translation stale.
            if (e.Source != s.Source) faults.Add($"{s.Key}: translated from \"{e.Source}\", the source now says \"{s.Source}\"");
            if (!e.Translated) faults.Add($"{s.Key}: {(e.Fuzzy ? "fuzzy" : "empty")}");
            // The translation is held against the source's current text, not the source copy
            // stored in its own entry, so a placeholder added later is noticed.
            if (!Placeholders(e.Text).SequenceEqual(Placeholders(s.Source))) faults.Add($"{s.Key}: placeholders {string.Join(",", Placeholders(e.Text))} for {string.Join(",", Placeholders(s.Source))}");
            if (e.Text.Contains('<') || e.Text.Contains('>')) faults.Add($"{s.Key}: '<' or '>' would read as a colour tag");
            if (e.Text.Count(c => c == '\n') != s.Source.Count(c => c == '\n')) faults.Add($"{s.Key}: {e.Text.Count(c => c == '\n')} line breaks, the source has {s.Source.Count(c => c == '\n')}");
            // Walks whole code points, so a character stored as a surrogate pair is looked up as
            // one glyph, not two halves.
            foreach (var rune in e.Text.EnumerateRunes())
            {
                // Line breaks and format characters, such as joiners and direction marks, need no
                // glyph of their own.
                if (rune.Value == '\n' || System.Text.Rune.GetUnicodeCategory(rune) == System.Globalization.UnicodeCategory.Format) continue;
                if (!font!.HasGlyph(rune.Value)) faults.Add($"{s.Key}: U+{rune.Value:X4} '{rune}' is not in {language.FontPath}");
            }
        }
        Assert.True(faults.Count == 0, $"{language.Code}.po:\n" + string.Join("\n", faults.Take(40)));
    }

    [Fact]
    public void The_table_knows_every_language_in_the_order_of_the_line_table_with_its_direction()
    {
        var g = new TestGame();
        var texts = g.Engine.Texts;
        // The index l below serves both as a Language value and as a position in this list, so the
        // two must be equally long.
        Assert.Equal(Languages.Count, texts.Languages.Count);
        Assert.Equal(Languages.Count, texts.Languages.Select(l => l.Code).Distinct().Count());
        Assert.Equal("en", texts.Source.Code);
        for (var l = 0; l < Languages.Count; l++)
            Assert.Equal(Languages.IsRightToLeft((Language)l), texts.Languages[l].RightToLeft);
        // Files no language reads would be translations nobody sees.
        var files = g.Engine.Resources.List(InterfaceTexts.Folder, ".po").Select(p => p[(InterfaceTexts.Folder.Length + 1)..]);
        // Both sides are sorted so listing order does not matter; a language without a file and a
        // file without a language both fail.
        Assert.Equal(texts.Languages.Select(l => l.Code).Order(StringComparer.Ordinal), files.Order(StringComparer.Ordinal));
    }

    public static TheoryData<Language> SomeLanguages() => new() { Language.Japanese, Language.Arabic, Language.German, Language.Thai };

    [Theory]
    [MemberData(nameof(SomeLanguages))]
    public void The_platforms_dialogs_and_the_reminders_speak_the_players_language(Language language)
    {
        var dir = Directory.CreateTempSubdirectory("nightgift-ui-").FullName;
        var file = Path.Combine(dir, "services.yaml");
        // The services file must exist before the game that is given its path. With "answer: ask"
        // the tracking dialog waits open for the test to choose.
        File.WriteAllText(file, "ads: { fill: 0 }\nplatform: { answerSeconds: 0.1 }\ntracking: { prompt: true, answer: ask }\n");
        var g = new TestGame(servicesFile: file);
        // The language is stored before the scene loads, so the dialog opened there is already in
        // it.
        SettingKeys.WriteLanguage(language);
        g.Engine.Scenes.LoadNow("CountdownTest");
        g.Step();
        var texts = g.Engine.Texts;
        var chosen = texts.Languages[(int)language];
        // Reads the catalogue directly, so the expected text does not depend on the current
        // language setting being followed.
        string T(string key) => texts.Catalog(chosen)!.Entry(key)!.Text;

        var tracking = PlatformServices.For(g.Engine).Tracking.Dialog!;
        Assert.True(tracking.IsOpen);
        Assert.Equal(T("tracking.title"), tracking.Title);
        Assert.Equal(T("tracking.deny"), tracking.ButtonText(0));
        Assert.Equal(T("tracking.allow"), tracking.ButtonText(1));
        tracking.Choose(1);

        // Reminders are written when scheduled, in the language of that moment.
        var service = PlatformServices.For(g.Engine).Notifications;
        g.StepSeconds(1);
        Assert.NotEmpty(service.Scheduled);
        // Which reminders are scheduled is left open; each one's title only has to be among these
        // five in the chosen language.
        var titles = new[] { "reminder.doll.title", "reminder.closet.title", "reminder.awake.title", "reminder.day1.title", "reminder.day3.title" }.Select(T).ToHashSet();
        Assert.All(service.Scheduled, n => Assert.Contains(n.Title, titles));

        Assert.DoesNotContain(g.Engine.Log.Entries, e => e.Text.StartsWith("No interface text", StringComparison.Ordinal));
        Directory.Delete(dir, true);
    }

    public static TheoryData<string, string, string> Handovers() => new()
    {
        // scene, the scene its countdown leads to, the caption's key
        { "Scene2", "Scene3", "countdown.on" },
        { "Scene5", "Scene6", "countdown.night" },
        { "Scene7", "Scene8", "countdown.on" },
        { "Scene10", "Main", "countdown.menu" },
    };

    [Theory]
    [MemberData(nameof(Handovers))]
    public void Each_countdown_caption_fits_its_handover(string scene, string next, string key)
    {
        var g = new TestGame(scene, servicesFile: Services.AdsHarness.ServicesFile(fill: 0));
        g.Step();
        // French is stored after the game has started and before the countdown begins, so the
        // caption has to follow a language changed during play.
        SettingKeys.WriteLanguage(Language.French);
        CountDownAds.instance!.StartCountDown(next);
        g.Step();
        Assert.Equal(key, CountDownAds.instance.caption!.key);
        Assert.Equal(g.Engine.Texts.Catalog(g.Engine.Texts.Languages[(int)Language.French])!.Entry(key)!.Text, CountDownAds.instance.caption.text);
    }
}
