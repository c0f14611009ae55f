using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Nightgift.Benchmarks.Chapters;

/// <summary>
/// Loading the fifth and sixth chapters' scenes up to and including their first frame: first, in a
/// process of its own after two seconds of the menu, as a player meets them from the countdown or the
/// closet; and warm, loaded again by the same engine.
/// </summary>
public sealed class HomeAgainLoadBenchmark : IBenchmark
{
    public string Name => "home-again-load";

    private const double GoalMs = 150;
    private static readonly string[] Scenes = ["Scene5", "Scene6"];

    public void Run()
    {
        foreach (var scene in Scenes)
        {
            var first = Enumerable.Range(0, 5).Select(_ => FirstLoadInChildProcess(scene)).Order().ToArray();
            var firstMs = first[first.Length / 2];
            Bench.Report($"home-again-load {scene} first load after the menu (own process)", $"{firstMs:0.0} ms median, worst {first[^1]:0.0} ms", $"<= {GoalMs} ms", firstMs <= GoalMs);
        }
        foreach (var scene in Scenes)
        {
            var warm = HouseLoadBenchmark.Fresh();
            var warmMs = Bench.MedianMs(() =>
            {
                warm.Scenes.LoadNow(scene);
                warm.Step(1f / 60f);
            }, samples: 21, warmup: 3);
            Bench.Report($"home-again-load {scene} warm (loaded again)", $"{warmMs:0.0} ms median", $"<= {GoalMs} ms", warmMs <= GoalMs);
        }
    }

    private static double FirstLoadInChildProcess(string scene)
    {
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true };
        psi.ArgumentList.Add("home-again-first-load");
        psi.ArgumentList.Add(scene);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        var m = Regex.Match(output, @"first-load-ms=([0-9.]+)");
        if (!m.Success) throw new InvalidOperationException("the child run printed no figure: " + output);
        return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
    }
}

/// <summary>One first load of the scene named after it on the command line; run by <see cref="HomeAgainLoadBenchmark"/>.</summary>
public sealed class HomeAgainFirstLoad : IBenchmark
{
    public string Name => "home-again-first-load";

    public void Run()
    {
        var args = Environment.GetCommandLineArgs();
        var scene = args[^1].StartsWith("Scene", StringComparison.Ordinal) ? args[^1] : "Scene5";
        var engine = HouseLoadBenchmark.Fresh();
        engine.Scenes.LoadNow("Main");
        for (var i = 0; i < 120; i++)
        {
            engine.Step(1f / 60f);
            Thread.Sleep(16);
        }
        var t0 = Stopwatch.GetTimestamp();
        engine.Scenes.LoadNow(scene);
        engine.Step(1f / 60f);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-load-ms={Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0.00}"));
    }
}

/// <summary>
/// The fifth and sixth chapters drawn in the window at 1280x720 under Xvfb without vsync, against the
/// menu. The machine's load drifts over minutes, so each scene is run in turn with the menu, three
/// times, and the figure is the middle of the three ratios of their median frame times.
/// </summary>
public sealed class HomeAgainDrawBenchmark : IBenchmark
{
    public string Name => "home-again-draw";

    private const double GoalRatio = 1.5;
    private const int Pairs = 3;
    private const int Seconds = 10;

    public void Run()
    {
        foreach (var scene in new[] { "Scene5", "Scene6" })
        {
            var ratios = new List<double>();
            var frames = new List<string>();
            for (var i = 0; i < Pairs; i++)
            {
                var main = HouseDrawBenchmark.Median("Main", Seconds);
                var ms = HouseDrawBenchmark.Median(scene, Seconds);
                if (main == null || ms == null)
                {
                    Console.WriteLine("home-again-draw: skipped (no window could be opened)");
                    return;
                }
                ratios.Add(ms.Value / main.Value);
                frames.Add($"{ms:0}/{main:0}");
            }
            ratios.Sort();
            var ratio = ratios[Pairs / 2];
            Bench.Report($"home-again-draw {scene}", $"{ratio:0.00}x Main (ms {string.Join(", ", frames)})", $"<= {GoalRatio}x", ratio <= GoalRatio);
        }
    }
}
