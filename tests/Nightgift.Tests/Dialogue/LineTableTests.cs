/*
 * Holds the line table to its content rules and pins down how cells are split and looked up. The
 * first test walks each language and line, comparing the speaker code that Lines.Split finds with
 * a hand-kept list, and collects problems to report together. The others feed Split sample cells
 * and change the stored language between calls to Lines.getLine, including to values outside the
 * table.
 */
using Nightgift.Engine.Settings;
using Nightgift.Game.Dialogue;
using Xunit;

namespace Nightgift.Tests.Dialogue;

public class LineTableTests
{
    // The speaker of every line, by block: '.' is the boy (no code), a digit the speaker code.
    private const string Speakers =
        ". 1 1 . 1 . 1 1 1 . 1 1 . 2 2 1 2 2 2 2 ." +
        " . . 3 . 3 . 3 . 3 3 . . 3 3 3 3 . . 3 . 3 3 . . 3 . 3 3 . . . 3 . . 3 3 . . 3 . 3 3 3 . 3 . . 3 3 3 . 3 3 3 3 3 3 . 3 3 3 3 3 3 3 3" +
        " 4 . 4 . 4 4 4 . 4 4 . 4 . . 4 . 4 5 5 . 5 5 . 5" +
        " . 2 . 2 . . 2 ." +
        " 1 1 . 1 1 . . 1 . 1 1 1 1 . 1 1 1 1 1 . . 1 . . 1 1 ." +
        " . . . 3 3 . . 3 . 3 3 3 . 3 . . 3 3" +
        " 3" +
        " . 3 . 3 3 . . 2 1 2 2 1 1 1 1 2 1 1 1 2 7 . . 3 3" +
        " . . 3 3 3 3 3 3 3 . 3 . . 3 . . 3 3 1 6 6 6 1 1";

    /// <summary>
    /// One entry per line index, cut at single spaces. The blocks after the first begin with a
    /// space so that neighbouring codes do not run together; a doubled space would add an empty
    /// entry and shift what follows.
    /// </summary>
    private static readonly string[] Expected = Speakers.Split(' ');

    [Fact]
    public void Every_cell_of_every_language_follows_the_content_rules()
    {
        Assert.Equal(Lines.LineCount, Expected.Length);
        var problems = new List<string>();
        for (var lang = 0; lang < Lines.LanguageCount; lang++)
        for (var i = 0; i < Lines.LineCount; i++)
        {
            var cell = Lines.lines[lang, i];
            var where = $"language {lang}, line {i}";
            if (string.IsNullOrWhiteSpace(cell)) { problems.Add($"{where}: empty"); continue; }
            if (cell.Contains('<') || cell.Contains('>')) problems.Add($"{where}: has < or >");
            if (cell.Any(char.IsSurrogate)) problems.Add($"{where}: outside the Basic Multilingual Plane");
            var breaks = cell.Count(c => c == '\n');
            if (i == 44) { if (breaks != 2) problems.Add($"{where}: the letter needs exactly two line breaks, has {breaks}"); }
            else if (breaks > 0 || cell.Contains('\r')) problems.Add($"{where}: line break");
            else if (cell.Length > 153) problems.Add($"{where}: {cell.Length} characters");
            var (code, text) = Lines.Split(cell);
            // The boy's lines expect null, not an empty code: "|Hello" splits to an empty code and
            // would be reported.
            var expected = Expected[i] == "." ? null : Expected[i];
            // The letter (44) and the spell title (118) are pages to read, with no speaker.
            if (i is 44 or 118) expected = null;
            if (code != expected) problems.Add($"{where}: speaker '{code}' where '{expected}' belongs");
            if (text.Length == 0) problems.Add($"{where}: no text");
            if (i == 118 && cell.Contains('|')) problems.Add($"{where}: the spell title has a bar");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(40)));
    }

    [Theory]
    [InlineData("3||Hello", "3", "Hello")]
    [InlineData("3|Hello", "3", "Hello")]
    [InlineData("Hello", null, "Hello")]
    [InlineData("|Hello", "", "Hello")]
    public void A_cell_splits_at_every_bar_keeping_empty_pieces(string cell, string? code, string text)
    {
        // In these cases the code is what stands before the first bar and the text what follows
        // the last; without a bar the code is null.
        Assert.Equal((code, text), Lines.Split(cell));
    }

    [Fact]
    public void Lookups_read_the_stored_language_on_every_call_and_a_bad_value_reads_as_English()
    {
        var g = new TestGame();
        var prefs = g.Engine.Settings;
        Assert.Equal(Lines.lines[0, 3], Lines.getLine(3));
        prefs.SetInt("language", 12);
        Assert.Equal(Lines.lines[12, 3], Lines.getLine(3));
        // Guards the check above: were the two cells equal, it would pass even if the setting were
        // ignored.
        Assert.NotEqual(Lines.lines[0, 3], Lines.getLine(3));
        prefs.SetInt("language", 99);
        Assert.Equal(Lines.lines[0, 118], Lines.getLine(118));
        Assert.Equal(Lines.lines[0, 119], Lines.getLine(119));
        // Two lookups were made with 99 but one warning is expected, so a bad value is not
        // reported on each call. This stands before the -1 case, whose own log entries are not
        // examined.
        Assert.Single(g.Engine.Log.Entries, e => e.Kind == "warning" && e.Text.Contains("99"));
        prefs.SetInt("language", -1);
        Assert.Equal(Lines.lines[0, 5], Lines.getLine(5));
    }
}
