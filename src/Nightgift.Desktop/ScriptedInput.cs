/*
 * Replays a script of timed key, pointer and gamepad actions into the engine's input. Load checks
 * the whole file first and sorts its lines, so Apply can run them without checking again. Call
 * Apply before each engine step: it ends short presses that are due, moves a running drag, then
 * starts new actions. What must outlast one call waits in _releases, _drag and _shot, the last
 * until TakeDueShot collects it.
 */
using Nightgift.Engine.UI;
using System.Globalization;
using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;

namespace Nightgift.Desktop;

/// <summary>
/// Input from a script file: "TIME ACTION ARGS" per line, '#' comments. Times are seconds of
/// real (unscaled) time, so a script still runs while the game is paused.
/// </summary>
public sealed class ScriptedInput
{
    private readonly List<Step> _actions = new();
    /// <summary>
    /// Index of the first action not yet run; it only grows, which works because the list is
    /// sorted.
    /// </summary>
    private int _next;
    private readonly List<(double Until, System.Action Release)> _releases = new();
    private Drag? _drag;

    private sealed record Step(double Time, string Verb, string[] Args, int Line);
    private sealed record Drag(Vector2 From, Vector2 To, double Start, double Seconds);

    public static ScriptedInput Load(string file)
    {
        var s = new ScriptedInput();
        var lineNo = 0;
        foreach (var raw in File.ReadLines(file))
        {
            // Counted before blank lines are skipped, so messages and Step.Line match the file.
            lineNo++;
            var line = raw;
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            if (parts.Length < 2 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t))
                throw new FormatException($"{file}:{lineNo}: expected 'TIME ACTION ARGS'");
            // TryParse accepts NaN and Infinity. NaN would sort first and never fall due, blocking
            // the whole script; Infinity would keep Finished false for good.
            if (!double.IsFinite(t)) throw new FormatException($"{file}:{lineNo}: the time '{parts[0]}' is not a finite number");
            var verb = parts[1];
            var args = parts[2..];
            // The counts are exact, which lets Apply index Args freely. A drag is start x and y,
            // end x and y, then seconds.
            var need = verb switch
            {
                "key" or "keydown" or "keyup" or "tap" or "pad" or "paddown" or "padup" or "shot" => 1,
                "click" or "joystick" or "stick" or "rstick" or "move" => 2,
                "drag" => 5,
                _ => throw new FormatException($"{file}:{lineNo}: unknown action '{verb}' (key, keydown, keyup, pad, paddown, padup, click, tap, drag, joystick, stick, rstick, move, shot)"),
            };
            if (args.Length != need) throw new FormatException($"{file}:{lineNo}: {verb} takes {need} argument(s)");
            // The 'or' joins patterns and binds tighter than &&, so the name check covers all
            // three verbs.
            if (verb is "key" or "keydown" or "keyup" && !KeyNames.TryParse(args[0], out _))
                throw new FormatException($"{file}:{lineNo}: unknown key '{args[0]}'");
            if (verb is "pad" or "paddown" or "padup" && !PadButtons.TryParse(args[0], out _))
                throw new FormatException($"{file}:{lineNo}: unknown gamepad button '{args[0]}' (A, B, X, Y, Start, Back, Up, Down, Left, Right, LeftShoulder, RightShoulder, LeftStick, RightStick)");
            if (verb is "click" or "joystick" or "stick" or "rstick" or "drag" or "move")
                foreach (var a in args)
                    if (!float.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
                        throw new FormatException($"{file}:{lineNo}: '{a}' is not a finite number");
            s._actions.Add(new Step(t, verb, args, lineNo));
        }
        // List.Sort does not keep equal items in order; the line number does, so a keydown and a
        // keyup at the same time run as written.
        s._actions.Sort((a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : a.Line.CompareTo(b.Line));
        return s;
    }

    private static float F(string s) => float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>Feeds what is due by now into the engine's input, before its frame.</summary>
    public void Apply(GameEngine engine)
    {
        var now = engine.Time.unscaledTime;
        var input = engine.Input;
        // Releases go before new actions, so a key pressed again on the next frame goes up and
        // then down. Counting backwards keeps RemoveAt from shifting entries still to be visited.
        for (var i = _releases.Count - 1; i >= 0; i--)
        {
            if (_releases[i].Until > now) continue;
            _releases[i].Release();
            _releases.RemoveAt(i);
        }
        if (_drag != null)
        {
            // A drag from x 100 to 300 that began at 2.0 and lasts 0.5 s is at u 0.2, x 140, when
            // now is 2.1. Zero or negative seconds jump to the end on the next Apply, without a
            // division.
            var u = _drag.Seconds <= 0 ? 1 : Math.Clamp((now - _drag.Start) / _drag.Seconds, 0, 1);
            input.RawPointerPosition = Vector2.Lerp(_drag.From, _drag.To, (float)u);
            // The position was set just above, so the pointer goes up exactly at the drag's end.
            if (u >= 1) { input.PointerEvent(false); _drag = null; }
        }
        // Every action due by the end of this frame happens in it.
        while (_next < _actions.Count && _actions[_next].Time <= now + 1e-9)
        {
            var a = _actions[_next++];
            switch (a.Verb)
            {
                case "key":
                    KeyNames.TryParse(a.Args[0], out var k);
                    input.KeyEvent(k, true);
                    // Slightly later than now, so the release waits for a later Apply and the
                    // engine's step sees the key down. Each pass of the loop has its own k, so
                    // every release lets go of its own key.
                    _releases.Add((now + 1e-6, () => input.KeyEvent(k, false)));
                    break;
                // Queues no release: the key stays down until a keyup line.
                case "keydown": KeyNames.TryParse(a.Args[0], out var kd); input.KeyEvent(kd, true); break;
                case "keyup": KeyNames.TryParse(a.Args[0], out var ku); input.KeyEvent(ku, false); break;
                case "click": Click(input, new Vector2(F(a.Args[0]), F(a.Args[1])), now); break;
                case "tap":
                    // Looked up when the tap falls due, not in Load, so the widget may appear
                    // during the run; a missing one costs a warning, not the script.
                    var centre = engine.UI.WidgetCentre(a.Args[0]);
                    if (centre == null) engine.Log.Warning($"input script line {a.Line}: no active widget named '{a.Args[0]}' to tap");
                    else Click(input, centre.Value, now);
                    break;
                case "drag":
                    var from = new Vector2(F(a.Args[0]), F(a.Args[1]));
                    // Position first, so that the press lands on the starting point.
                    input.RawPointerPosition = from;
                    input.PointerEvent(true);
                    _drag = new Drag(from, new Vector2(F(a.Args[2]), F(a.Args[3])), now, F(a.Args[4]));
                    break;
                case "pad":
                    PadButtons.TryParse(a.Args[0], out var b);
                    input.PadEvent(b, true);
                    _releases.Add((now + 1e-6, () => input.PadEvent(b, false)));
                    break;
                case "paddown": PadButtons.TryParse(a.Args[0], out var bd); input.PadEvent(bd, true); break;
                case "padup": PadButtons.TryParse(a.Args[0], out var bu); input.PadEvent(bu, false); break;
                // The stick keeps this value until it is set again, so a script ends a walk with
                // 'stick 0 0'.
                case "joystick" or "stick": input.Stick = Clamp(F(a.Args[0]), F(a.Args[1])); break;
                case "rstick": input.LookStick = Clamp(F(a.Args[0]), F(a.Args[1])); break;
                case "shot": _shot = a.Args[0]; break;
                case "move": input.MotionEvent(new Vector2(F(a.Args[0]), F(a.Args[1]))); break;
            }
        }
    }

    /// <summary>
    /// Limits each axis alone: (2, -0.5) becomes (1, -0.5), and (1, 1) stays longer than 1.
    /// </summary>
    private static Vector2 Clamp(float h, float v) => new(Math.Clamp(h, -1f, 1f), Math.Clamp(v, -1f, 1f));

    private void Click(InputState input, Vector2 at, double now)
    {
        // These are the pointer's own coordinates, with y counted up from the bottom as WindowHost
        // feeds them.
        input.RawPointerPosition = at;
        input.PointerEvent(true);
        _releases.Add((now + 1e-6, () => input.PointerEvent(false)));
    }

    private string? _shot;

    /// <summary>
    /// (window) The picture a "shot FILE" line asked for, once: by real time, so it can catch what holds
    /// game time still (a card, a dialog), as --screenshot cannot.
    /// </summary>
    public string? TakeDueShot()
    {
        var s = _shot;
        _shot = null;
        return s;
    }

    /// <summary>
    /// Waits for queued releases and the drag, so a final key or click is let go first. A key held
    /// by keydown, or a shot not yet collected, does not count.
    /// </summary>
    public bool Finished => _next >= _actions.Count && _releases.Count == 0 && _drag == null;
}
