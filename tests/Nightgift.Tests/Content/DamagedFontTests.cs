/*
 * Damages single tables inside the game's own font files and checks how the program reacts. Damage
 * edits a copy in memory, DamagedInstall puts it in place of the real font, and a headless run
 * gives the exit code, trace and error output to compare. A damaged fallback font must leave one
 * warning in the trace and exit code 0, while the default font, `Latin.ttf`, must end the start
 * with code 2 and one error line. The undamaged fonts are also passed through FontTables.Damage,
 * so that the checks do not reject good files.
 */
using System.Buffers.Binary;
using Xunit;

namespace Nightgift.Tests.Content;

/// <summary>
/// A damaged font is found when it loads, before the rasteriser reads it: a fallback font is one warning and
/// its text falls back, the default font is one line at start and exit 2; a chapter in that language plays on.
/// </summary>
[Xunit.Collection(ProcessWide.Name)]
public class DamagedFontTests
{
    /// <summary>The font with one table zeroed, filled with random bytes, or with bits flipped here and there.</summary>
    internal static byte[] Damage(string file, string tag, string how, int seed = 1)
    {
        var b = DamagedInstall.Original("Fonts/" + file);
        // A font file begins with a 12-byte header whose big-endian 16-bit number at offset 4 is
        // the count of tables.
        var tables = BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(4));
        // The seed is fixed so that each run makes the same damage and a failure can be repeated.
        var r = new Random(seed);
        for (var i = 0; i < tables; i++)
        {
            // Table records of 16 bytes follow the header, so the third one (i = 2) starts at 12 +
            // 32 = 44.
            var at = 12 + i * 16;
            // Tags are four characters long, which is why `CFF ` must be given with its trailing
            // space.
            if (System.Text.Encoding.ASCII.GetString(b, at, 4) != tag) continue;
            // Within a record the table's offset is at 8 and its length at 12. The checksum at 4
            // is left as it was, even though the table's bytes change.
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at + 8));
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at + 12));
            var t = b.AsSpan(offset, length);
            switch (how)
            {
                case "zeroed": t.Clear(); break;
                case "random": r.NextBytes(t); break;
                // Forty times, one random bit of one random byte is inverted, so most of a large
                // table stays as it was.
                case "flipped": for (var k = 0; k < 40; k++) t[r.Next(length)] ^= (byte)(1 << r.Next(8)); break;
            }
            return b;
        }
        // A tag the font lacks is an error here, so a mistyped row cannot go on to test an
        // undamaged font.
        throw new ArgumentException($"{file} has no table '{tag}'");
    }

    /// <summary>
    /// Several texts stop early, as in `its glyph`, so they do not depend on which glyph the random
    /// bytes break. The Japanese-Bold row expects the bare file name without the `Resources/Fonts/`
    /// path.
    /// </summary>
    public static TheoryData<string, string, string, string> Damages() => new()
    {
        // font file, table, damage, what the one line says
        { "Chinese.otf", "CFF ", "random", "Font file Resources/Fonts/Chinese.otf is damaged (its CFF table" },
        { "Chinese.otf", "cmap", "zeroed", "Font file Resources/Fonts/Chinese.otf is damaged (its cmap table maps no characters)" },
        { "Arabic.ttf", "cmap", "zeroed", "Font file Resources/Fonts/Arabic.ttf is damaged (its cmap table maps no characters)" },
        { "Arabic.ttf", "glyf", "random", "Font file Resources/Fonts/Arabic.ttf is damaged (its glyph" },
        { "Thai.ttf", "loca", "random", "Font file Resources/Fonts/Thai.ttf is damaged (its glyph" },
        { "Thai.ttf", "glyf", "zeroed", "Font file Resources/Fonts/Thai.ttf is damaged (its glyphs draw nothing)" },
        { "Korean.otf", "head", "zeroed", "Font file Resources/Fonts/Korean.otf is damaged (its head table gives 0 units an em)" },
        { "Russian.ttf", "hhea", "zeroed", "Font file Resources/Fonts/Russian.ttf is damaged (its hhea table gives no metrics)" },
        { "Persian.ttf", "maxp", "zeroed", "Font file Resources/Fonts/Persian.ttf is damaged (it has no glyphs)" },
        { "Japanese-Bold.otf", "CFF ", "random", "Font file Japanese-Bold.otf is damaged (its CFF table" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_fallback_font_is_one_warning_at_start_and_the_game_runs(string file, string tag, string how, string says)
    {
        var install = new DamagedInstall(new Dictionary<string, byte[]?> { ["Fonts/" + file] = Damage(file, tag, how) });
        var (code, trace, err) = install.Run("--frames", "30");
        Assert.True(code == 0, $"exit {code}: {err}");
        // Single demands exactly one complaint, so a font that warned again each time its text was
        // drawn would fail here.
        var line = Assert.Single(DamagedInstall.Complaints(trace));
        Assert.Contains("warning " + says, line);
    }

    [Theory]
    [InlineData("glyf", "zeroed", "its glyphs draw nothing")]
    [InlineData("cmap", "zeroed", "its cmap table maps no characters")]
    [InlineData("glyf", "random", "its glyph")]
    [InlineData("loca", "random", "its glyph")]
    public void A_damaged_default_font_is_one_line_at_start_and_exit_2(string tag, string how, string says)
    {
        var install = new DamagedInstall(new Dictionary<string, byte[]?> { ["Fonts/Latin.ttf"] = Damage("Latin.ttf", tag, how) });
        // The trace is ignored because a failed start reports on standard error.
        var (code, _, err) = install.Run("--frames", "30");
        Assert.Equal(2, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("Resources/Fonts/Latin.ttf: the font file is damaged: " + says, line);
    }

    [Fact]
    public void Every_font_of_the_game_passes_its_checks()
    {
        // Damage returns null for a font it accepts; the file name is the message when it does
        // not.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Nightgift.Game.GameSetup.DefaultResourceRoot, "Fonts")).Where(f => f.EndsWith(".ttf") || f.EndsWith(".otf")))
            Assert.True(Nightgift.Engine.Text.FontTables.Damage(File.ReadAllBytes(file)) == null, file);
    }

    [Fact]
    public void A_chapter_in_the_language_of_a_damaged_font_is_played_to_its_end()
    {
        var install = new DamagedInstall(new Dictionary<string, byte[]?> { ["Fonts/Chinese.otf"] = Damage("Chinese.otf", "CFF ", "random") });
        // DamagedInstall only works out the settings path, so the folder has to be made before the
        // language can be written into it. Both must happen before the run, which reads the
        // setting at its start.
        Directory.CreateDirectory(install.Settings);
        File.WriteAllText(Path.Combine(install.Settings, "settings.json"), "{\"int\": {\"language\": 2}}");
        var (code, trace, err) = install.PlayChapter("Scene1", "Scene2");
        Assert.True(code == 0, $"exit {code}: {err} {trace.LastOrDefault()}");
        // Reaching the next scene shows that the chapter was played through, which the exit code
        // alone would not say.
        Assert.Contains(trace, l => l.EndsWith(" scene Scene2"));
        Assert.Contains("Chinese.otf is damaged", Assert.Single(DamagedInstall.Complaints(trace)));
    }
}
