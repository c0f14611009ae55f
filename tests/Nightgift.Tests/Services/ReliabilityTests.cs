using Nightgift.Desktop;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;
using Nightgift.Game.Services;
using Xunit;

namespace Nightgift.Tests.Services;

/// <summary>The advertising service failing at random never breaks the game: no exception, no stall, every scene reached.</summary>
public class ReliabilityTests
{
    private static readonly string Flaky = Path.Combine(AdsHarness.Here(), "flaky-services.yaml");
    private static readonly string Script = Path.Combine(AdsHarness.Here(), "reliability-input.txt");

    // What a failing service may rightly say at error level; anything else is a fault.
    private static readonly string[] ExpectedErrors =
    {
        "Rewarded interstitial ad failed to load an ad with error : ",
        "Unexpected error: Rewarded interstitial load event fired with null ad and null error.",
    };

    private static bool Fault(LogEntry e) =>
        e.Kind == "error" && !ExpectedErrors.Any(x => e.Text.StartsWith(x, StringComparison.Ordinal))
        || e.Kind == "warning" && !e.Text.StartsWith("input script line ", StringComparison.Ordinal);

    private static string Tail(TestGame g) =>
        string.Join("\n", g.Engine.Log.Entries.TakeLast(40).Select(e => $"{e.Time:F2} {e.Kind} {e.Text}"));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public async Task A_scripted_player_pressing_everything_reaches_every_scene_whatever_the_service_does(int seed)
    {
        var dir = Directory.CreateTempSubdirectory("nightgift-rel-").FullName;
        var trace = Path.Combine(dir, "trace.txt");
        // An advertisement holds game time while it is up, so the frame count bounds the run too.
        var cl = CommandLine.Parse(new[]
        {
            "--headless", "--scene", "CountdownTest", "--services", Flaky, "--seed", seed.ToString(),
            "--input", Script, "--seconds", "90", "--frames", "5700", "--settings-dir", dir, "--log", trace,
        }, out var error);
        Assert.Null(error);
        var run = Task.Run(() => Launcher.Run(cl));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, "the run stalled");
        Assert.Equal(0, await run);

        var lines = File.ReadAllLines(trace);
        var scenes = lines.Where(l => l.Contains(" scene ")).Select(l => l[(l.IndexOf(" scene ") + 7)..]).ToList();
        Assert.Equal("CountdownTest", scenes[0]);
        Assert.Equal("Main", scenes[1]);
        // After the countdown: the menu and the first chapter take turns, many times over.
        Assert.True(scenes.Count >= 12, string.Join(" ", scenes));
        for (var i = 1; i < scenes.Count; i++) Assert.Equal(i % 2 == 1 ? "Main" : "Scene1", scenes[i]);
        Assert.DoesNotContain(lines, l => l.Contains("Exception") || l.Contains(" failed: "));
        Assert.Contains(lines, l => l.EndsWith(" info Interstitial ad closed."));
        Assert.Contains(lines, l => l.Contains(" info Interstitial ad failed to show with error: "));
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Countdowns_with_pause_presses_and_failing_ads_always_load_their_scene(int seed)
    {
        var g = new TestGame("CountdownTest", servicesFile: Flaky);
        g.Service().Reseed(seed);
        var rng = new Random(seed);
        for (var round = 0; round < 12; round++)
        {
            g.Engine.Scenes.LoadScene("CountdownTest");
            // The load happens at the end of the next frame; until then the old scene is still up.
            g.Step();
            g.StepUntil(() => g.Engine.Scenes.ActiveSceneName == "CountdownTest" && g.World.FindActiveByName("StartCountdown") != null, 2);
            // An advertisement still up from before covers the button: the player closes it first.
            while (g.Service().Showing != null)
            {
                if (g.World.FindActiveByName("AdClose") != null) g.Tap("AdClose");
                else g.Step();
            }
            g.Tap("StartCountdown");
            Assert.NotNull(g.World.FindActiveByName("Overlay"));
            var start = g.Engine.Time.unscaledTime;
            while (g.Engine.Scenes.ActiveSceneName == "CountdownTest")
            {
                Assert.True(g.Engine.Time.unscaledTime - start < 30, $"round {round}: the countdown never ended; the log ends:\n{Tail(g)}");
                switch (rng.Next(6))
                {
                    case 0: // the pause button: its placement, and the clock stops for a moment
                        AdsManager.init!.ShowInterstitial("PauseAd", null);
                        g.Engine.Time.timeScale = 0;
                        g.StepSeconds(rng.NextDouble());
                        g.Engine.Time.timeScale = 1;
                        break;
                    case 1 when g.World.FindActiveByName("AdClose") != null:
                        g.Tap("AdClose");
                        break;
                    default:
                        g.StepSeconds(0.25);
                        break;
                }
            }
            Assert.Equal("Main", g.Engine.Scenes.ActiveSceneName);
        }
        Assert.DoesNotContain(g.Engine.Log.Entries, Fault);
    }
}
