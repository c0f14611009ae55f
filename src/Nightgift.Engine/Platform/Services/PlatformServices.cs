using System.Runtime.CompilerServices;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Platform.Services;

/// <summary>
/// The simulated phone services of one engine: tracking prompt, consent, remote configuration, store
/// review, notifications and network reachability. Their answers come later, on the main thread, on the
/// unscaled clock (a dialog that pauses the game does not hold them up).
/// </summary>
public sealed class PlatformServices
{
    private static readonly ConditionalWeakTable<GameEngine, PlatformServices> All = new();

    /// <summary>The engine's services, made on first use (on the main thread).</summary>
    public static PlatformServices For(GameEngine engine) => All.GetValue(engine, static e => new PlatformServices(e));

    private readonly List<(double At, Action Run)> _due = new();
    private readonly Random? _failures;

    private PlatformServices(GameEngine engine)
    {
        Engine = engine;
        Settings = PlatformServiceSettings.Load(engine);
        if (Settings.FailureSeed != 0) _failures = new Random(Settings.FailureSeed);
        Directory = engine.Settings.FilePath is { } f ? Path.GetDirectoryName(f) : null;
        Network = new NetworkState(this);
        Tracking = new TrackingPrompt(this);
        Consent = new ConsentService(this);
        RemoteConfig = new RemoteConfigService(this);
        Review = new ReviewService(this);
        Notifications = new NotificationService(this);
        PlatformHost.Create(engine, this);
    }

    public GameEngine Engine { get; }
    public PlatformServiceSettings Settings { get; }

    /// <summary>Where the platform keeps its files (beside the settings); null keeps everything in memory.</summary>
    public string? Directory { get; }

    public NetworkState Network { get; }
    public TrackingPrompt Tracking { get; }
    public ConsentService Consent { get; }
    public RemoteConfigService RemoteConfig { get; }
    public ReviewService Review { get; }
    public NotificationService Notifications { get; }

    /// <summary>Runs an answer after the services' delay, on the main thread.</summary>
    internal void Later(Action run) => _due.Add((Engine.Time.unscaledTime + Settings.AnswerSeconds, run));

    /// <summary>A forced failure, or with a seed one drawn at random (one in five).</summary>
    internal bool Fails(bool forced) => forced || (_failures != null && _failures.NextDouble() < 0.2);

    internal int FailCode(int forced, int code) => forced != 0 ? forced : _failures != null && _failures.NextDouble() < 0.2 ? code : 0;

    internal void Pump()
    {
        var now = Engine.Time.unscaledTime;
        for (var i = 0; i < _due.Count;)
        {
            if (_due[i].At > now) { i++; continue; }
            var run = _due[i].Run;
            _due.RemoveAt(i);
            run();
        }
        Network.Poll(now);
    }

    /// <summary>Writes a file of the platform's so that a crash never leaves half of it: aside, then renamed.</summary>
    internal void WriteFile(string name, string text)
    {
        if (Directory == null) return;
        var path = Path.Combine(Directory, name);
        try
        {
            var aside = path + ".tmp";
            File.WriteAllText(aside, text);
            File.Move(aside, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"Could not write {path}: {e.Message}");
        }
    }

    internal string? ReadFile(string name)
    {
        if (Directory == null) return null;
        var path = Path.Combine(Directory, name);
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"Could not read {path}: {e.Message}");
            return null;
        }
    }
}

/// <summary>The services' object in the world: survives scene loads, runs what has fallen due, watches the network key.</summary>
internal sealed class PlatformHost : Behaviour
{
    private PlatformServices _services = null!;

    internal static void Create(GameEngine engine, PlatformServices services)
    {
        var root = new GameObject("PlatformServices") { SurvivesLoads = true };
        root.AddComponent(new PlatformHost { _services = services });
        engine.World.AddRoot(root);
    }

    protected override void Update()
    {
        // The desktop's stand-in for switching the phone's network off and on.
        if (_services.Engine.Input.OverlayKeyDown(Input.Key.F9)) _services.Network.Toggle();
        _services.Pump();
    }
}
