using Nightgift.Engine.Audio;
using Nightgift.Engine.Content;
using Nightgift.Engine.Input;
using Nightgift.Engine.Physics;
using Nightgift.Engine.Platform;
using Nightgift.Engine.Rendering;
using Nightgift.Engine.Resources;
using Nightgift.Engine.Sequences;
using Nightgift.Engine.Settings;
using Nightgift.Engine.UI;

namespace Nightgift.Engine.Core;

public sealed class EngineOptions
{
    /// <summary>The game's Resources folder.</summary>
    public required string ResourceRoot { get; init; }

    /// <summary>Folders laid over the Resources folder: a path found in one of them wins (tests bring their own scenes this way).</summary>
    public IReadOnlyList<string> ResourceOverlays { get; init; } = Array.Empty<string>();

    /// <summary>Folder of the settings file; null keeps settings in memory only.</summary>
    public string? SettingsDirectory { get; init; }

    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
    public bool TraceEvents { get; init; }

    /// <summary>A services settings file replacing the game's own (simulated platform services).</summary>
    public string? ServicesFile { get; init; }

    /// <summary>Seed for the simulated services; null takes the settings file's.</summary>
    public int? Seed { get; init; }

    /// <summary>The local date and time the game reads (reminders, the first launch); null reads the machine's.</summary>
    public Func<DateTime>? LocalClock { get; init; }
}

/// <summary>
/// One running game: the clock, the object world, input, content, settings and the platform
/// services, stepped a frame at a time by a host. A behaviour reaches its engine through its object;
/// <see cref="Current"/>, the last one made or stepped in this flow of control, is read only by the
/// static views that keep the names behaviour code was written against (Time, Input, Log, ...).
/// </summary>
public sealed class GameEngine : IDisposable
{
    // Each flow of control has its own: tests run games side by side, each on its own threads.
    private static readonly AsyncLocal<GameEngine?> CurrentHere = new();

    public static GameEngine Current
    {
        get => CurrentHere.Value!;
        // Set only when it changes: setting it builds a new context, and a frame allocates nothing.
        private set { if (!ReferenceEquals(CurrentHere.Value, value)) CurrentHere.Value = value; }
    }

    public GameEngine(EngineOptions options)
    {
        Current = this;
        Options = options;
        Time = new TimeState();
        Log = new EngineLog(() => Time.time);
        Input = new InputState();
        World = new World(this);
        Instances = new Instances();
        Sequences = new SequenceRunner(this);
        Settings = options.SettingsDirectory == null ? new SettingsStore() : new SettingsStore(options.SettingsDirectory, Log);
        System = new SystemServices(Log, options.LocalClock);
        Resources = new ResourceStore(options.ResourceRoot, this, options.ResourceOverlays);
        Scenes = new SceneManager(this);
        Audio = new AudioSystem(this);
        Render = new RenderWorld(this);
        Physics = new PhysicsWorld(this);
        UI = new UISystem(this);
        Texts = new Text.InterfaceTexts(this);
        MainThread = new MainThreadQueue();
        TraceEvents = options.TraceEvents;
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
    }

    public EngineOptions Options { get; }
    public TimeState Time { get; }
    public EngineLog Log { get; }
    public InputState Input { get; }
    public World World { get; }
    /// <summary>The one-of-a-kind behaviours of this engine (each kind's static <c>instance</c> reads here).</summary>
    public Instances Instances { get; }
    public SequenceRunner Sequences { get; }
    public SettingsStore Settings { get; }
    public SystemServices System { get; set; }
    public ResourceStore Resources { get; }
    public SceneManager Scenes { get; }
    public AudioSystem Audio { get; }
    public RenderWorld Render { get; }
    public PhysicsWorld Physics { get; }
    public UISystem UI { get; }
    /// <summary>The interface texts, in the player's language.</summary>
    public Text.InterfaceTexts Texts { get; }
    public MainThreadQueue MainThread { get; }
    public bool TraceEvents { get; set; }

    /// <summary>The simulated services' settings file, read the first time a service asks.</summary>
    public ServicesFile ServicesFile => _servicesFile ??= new ServicesFile(this);
    private ServicesFile? _servicesFile;

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    private readonly Dictionary<Type, object> _owned = new();

    /// <summary>
    /// An object the game keeps for the life of this engine, one of each type (its settings, its
    /// progress): made by <paramref name="make"/> the first time it is asked for, the same one after.
    /// </summary>
    public T Own<T>(Func<GameEngine, T> make) where T : class
    {
        if (_owned.TryGetValue(typeof(T), out var o)) return (T)o;
        var made = make(this);
        _owned[typeof(T)] = made;
        return made;
    }

    /// <summary>Runs one frame of <paramref name="realSeconds"/> real time, in the contract's order.</summary>
    public void Step(float realSeconds)
    {
        Current = this;
        var t = Time;
        var real = Math.Clamp(realSeconds, 0f, TimeState.MaxFrame);
        var dt = real * t.timeScale;
        t.unscaledDeltaTime = real;
        t.deltaTime = dt;
        t.time += dt;
        t.unscaledTime += real;
        t.frameCount++;

        // 1. Physics steps for the game time owed.
        if (t.timeScale > 0f)
        {
            t.FixedAccumulator += dt;
            var step = t.fixedDeltaTime;
            while (t.FixedAccumulator >= step - 1e-7)
            {
                t.FixedAccumulator -= step;
                World.FixedUpdateAll();
                Physics.Step(step);
            }
        }

        // 2-3. Input, then UI pointer events.
        Input.BeginFrame();
        UI.ProcessPointer();

        // Service callbacks raised on other threads run here, in the order raised.
        MainThread.Drain(Log);

        // 4-5. First frames and per-frame calls, then sequences.
        World.StartAndUpdateAll();
        Sequences.Tick();

        // 6. Late calls and visibility (drawing itself is the host's).
        World.LateUpdateAll();
        Render.BatchIfLoaded();
        Render.UpdateVisibility();
        Audio.Tick();

        // 7. End of frame.
        World.FlushDestroys();
        Scenes.ProcessPendingLoad();
        Settings.Save();
    }

    /// <summary>
    /// A cutscene signal fired a chapter event other than the one it names: the story is out of step
    /// from here on (the story player stops at it). The text is the error as logged, file and line first.
    /// </summary>
    public event Action<string>? EventOutOfStep;

    internal void RaiseEventOutOfStep(string message) => EventOutOfStep?.Invoke(message);

    /// <summary>Runs behaviour code, logging a failure instead of letting it take the frame down.</summary>
    internal void Guard(Behaviour b, string hook, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Log.Error($"{b.gameObject?.Path}:{b.GetType().Name}.{hook}: {e.GetType().Name}: {e.Message}");
        }
    }

    internal bool GuardCondition(Behaviour? owner, Func<bool> condition)
    {
        try
        {
            return condition();
        }
        catch (Exception e)
        {
            Log.Error($"{owner}: wait condition failed: {e.Message}");
            return true;
        }
    }

    /// <summary>Tells the game the window was minimised (true) or restored (false).</summary>
    public void ApplicationPause(bool paused) => World.ApplicationPause(paused);

    /// <summary>Lets go of what the engine holds outside the managed heap (the physics library's buffers).</summary>
    public void Dispose() => Physics.Dispose();
}
