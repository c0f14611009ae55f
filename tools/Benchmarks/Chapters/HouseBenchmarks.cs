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
        var first = Enumerable.Range(0, 7).Select(_ => FirstLoadInChildProcess()).Order().ToArray();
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

    private static double FirstLoadInChildProcess()
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!, "house-first-load") { RedirectStandardOutput = true };
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = Regex.Match(output, @"first-load-ms=([0-9.]+)");
        if (!m.Success) throw new InvalidOperationException("the child run printed no figure: " + output);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    internal static GameEngine Fresh()
    {
        var engine = new GameEngine(new EngineOptions { ResourceRoot = GameSetup.DefaultResourceRoot });
        GameSetup.Configure(engine);
        engine.Audio.Recording = false;
        return engine;
    }
}

/// <summary>One first load of the chapter in this process; run by <see cref="HouseLoadBenchmark"/> in a child process.</summary>
public sealed class HouseFirstLoad : IBenchmark
{
    public string Name => "house-first-load";

    public void Run()
    {
        var engine = HouseLoadBenchmark.Fresh();
        engine.Scenes.LoadNow("Main");
        for (var i = 0; i < 120; i++)
        {
            engine.Step(1f / 60f);
            Thread.Sleep(16);
        }
        var t0 = Stopwatch.GetTimestamp();
        engine.Scenes.LoadNow("Scene1");
        engine.Step(1f / 60f);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-load-ms={Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0.00}"));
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

    internal static double? Median(string scene, int seconds = Seconds)
    {
        var settings = Directory.CreateTempSubdirectory("nightgift-bench-").FullName;
        var game = Path.Combine(AppContext.BaseDirectory, "Nightgift");
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", game, "--scene", scene, "--seconds", seconds.ToString(CultureInfo.InvariantCulture),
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

    internal static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Any(dir => File.Exists(Path.Combine(dir, program)));
}
