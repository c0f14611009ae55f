using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Platform;
using Nightgift.Game.Dialogue;
using Nightgift.Game.Player;
using Nightgift.Game.Shell;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Autoplay;

/// <summary>
/// Plays the story through from wherever the game starts, as a player would, by input alone: it
/// reads the world to decide and acts only through <see cref="Hands"/>. It reads each line before
/// going on, closes cards and dialogs once they can be closed, presses Play on the menu, walks to
/// what moves the chapter on, and ends when the story is back at "Main" — or says where it got
/// stuck after two minutes without the story moving. With an <see cref="Explorer"/> it wanders at
/// every free moment before going on, and a hole it finds makes the run fail.
/// </summary>
public sealed class StoryPlayer
{
    public const double StuckSeconds = 120;
    private const string Menu = "Main";

    private readonly GameEngine _engine;
    private readonly Hands _hands;
    private readonly Walker _walker;
    private readonly Monkey? _monkey;
    private readonly Explorer? _explorer;
    private bool _exploring;
    private readonly HashSet<GameObject> _given = new();
    // The scene's papers, found at its load.
    private readonly List<Note> _notes = new();
    private readonly List<Spell> _spells = new();

    private string _scene = "";
    private bool _sceneChanged;
    private ChapterScript? _chapter;
    private bool _placeholder;
    private int _lastEvent;
    private readonly StoryReport _report;
    private double _progressAt, _progressGameAt;
    private double _waitUntil;
    private double _readSince = -1;
    private double _actedAt = -1;
    private bool _pressedPlay;
    private string _tried = "waited for the story to go on";

    public StoryPlayer(GameEngine engine, int? monkeySeed, int? exploreSeed = null)
    {
        _engine = engine;
        _hands = new Hands(engine);
        _walker = new Walker(_hands);
        _report = new StoryReport(engine);
        if (monkeySeed is { } seed) _monkey = new Monkey(engine, _hands, seed);
        if (exploreSeed is { } wander) _explorer = new Explorer(engine, _hands, wander);
    }

    public bool Finished { get; private set; }
    public int ExitCode { get; private set; }

    private double Now => _engine.Time.unscaledTime;

    /// <summary>After the first load: from here on every scene load and every error is counted.</summary>
    public void Begin()
    {
        _engine.Scenes.Loaded += name => { _scene = name; _sceneChanged = true; };
        // A signal out of step with the chapter: everything after it would be played on a wrong count.
        _engine.EventOutOfStep += OutOfStep;
        _report.Begin();
        _scene = _engine.Scenes.ActiveSceneName;
        _sceneChanged = true;
        Progress();
    }

    /// <summary>This frame's input, fed before the engine steps it.</summary>
    public void Apply(float frame)
    {
        if (Finished) return;
        _hands.BeginFrame();
        if (_sceneChanged) OnScene();
        if (Finished) return;
        if (_chapter != null)
        {
            var index = _chapter.EventIndex;
            if (index > _lastEvent) { _report.Events(index - _lastEvent); Progress(); _given.Clear(); _actedAt = -1; }
            _lastEvent = Math.Max(_lastEvent, index);
        }
        // Two minutes of game time without the story moving; twice that of any time for a pause that never ends.
        if (_engine.Time.time - _progressGameAt > StuckSeconds || Now - _progressAt > 2 * StuckSeconds)
        {
            _hands.ReleaseAll();
            _report.Stuck(_scene, _chapter?.EventIndex ?? 0, _tried);
            Finished = true;
            ExitCode = 1;
            return;
        }
        _explorer?.Watch();
        if (_monkey != null && _monkey.Apply(frame, _scene, _chapter != null)) return;
        if (Now < _waitUntil) return;
        Decide(frame);
    }

    private void OutOfStep(string error)
    {
        if (Finished) return;
        _hands.ReleaseAll();
        _report.OutOfStep(_scene, error);
        Finished = true;
        ExitCode = 1;
    }

    private void Progress()
    {
        _progressAt = Now;
        _progressGameAt = _engine.Time.time;
    }

    private void OnScene()
    {
        _sceneChanged = false;
        // The chapter's last event loads the next scene: count it, though its script is gone.
        if (_chapter != null) _report.Events(Math.Max(0, _chapter.LastIndex - _lastEvent));
        _chapter = null;
        _hands.ReleaseAll();
        _walker.NewScene();
        _explorer?.NewScene(_scene);
        _exploring = false;
        _given.Clear();
        _actedAt = -1;
        _readSince = -1;
        Progress();
        if (_scene == Menu && _report.Chapters > 0)
        {
            _report.Complete(_monkey, _explorer);
            Finished = true;
            ExitCode = _explorer is { Found: true } ? 1 : 0;
            return;
        }
        _pressedPlay = false;
        _chapter = ChapterScript.Find(_engine.World);
        _lastEvent = _chapter?.EventIndex ?? 0;
        var holder = new List<ScenePlaceholder>();
        _engine.World.FindAll(holder);
        _placeholder = holder.Count > 0;
        _notes.Clear();
        _engine.World.FindAll(_notes);
        _spells.Clear();
        _engine.World.FindAll(_spells);
        // Every scene past the splash and the menu is part of the story, with a chapter script or
        // without one (the last is a cutscene that goes back to the menu by itself).
        if (_scene != Menu && _scene != Nightgift.Game.GameSetup.FirstScene) _report.Chapter(_scene, _placeholder);
        _tried = "waited for the story to go on";
    }

    private void Decide(float frame)
    {
        // 1. A card or a platform dialog over everything: close it once it can be closed.
        if (_engine.Input.Modal)
        {
            _hands.ReleaseWalk();
            _hands.EndLook();
            _tried = "waited for the advertisement to let itself be closed";
            if (_hands.Click("AdClose")) Pause(0.3);
            else { _hands.Tap(Key.Escape); Pause(1); }
            return;
        }
        // 2. The menu: back out of the options, then Play.
        if (_scene == Menu)
        {
            if (_hands.Click("Back")) { Pause(0.5); return; }
            if (!_pressedPlay && Now - _progressAt > 1.5 && _engine.UI.WidgetCentre("Play") != null)
            {
                _tried = "pressed Play on the menu";
                if (_hands.Click("Play")) { _pressedPlay = true; Pause(1); }
            }
            return;
        }
        // 3. The pause menu: back to the game.
        if (Options.instance is { active: true, optionsPanel: { activeSelf: true } })
        {
            _hands.ReleaseWalk();
            _hands.EndLook();
            if (!_hands.Click("Resume")) _hands.Tap(Key.Escape);
            Pause(0.5);
            return;
        }
        // 4. Lines and papers: read, then go on.
        if (Reading(out var length))
        {
            _hands.ReleaseWalk();
            _hands.EndLook();
            _tried = "read the lines and pressed Space";
            if (_readSince < 0) _readSince = Now;
            if (Now - _readSince >= ReadSeconds(length))
            {
                _hands.Tap(Key.Space);
                _readSince = -1;
                Progress();
                Pause(0.2);
            }
            return;
        }
        _readSince = -1;
        if (DialogueBox.instance is { gameObject.IsAlive: true, background.enabled: true })
        {
            // A line still being typed: a player waits for it.
            _hands.ReleaseWalk();
            _hands.EndLook();
            return;
        }
        // 5. A chapter not built yet: it says to go back to the menu.
        if (_placeholder)
        {
            _tried = "pressed Escape on the placeholder";
            _hands.Tap(Key.Escape);
            Pause(1);
            return;
        }
        // 6. Free to walk: the next goal.
        if (_chapter != null && Free())
        {
            if (_explorer != null && _explorer.Wander(_chapter.EventIndex, frame)) { _exploring = true; return; }
            if (_exploring)
            {
                // Back from wandering: the story's time starts again from here, and the way to the goal is found afresh.
                _exploring = false;
                _walker.Clear(forgetWalls: true);
                Progress();
            }
            Play(frame);
            return;
        }
        _hands.ReleaseWalk();
        _hands.EndLook();
    }

    private static double ReadSeconds(int characters) => 0.4 + 0.02 * characters;

    private void Pause(double seconds) => _waitUntil = Now + seconds;

    private bool Reading(out int length)
    {
        length = 0;
        var box = DialogueBox.instance;
        if (box is { gameObject.IsAlive: true } && box.background!.enabled && box.state == 2)
        {
            length = box.text!.text.Length;
            return true;
        }
        foreach (var n in _notes) if (n.gameObject.IsAlive && n.reading) { length = 300; return true; }
        foreach (var s in _spells) if (s.gameObject.IsAlive && s.reading) { length = 300; return true; }
        return false;
    }

    private bool Free()
    {
        var m = _engine.Instances.Get<PlayerMovement>();
        var i = _engine.Instances.Get<PlayerManager>()?.interact;
        // Held in place (tuning a radio) he may still look and use: that is free enough.
        return m is { gameObject.IsAlive: true, lockCam: false } && i is { interactable: true } && _engine.Time.timeScale > 0;
    }

    private void Play(float frame)
    {
        // Something was just done: give the story a moment to answer before trying the next thing.
        if (_actedAt >= 0)
        {
            if (Now - _actedAt < 3) { _hands.ReleaseWalk(); return; }
            _actedAt = -1;
        }
        if (_walker.Goal == null || !_walker.Goal.Target.IsAlive)
        {
            var goals = Goals.Find(_engine.World, _chapter!, PlayerMovement.instance!.rb!.transform.position, _given.Contains);
            if (goals.Count == 0)
            {
                _hands.ReleaseWalk();
                _hands.EndLook();
                if (_given.Count == 0) _tried = $"found nothing usable, no trigger volume and nothing to look at wired to {_chapter!.Name}.TriggerEvent";
                // Everything tried once: try them all again.
                _given.Clear();
                Pause(2);
                return;
            }
            _walker.Set(goals[0], Now);
        }
        var goal = _walker.Goal!;
        switch (_walker.Step(Now, frame))
        {
            case WalkResult.Acted:
                _tried = $"did '{goal.Describe()}' and the chapter did not go on";
                _given.Add(goal.Target);
                // What was done may have opened a door or moved a figure: learn the walls again.
                _walker.Clear(forgetWalls: true);
                _actedAt = Now;
                break;
            case WalkResult.Failed:
                _tried = _walker.Status;
                _given.Add(goal.Target);
                // A door may have opened since the walls were learnt.
                _walker.Clear(forgetWalls: true);
                break;
        }
    }
}
