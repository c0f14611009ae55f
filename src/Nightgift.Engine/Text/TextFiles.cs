using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Resources;

namespace Nightgift.Engine.Text;

/// <summary>Fonts and interface text files in the Resources folder.</summary>
public static class TextFiles
{
    /// <summary>The font every label falls back to.</summary>
    public const string DefaultFontPath = "Fonts/Latin";

    /// <summary>Teaches <paramref name="res"/> to load a <see cref="FontAsset"/> and a <see cref="PoCatalog"/>.</summary>
    public static void Register(ResourceStore res, EngineLog log)
    {
        res.RegisterLoader(path => LoadFont(res, log, path), ".ttf", ".otf");
        res.RegisterLoader(path => LoadCatalog(res, path));
    }

    // A damaged default font is a broken install (one line naming it); any other damaged font warns and
    // is none, so its labels draw in the default font.
    private static FontAsset? LoadFont(ResourceStore res, EngineLog log, string path)
    {
        if (res.Find(path, ".ttf", ".otf") is not { } file) return null;
        var folder = System.IO.Path.GetDirectoryName(file)!;
        try
        {
            return FontAsset.LoadFromFolder(folder, System.IO.Path.GetFileName(path), log.Warning);
        }
        catch (InvalidDataException e)
        {
            var display = "Resources/" + path + System.IO.Path.GetExtension(file);
            if (path == DefaultFontPath) throw new ContentException(display, 0, "the font file is damaged: " + e.Message);
            log.Warning($"Font file {display} is damaged ({e.Message}); its text is drawn in the default font.");
            return null;
        }
    }

    // A broken text file stops the game naming its line, as any broken content file does.
    private static PoCatalog? LoadCatalog(ResourceStore res, string path) =>
        res.Find(path, ".po") is { } file ? PoCatalog.Parse("Resources/" + path + ".po", File.ReadAllText(file)) : null;
}
