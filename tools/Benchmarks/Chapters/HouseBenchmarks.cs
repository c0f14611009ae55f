using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Nightgift.Engine.Core;
using Nightgift.Game;

namespace Nightgift.Benchmarks.Chapters;

/// <summary>
/// Loading the first chapter's scene (the house, the rig, the family and both cutscenes), up to and
/// including its first frame. First: as a player meets it, in a process of its own that has shown the
/// menu for two seconds (code not yet compiled, content read ahead while the menu showed). Warm: the
/// same engine loading it again, as a second play from the menu does.
/// </summary>
public sealed class HouseLoadBenchmark : IBenchmark
{
    public string Name => "house-load";

    private const double GoalMs = 150;

    public void Run()
    {
        var first = Enumerable.Range(0, 7).Select(_ => FirstLoad.InChildProcess("Scene1", null)).Order().ToArray();
        var firstMs = first[first.Length / 2];
        Bench.Report("house-load Scene1 first load after the menu (own process)", $"{firstMs:0.0} ms median, worst {first[^1]:0.0} ms", $"<= {GoalMs} ms", firstMs <= GoalMs);

        foreach (var scene in new[] { "Scene1", "HouseTour" })
        {
            var warm = Fresh();
            var warmMs = Bench.MedianMs(() =>
            {
                warm.Scenes.LoadNow(scene);
                warm.Step(1f / 60f);
            }, samples: 31, warmup: 3);
            Bench.Report($"house-load {scene} warm (loaded again)", $"{warmMs:0.0} ms median", $"<= {GoalMs} ms", warmMs <= GoalMs);
        }
    }

    internal static GameEngine Fresh()
    {
        var engine = new GameEngine(new EngineOptions { ResourceRoot = GameSetup.DefaultResourceRoot });
        GameSetup.Configure(engine);
        engine.Audio.Recording = false;
        return engine;
    }
}

/// <summary>
/// Every world scene drawn in the window at 1280x720 under Xvfb, without vsync, against its floor: the
/// same scene, the same meshes, drawn with raylib's default shader and nothing else. The game draws its
/// floor every other frame (--beside-floor), so both figures come from one run under the same load;
/// each is the median over the rounds of the runs' median frames. `--game FILE` measures another build
/// of the game instead, in runs of its own taking turns with this build's floor (--floor). The runs have
/// no advertisements.
/// </summary>
public sealed class HouseDrawBenchmark : IBenchmark
{
    public string Name => "house-draw";

    private const double GoalRatio = 2.0;
    private const int Seconds = 15;
    private const int Rounds = 3;
    private static readonly string[] Scenes =
    {
        "Splash", "Main", "Scene1", "Scene2", "Scene3", "Scene4", "Scene5", "Scene6", "Scene7", "Scene8", "Scene9",
        "Scene10", "HouseTour", "Sandbox", "TextTour", "ReadablesTest", "CountdownTest",
    };
    // a name on the command line after the benchmark's own measures only those scenes
    private static IEnumerable<string> Chosen()
    {
        var asked = Environment.GetCommandLineArgs().Where(a => Scenes.Contains(a)).ToList();
        return asked.Count > 0 ? asked : Scenes;
    }

    public void Run()
    {
        if (!OnPath("xvfb-run"))
        {
            Console.WriteLine("house-draw: skipped (xvfb-run is not installed)");
            return;
        }
        var own = Path.Combine(AppContext.BaseDirectory, "Nightgift");
        var args = Environment.GetCommandLineArgs();
        var at = Array.IndexOf(args, "--game");
        var game = at >= 0 && at + 1 < args.Length ? Path.GetFullPath(args[at + 1]) : own;
        Console.WriteLine($"house-draw: {Rounds} rounds of {Seconds} s a scene; game {game}");
        Console.WriteLine("| scene | median ms | floor ms | ratio |");
        Console.WriteLine("|---|---|---|---|");
        var rows = new List<(string Scene, double Ms, double Floor)>();
        foreach (var scene in Chosen())
        {
            var ms = new List<double>();
            var floor = new List<double>();
            for (var i = 0; i < Rounds; i++)
            {
                if (game == own)
                {
                    if (Median(own, scene, "--beside-floor") is not { } both) continue;
                    ms.Add(both.Ms);
                    floor.Add(both.Floor!.Value);
                    continue;
                }
                if (Median(game, scene, null) is { } a) ms.Add(a.Ms);
                if (Median(own, scene, "--floor") is { Floor: { } b }) floor.Add(b);
            }
            if (ms.Count == 0 || floor.Count == 0) { Console.WriteLine($"| {scene} | no figure | | |"); continue; }
            var m = ms.Order().ElementAt(ms.Count / 2);
            var f = floor.Order().ElementAt(floor.Count / 2);
            rows.Add((scene, m, f));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {scene} | {m:0.00} | {f:0.00} | {m / f:0.00} |"));
        }
        foreach (var (scene, m, f) in rows)
            Bench.Report($"house-draw {scene}", string.Create(CultureInfo.InvariantCulture, $"{m:0.00} ms median frame, {m / f:0.00}x its floor of {f:0.00} ms"),
                $"<= {GoalRatio}x", m / f <= GoalRatio);
    }

    /// <summary>One run's median frame, as the game draws it (with its advertisements off).</summary>
    internal static double? Median(string scene, int seconds = Seconds) =>
        Median(Path.Combine(AppContext.BaseDirectory, "Nightgift"), scene, null, seconds)?.Ms;

    private static (double Ms, double? Floor)? Median(string game, string scene, string? floor, int seconds = Seconds)
    {
        var settings = Directory.CreateTempSubdirectory("nightgift-bench-").FullName;
        // The simulated advertisement card is the platform's, drawn over the scene by the interface;
        // without it every run measures the scene itself.
        var services = Path.Combine(settings, "services.yaml");
        File.WriteAllText(services, "ads: { fill: 0 }\n");
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetDirectoryName(game)!,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", game, "--scene", scene, "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
                     "--no-vsync", "--stats", "--settings-dir", settings, "--services", services })
            psi.ArgumentList.Add(a);
        if (floor != null) psi.ArgumentList.Add(floor);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = errors.Result;
        Directory.Delete(settings, true);
        var m = Regex.Match(output, @"stats frames=(\d+) median_ms=([0-9.]+)");
        if (!m.Success)
        {
            Console.WriteLine($"house-draw {scene} {floor}: no stats line (exit {p.ExitCode})");
            return null;
        }
        var f = Regex.Match(output, @"floor_median_ms=([0-9.]+)");
        return (double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
            f.Success ? double.Parse(f.Groups[1].Value, CultureInfo.InvariantCulture) : null);
    }

    internal static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Any(dir => File.Exists(Path.Combine(dir, program)));
}
