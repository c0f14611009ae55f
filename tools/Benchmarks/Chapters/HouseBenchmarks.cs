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
/// Every scene drawn in the window under Xvfb without vsync, in rounds, at 1280x720 and 1920x1080: the
/// game with four samples a pixel (the default) and without, its floor (--floor: the same culled draws
/// through the same images and passes, in raylib's default shader), and the bare loop of 200 cubes with and
/// without four samples. At 1280x720 the loop is ../shared/refloop (beside the repository, or --refloop DIR);
/// that loop only opens 1280x720, so the same loop built here (<see cref="CubeLoop"/>) runs at every size, is
/// shown to match the shared one at 1280x720, and is the loop at 1920x1080. Every run is a process of its
/// own, one after another, so all meet the same load. Figures are medians over the rounds: frame time,
/// processor time a frame (every thread of the process), draws and triangles, and the ratios to the loop
/// of the same round, the game at 4x against the loop with samples and the game without against the loop
/// without. `--sizes 1280x720,1920x1080`, `--rounds N`, `--seconds S`, `--loop-frames N` and scene names narrow a run;
/// `--game FILE` measures another build. The runs have no advertisements.
/// </summary>
public sealed class HouseDrawBenchmark : IBenchmark
{
    public string Name => "house-draw";

    private const double GoalLoop = 2.5;
    private const double GoalCpu = 3.0;
    private const double FrameGoalMs = 1000.0 / 60.0;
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

    private static int IntOption(string name, int fallback) =>
        Option(name) is { } v ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;

    private sealed record Figures(double Ms, double Cpu, int Draws, int Triangles);

    /// <summary>One round of one scene at one size; the shared loop only at 1280x720.</summary>
    private sealed record Round(Figures Game, Figures Off, Figures Floor, (double Ms, double Cpu) Loop, (double Ms, double Cpu) LoopMsaa,
        (double Ms, double Cpu)? Shared, (double Ms, double Cpu)? SharedMsaa);

    public void Run()
    {
        if (!OnPath("xvfb-run") || !OnPath("bash"))
        {
            Console.WriteLine("house-draw: skipped (xvfb-run is not installed)");
            return;
        }
        var own = Path.Combine(AppContext.BaseDirectory, "Nightgift");
        var game = Option("--game") is { } g ? Path.GetFullPath(g) : own;
        var sizes = (Option("--sizes") ?? "1280x720,1920x1080").Split(',', StringSplitOptions.RemoveEmptyEntries);
        var rounds = IntOption("--rounds", Rounds);
        var seconds = IntOption("--seconds", Seconds);
        var loopFrames = IntOption("--loop-frames", LoopFrames);
        var shared = sizes.Contains(SharedSize) ? RefLoop.Build(Option("--refloop")) : null;
        var goals = new List<(string Name, string Figure, string Goal, bool Met)>();
        foreach (var size in sizes)
        {
            Console.WriteLine($"house-draw: {rounds} rounds of {seconds} s a scene at {size}; game {game}");
            Console.WriteLine(size == SharedSize && shared != null
                ? "loop: ../shared/refloop, 200 cubes (the loop built here beside it, to show they match)"
                : "loop: the loop built here, 200 cubes (the shared one opens only 1280x720)");
            Console.WriteLine("| scene | draws | triangles | 4x ms | 4x cpu ms | off ms | off cpu ms | floor ms | loop ms | loop msaa ms | 4x ÷ loop msaa | off ÷ loop | 4x cpu ÷ loop msaa cpu | off cpu ÷ loop cpu | 4x ÷ floor | 60 fps 4x / off |");
            Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
            var ownAgainstShared = new List<(double Plain, double Msaa)>();
            foreach (var scene in Chosen())
            {
                var runs = new List<Round>();
                for (var i = 0; i < rounds; i++)
                {
                    var a = Measure(game, scene, null, size, "1", seconds);
                    var o = Measure(game, scene, null, size, "0", seconds);
                    var f = Measure(own, scene, "--floor", size, "1", seconds);
                    var l = CubeLoop.Measure(size, loopFrames, msaa: false);
                    var lm = CubeLoop.Measure(size, loopFrames, msaa: true);
                    var r = size == SharedSize && shared != null ? RefLoop.Measure(shared, size, loopFrames) : null;
                    var rm = size == SharedSize && shared != null ? RefLoop.Measure(shared, size, loopFrames, msaa: true) : null;
                    if (a != null && o != null && f != null && l != null && lm != null) runs.Add(new Round(a, o, f, l.Value, lm.Value, r, rm));
                    if (l != null && lm != null && r != null && rm != null) ownAgainstShared.Add((l.Value.Ms / r.Value.Ms, lm.Value.Ms / rm.Value.Ms));
                }
                if (runs.Count == 0) { Console.WriteLine($"| {scene} | no figure |"); continue; }
                double Med(Func<Round, double> pick) => runs.Select(pick).Order().ElementAt(runs.Count / 2);
                // The loop of the round: the shared one where it ran, else the one built here.
                (double Ms, double Cpu) Plain(Round r) => r.Shared ?? r.Loop;
                (double Ms, double Cpu) Msaa(Round r) => r.SharedMsaa ?? r.LoopMsaa;
                var ratio = Med(r => r.Game.Ms / Msaa(r).Ms);
                var offRatio = Med(r => r.Off.Ms / Plain(r).Ms);
                var cpuRatio = Med(r => r.Game.Cpu / Msaa(r).Cpu);
                var offCpuRatio = Med(r => r.Off.Cpu / Plain(r).Cpu);
                var ms = Med(r => r.Game.Ms);
                var offMs = Med(r => r.Off.Ms);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {scene} | {Med(r => r.Game.Draws):0} | {Med(r => r.Game.Triangles):0} | {ms:0.00} | {Med(r => r.Game.Cpu):0.0} | {offMs:0.00} | {Med(r => r.Off.Cpu):0.0} | {Med(r => r.Floor.Ms):0.00} | {Med(r => Plain(r).Ms):0.00} | {Med(r => Msaa(r).Ms):0.00} | {ratio:0.00} | {offRatio:0.00} | {cpuRatio:0.00} | {offCpuRatio:0.00} | {Med(r => r.Game.Ms / r.Floor.Ms):0.00} | {(ms <= FrameGoalMs ? "yes" : "no")} / {(offMs <= FrameGoalMs ? "yes" : "no")} |"));
                var at = $"house-draw {scene} {size}";
                goals.Add(($"{at} frame, 4x", string.Create(CultureInfo.InvariantCulture, $"{ratio:0.00}x the 200-cube loop with samples"), $"<= {GoalLoop}x", ratio <= GoalLoop));
                goals.Add(($"{at} frame, off", string.Create(CultureInfo.InvariantCulture, $"{offRatio:0.00}x the 200-cube loop"), $"<= {GoalLoop}x", offRatio <= GoalLoop));
                goals.Add(($"{at} cpu, 4x", string.Create(CultureInfo.InvariantCulture, $"{cpuRatio:0.00}x the loop's processor time a frame"), $"<= {GoalCpu}x", cpuRatio <= GoalCpu));
                goals.Add(($"{at} 60 fps, 4x", string.Create(CultureInfo.InvariantCulture, $"{ms:0.00} ms median"), $"<= {FrameGoalMs:0.0} ms", ms <= FrameGoalMs));
                goals.Add(($"{at} 60 fps, off", string.Create(CultureInfo.InvariantCulture, $"{offMs:0.00} ms median"), $"<= {FrameGoalMs:0.0} ms", offMs <= FrameGoalMs));
            }
            if (ownAgainstShared.Count > 0)
            {
                static string Spread(IEnumerable<double> v)
                {
                    var a = v.Order().ToArray();
                    return string.Create(CultureInfo.InvariantCulture, $"{a[0]:0.00} / {a[a.Length / 2]:0.00} / {a[^1]:0.00}");
                }
                Console.WriteLine($"loop built here ÷ ../shared/refloop at {size}, each round (min / median / max): {Spread(ownAgainstShared.Select(x => x.Plain))} plain, {Spread(ownAgainstShared.Select(x => x.Msaa))} with samples");
            }
        }
        foreach (var (name, figure, goal, met) in goals) Bench.Report(name, figure, goal, met);
    }

    private const string SharedSize = "1280x720";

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
        // The window as if left at the screen's whole size, so it opens at the size measured.
        var wh = size.Split('x');
        var aa = antialiasing != null ? $"\"antialiasing\": {int.Parse(antialiasing, CultureInfo.InvariantCulture)}, " : "";
        File.WriteAllText(Path.Combine(settings, "settings.json"),
            $"{{ \"int\": {{ {aa}\"windowX\": 0, \"windowY\": 0, \"windowWidth\": {wh[0]}, \"windowHeight\": {wh[1]} }} }}\n");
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
