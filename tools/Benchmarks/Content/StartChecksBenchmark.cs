using Nightgift.Engine.Audio;
using Nightgift.Engine.Core;
using Nightgift.Engine.Hosting;
using Nightgift.Engine.Text;
using Nightgift.Game;

namespace Nightgift.Benchmarks.Content;

/// <summary>
/// What the checks of files from outside cost at start: every font of the game opened and walked table by
/// table, every sound read and made anew as a clean WAV, and the whole install check (what content and code
/// name, every cutscene read) on a fresh engine.
/// </summary>
public sealed class StartChecksBenchmark : IBenchmark
{
    public string Name => "start-checks";

    public void Run()
    {
        var fonts = Path.Combine(GameSetup.DefaultResourceRoot, "Fonts");
        var families = Directory.GetFiles(fonts).Where(f => f.EndsWith(".ttf", StringComparison.Ordinal) || f.EndsWith(".otf", StringComparison.Ordinal)).Select(Path.GetFileNameWithoutExtension).Where(n => n!.Length > 0 && !n.EndsWith("-Bold", StringComparison.Ordinal) && n != "OFL").Distinct().ToArray();
        var fontMs = Bench.MedianMs(() => { foreach (var f in families) FontAsset.LoadFromFolder(fonts, f!); }, samples: 21, warmup: 3);
        Bench.Report("start-checks fonts", $"{fontMs:0.0} ms for {families.Length} families opened and checked", "under 40 ms", fontMs < 40);

        var sounds = Directory.GetFiles(Path.Combine(GameSetup.DefaultResourceRoot, "Sounds"), "*.wav", SearchOption.AllDirectories).Select(File.ReadAllBytes).ToArray();
        var soundMs = Bench.MedianMs(() => { foreach (var s in sounds) AudioClip.FromWav("s", s); }, samples: 21, warmup: 3);
        Bench.Report("start-checks sounds", $"{soundMs:0.0} ms for {sounds.Length} sounds checked and made clean", "under 5 ms", soundMs < 5);

        var installMs = Bench.MedianMs(() =>
        {
            using var engine = GameEngine.Create(new EngineOptions { ResourceRoot = GameSetup.DefaultResourceRoot });
            GameSetup.Configure(engine);
            GameSetup.CheckInstall(engine, GameSetup.FirstScene);
        }, samples: 11, warmup: 2);
        Bench.Report("start-checks install", $"{installMs:0.0} ms for a fresh engine's whole install check", "under 100 ms", installMs < 100);
    }
}
