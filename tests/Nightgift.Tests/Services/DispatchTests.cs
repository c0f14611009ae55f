/*
 * Checks that callbacks raised off the main thread are queued and run during an engine step, in
 * the order they were raised. The first test drives the relays directly from a thread of its own.
 * The other two run a whole game through AdsHarness and read the order and content of what the
 * controller logged.
 */
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform.Ads;
using Nightgift.Game.Services;
using Xunit;

namespace Nightgift.Tests.Services;

/// <summary>Service callbacks come from another thread and reach the main thread in the order raised.</summary>
public class DispatchTests
{
    [Fact]
    public void Events_raised_on_another_thread_run_on_the_main_thread_in_the_order_raised()
    {
        var g = new TestGame();
        var main = Environment.CurrentManagedThreadId;
        var seen = new List<string>();
        var offMain = 0;
        void Note(string s)
        {
            if (Environment.CurrentManagedThreadId != main) offMain++;
            seen.Add(s);
        }
        var q = g.Engine.MainThread;
        var a = MainThreadRelay.Of(q, () => Note("a"));
        var b = MainThreadRelay.Of<int>(q, i => Note("b" + i));
        // The relays take none, one and two arguments but share one queue, so order must hold
        // between them and not just within each.
        var c = MainThreadRelay.Of<string, int>(q, (s, i) => Note(s + i));
        var expected = new List<string>();
        var raiser = new Thread(() =>
        {
            for (var i = 0; i < 3000; i++)
            {
                switch (i % 3)
                {
                    case 0: a(); break;
                    case 1: b(i); break;
                    default: c("c", i); break;
                }
            }
        });
        // The same sequence the raiser produces: a, b1, c2, a, b4, c5 and so on.
        for (var i = 0; i < 3000; i++) expected.Add(i % 3 == 0 ? "a" : i % 3 == 1 ? "b" + i : "c" + i);
        raiser.Start();
        // With the raiser finished before any step, an empty list proves that nothing ran inline,
        // and the single step that follows must drain all 3000 calls.
        raiser.Join();
        Assert.Empty(seen); // nothing runs on the raising thread
        g.Step();
        Assert.Equal(expected, seen);
        Assert.Equal(0, offMain);
    }

    [Fact]
    public void The_desktop_service_raises_on_its_own_thread_and_the_controller_acts_on_the_main_thread()
    {
        var g = AdsHarness.Game("CountdownTest");
        g.LetAdsLoad();
        var main = Environment.CurrentManagedThreadId;
        var raisedOn = new HashSet<int>();
        var ad = g.Ads().interstitialAd!;
        // These handlers are attached straight to the ad without a relay, so they record the
        // thread the service raises on. The set is locked because they run off the main thread.
        ad.Opened += () => { lock (raisedOn) raisedOn.Add(Environment.CurrentManagedThreadId); };
        ad.Closed += () => { lock (raisedOn) raisedOn.Add(Environment.CurrentManagedThreadId); };
        g.Ads().ShowInterstitialAd("PlayAd", null);
        g.CloseAd();
        g.StepUntil(() => g.Logged("info", "Interstitial ad closed."), 1);
        Assert.DoesNotContain(main, raisedOn);
        Assert.NotEmpty(raisedOn);
        var order = new[] { "Interstitial ad opening.", "Interstitial ad recorded an impression.", "Interstitial ad closed." };
        var at = order.Select(t => g.Engine.Log.Entries.ToList().FindIndex(e => e.Text == t)).ToArray();
        // FindIndex gives -1 for a missing line, so a first index of at least zero and strictly
        // rising ones prove that all three were logged, in this order.
        Assert.True(at[0] >= 0 && at[0] < at[1] && at[1] < at[2], string.Join(",", at));
        Assert.Contains(g.Engine.Log.Entries, e => e.Text.StartsWith("Interstitial ad received a paid event. (currency: USD, value: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Initialisation_reports_the_status_and_the_adapters_that_are_ready_or_not()
    {
        var g = AdsHarness.Game("CountdownTest");
        g.StepSeconds(0.3);
        var log = g.Engine.Log.Entries.Select(e => e.Text).ToList();
        var i = log.FindIndex(t => t.StartsWith("Initialization complete.", StringComparison.Ordinal));
        Assert.True(i >= 0);
        // The harness sets Glow to 1, Moth to 0 and Odd to 2: the first is reported as
        // initialized, the second as not ready, and the third gets no line at all.
        Assert.Equal(new[] { "Adapter: Glow is initialized.", "Adapter: Moth not ready." }, log.Skip(i + 1).Take(2));
        Assert.DoesNotContain(log, t => t.StartsWith("Adapter: Odd", StringComparison.Ordinal));
    }
}
