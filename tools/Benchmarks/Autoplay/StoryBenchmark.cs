using System.Diagnostics;
using Nightgift.Desktop;
using Nightgift.Engine.Core;

namespace Nightgift.Benchmarks.Autoplay;

/// <summary>
/// The whole story played headless by the story player, from "Splash" back to "Main": game time over
/// wall time. First: a fresh process's first play, start-up and compiling included. Warm: plays again
/// in the same process, as CI's many runs see the machine; the median of five.
/// </summary>
public sealed class StoryBenchmark : IBenchmark
{
    public string Name => "story";

    private const double Goal = 200;

    public void Run()
    {
        var first = Play();
        // For the record: a fresh process pays for compiling and reading the content once.
        Console.WriteLine($"story first play (start-up included): {first.Speed:0}x real time ({first.GameSeconds:0.0} s game time in {first.WallSeconds:0.00} s)");
        var warm = Enumerable.Range(0, 5).Select(_ => Play()).OrderBy(r => r.Speed).ToArray();
        var median = warm[warm.Length / 2];
        Bench.Report("story warm play", $"{median.Speed:0}x real time ({median.GameSeconds:0.0} s game time in {median.WallSeconds:0.00} s, {median.Frames} frames)", $">= {Goal}x", median.Speed >= Goal);
    }

    private static (double Speed, double GameSeconds, double WallSeconds, long Frames) Play()
    {
        var dir = Directory.CreateTempSubdirectory("nightgift-story-").FullName;
        var cl = CommandLine.Parse(["--headless", "--autoplay", "--settings-dir", dir, "--log", Path.Combine(dir, "trace.txt")], out _);
        var t0 = Stopwatch.GetTimestamp();
        var code = Launcher.Run(cl);
        var wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        if (code != 0) throw new InvalidOperationException("the story did not complete: " + File.ReadLines(Path.Combine(dir, "trace.txt")).Last());
        var game = GameEngine.Current.Time.time;
        return (game / wall, game, wall, GameEngine.Current.Time.frameCount);
    }
}
