using System.Text;
using Nightgift.Engine.Text;

namespace Nightgift.Fuzz;

/// <summary>
/// A child run of the fuzz command: loads one font from a damaged install as the game does and lays out every
/// character it maps, regular and bold, so that every glyph goes through the rasteriser. The headless game
/// never draws, so without this a damaged outline would only be met in the window.
/// </summary>
internal static class DrawFont
{
    public static int Run(string folder, string name)
    {
        FontAsset font;
        try
        {
            font = FontAsset.LoadFromFolder(folder, name, warning => Console.Error.WriteLine("warning: " + warning));
        }
        catch (InvalidDataException e)
        {
            Console.Error.WriteLine($"font {name} refused: {e.Message}");
            return 2;
        }
        var text = new StringBuilder();
        for (var c = 0x20; c < 0xFFFF && text.Length < 4000; c++)
            if (!char.IsSurrogate((char)c) && font.HasGlyph(c)) text.Append((char)c);
        var layout = new TextLayout(new GlyphAtlas(maxPages: 8));
        foreach (var size in new[] { 18f, 44f })
            foreach (var style in new[] { FontStyle.Normal, FontStyle.Bold })
                layout.Layout(text.ToString(), new TextSettings { Font = font, Size = size, Style = style, Width = 1600, Height = 4000 });
        Console.WriteLine($"font {name}: {text.Length} characters drawn, {layout.Atlas.GlyphCount} glyphs");
        return 0;
    }
}
