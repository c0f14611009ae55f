using Nightgift.Engine.Core;
using Nightgift.Game;
using Nightgift.Game.Shell;

// Test classes run side by side, each game on its own engine; those that change what the whole
// process shares run alone, after the rest (ProcessWide).
[assembly: Xunit.CollectionBehavior(Xunit.CollectionBehavior.CollectionPerClass)]

namespace Nightgift.Tests;

/// <summary>
/// Tests that set or read state the whole process shares (a journal of hooks, the console's
/// writers) or that time files against each other: they run one at a time, after the tests that run
/// side by side.
/// </summary>
[Xunit.CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "process-wide state";
}

/// <summary>A headless engine over the game's real content, stepped in frames of 1/60 s.</summary>
public sealed class TestGame
{
    public const float Frame = 1f / 60f;

    /// <summary>Scenes and timelines that exist only for tests; laid over the game's Resources.</summary>
    public static string TestResourceRoot => Path.Combine(AppContext.BaseDirectory, "TestResources");

    /// <param name="look">The look scheme to play with where the settings hold none; null keeps the game's
    /// own default. Drag look unless asked otherwise: the touch-style scheme the rules are written for.</param>
    /// <param name="clock">The local date and time the game reads; null reads the machine's.</param>
    public TestGame(string? scene = null, string? settingsDir = null, string? servicesFile = null, int? look = SettingKeys.LookDrag, Func<DateTime>? clock = null)
    {
        Engine = new GameEngine(new EngineOptions
        {
            ResourceRoot = GameSetup.DefaultResourceRoot,
            ResourceOverlays = new[] { TestResourceRoot },
            SettingsDirectory = settingsDir,
            ServicesFile = servicesFile,
            LocalClock = clock,
        });
        GameSetup.Configure(Engine);
        // The test scenes' own behaviours (a chapter of the test's own) live in this assembly.
        Nightgift.Engine.Content.TypeRegistry.Register(typeof(TestGame).Assembly);
        if (look is { } l && !Engine.Settings.HasKey(SettingKeys.Look)) Engine.Settings.SetInt(SettingKeys.Look, l);
        if (scene != null) Engine.Scenes.LoadNow(scene);
    }

    public GameEngine Engine { get; }
    public World World => Engine.World;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step(Frame);
    }

    /// <summary>Steps whole frames until at least this much unscaled time has passed.</summary>
    public void StepSeconds(double seconds)
    {
        var end = Engine.Time.unscaledTime + seconds - 1e-9;
        while (Engine.Time.unscaledTime < end) Engine.Step(Frame);
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxSeconds"/> of unscaled time.</summary>
    public void StepUntil(Func<bool> condition, double maxSeconds = 30)
    {
        var end = Engine.Time.unscaledTime + maxSeconds;
        while (!condition())
        {
            if (Engine.Time.unscaledTime > end) throw new TimeoutException($"condition not reached within {maxSeconds} s");
            Engine.Step(Frame);
        }
    }

    public GameObject Find(string name) => World.FindActiveByName(name) ?? throw new InvalidOperationException($"no active object '{name}'");

    /// <summary>Clicks the centre of an active widget, as a player would (press this frame, release the next).</summary>
    public void Tap(string widget)
    {
        var c = Engine.UI.WidgetCentre(widget) ?? throw new InvalidOperationException($"no widget '{widget}'");
        Engine.Input.RawPointerPosition = c;
        Engine.Input.PointerEvent(true);
        Step();
        Engine.Input.PointerEvent(false);
        Step();
    }

    public void Press(Nightgift.Engine.Input.Key key)
    {
        Engine.Input.KeyEvent(key, true);
        Step();
        Engine.Input.KeyEvent(key, false);
        Step();
    }

    public bool Logged(string kind, string text) => Engine.Log.Contains(kind, text);
}
