using Nightgift.Engine.Core;
using Nightgift.Engine.Hosting;
using Nightgift.Engine.Platform.Ads;
using Nightgift.Game.Services;

namespace Nightgift.Benchmarks.Services;

/// <summary>
/// Advertising events raised on the service's own thread and run on the main thread, the way the ads
/// controller receives them: through relays made once per ad, drained by the next frame.
/// </summary>
public sealed class AdDispatchBenchmark : IBenchmark
{
    private const int Events = 10_000;

    public string Name => "ad-dispatch";

    public void Run()
    {
        var root = Directory.CreateTempSubdirectory("nightgift-bench-ads-").FullName;
        var services = Path.Combine(root, "services.yaml");
        File.WriteAllText(services, "ads: { fill: 1, loadSeconds: 0, initSeconds: 0, showFailure: 0, seed: 1 }\n");
        try
        {
            Measure(GameEngine.Create(new EngineOptions { ResourceRoot = root, ServicesFile = services }));
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static void Measure(GameEngine engine)
    {
        const float frame = 1f / 60f;
        var service = (DesktopAdService)AdServices.For(engine);
        IInterstitialAd? ad = null;
        service.LoadInterstitial("bench-unit", new AdRequest(), (a, _) => ad = a);
        for (var i = 0; i < 10 && ad == null; i++) engine.Step(frame);
        if (ad == null) throw new InvalidOperationException("the benchmark's ad did not load");

        long impressions = 0, micros = 0;
        ad.ImpressionRecorded += MainThreadRelay.Of(engine.MainThread, () => impressions++);
        ad.Paid += MainThreadRelay.Of<AdValue>(engine.MainThread, v => micros += v.Value);

        // Raised on the service's thread (the call waits until all are raised), run by the next frame.
        void Impressions() { service.RaiseBurst(ad, Events, paid: false); engine.Step(frame); }
        void Paid() { service.RaiseBurst(ad, Events, paid: true); engine.Step(frame); }

        var ms = Bench.MedianMs(Impressions, samples: 101, warmup: 30);
        var paidMs = Bench.MedianMs(Paid, samples: 101, warmup: 30);
        var emptyFrameMs = Bench.MedianMs(() => engine.Step(frame), samples: 101, warmup: 30);
        if (engine.MainThread.Pending != 0 || impressions == 0 || micros == 0) throw new InvalidOperationException("events were lost");

        var perEvent = AllBytes(Impressions) / Events;
        // A paid event's own data is its value; the burst makes one per event.
        var data = ThisThreadBytes(() => { for (var i = 0; i < Events; i++) _ = new AdValue(i, "USD"); }) / Events;
        var paidBeyond = AllBytes(Paid) / Events - data;

        Bench.Report($"dispatch of {Events:N0} ad events to the main thread", $"{ms:F2} ms", "≤ 5 ms", ms <= 5);
        Bench.Report($"dispatch of {Events:N0} paid events (each with its value)", $"{paidMs:F2} ms", "≤ 5 ms", paidMs <= 5);
        Console.WriteLine($"  (a frame with nothing to dispatch: {emptyFrameMs * 1000:F1} µs)");
        Bench.Report("allocation per event", $"{perEvent:F2} B", "0 B", perEvent < 0.5);
        Bench.Report("allocation per paid event beyond its value", $"{paidBeyond:F2} B (value {data:F0} B)", "0 B", paidBeyond < 0.5);
    }

    /// <summary>Bytes allocated by every thread (the service's included) over a number of calls, per call.</summary>
    private static double AllBytes(Action body, int runs = 50)
    {
        body();
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < runs; i++) body();
        return (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)runs;
    }

    private static double ThisThreadBytes(Action body)
    {
        body();
        var before = GC.GetAllocatedBytesForCurrentThread();
        body();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
