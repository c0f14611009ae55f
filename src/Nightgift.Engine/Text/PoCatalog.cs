using System.Text;
using Nightgift.Engine.Content;

namespace Nightgift.Engine.Text;

/// <summary>One text of a catalog: its key (the entry's msgctxt), the source text it translates (msgid) and the translation (msgstr).</summary>
public sealed record PoEntry(string Key, string Source, string Text, bool Fuzzy, int Line)
{
    /// <summary>What a player is shown: a fuzzy or empty translation is no translation, as translation tools mean it.</summary>
    public bool Translated => !Fuzzy && Text.Length > 0;
}

/// <summary>
/// A gettext PO file, the form translators and their tools read and write: one entry per text, its key in
/// msgctxt, the English source in msgid, the translation in msgstr. Comments, flags and continued strings
/// are read as gettext does; anything else is an error naming the file and the line.
/// </summary>
public sealed class PoCatalog
{
    private readonly Dictionary<string, PoEntry> _entries;
    private readonly List<PoEntry> _order;

    private PoCatalog(string file, string language, Dictionary<string, PoEntry> entries, List<PoEntry> order)
    {
        File = file;
        Language = language;
        _entries = entries;
        _order = order;
    }

    public string File { get; }

    /// <summary>The header's "Language:" field ("" when it has none).</summary>
    public string Language { get; }

    public IReadOnlyList<PoEntry> Entries => _order;

    public PoEntry? Entry(string key) => _entries.GetValueOrDefault(key);

    /// <summary>The translation of a key, when the file has one that is not fuzzy or empty.</summary>
    public bool TryGet(string key, out string text)
    {
        if (_entries.TryGetValue(key, out var e) && e.Translated) { text = e.Text; return true; }
        text = "";
        return false;
    }

    public static PoCatalog Parse(string file, string content)
    {
        var entries = new Dictionary<string, PoEntry>(StringComparer.Ordinal);
        var order = new List<PoEntry>();
        var language = "";
        var lines = content.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');

        // The entry being read: its three strings (null until given), its flags and where it began.
        var parts = new StringBuilder?[3];
        var fuzzy = false;
        var entryLine = 0;
        var slot = -1;
        var sawAny = false;

        void Finish()
        {
            if (parts[0] == null && parts[1] == null && parts[2] == null) { fuzzy = false; return; }
            if (parts[1] == null) throw new ContentException(file, entryLine, "an entry without msgid");
            if (parts[2] == null) throw new ContentException(file, entryLine, "an entry without msgstr");
            var (ctx, id, str) = (parts[0]?.ToString(), parts[1]!.ToString(), parts[2]!.ToString());
            if (ctx == null)
            {
                if (id.Length != 0) throw new ContentException(file, entryLine, $"the text \"{Short(id)}\" has no key: every text names its key in msgctxt");
                if (sawAny) throw new ContentException(file, entryLine, "the header must be the first entry");
                language = HeaderField(str, "Language");
            }
            else
            {
                if (ctx.Length == 0) throw new ContentException(file, entryLine, "an empty key (msgctxt \"\")");
                var e = new PoEntry(ctx, id, str, fuzzy, entryLine);
                if (!entries.TryAdd(ctx, e)) throw new ContentException(file, entryLine, $"the key '{ctx}' is given twice (first on line {entries[ctx].Line})");
                order.Add(e);
            }
            sawAny = true;
            parts[0] = parts[1] = parts[2] = null;
            slot = -1;
            fuzzy = false;
        }

        for (var n = 0; n < lines.Length; n++)
        {
            var lineNo = n + 1;
            var line = lines[n].Trim();
            // A blank line, or a comment once the entry has its translation, ends the entry.
            if (line.Length == 0) { Finish(); continue; }
            if (line[0] == '#')
            {
                if (parts[2] != null) Finish();
                if (line.StartsWith("#,", StringComparison.Ordinal) && line.Contains("fuzzy", StringComparison.Ordinal)) fuzzy = true;
                continue;
            }
            if (line[0] == '"')
            {
                if (slot < 0) throw new ContentException(file, lineNo, "a string that continues nothing");
                parts[slot]!.Append(Unquote(line, file, lineNo));
                continue;
            }
            var space = line.IndexOf(' ');
            var word = space < 0 ? line : line[..space];
            var rest = space < 0 ? "" : line[(space + 1)..].TrimStart();
            var next = word switch
            {
                "msgctxt" => 0,
                "msgid" => 1,
                "msgstr" => 2,
                "msgid_plural" or "msgstr[0]" or "msgstr[1]" => throw new ContentException(file, lineNo, "plural forms are not used: give each count its own key"),
                _ => throw new ContentException(file, lineNo, $"'{word}' is not a PO keyword"),
            };
            // A key or a source after a translation begins the next entry.
            if (next < 2 && parts[2] != null) Finish();
            if (parts[0] == null && parts[1] == null && parts[2] == null) entryLine = lineNo;
            if (parts[next] != null) throw new ContentException(file, lineNo, $"{word} is given twice in one entry");
            if (next == 0 && parts[1] != null) throw new ContentException(file, lineNo, "msgctxt comes before its msgid");
            if (next == 2 && parts[1] == null) throw new ContentException(file, lineNo, "msgstr before its msgid");
            parts[next] = new StringBuilder(Unquote(rest, file, lineNo));
            slot = next;
        }
        Finish();
        return new PoCatalog(file, language, entries, order);
    }

    private static string HeaderField(string header, string name)
    {
        foreach (var l in header.Split('\n'))
        {
            var colon = l.IndexOf(':');
            if (colon > 0 && l[..colon].Trim() == name) return l[(colon + 1)..].Trim();
        }
        return "";
    }

    private static string Unquote(string s, string file, int line)
    {
        if (s.Length < 2 || s[0] != '"' || s[^1] != '"') throw new ContentException(file, line, "a string must be in double quotes");
        var sb = new StringBuilder(s.Length);
        for (var i = 1; i < s.Length - 1; i++)
        {
            var c = s[i];
            if (c == '"') throw new ContentException(file, line, "a double quote inside a string must be written \\\"");
            if (c != '\\') { sb.Append(c); continue; }
            if (++i >= s.Length - 1) throw new ContentException(file, line, "a string ends in a lone backslash");
            sb.Append(s[i] switch
            {
                'n' => '\n',
                't' => '\t',
                '"' => '"',
                '\\' => '\\',
                _ => throw new ContentException(file, line, $"'\\{s[i]}' is not an escape PO files use"),
            });
        }
        return sb.ToString();
    }

    private static string Short(string s) => s.Length <= 30 ? s : s[..30] + "…";
}
