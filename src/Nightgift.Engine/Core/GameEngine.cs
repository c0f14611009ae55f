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
/// One running game: the clock, the object world, and the subsystems it was made with (input, content,
/// settings, the platform services, ...), each reached through the property its folder adds, stepped a
/// frame at a time by a host. A behaviour reaches its engine through its object;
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

    /// <summary>
    /// The engine's own state: clock, log, world, instances, sequences; then <paramref name="compose"/> adds
    /// the subsystems and their places in the frame. Only the composition root (<c>GameEngine.Create</c>)
    /// knows them all, so an engine is made there.
    /// </summary>
    internal GameEngine(EngineOptions options, Action<GameEngine> compose)
    {
        Current = this;
        Options = options;
        Time = new TimeState();
        Log = new EngineLog(() => Time.time);
        World = new World(this);
        Instances = new Instances();
        Sequences = new SequenceRunner(this);
        MainThread = new MainThreadQueue();
        TraceEvents = options.TraceEvents;
        ScreenWidth = options.ScreenWidth;
        ScreenHeight = options.ScreenHeight;
        compose(this);
    }

    public EngineOptions Options { get; }
    public TimeState Time { get; }
    public EngineLog Log { get; }
    public World World { get; }
    /// <summary>The one-of-a-kind behaviours of this engine (each kind's static <c>instance</c> reads here).</summary>
    public Instances Instances { get; }
    public SequenceRunner Sequences { get; }
    public MainThreadQueue MainThread { get; }
    public bool TraceEvents { get; set; }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    // The subsystems, one of each type, read through the properties each subsystem's folder adds
    // (engine.Input, engine.Physics, ...), so this folder names none of them.
    private readonly Dictionary<Type, object> _parts = new();
    private readonly List<object> _partsInOrder = new();

    /// <summary>The subsystem of type <typeparamref name="T"/> the composition root added.</summary>
    public T Part<T>() where T : class =>
        _parts.TryGetValue(typeof(T), out var p) ? (T)p
            : throw new InvalidOperationException($"This engine has no {typeof(T).Name}: its composition added none.");

    /// <summary>Adds a subsystem, or replaces the one of its type (a host's own system services).</summary>
    internal T SetPart<T>(T part) where T : class
    {
        if (_parts.TryGetValue(typeof(T), out var old)) _partsInOrder.Remove(old);
        _parts[typeof(T)] = part;
        _partsInOrder.Add(part);
        return part;
    }

    // The subsystems' places in the frame, in the order the composition root gave them.
    private readonly List<Action<float>> _eachFixedStep = new();
    private readonly List<Action> _atFrameStart = new();
    private readonly List<Action> _afterLateUpdate = new();
    private readonly List<Action> _atFrameEnd = new();

    /// <summary>Runs after the behaviours' fixed calls, in every fixed step, with the step's length.</summary>
    internal void EachFixedStep(Action<float> part) => _eachFixedStep.Add(part);

    /// <summary>Runs once the clock has moved, before anything of the frame sees input.</summary>
    internal void AtFrameStart(Action part) => _atFrameStart.Add(part);

    /// <summary>Runs after the behaviours' late calls.</summary>
    internal void AfterLateUpdate(Action part) => _afterLateUpdate.Add(part);

    /// <summary>Runs last, once pending destroys are done.</summary>
    internal void AtFrameEnd(Action part) => _atFrameEnd.Add(part);

    private static void Run(List<Action> parts)
    {
        for (var i = 0; i < parts.Count; i++) parts[i]();
    }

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
                for (var i = 0; i < _eachFixedStep.Count; i++) _eachFixedStep[i](step);
            }
        }

        // 2-3. Input, then UI pointer events.
        Run(_atFrameStart);

        // Service callbacks raised on other threads run here, in the order raised.
        MainThread.Drain(Log);

        // 4-5. First frames and per-frame calls, then sequences.
        World.StartAndUpdateAll();
        Sequences.Tick();

        // 6. Late calls and visibility (drawing itself is the host's), audio.
        World.LateUpdateAll();
        Run(_afterLateUpdate);

        // 7. End of frame: destroys, then a pending scene load and the settings' save.
        World.FlushDestroys();
        Run(_atFrameEnd);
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

    /// <summary>Lets go of what the subsystems hold outside the managed heap (the physics library's buffers), last added first.</summary>
    public void Dispose()
    {
        for (var i = _partsInOrder.Count - 1; i >= 0; i--)
            if (_partsInOrder[i] is IDisposable d) d.Dispose();
    }
}
