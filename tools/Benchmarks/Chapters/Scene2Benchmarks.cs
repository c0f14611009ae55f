using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Nightgift.Game.Chapters;

namespace Nightgift.Benchmarks.Chapters;

/// <summary>
/// The second chapter's scene: its first load after the menu, in a process of its own (as a player meets it
/// when chapter 1 hands over), and loaded again in a warm engine.
/// </summary>
public sealed class Scene2LoadBenchmark : IBenchmark
{
    public string Name => "scene2-load";

    private const double GoalMs = 150;

    public void Run()
    {
        var first = Enumerable.Range(0, 7).Select(_ => FirstLoad()).Order().ToArray();
        var firstMs = first[first.Length / 2];
        Bench.Report("scene2-load first load after the menu (own process)", $"{firstMs:0.0} ms median, worst {first[^1]:0.0} ms", $"<= {GoalMs} ms", firstMs <= GoalMs);

        var warm = HouseLoadBenchmark.Fresh();
        var warmMs = Bench.MedianMs(() =>
        {
            warm.Scenes.LoadNow("Scene2");
            warm.Step(1f / 60f);
        }, samples: 31, warmup: 3);
        Bench.Report("scene2-load warm (loaded again)", $"{warmMs:0.0} ms median", $"<= {GoalMs} ms", warmMs <= GoalMs);
    }

    private static double FirstLoad()
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!, "scene2-first-load") { RedirectStandardOutput = true };
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = Regex.Match(output, @"first-load-ms=([0-9.]+)");
        if (!m.Success) throw new InvalidOperationException("the child run printed no figure: " + output);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}

/// <summary>One first load of Scene2 after two seconds of the menu; run by <see cref="Scene2LoadBenchmark"/> in a child process.</summary>
public sealed class Scene2FirstLoad : IBenchmark
{
    public string Name => "scene2-first-load";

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
        engine.Scenes.LoadNow("Scene2");
        engine.Step(1f / 60f);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-load-ms={Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0.00}"));
    }
}

/// <summary>
/// Scene2 drawn in the window at 1280x720 under Xvfb without vsync, against the menu in the same run: the
/// median frame from the game's own --stats, and what a frame allocates once the scene has settled.
/// </summary>
public sealed class Scene2DrawBenchmark : IBenchmark
{
    public string Name => "scene2-draw";

    private const double GoalRatio = 1.5;
    private const int Seconds = 20;

    public void Run()
    {
        if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => File.Exists(Path.Combine(d, "xvfb-run"))))
        {
            Console.WriteLine("scene2-draw: skipped (xvfb-run is not installed)");
            return;
        }
        var main = Stats("Main");
        var scene = Stats("Scene2");
        if (main == null || scene == null) return;
        Console.WriteLine($"scene2-draw Main: {main.Value.Median:0.00} ms median frame, {main.Value.Alloc:0} B a frame");
        var ratio = scene.Value.Median / main.Value.Median;
        Bench.Report("scene2-draw Scene2", $"{scene.Value.Median:0.00} ms median frame, {ratio:0.00}x Main", $"<= {GoalRatio}x", ratio <= GoalRatio);
        // The window's figure counts from the first second, so it holds the chapter's start-up and the host's own.
        Console.WriteLine($"scene2-draw Scene2: {scene.Value.Alloc:0} B a frame in the window (the headless scene2-alloc has the settled figure)");
    }

    private static (double Median, double Alloc)? Stats(string scene)
    {
        var settings = Directory.CreateTempSubdirectory("nightgift-bench-").FullName;
        var psi = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", Path.Combine(AppContext.BaseDirectory, "Nightgift"), "--scene", scene,
                     "--seconds", Seconds.ToString(CultureInfo.InvariantCulture), "--no-vsync", "--stats", "--settings-dir", settings })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = errors.Result;
        var m = Regex.Match(output, @"stats frames=(\d+) median_ms=([0-9.]+) p99_ms=([0-9.]+) alloc_per_frame=([0-9.]+)");
        if (!m.Success)
        {
            Console.WriteLine($"scene2-draw {scene}: no stats line (exit {p.ExitCode})");
            return null;
        }
        return (double.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), double.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// What a frame of Scene2 allocates once it has settled: the boy standing in his room after the start-up,
/// and the parents' closet open on the cold place with its wind looping (the busiest stretch: two animators,
/// a looped sound, the lights of the inside).
/// </summary>
public sealed class Scene2AllocBenchmark : IBenchmark
{
    public string Name => "scene2-alloc";

    public void Run()
    {
        var engine = HouseLoadBenchmark.Fresh();
        engine.Scenes.LoadNow("Scene2");
        Report("standing in his room", engine);

        var chapter = Manager2.instance!;
        chapter.closetAnim2!.Play("Void");
        chapter.radioSource!.PlaySoundLoop("WindCloset");
        Report("the closet open on the cold place", engine);
    }

    private static void Report(string what, Nightgift.Engine.Core.GameEngine engine)
    {
        for (var i = 0; i < 300; i++) engine.Step(1f / 60f);
        const int frames = 600;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) engine.Step(1f / 60f);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Bench.Report($"scene2-alloc {what}", $"{perFrame:0.0} B a frame", "0 B", perFrame == 0);
    }
}
