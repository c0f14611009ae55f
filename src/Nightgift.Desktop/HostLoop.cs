using Nightgift.Autoplay;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Platform;

namespace Nightgift.Desktop;

/// <summary>
/// What both hosts do around a frame: the first load, the input that is not the player's own
/// (a script, the story player), and when the run ends. The window and the headless host differ
/// only in how long a frame is and what they draw.
/// </summary>
public sealed class HostLoop
{
    private readonly GameEngine _engine;
    private readonly CommandLine _cl;
    private readonly ScriptedInput? _script;
    private bool _reached;

    public HostLoop(GameEngine engine, CommandLine cl, ScriptedInput? script, StoryPlayer? player)
    {
        _engine = engine;
        _cl = cl;
        _script = script;
        Player = player;
        if (cl.CountdownShots is { } folder && !cl.Headless) Shots = new CountdownShots(engine, folder, closesPause: player == null);
        // Subscribed before the first load, so a run that stops at the first scene stops there in both hosts.
        if (cl.UntilScene is { } stopAt) engine.Scenes.Loaded += name => { if (name == stopAt) _reached = true; };
        // A scene change is the game's loading moment: what the old scene left is collected then, in
        // full, rather than piling up until the runtime decides on a full collection in the middle of play.
        engine.Scenes.Loaded += _ => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    public StoryPlayer? Player { get; }

    /// <summary>The pictures taken at each countdown, when asked for.</summary>
    public CountdownShots? Shots { get; }

    /// <summary>The picture this frame should end in, if one is due (the countdown's, or the script's).</summary>
    public string? TakeDueShot() => Shots?.TakeDue() ?? _script?.TakeDueShot();

    /// <summary>The exit code once the run is over.</summary>
    public int Code { get; private set; }

    public void Start()
    {
        _engine.Scenes.LoadNow(_cl.Scene ?? Nightgift.Game.GameSetup.FirstScene);
        Player?.Begin();
    }

    /// <summary>Input due before the next frame: the script's, the story player's, then the countdown pictures' Escape.</summary>
    public void BeforeStep(float frameSeconds)
    {
        _script?.Apply(_engine);
        Player?.Apply(frameSeconds);
        Shots?.BeforeStep();
    }

    /// <summary>
    /// What the host itself answers to after a frame: F11 (pressed or scripted) switches between the
    /// window and borderless full screen, a setting the window follows.
    /// </summary>
    public void AfterStep()
    {
        if (!_engine.Input.AnyKeyDown(Nightgift.Engine.Input.Key.F11)) return;
        var settings = Nightgift.Game.Shell.GameSettings.Of(_engine);
        settings.DisplayMode = settings.DisplayMode == Nightgift.Game.Shell.SettingKeys.DisplayBorderless
            ? Nightgift.Game.Shell.SettingKeys.DisplayWindow
            : Nightgift.Game.Shell.SettingKeys.DisplayBorderless;
    }

    /// <summary>Whether the run ends here: a scene reached, a quit, the time or frames used up, the story over.</summary>
    public bool Done()
    {
        if (Player is { Finished: true }) { Code = Player.ExitCode; return true; }
        if (_reached || _engine.System.QuitRequested) return true;
        if (_cl.Seconds is { } s && _engine.Time.time >= s - 1e-9) return true;
        if (_cl.Frames is { } f && _engine.Time.frameCount >= f) return true;
        return false;
    }
}
