using Nightgift.Engine.Audio;
using Nightgift.Engine.Content;
using Nightgift.Engine.Hosting;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Nightgift.Engine.Core;
using Nightgift.Game;
using Nightgift.Benchmarks.Rendering;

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
        var engine = GameEngine.Create(new EngineOptions { ResourceRoot = GameSetup.DefaultResourceRoot });
        GameSetup.Configure(engine);
        engine.Audio.Recording = false;
        return engine;
    }
}

/// <summary>
/// Every scene drawn in the window under Xvfb without vsync, in rounds: the game, its floor (--floor:
/// the same culled draws through the same images and passes, in raylib's default shader), and the
/// bare raylib loop of 200 cubes (refloop, beside the repository in ../shared/refloop, or --refloop DIR),
/// each in a run of its own, one after another, so all three meet the same load. Figures are the
/// medians over the rounds: frame time, processor time a frame (every thread of the process), draws
/// and triangles, and the ratios to the loop of the same round (both windows 1280x720). `--antialiasing 0|1` writes that setting (0 off, 1 four samples, the default). `--game FILE`
/// measures another build. The runs have no advertisements.
/// </summary>
public sealed class HouseDrawBenchmark : IBenchmark
{
    public string Name => "house-draw";

    private const double GoalLoop = 2.5;
    private const double GoalCpu = 3.0;
    private const int Seconds = 10;
    private const int Rounds = 3;
    private const int LoopFrames = 600;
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

    private static string? Option(string name)
    {
        var args = Environment.GetCommandLineArgs();
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    private sealed record Figures(double Ms, double Cpu, int Draws, int Triangles);

    public void Run()
    {
        if (!OnPath("xvfb-run") || !OnPath("bash"))
        {
            Console.WriteLine("house-draw: skipped (xvfb-run is not installed)");
            return;
        }
        var own = Path.Combine(AppContext.BaseDirectory, "Nightgift");
        var game = Option("--game") is { } g ? Path.GetFullPath(g) : own;
        const string size = "1280x720";
        var aa = Option("--antialiasing");
        var loop = RefLoop.Build(Option("--refloop"));
        if (loop == null) return;
        Console.WriteLine($"house-draw: {Rounds} rounds of {Seconds} s a scene at {size}, antialiasing {aa ?? "as stored (default 4x)"}; game {game}");
        Console.WriteLine("| scene | draws | triangles | frame ms | cpu ms/frame | floor ms | loop ms | loop cpu ms | frame ÷ loop | cpu ÷ loop cpu | frame ÷ floor |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|");
        var rows = new List<(string Scene, double Ratio, double CpuRatio)>();
        foreach (var scene in Chosen())
        {
            var runs = new List<(Figures Game, Figures Floor, (double Ms, double Cpu) Loop)>();
            for (var i = 0; i < Rounds; i++)
            {
                var a = Measure(game, scene, null, size, aa);
                var f = Measure(own, scene, "--floor", size, aa);
                var l = RefLoop.Measure(loop, size, LoopFrames);
                if (a != null && f != null && l != null) runs.Add((a, f, l.Value));
            }
            if (runs.Count == 0) { Console.WriteLine($"| {scene} | no figure | | | | | | | | | |"); continue; }
            double Med(Func<(Figures Game, Figures Floor, (double Ms, double Cpu) Loop), double> pick) => runs.Select(pick).Order().ElementAt(runs.Count / 2);
            var ratio = Med(r => r.Game.Ms / r.Loop.Ms);
            var cpuRatio = Med(r => r.Game.Cpu / r.Loop.Cpu);
            rows.Add((scene, ratio, cpuRatio));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {scene} | {Med(r => r.Game.Draws):0} | {Med(r => r.Game.Triangles):0} | {Med(r => r.Game.Ms):0.00} | {Med(r => r.Game.Cpu):0.0} | {Med(r => r.Floor.Ms):0.00} | {Med(r => r.Loop.Ms):0.00} | {Med(r => r.Loop.Cpu):0.0} | {ratio:0.00} | {cpuRatio:0.00} | {Med(r => r.Game.Ms / r.Floor.Ms):0.00} |"));
        }
        foreach (var (scene, ratio, cpuRatio) in rows)
        {
            Bench.Report($"house-draw {scene} frame", string.Create(CultureInfo.InvariantCulture, $"{ratio:0.00}x the 200-cube loop"), $"<= {GoalLoop}x", ratio <= GoalLoop);
            Bench.Report($"house-draw {scene} cpu", string.Create(CultureInfo.InvariantCulture, $"{cpuRatio:0.00}x the loop's processor time a frame"), $"<= {GoalCpu}x", cpuRatio <= GoalCpu);
        }
    }

    /// <summary>One run's median frame, as the game draws it (with its advertisements off).</summary>
    internal static double? Median(string scene, int seconds = Seconds) =>
        Measure(Path.Combine(AppContext.BaseDirectory, "Nightgift"), scene, null, "1280x720", null, seconds)?.Ms;

    private static Figures? Measure(string game, string scene, string? floor, string size, string? antialiasing, int seconds = Seconds)
    {
        var settings = Directory.CreateTempSubdirectory("nightgift-bench-").FullName;
        // The simulated advertisement card is the platform's, drawn over the scene by the interface;
        // without it every run measures the scene itself.
        var services = Path.Combine(settings, "services.yaml");
        File.WriteAllText(services, "ads: { fill: 0 }\n");
        if (antialiasing != null) File.WriteAllText(Path.Combine(settings, "settings.json"), $"{{ \"int\": {{ \"antialiasing\": {int.Parse(antialiasing, CultureInfo.InvariantCulture)} }} }}\n");
        var args = new List<string> { "-a", "-s", $"-screen 0 {size}x24", game, "--scene", scene, "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
            "--no-vsync", "--stats", "--settings-dir", settings, "--services", services };
        if (floor != null) args.Add(floor);
        var (exit, output) = Bench.RunProcess("xvfb-run", args, Path.GetDirectoryName(game)!);
        Directory.Delete(settings, true);
        var m = Regex.Match(output, @"stats frames=(\d+) median_ms=([0-9.]+)");
        var d = Regex.Match(output, @"stats cpu_ms=([0-9.]+) draws=(\d+) triangles=(\d+)");
        if (!m.Success || !d.Success)
        {
            Console.WriteLine($"house-draw {scene} {floor}: no stats line (exit {exit})");
            return null;
        }
        double F(Group x) => double.Parse(x.Value, CultureInfo.InvariantCulture);
        // A floor run keeps its frames apart from the game's.
        var ms = floor != null && Regex.Match(output, @"floor_median_ms=([0-9.]+)") is { Success: true } fm ? F(fm.Groups[1]) : F(m.Groups[2]);
        return new Figures(ms, F(d.Groups[1]), (int)F(d.Groups[2]), (int)F(d.Groups[3]));
    }

    internal static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Any(dir => File.Exists(Path.Combine(dir, program)));
}
