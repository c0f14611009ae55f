namespace Nightgift.Engine.Text;

/// <summary>
/// A font as labels use it: a regular face, a bold face where the family has one (otherwise bold
/// is drawn by thickening the regular glyphs), and an optional fallback chain for code points
/// this font lacks.
/// </summary>
public sealed class FontAsset
{
    private FontAsset(string name, FontFace regular, FontFace? bold)
    {
        Name = name;
        Regular = regular;
        Bold = bold;
    }

    public string Name { get; }

    /// <summary>Fonts asked, in order, for a code point this one lacks.</summary>
    public List<FontAsset> Fallbacks { get; } = new();

    public bool HasRealBold => Bold is not null;

    /// <summary>Scales the line height the font's metrics give (some Arabic-script families set lines very far apart).</summary>
    public float LineHeightScale { get; set; } = 1f;

    internal FontFace Regular { get; }
    internal FontFace? Bold { get; }

    /// <summary>TrueType or CFF-flavoured OpenType data. <paramref name="bold"/> is the family's bold face, or null.</summary>
    public static FontAsset Load(string name, byte[] regular, byte[]? bold)
    {
        ArgumentNullException.ThrowIfNull(name);
        return new FontAsset(name, new FontFace(regular), bold is null ? null : new FontFace(bold));
    }

    /// <summary>Loads "<c>name</c>.ttf" (or .otf) from <paramref name="folder"/>, with "<c>name</c>-Bold" beside it if present.</summary>
    public static FontAsset LoadFromFolder(string folder, string name) => LoadFromFolder(folder, name, null);

    /// <summary>
    /// As above; a damaged regular face throws <see cref="InvalidDataException"/> saying what is wrong. A missing
    /// or damaged bold face is told to <paramref name="warn"/> and the bold style is drawn from the regular one.
    /// </summary>
    public static FontAsset LoadFromFolder(string folder, string name, Action<string>? warn)
    {
        var regular = FindFile(folder, name) ?? throw new FileNotFoundException($"font '{name}' not found in {folder}");
        var (face, damage) = Open(regular);
        if (face == null) throw new InvalidDataException(damage);
        FontFace? boldFace = null;
        var bold = FindFile(folder, name + "-Bold");
        if (bold == null) warn?.Invoke($"Font {name} has no bold face ({name}-Bold.ttf); bold text is drawn heavier from the regular one.");
        else
        {
            (boldFace, var boldDamage) = Open(bold);
            if (boldFace == null) warn?.Invoke($"Font file {Path.GetFileName(bold)} is damaged ({boldDamage}); bold text is drawn heavier from the regular one.");
        }
        return new FontAsset(name, face, boldFace);
    }

    private const int MaxFontBytes = 64 << 20;

    private static (FontFace? Face, string? Damage) Open(string file)
    {
        try
        {
            var data = Resources.FileBytes.Read(file, MaxFontBytes) ?? throw new IOException("it is larger than any font of the game");
            var damage = FontFace.Damage(data);
            return damage == null ? (new FontFace(data), null) : (null, damage);
        }
        catch (ArgumentException e)
        {
            return (null, e.Message.Replace(" (Parameter 'data')", "", StringComparison.Ordinal));
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The rasteriser says what it cannot read with plain exceptions.
            return (null, Core.EngineLog.OneLine(e.Message));
        }
    }

    private static string? FindFile(string folder, string stem)
    {
        foreach (var ext in new[] { ".ttf", ".otf" })
        {
            var path = Path.Combine(folder, stem + ext);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    public bool HasGlyph(int codepoint) => Regular.HasGlyph(codepoint);

    internal FontFace FaceFor(FontStyle style) => style == FontStyle.Bold && Bold is not null ? Bold : Regular;

    internal bool IsSyntheticBold(FontStyle style) => style == FontStyle.Bold && Bold is null;

    public override string ToString() => Name;
}
