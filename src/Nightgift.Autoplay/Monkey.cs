using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Game.Shell;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Autoplay;

/// <summary>
/// A careless player on top of the story player: keys pressed by mistake, the view swung about, the
/// game paused and resumed, the language changed in the middle of a line, the options opened and
/// closed. Every act is input; the same seed makes the same mischief.
/// </summary>
internal sealed class Monkey
{
    private static readonly Key[] Slips = { Key.Q, Key.R, Key.T, Key.F, Key.G, Key.Z, Key.X, Key.C, Key.Tab, Key.LeftShift, Key.Space, Key.E, Key.Return };

    private readonly GameEngine _engine;
    private readonly Hands _hands;
    private readonly Random _random;
    private double _nextAct;
    private readonly Queue<(double Delay, Func<bool> Act)> _steps = new();
    private double _stepAt;
    private double _lookUntil;
    private float _lookYaw, _lookPitch;

    public Monkey(GameEngine engine, Hands hands, int seed)
    {
        _engine = engine;
        _hands = hands;
        _random = new Random(seed);
        _nextAct = 1 + _random.NextDouble() * 3;
    }

    public int Acts { get; private set; }
    public int LanguageChanges { get; private set; }

    private double Now => _engine.Time.unscaledTime;

    /// <summary>Whether the monkey has the input this frame (the story player then waits).</summary>
    public bool Apply(float frame, string scene, bool inChapter)
    {
        if (Now < _lookUntil)
        {
            _hands.Look(_lookYaw * frame, _lookPitch * frame, frame);
            return true;
        }
        if (_steps.Count > 0)
        {
            // A card that came up in the middle is the story player's to close.
            if (_engine.Input.Modal) return false;
            if (Now < _stepAt) return true;
            var (_, act) = _steps.Dequeue();
            if (!act()) _steps.Clear();
            if (_steps.Count > 0) _stepAt = Now + _steps.Peek().Delay;
            return true;
        }
        if (Now < _nextAct || _engine.Input.Modal) return false;
        _nextAct = Now + 1 + _random.NextDouble() * 4;
        Acts++;
        var typing = DialogueBox.instance is { gameObject.IsAlive: true, state: 1 };
        // What the moment invites first: a line being typed, the menu; then anything.
        var pick = inChapter && typing && _random.Next(2) == 0 ? 3
            : scene == "Main" && _random.Next(3) > 0 ? 4
            : _random.Next(3);
        switch (pick)
        {
            case 0:
                _hands.Tap(Slips[_random.Next(Slips.Length)]);
                return true;
            case 1:
                _hands.ReleaseWalk();
                _lookYaw = (float)(_random.NextDouble() * 2 - 1) * 180f;
                _lookPitch = (float)(_random.NextDouble() * 2 - 1) * 40f;
                _lookUntil = Now + 0.2 + _random.NextDouble() * 0.6;
                return true;
            case 2 when inChapter:
                // Pause and, a little later, resume.
                _hands.ReleaseWalk();
                _hands.EndLook();
                Queue(0, () => { _hands.Tap(Key.Escape); return true; });
                Queue(0.3 + _random.NextDouble() * 2, () => _hands.Click("Resume"));
                break;
            case 3 when inChapter && typing:
                ChangeLanguage(pauseFirst: true);
                break;
            case 4 when scene == "Main":
                Queue(0, () => _hands.Click("Options"));
                ChangeLanguage(pauseFirst: false);
                break;
            default:
                _hands.Tap(Slips[_random.Next(Slips.Length)]);
                return true;
        }
        _stepAt = Now;
        return true;
    }

    private void ChangeLanguage(bool pauseFirst)
    {
        _hands.ReleaseWalk();
        _hands.EndLook();
        if (pauseFirst) Queue(0, () => { _hands.Tap(Key.Escape); return true; });
        var language = _random.Next(Nightgift.Game.Dialogue.LanguageTable.All.Length);
        Queue(0.4, () => _hands.Click("Language"));
        Queue(0.4, () => { LanguageChanges++; return _hands.Click("Option" + language); });
        Queue(0.4, () => _hands.Click(pauseFirst ? "Resume" : "Back"));
    }

    private void Queue(double delay, Func<bool> act) => _steps.Enqueue((delay, act));
}
