using Nightgift.Engine.Content;

namespace Nightgift.Benchmarks.Chapters;

/// <summary>
/// Loading the scenes beyond the first closet (the cat's land, the father's cell), up to and including
/// their first frame. First: as a player meets each, in a process of its own that has shown the menu and
/// every scene of the chain before it for two seconds each. Cold, for comparison: straight after the menu,
/// as a scene started on its own is loaded, code not yet compiled. Warm: the same engine loading it again.
/// </summary>
public abstract class ChapterLoadBenchmark : IBenchmark
{
    public abstract string Name { get; }

    /// <summary>The scenes measured, each with the scenes a player has been through before it.</summary>
    protected abstract (string Scene, string Before)[] Chain { get; }

    private const double GoalMs = 150;

    public void Run()
    {
        foreach (var (scene, before) in Chain)
        {
            var first = Enumerable.Range(0, 7).Select(_ => FirstLoad.InChildProcess(scene, before)).Order().ToArray();
            var firstMs = first[first.Length / 2];
            Bench.Report($"{Name} {scene} first load after {before.Replace(",", ", ")} (own process)", $"{firstMs:0.0} ms median, worst {first[^1]:0.0} ms", $"<= {GoalMs} ms", firstMs <= GoalMs);
            var cold = Enumerable.Range(0, 5).Select(_ => FirstLoad.InChildProcess(scene, null)).Order().ToArray();
            Console.WriteLine($"{Name} {scene} cold, straight after the menu (own process): {cold[cold.Length / 2]:0.0} ms median, worst {cold[^1]:0.0} ms");

            var warm = HouseLoadBenchmark.Fresh();
            var warmMs = Bench.MedianMs(() =>
            {
                warm.Scenes.LoadNow(scene);
                warm.Step(1f / 60f);
            }, samples: 31, warmup: 3);
            Bench.Report($"{Name} {scene} warm (loaded again)", $"{warmMs:0.0} ms median", $"<= {GoalMs} ms", warmMs <= GoalMs);
        }
    }
}

/// <summary>The cat's land and the father's cell.</summary>
public sealed class OtherworldLoadBenchmark : ChapterLoadBenchmark
{
    public override string Name => "otherworld-load";
    internal static readonly (string Scene, string Before)[] Scenes = [("Scene3", "Scene1,Scene2"), ("Scene4", "Scene1,Scene2,Scene3")];
    protected override (string Scene, string Before)[] Chain => Scenes;
}

/// <summary>The chapters after the grab: home again, the master's place, home with the master gone, the truth, the end.</summary>
public sealed class LateChapterLoadBenchmark : ChapterLoadBenchmark
{
    public override string Name => "late-chapters-load";
    internal static readonly (string Scene, string Before)[] Scenes =
    [
        ("Scene5", "Scene1,Scene2,Scene3,Scene4"),
        ("Scene6", "Scene1,Scene2,Scene3,Scene4,Scene5"),
        ("Scene7", "Scene1,Scene2,Scene3,Scene4,Scene5,Scene6"),
        ("Scene8", "Scene1,Scene2,Scene3,Scene4,Scene5,Scene6,Scene7"),
        ("Scene9", "Scene1,Scene2,Scene3,Scene4,Scene5,Scene6,Scene7,Scene8"),
        ("Scene10", "Scene1,Scene2,Scene3,Scene4,Scene5,Scene6,Scene7,Scene8,Scene9"),
    ];
    protected override (string Scene, string Before)[] Chain => Scenes;
}

/// <summary>
/// The cat's land and the father's cell drawn in the window at 1280x720 under Xvfb, without vsync: the
/// median frame time of each against the menu's, the menu measured just before each scene so that both
/// figures of a pair see the same load on the machine.
/// </summary>
public abstract class ChapterDrawBenchmark : IBenchmark
{
    public abstract string Name { get; }
    protected abstract IEnumerable<string> Scenes { get; }

    private const double GoalRatio = 1.5;
    private const int Seconds = 20;

    public void Run()
    {
        if (!HouseDrawBenchmark.OnPath("xvfb-run"))
        {
            Console.WriteLine($"{Name}: skipped (xvfb-run is not installed)");
            return;
        }
        foreach (var scene in Scenes)
        {
            var main = HouseDrawBenchmark.Median("Main", Seconds);
            var ms = HouseDrawBenchmark.Median(scene, Seconds);
            if (main == null || ms == null) continue;
            var ratio = ms.Value / main.Value;
            Bench.Report($"{Name} {scene}", $"{ms:0.00} ms median frame, Main {main:0.00} ms, {ratio:0.00}x Main", $"<= {GoalRatio}x", ratio <= GoalRatio);
        }
    }
}

public sealed class OtherworldDrawBenchmark : ChapterDrawBenchmark
{
    public override string Name => "otherworld-draw";
    protected override IEnumerable<string> Scenes => OtherworldLoadBenchmark.Scenes.Select(s => s.Scene);
}

public sealed class LateChapterDrawBenchmark : ChapterDrawBenchmark
{
    public override string Name => "late-chapters-draw";
    protected override IEnumerable<string> Scenes => LateChapterLoadBenchmark.Scenes.Select(s => s.Scene);
}
