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

    /// <summary>Whether the game has asked for the push service to start (there is none; nothing else follows).</summary>
    public bool PushStarted { get; private set; }

    public void StartPush() => PushStarted = true;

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

    // Names of the files whose writing failed and was warned about; the next success clears it.
    private readonly HashSet<string> _failingWrites = new(StringComparer.Ordinal);

    /// <summary>
    /// Writes a file of the platform's so that a crash never leaves half of it: aside, then renamed. A write
    /// that fails is warned about once, until one succeeds; the service goes on in memory.
    /// </summary>
    internal void WriteFile(string name, string text)
    {
        if (Directory == null) return;
        var path = Path.Combine(Directory, name);
        var aside = path + ".tmp";
        try
        {
            if (Resources.FileBytes.Special(path) is { } special) throw new IOException($"it is {special}, not a file");
            File.WriteAllText(aside, text);
            File.Move(aside, path, overwrite: true);
            _failingWrites.Remove(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { if (File.Exists(aside)) File.Delete(aside); } catch (Exception x) when (x is IOException or UnauthorizedAccessException) { }
            if (_failingWrites.Add(name))
                Engine.Log.Warning($"Could not write {path} ({EngineLog.OneLine(e.Message)}); it is kept in memory and written with the next change.");
        }
    }

    /// <summary>Largest file of the platform's that is read.</summary>
    private const int MaxFileBytes = 4 << 20;

    internal string? ReadFile(string name) => ReadFile(name, out _);

    /// <summary>
    /// A file of the platform's as text, or null when there is none or it cannot be read (warned about).
    /// <paramref name="damaged"/> says why when what is there is not text a file of ours could hold.
    /// </summary>
    internal string? ReadFile(string name, out string? damaged)
    {
        damaged = null;
        if (Directory == null) return null;
        var path = Path.Combine(Directory, name);
        try
        {
            if (!File.Exists(path)) return null;
            if (Resources.FileBytes.Special(path) is { } special)
            {
                // Said once: it is not written either.
                _failingWrites.Add(name);
                Engine.Log.Warning($"Could not read {path}: it is {special}, not a file; it is left alone and kept in memory.");
                return null;
            }
            var bytes = Resources.FileBytes.Read(path, MaxFileBytes);
            if (bytes == null) { damaged = "it is far larger than any file of ours"; return null; }
            try { return new System.Text.UTF8Encoding(false, true).GetString(bytes); }
            catch (System.Text.DecoderFallbackException) { damaged = "it is not UTF-8 text"; return null; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warning($"Could not read {path}: {EngineLog.OneLine(e.Message)}");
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
