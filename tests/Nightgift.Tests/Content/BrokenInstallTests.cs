using Nightgift.Desktop;
using Nightgift.Engine.Content;
using Nightgift.Engine.Hosting;
using Nightgift.Engine.Resources;
using Nightgift.Engine.Text;
using Nightgift.Game;
using Nightgift.Tests.Engine;
using Xunit;

namespace Nightgift.Tests.Content;

/// <summary>Damaged fonts and content that names what is not installed: one line at start, or a warning and a fallback.</summary>
[Xunit.Collection(ProcessWide.Name)]
public class BrokenInstallTests
{
    private static readonly string GameFonts = Path.Combine(GameSetup.DefaultResourceRoot, "Fonts");

    private static byte[] Damaged(string how, string font)
    {
        var good = File.ReadAllBytes(Path.Combine(GameFonts, font));
        return how switch
        {
            "empty" => Array.Empty<byte>(),
            "truncated" => good[..(good.Length / 3)],
            "corrupt" => good.Select((b, i) => (byte)(b ^ (i * 37 + 11))).ToArray(),
            _ => good,
        };
    }

    private static (int Code, string Out, string Err) Run(string resources)
    {
        var cl = CommandLine.Parse(new[] { "--headless", "--frames", "2", "--resources", resources, "--settings-dir", Directory.CreateTempSubdirectory("nightgift-").FullName }, out _);
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try { return (Launcher.Run(cl), o.ToString(), e.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }

    private const string Splash = "objects:\n  - name: Camera\n    components:\n      - Camera\n";

    public static TheoryData<string, string, string> BrokenInstalls() => new()
    {
        // a file of the install, its text, what the one line says
        { "Scenes/Splash.yaml", "objects:\n  - name: B\n    rect: { anchor: center }\n    components:\n      - Image\n      - Button: { onClick: [{ target: B, component: CountDownAds, method: StartCountDown, arg: Nowhere }] }\n",
          "Resources/Scenes/Splash.yaml:6: names 'Nowhere', but there is no Resources/Scenes/Nowhere.yaml" },
        { "Prefabs/Exit.yaml", "name: Exit\ncomponents:\n  - ScenePlaceholder: { returnScene: Gone }\n",
          "Resources/Prefabs/Exit.yaml:3: names 'Gone', but there is no Resources/Scenes/Gone.yaml" },
        { "Timeline/Intro.yaml", "scene: Lost\nlength: 1\n", "Resources/Timeline/Intro.yaml:1: names 'Lost', but there is no Resources/Scenes/Lost.yaml" },
        { "Timeline/Outro.yaml", "scene: Splash\nsignals:\n  - time: 1\n    listeners:\n      - { target: M, component: Manager1, method: PlayCutscene, arg: Epilogue }\n",
          "Resources/Timeline/Outro.yaml:5: names 'Epilogue', but there is no Resources/Timeline/Epilogue.yaml" },
        { "Fonts/Latin.ttf", "", "Resources/Fonts/Latin.ttf: the font file is damaged: the file is empty" },
    };

    [Theory]
    [MemberData(nameof(BrokenInstalls))]
    public void A_broken_install_is_one_line_at_start_and_exit_2(string file, string text, string expected)
    {
        var res = Directory.CreateTempSubdirectory("nightgift-install-").FullName;
        Directory.CreateDirectory(Path.Combine(res, "Scenes"));
        File.WriteAllText(Path.Combine(res, "Scenes", "Splash.yaml"), Splash);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(res, file))!);
        File.WriteAllText(Path.Combine(res, file), text);
        var (code, _, err) = Run(res);
        Assert.Equal(2, code);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(expected, line);
    }

    [Fact]
    public void The_game_names_nothing_it_does_not_have()
    {
        var g = new TestGame();
        Assert.Empty(ContentNames.Missing(g.Engine.Resources).Select(e => e.Message));
    }

    [Theory]
    [InlineData("empty", "Arabic.ttf", "Fonts/Arabic", "Font file Resources/Fonts/Arabic.ttf is damaged (the file is empty); its text is drawn in the default font.")]
    [InlineData("truncated", "Arabic.ttf", "Fonts/Arabic", "Font file Resources/Fonts/Arabic.ttf is damaged (the file is cut short")]
    [InlineData("corrupt", "Korean.otf", "Fonts/Korean", "Font file Resources/Fonts/Korean.otf is damaged (the file is not a TrueType or OpenType font)")]
    [InlineData("truncated", "Thai-Bold.ttf", "Fonts/Thai", "Font file Thai-Bold.ttf is damaged (the file is cut short")]
    [InlineData("missing", "Thai-Bold.ttf", "Fonts/Thai", "Font Thai has no bold face (Thai-Bold.ttf); bold text is drawn heavier from the regular one.")]
    public void A_damaged_font_warns_once_and_its_text_falls_back(string how, string damagedFile, string font, string warning)
    {
        using var f = new EngineFixture();
        var regular = font["Fonts/".Length..];
        foreach (var name in new[] { regular, regular + "-Bold" })
            foreach (var ext in new[] { ".ttf", ".otf" })
                if (File.Exists(Path.Combine(GameFonts, name + ext)))
                {
                    var target = Path.Combine(f.Root, "Fonts", name + ext);
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    if (name + ext != damagedFile) File.Copy(Path.Combine(GameFonts, name + ext), target);
                    else if (how != "missing") File.WriteAllBytes(target, Damaged(how, damagedFile));
                }
        f.Write("Scenes/Page.yaml", $"objects:\n  - name: Page\n    rect: {{ anchor: center }}\n    components:\n      - Label: {{ text: \"ทดสอบ\", font: {font}, bold: true }}\n");
        f.Engine.Scenes.LoadNow("Page");
        f.Engine.Resources.Load<FontAsset>(font);
        var warnings = f.Engine.Log.Entries.Where(e => e.Kind == "warning").Select(e => e.Text).ToList();
        Assert.Contains(warnings, w => w.StartsWith(warning, StringComparison.Ordinal));
        Assert.Single(warnings);
        var label = f.Engine.World.FindActiveByName("Page")!.GetComponent<Nightgift.Engine.UI.Label>()!;
        var regularDamaged = damagedFile.StartsWith(regular + ".", StringComparison.Ordinal);
        Assert.Equal(regularDamaged, label.font == null);
    }
}
