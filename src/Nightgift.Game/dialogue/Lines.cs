using Nightgift.Game.Shell;

namespace Nightgift.Game.Dialogue;

/// <summary>
/// Every story text in 22 languages: a table of language rows and line columns, filled once
/// from the strings compiled into the program. A cell is "code|text", or the text alone for the boy.
/// </summary>
public static partial class Lines
{
    public const int LanguageCount = Languages.Count;
    public const int LineCount = 214;

    private static string[,]? _lines;

    /// <summary>Each language's name in its own language, in the order of the language index.</summary>
    public static System.Collections.Immutable.ImmutableArray<string> LanguageNames => Names.All;

    // Apart, so the line table's own fields are set before the language table reads them.
    private static class Names
    {
        public static readonly System.Collections.Immutable.ImmutableArray<string> All = [.. LanguageTable.All.Select(r => r.Name)];
    }

    /// <summary>The table, [language, line]; built on first use and never written again.</summary>
    public static string[,] lines => _lines ??= Build();

    /// <summary>The line in the stored language of the game being stepped, speaker code still attached. Read anew on every call.</summary>
    public static string getLine(int index) => Line(SettingKeys.ReadLanguage(), index);

    /// <summary>The line in a language, speaker code still attached.</summary>
    public static string Line(Language language, int index) => lines[(int)language, index];

    private static string[,] Build()
    {
        var table = new string[LanguageCount, LineCount];
        for (var l = 0; l < LanguageCount; l++)
        {
            var row = LanguageTable.All[l].Lines;
            if (row.Count != LineCount) throw new InvalidOperationException($"language {l} has {row.Count} lines, not {LineCount}");
            for (var i = 0; i < LineCount; i++) table[l, i] = row[i];
        }
        return table;
    }

    /// <summary>Splits a cell at every bar, keeping empty pieces: the text is the last piece, the code the first when there are two or more.</summary>
    public static (string? Code, string Text) Split(string cell)
    {
        var last = cell.LastIndexOf('|');
        if (last < 0) return (null, cell);
        var first = cell.IndexOf('|');
        return (cell[..first], cell[(last + 1)..]);
    }
}
