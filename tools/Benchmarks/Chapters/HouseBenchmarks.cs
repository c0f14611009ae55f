using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Nightgift.Engine.Core;
using Nightgift.Game;

namespace Nightgift.Benchmarks.Chapters;

/// <summary>
/// Loading the first chapter's scene (the house, the rig, the family and both cutscenes), up to and
/// including its first frame. Cold: a fresh engine, so every content file is read and built. Warm: the
/// same engine loading it again, its templates and timelines already cached, as a second play from the
/// menu does.
/// </summary>
public sealed class HouseLoadBenchmark : IBenchmark
{
    public string Name => "house-load";

    private const double GoalMs = 150;

    public void Run()
    {
        foreach (var scene in new[] { "Scene1", "HouseTour" })
        {
            Fresh().Scenes.LoadNow(scene); // JIT and the file cache, once
            var cold = Enumerable.Range(0, 15).Select(_ =>
            {
                var engine = Fresh();
                var t0 = Stopwatch.GetTimestamp();
                engine.Scenes.LoadNow(scene);
                engine.Step(1f / 60f);
                return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }).Order().ToArray();
            var coldMs = cold[cold.Length / 2];
            Bench.Report($"house-load {scene} cold (fresh engine, first frame)", $"{coldMs:0.0} ms median", $"<= {GoalMs} ms", coldMs <= GoalMs);

            var warm = Fresh();
            var warmMs = Bench.MedianMs(() =>
            {
                warm.Scenes.LoadNow(scene);
                warm.Step(1f / 60f);
            }, samples: 31, warmup: 3);
            Bench.Report($"house-load {scene} warm (loaded again)", $"{warmMs:0.0} ms median", $"<= {GoalMs} ms", warmMs <= GoalMs);
        }
    }

    private static GameEngine Fresh()
    {
        var engine = new GameEngine(new EngineOptions { ResourceRoot = GameSetup.DefaultResourceRoot });
        GameSetup.Configure(engine);
        engine.Audio.Recording = false;
        return engine;
    }
}

/// <summary>
/// The house drawn in the window at 1280x720 under Xvfb, without vsync: the median frame time of the
/// chapter's scene and of the house tour against the menu's plain backdrop, each from the game's own
/// --stats over the same stretch of play.
/// </summary>
public sealed class HouseDrawBenchmark : IBenchmark
{
    public string Name => "house-draw";

    private const double GoalRatio = 2.0;
    private const int Seconds = 20;

    public void Run()
    {
        if (!OnPath("xvfb-run"))
        {
            Console.WriteLine("house-draw: skipped (xvfb-run is not installed)");
            return;
        }
        var main = Median("Main");
        if (main == null) return;
        Console.WriteLine($"house-draw Main: {main:0.00} ms median frame");
        foreach (var scene in new[] { "Scene1", "HouseTour" })
        {
            var ms = Median(scene);
            if (ms == null) continue;
            var ratio = ms.Value / main.Value;
            Bench.Report($"house-draw {scene}", $"{ms:0.00} ms median frame, {ratio:0.00}x Main", $"<= {GoalRatio}x", ratio <= GoalRatio);
        }
    }

    private static double? Median(string scene)
    {
        var settings = Directory.CreateTempSubdirectory("nightgift-bench-").FullName;
        var game = Path.Combine(AppContext.BaseDirectory, "Nightgift");
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", game, "--scene", scene, "--seconds", Seconds.ToString(CultureInfo.InvariantCulture),
                     "--no-vsync", "--stats", "--settings-dir", settings })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = errors.Result;
        var m = Regex.Match(output, @"stats frames=(\d+) median_ms=([0-9.]+)");
        if (!m.Success)
        {
            Console.WriteLine($"house-draw {scene}: no stats line (exit {p.ExitCode})");
            return null;
        }
        return double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Any(dir => File.Exists(Path.Combine(dir, program)));
}
