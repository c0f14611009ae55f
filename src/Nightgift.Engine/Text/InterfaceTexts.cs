using Nightgift.Engine.Resources;
using System.Globalization;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Text;

/// <summary>A language as the interface texts know it: the PO file it reads, and how its labels draw.</summary>
public sealed class TextLanguage
{
    public TextLanguage(string code, string fontPath, bool rightToLeft)
    {
        Code = code;
        FontPath = fontPath;
        RightToLeft = rightToLeft;
    }

    /// <summary>The PO file's name in <see cref="InterfaceTexts.Folder"/> (a gettext language code, "pt_BR").</summary>
    public string Code { get; }

    /// <summary>The font a label that names no font of its own draws this language in.</summary>
    public string FontPath { get; }

    public bool RightToLeft { get; }

    internal PoCatalog? Catalog;
    internal bool CatalogRead;

    public override string ToString() => Code;
}

/// <summary>
/// Every text the game shows beyond its story lines: one PO file per language under Resources/Texts,
/// looked up by key in the player's language when shown. A text a language lacks is shown in the first
/// (source) language; a key no file has is shown as itself, with one warning.
/// </summary>
public sealed class InterfaceTexts
{
    public const string Folder = "Texts";

    private readonly GameEngine _engine;
    private TextLanguage[] _languages = [new("en", TextFiles.DefaultFontPath, false)];
    private Func<int> _current = static () => 0;
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    internal InterfaceTexts(GameEngine engine) => _engine = engine;

    /// <summary>The game's languages, the first being the one its texts are written in, and which is the player's.</summary>
    public void Define(IReadOnlyList<TextLanguage> languages, Func<int> current)
    {
        if (languages.Count == 0) throw new ArgumentException("at least the source language", nameof(languages));
        _languages = languages.ToArray();
        _current = current;
    }

    public IReadOnlyList<TextLanguage> Languages => _languages;

    /// <summary>The language texts are written in; every key is in its file.</summary>
    public TextLanguage Source => _languages[0];

    /// <summary>The player's language now (the source language for a choice outside the list).</summary>
    public TextLanguage Current
    {
        get
        {
            var i = _current();
            return (uint)i < (uint)_languages.Length ? _languages[i] : _languages[0];
        }
    }

    /// <summary>A language's file; null when it has none (then its texts are the source's).</summary>
    public PoCatalog? Catalog(TextLanguage language)
    {
        if (!language.CatalogRead)
        {
            language.Catalog = _engine.Resources.Load<PoCatalog>(Folder + "/" + language.Code);
            language.CatalogRead = true;
        }
        return language.Catalog;
    }

    /// <summary>Whether the source file holds this key.</summary>
    public bool Has(string key) => Catalog(Source)?.Entry(key) != null;

    /// <summary>The text of a key in the player's language.</summary>
    public string Get(string key) => Get(key, Current);

    public string Get(string key, TextLanguage language)
    {
        if (Catalog(language) is { } own && own.TryGet(key, out var text)) return text;
        if (Catalog(Source) is { } source && source.Entry(key) is { } e) return e.Text.Length > 0 ? e.Text : e.Source;
        if (_warned.Add(key)) _engine.Log.Warning($"No interface text '{key}' in Resources/{Folder}/{Source.Code}.po; showing its key.");
        return key;
    }

    /// <summary>
    /// For content that may hold a key or a plain text (a services file written by hand): the key's text
    /// when the table has it, else the string as it stands.
    /// </summary>
    public string Lookup(string keyOrText) => Has(keyOrText) ? Get(keyOrText) : keyOrText;

    /// <summary>The text with its {0}, {1} … filled in (digits as every language's texts write them).</summary>
    public string Format(string key, params object?[] args) => Format(key, Current, args);

    public string Format(string key, TextLanguage language, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, Get(key, language), args);
}
