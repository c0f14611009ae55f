using System.Globalization;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Events;
using Nightgift.Engine.Platform.Services;
using Nightgift.Engine.Resources;
using Nightgift.Engine.Settings;
using Nightgift.Game.Player;
using Nightgift.Game.Services;
using Nightgift.Game.Shell;
using Xunit;

namespace Nightgift.Tests.Engine;

/// <summary>
/// Two games in one process, stepped frame by frame in turn: what one of them marks for its session
/// (the controls hint shown, the push service started, the day it was first launched, the reminders
/// set by its clock) is its own, and the other never sees it.
/// </summary>
public sealed class SideBySideGamesTests : IDisposable
{
    private static readonly DateTime DayA = new(2026, 12, 23, 12, 0, 0, DateTimeKind.Local);
    private static readonly DateTime DayB = new(2031, 6, 1, 8, 30, 0, DateTimeKind.Local);

    private readonly string _dir = Directory.CreateTempSubdirectory("nightgift-sidebyside-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static void Turns(TestGame a, TestGame b, double seconds)
    {
        for (var t = 0.0; t < seconds; t += TestGame.Frame)
        {
            a.Step();
            b.Step();
        }
    }

    private static float HintAlpha(TestGame g) => g.Find("ControlsHint").GetComponent<ControlsHint>()!.label!.color.a;

    [Fact]
    public void Each_game_keeps_its_own_hint_push_flag_and_clock()
    {
        var services = Path.Combine(_dir, "services.yaml");
        File.WriteAllText(services, "ads: { fill: 0 }\nplatform: { answerSeconds: 0.05 }\ntracking: { answer: deny }\n");
        var a = new TestGame("ReadablesTest", servicesFile: services, clock: static () => DayA);
        var b = new TestGame("ReadablesTest", servicesFile: services, clock: static () => DayB);
        // B's boy is held, so only A's player is free to walk.
        b.Engine.Instances.Get<PlayerManager>()!.LockAll();
        Turns(a, b, 3);

        Assert.True(ControlsHint.ShownIn(a.Engine));
        Assert.False(ControlsHint.ShownIn(b.Engine));
        Assert.True(HintAlpha(a) > 0.5f);
        Assert.Equal(0f, HintAlpha(b));

        // Once B's boy is free, B shows its hint too: A's showing was not B's.
        b.Engine.Instances.Get<PlayerManager>()!.UnlockAll();
        Turns(a, b, 2);
        Assert.True(ControlsHint.ShownIn(b.Engine));
        Assert.True(HintAlpha(b) > 0.5f);

        // The push flag: set in A only.
        OneSignalManager.InitializeOneSignal(a.Engine);
        Turns(a, b, 2);
        Assert.True(OneSignalManager.isInitialized(a.Engine));
        Assert.False(OneSignalManager.isInitialized(b.Engine));

        // Each game's first launch and reminders are by its own clock, and each logged its own start.
        foreach (var (g, day, other) in new[] { (a, DayA, DayB), (b, DayB, DayA) })
        {
            Assert.Equal(day.ToString("o", CultureInfo.InvariantCulture), g.Engine.Settings.GetString(SettingKeys.FirstOpenDate));
            var scheduled = PlatformServices.For(g.Engine).Notifications.Scheduled;
            Assert.NotEmpty(scheduled);
            Assert.All(scheduled, n => Assert.True(n.FireTime > day && n.FireTime < day.AddYears(2) && Math.Abs((n.FireTime - other).TotalDays) > 30,
                $"{n.Title} fires at {n.FireTime:o}, not by this game's clock ({day:o})"));
            Assert.Equal(1, g.Engine.Log.Count("info", "Notif OnSDKStart()"));
        }
    }

    /// <summary>Notes the engine it woke in.</summary>
    private sealed class Waker : Behaviour
    {
        public GameEngine? WokeIn;
        protected override void Awake() => WokeIn = engine;
    }

    [Fact]
    public void A_template_an_event_and_a_behaviour_answer_to_their_own_game_not_the_one_stepped_last()
    {
        using var a = new EngineFixture();
        using var b = new EngineFixture();
        a.Write("Prefabs/Box.yaml", "name: Box\n");
        var template = a.Engine.Resources.Load<Template>("Prefabs/Box")!;
        b.Step(); // B is the running game from here on

        // A's template copies into A.
        var box = template.Instantiate();
        Assert.Same(box, a.Engine.World.FindActiveByName("Box"));
        Assert.Null(b.Engine.World.FindActiveByName("Box"));

        // A failing listener of A's event is A's error.
        var used = new SceneEvent();
        used.AddListener(static () => throw new InvalidOperationException("the lamp is out"));
        used.Invoke(a.Engine);
        Assert.Contains(a.Engine.Log.Entries, e => e.Kind == "error" && e.Text == "event listener failed: the lamp is out");
        Assert.DoesNotContain(b.Engine.Log.Entries, e => e.Text.Contains("the lamp is out", StringComparison.Ordinal));

        // A behaviour belongs to no game until its object is placed, and says so; placed in A, it woke in A.
        var waker = new Waker();
        Assert.Contains("Waker is on no object", Assert.Throws<InvalidOperationException>(() => waker.engine).Message);
        var loose = new GameObject("Loose");
        loose.AddComponent(waker);
        Assert.Null(waker.PlacedIn);
        Assert.Contains("Loose:Waker is not in a scene yet", Assert.Throws<InvalidOperationException>(() => waker.engine).Message);
        a.Engine.World.AddChild(box, loose);
        Assert.Same(a.Engine, waker.WokeIn);
        Assert.Same(a.Engine, waker.engine);
    }

    [Fact]
    public void Games_on_two_threads_each_read_their_own_through_the_static_views()
    {
        var services = Path.Combine(_dir, "services.yaml");
        File.WriteAllText(services, "ads: { fill: 0 }\nplatform: { answerSeconds: 0.05 }\ntracking: { answer: deny }\n");
        var seen = new (bool Push, string FirstOpen, bool Hint, Exception? Failure)[2];
        var days = new[] { DayA, DayB };
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            try
            {
                var g = new TestGame("ReadablesTest", servicesFile: services, clock: () => days[i]);
                if (i == 0) OneSignalManager.InitializeOneSignal(g.Engine);
                else g.Engine.Instances.Get<PlayerManager>()!.LockAll();
                g.StepSeconds(2);
                seen[i] = (OneSignalManager.isInitialized(g.Engine), g.Engine.Settings.GetString(SettingKeys.FirstOpenDate), ControlsHint.ShownIn(g.Engine), null);
            }
            catch (Exception e) { seen[i].Failure = e; }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Null(seen[0].Failure);
        Assert.Null(seen[1].Failure);
        Assert.Equal((true, DayA.ToString("o", CultureInfo.InvariantCulture), true), (seen[0].Push, seen[0].FirstOpen, seen[0].Hint));
        Assert.Equal((false, DayB.ToString("o", CultureInfo.InvariantCulture), false), (seen[1].Push, seen[1].FirstOpen, seen[1].Hint));
    }
}
