using Nightgift.Engine.Content;
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Nightgift.Game.Chapters;

namespace Nightgift.Benchmarks.Chapters;

/// <summary>The second chapter's scene, first met as chapter 1 hands over to it, and loaded again.</summary>
public sealed class Scene2LoadBenchmark : ChapterLoadBenchmark
{
    public override string Name => "scene2-load";
    protected override (string Scene, string Before)[] Chain => [("Scene2", "Scene1")];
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
