using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Game.Services;
using Nightgift.Game.Shell;

namespace Nightgift.Desktop;

/// <summary>
/// (window) One second of game time into every countdown: a picture of it, then Escape and a picture
/// of the pause menu over it, then the menu closed again (or left to the story player, which closes it
/// itself). The pictures are SCENE-countdown.png and SCENE-countdown-paused.png in the folder given.
/// </summary>
public sealed class CountdownShots
{
    private enum Step { Watching, Counting, Shot, Paused, Closing, Done }

    private readonly GameEngine _engine;
    private readonly string _folder;
    private readonly bool _closesPause;
    private CountDownAds? _seen;
    private double _startedAt;
    private Step _step;
    private string? _due;
    private bool _escapeHeld;

    public CountdownShots(GameEngine engine, string folder, bool closesPause)
    {
        _engine = engine;
        _folder = folder;
        _closesPause = closesPause;
    }

    /// <summary>Before the frame: Escape when it is due, and which picture the frame should end in.</summary>
    public void BeforeStep()
    {
        var countdown = CountDownAds.instance;
        if (countdown != _seen && countdown is { gameObject.IsAlive: true, Child.activeInHierarchy: true })
        {
            _seen = countdown;
            _startedAt = _engine.Time.time;
            _step = Step.Counting;
        }
        var scene = _engine.Scenes.ActiveSceneName;
        switch (_step)
        {
            case Step.Counting when _engine.Time.time - _startedAt >= 1.0:
                _due = Path.Combine(_folder, scene + "-countdown.png");
                _step = Step.Shot;
                break;
            case Step.Shot:
                // Escape goes down this frame; the pause menu opens in it and the picture shows it.
                Escape(true);
                _due = Path.Combine(_folder, scene + "-countdown-paused.png");
                _step = Step.Paused;
                break;
            case Step.Paused:
                Escape(false);
                _step = _closesPause ? Step.Closing : Step.Done;
                break;
            case Step.Closing:
                if (Options.instance is { optionsPanel.activeSelf: true }) Escape(true);
                _step = Step.Done;
                break;
            case Step.Done:
                if (_escapeHeld) Escape(false);
                break;
        }
    }

    private void Escape(bool down)
    {
        _engine.Input.KeyEvent(Key.Escape, down);
        _escapeHeld = down;
    }

    /// <summary>The picture the frame just drawn should be saved as, once.</summary>
    public string? TakeDue()
    {
        var due = _due;
        _due = null;
        return due;
    }
}
