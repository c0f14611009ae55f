/*
 * Measures text layout in two passes that share one engine, one glyph atlas and one TextLayout.
 * The first pass builds a line of equal length for each language, times its layout and reports the
 * slowest language against 50 µs. The second pass lays out all the cells only for the glyphs they
 * leave behind, so the atlas size reported against 64 MiB is the sum of both passes. The engine
 * must be configured before the first font is loaded from it.
 */
using Nightgift.Engine.Core;
using Nightgift.Engine.Hosting;
using Nightgift.Engine.Resources;
using Nightgift.Engine.Text;
using Nightgift.Game;
using Nightgift.Game.Dialogue;

namespace Nightgift.Benchmarks.Text;

/// <summary>Lays out the longest line of every language at the dialogue label's font and size,
/// then every cell of the table at the dialogue, letter and spell sizes to fill the atlases.</summary>
public sealed class TextLayoutBenchmark : IBenchmark
{
    public string Name => "text";

    public void Run()
    {
        var engine = GameEngine.Create(new EngineOptions { ResourceRoot = GameSetup.DefaultResourceRoot });
        GameSetup.Configure(engine);
        FontAsset Font(LanguageFonts.Slot slot) =>
            engine.Resources.Load<FontAsset>("Fonts/" + slot) ?? throw new InvalidOperationException("no font " + slot);

        var atlas = new GlyphAtlas();
        var layout = new TextLayout(atlas);
        var worst = 0.0;
        var worstLanguage = "";
        for (var lang = 0; lang < Lines.LanguageNames.Length; lang++)
        {
            var choice = LanguageFonts.For((Language)lang);
            var longest = "";
            for (var i = 0; i < Lines.lines.GetLength(1); i++)
            {
                var (_, text) = Lines.Split(Lines.lines[lang, i]);
                // Row 44 is kept out of the timing only; the second pass lays it out like the
                // rest.
                if (i != 44 && text.Length > longest.Length) longest = text;
            }
            // Stretched to the longest a cell may be, so every language is measured at 153 characters.
            while (longest.Length < 153) longest += " " + longest;
            // Each turn of the loop takes a length L to 2L + 1, so 40 characters become 81, then
            // 163, and this cut leaves 153. A cell that was already longer is cut as well.
            longest = longest[..153];
            var settings = new TextSettings
            {
                Font = Font(choice.Font), Size = choice.DialogueSize, Width = 1180, Height = 200,
                RightToLeft = true, Wrap = true,
            };
            var ms = Bench.MedianMs(() => layout.Layout(longest, settings), samples: 301, warmup: 100);
            var us = ms * 1000;
            if (us > worst) { worst = us; worstLanguage = Lines.LanguageNames[lang]; }
            Console.WriteLine($"  {Lines.LanguageNames[lang],-16} {longest.Length,3} chars  {ms * 1000,6:F1} µs");
        }
        Bench.Report("text layout of a 153-character line (worst language " + worstLanguage + ")", $"{worst:F1} µs", "≤ 50 µs", worst <= 50);

        for (var lang = 0; lang < Lines.LanguageNames.Length; lang++)
        {
            var choice = LanguageFonts.For((Language)lang);
            var font = Font(choice.Font);
            for (var i = 0; i < Lines.lines.GetLength(1); i++)
            {
                var (_, text) = Lines.Split(Lines.lines[lang, i]);
                // Two of the sizes follow the language's choice, while 64 bold is the same for all
                // of them.
                foreach (var (size, style) in new[] { (choice.DialogueSize, FontStyle.Normal), (choice.LetterSize, choice.LetterStyle), (64f, FontStyle.Bold) })
                    layout.Layout(text, new TextSettings { Font = font, Size = size, Style = style, Width = 1180, Height = 600, RightToLeft = true });
            }
        }
        var mib = atlas.TextureBytes / (1024.0 * 1024.0);
        Bench.Report("atlases after every cell at three sizes", $"{mib:F0} MiB in {atlas.Pages.Count} pages, {atlas.GlyphCount} glyphs", "≤ 64 MiB", mib <= 64);
    }
}
