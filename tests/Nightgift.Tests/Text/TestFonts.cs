/*
 * Gives text tests two views of the same font files: the engine's own assets and layouts, and
 * glyph ids taken straight from HarfBuzz to compare them with. Both sides find files through one
 * lazily resolved folder, so a test names a font without its path or extension. Engine assets are
 * cached and shared across tests, while each HarfBuzz call opens the file anew and disposes
 * everything before returning.
 */
using HarfBuzzSharp;
using Nightgift.Engine.Text;

namespace Nightgift.Tests.Text;

/// <summary>The game's committed font assets, loaded once, and HarfBuzz shaping straight from
/// the same files as a reference.</summary>
internal static class TestFonts
{
    private static readonly Lazy<string> Folder = new(() =>
    {
        // Walks up from the test binaries until a directory holds the solution file, so the build
        // output may sit at any depth below the root.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Nightgift.slnx")))
                return Path.Combine(dir.FullName, "src", "Nightgift.Game", "Resources", "Fonts");
        throw new DirectoryNotFoundException("repository root (Nightgift.slnx) not found above " + AppContext.BaseDirectory);
    });

    private static readonly Dictionary<string, FontAsset> Assets = new();

    /// <summary>A private copy, for tests that change a font's fallbacks.</summary>
    public static FontAsset Fresh(string name) => FontAsset.LoadFromFolder(Folder.Value, name);

    /// <summary>
    /// Callers share the returned instance, so a change to it shows in later tests. The lock covers
    /// the load too, so tests running in parallel load a font once.
    /// </summary>
    public static FontAsset Get(string name)
    {
        lock (Assets)
        {
            if (!Assets.TryGetValue(name, out var font))
                Assets[name] = font = FontAsset.LoadFromFolder(Folder.Value, name);
            return font;
        }
    }

    public static string FileOf(string name)
    {
        var ttf = Path.Combine(Folder.Value, name + ".ttf");
        // The .otf path is returned unchecked, so a misspelt name fails only when the file is
        // opened.
        return File.Exists(ttf) ? ttf : Path.Combine(Folder.Value, name + ".otf");
    }

    /// <summary>Glyph ids HarfBuzz gives for <paramref name="text"/> shaped as one run, in visual order.</summary>
    public static uint[] ReferenceGlyphs(string fontName, string text)
    {
        using var blob = Blob.FromFile(FileOf(fontName));
        using var face = new Face(blob, 0);
        using var font = new HarfBuzzSharp.Font(face);
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text);
        // Sets direction, script and language from the text; shaping needs a direction.
        buffer.GuessSegmentProperties();
        font.Shape(buffer);
        // After shaping, Codepoint holds a glyph index, no longer a Unicode value.
        return buffer.GlyphInfos.Select(g => g.Codepoint).ToArray();
    }

    public static uint NominalGlyph(string fontName, char c)
    {
        using var blob = Blob.FromFile(FileOf(fontName));
        using var face = new Face(blob, 0);
        using var font = new HarfBuzzSharp.Font(face);
        // Looks up the character map without shaping, so no joining or ligatures apply. 0 is the
        // font's missing-glyph id.
        return font.TryGetNominalGlyph(c, out var glyph) ? glyph : 0;
    }

    public static TextSettings Settings(string fontName, float size = 40, float width = 1000, bool wrap = true, bool rightToLeft = true) =>
        new()
        {
            Font = Get(fontName),
            Size = size,
            Width = width,
            Height = 400,
            Wrap = wrap,
            RightToLeft = rightToLeft,
        };

    public static TextLayout Layout(string text, in TextSettings settings)
    {
        var layout = new TextLayout(new GlyphAtlas());
        layout.Layout(text, settings);
        return layout;
    }
}
