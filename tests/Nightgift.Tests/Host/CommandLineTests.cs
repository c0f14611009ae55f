/*
 * Runs the launcher inside the test process with good and bad arguments, and checks the exit code,
 * both console streams and the files left behind. Most tests go through one helper that insists on
 * a clean parse, captures the output and restores the console; the test of unknown options calls
 * the parser alone. Each run gets a temporary settings folder, and those meant to reach another
 * scene also get a services file without ads.
 */
using Nightgift.Desktop;
using Xunit;

namespace Nightgift.Tests.Host;

/// <summary>The program as a player or a script runs it, in-process and headless.</summary>
[Xunit.Collection(ProcessWide.Name)]
public class CommandLineTests
{
    /// <summary>
    /// The arguments must parse, so an exit code of 2 from here comes from the launcher and not
    /// from the parser. Both writers are read once the run is over.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var cl = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        var o = new StringWriter();
        var e = new StringWriter();
        Console.SetOut(o);
        Console.SetError(e);
        try { return (Launcher.Run(cl), o.ToString(), e.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }

    private static string TempDir() => Directory.CreateTempSubdirectory("nightgift-cli-").FullName;

    // An advertisement holds the game until someone closes it; these runs are about the program, not the ads.
    private static readonly string NoAds = Services.AdsHarness.ServicesFile(fill: 0);

    [Fact]
    public void Headless_run_reaches_the_menu_at_six_seconds_and_traces_it()
    {
        var (code, output, _) = Run("--headless", "--until-scene", "Main", "--services", NoAds, "--settings-dir", TempDir());
        Assert.Equal(0, code);
        // The harness's services file has an adapter state out of range, which is warned about first.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("0.000 warning Services settings", StringComparison.Ordinal)).ToArray();
        Assert.Equal("0.000 scene Splash", lines[0]);
        // Accepts 6.000 to 6.099 s. Being the last line, it also shows that nothing is traced
        // after the scene that ends the run.
        Assert.Matches(@"^6\.0\d\d scene Main$", lines[^1]);
    }

    [Fact]
    public void Scripted_taps_and_event_traces_follow_the_wiring()
    {
        var dir = TempDir();
        var script = Path.Combine(dir, "play.txt");
        File.WriteAllText(script, "# press Play once the menu is up\n0.5 tap Play\n");
        var log = Path.Combine(dir, "trace.txt");
        var (code, output, _) = Run("--headless", "--scene", "Main", "--until-scene", "Scene1", "--input", script,
            "--trace-events", "--log", log, "--services", NoAds, "--settings-dir", dir, "--stats");
        Assert.Equal(0, code);
        var trace = File.ReadAllLines(log);
        Assert.Contains(trace, l => l.EndsWith(" event Canvas/MainMenu/Play Main.Play") || l.Contains("event Menu Main.Play"));
        // The tap is at 0.5 s and the scene arrives at about 3.0 s, so some 2.5 s lie between Play
        // and Scene1.
        Assert.Matches(@"^3\.0\d\d scene Scene1$", trace[^1]);
        // With --log the trace goes to the file, while the figures still go to standard output as
        // its last line. Splitting at the line feed alone can leave a carriage return, which the
        // pattern allows.
        Assert.Matches(@"^stats frames=\d+ median_ms=[\d.]+ p99_ms=[\d.]+ alloc_per_frame=\d+ alloc_frames=\d+ alloc_late_per_frame=\d+\r?$", output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1]);
    }

    [Theory]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--input", "/no/such/file")]
    public void Bad_arguments_say_so_and_exit_2(string option, string value)
    {
        // Both values pass the parser: that the scene or the file does not exist is found out by
        // the launcher.
        var (code, _, err) = Run("--headless", option, value, "--settings-dir", TempDir());
        Assert.Equal(2, code);
        Assert.Contains(value, err);
        Assert.DoesNotContain("   at ", err);
    }

    [Fact]
    public void Unknown_options_are_refused()
    {
        CommandLine.Parse(new[] { "--speed", "9" }, out var error);
        Assert.Contains("--speed", error);
        CommandLine.Parse(new[] { "--seconds", "soon" }, out error);
        Assert.Contains("soon", error);
    }

    [Fact]
    public void Broken_content_stops_with_one_line_naming_file_and_line()
    {
        var res = TempDir();
        Directory.CreateDirectory(Path.Combine(res, "Scenes"));
        // The bracket of the position is never closed, so reading the YAML fails.
        File.WriteAllText(Path.Combine(res, "Scenes", "Splash.yaml"), "objects:\n  - name: Cam\n    position: [0, 1\n");
        var (code, _, err) = Run("--headless", "--resources", res, "--settings-dir", TempDir());
        Assert.Equal(2, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        // The message names the file from Resources/ on, although the folder given here is a
        // temporary one with another name.
        Assert.Contains("Resources/Scenes/Splash.yaml:", lines[0]);
        Assert.DoesNotContain("   at ", err);
    }

    [Fact]
    public void A_damaged_settings_file_is_set_aside_and_the_game_starts()
    {
        var dir = TempDir();
        File.WriteAllText(Path.Combine(dir, "settings.json"), "\u0000\u0001garbage");
        var (code, output, _) = Run("--headless", "--until-scene", "Main", "--services", NoAds, "--settings-dir", dir);
        Assert.Equal(0, code);
        Assert.Contains("warning Settings file", output);
        // The bad file is kept under a new name whose ending varies, hence the wildcard.
        Assert.Single(Directory.GetFiles(dir, "settings.json.damaged-*"));
    }
}
