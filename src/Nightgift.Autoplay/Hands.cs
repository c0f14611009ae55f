using Nightgift.Engine.UI;
using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Game.Player;

namespace Nightgift.Autoplay;

/// <summary>
/// Everything the story player does goes through here, as input: keys tapped or held, clicks on
/// widgets, and turning the view. Nothing else of it touches the game.
/// </summary>
internal sealed class Hands
{
    private readonly GameEngine _engine;
    private readonly List<Key> _tapped = new();
    private readonly HashSet<Key> _held = new();
    private bool _clickHeld;

    // A look drag in progress: where the pointer is, and whether the area has seen its first move.
    private bool _dragging;
    private Vector2 _pointer;

    public Hands(GameEngine engine) => _engine = engine;

    private InputState Input => _engine.Input;

    /// <summary>Releases what was tapped in the last frame; call first, before deciding this frame's input.</summary>
    public void BeginFrame()
    {
        foreach (var k in _tapped) if (!_held.Contains(k)) Input.KeyEvent(k, false);
        _tapped.Clear();
        if (_clickHeld) { Input.PointerEvent(false); _clickHeld = false; }
    }

    /// <summary>Down this frame, up the next.</summary>
    public void Tap(Key key)
    {
        Input.KeyEvent(key, true);
        _tapped.Add(key);
    }

    public void Hold(Key key, bool down)
    {
        if (down ? !_held.Add(key) : !_held.Remove(key)) return;
        Input.KeyEvent(key, down);
    }

    public void ReleaseWalk()
    {
        Hold(Key.W, false);
        Hold(Key.A, false);
        Hold(Key.S, false);
        Hold(Key.D, false);
    }

    /// <summary>
    /// Clicks the centre of an active widget found by its object name (never by its caption, which is in
    /// the player's language); false when there is none.
    /// </summary>
    public bool Click(string widget)
    {
        var c = _engine.UI.WidgetCentre(widget);
        if (c == null) return false;
        EndLook();
        Input.RawPointerPosition = c.Value;
        Input.PointerEvent(true);
        _clickHeld = true;
        return true;
    }

    /// <summary>
    /// Turns the view by about this many degrees (yaw right, pitch down) in the coming frame: by
    /// relative mouse motion, as a captured cursor gives, or by a drag on the look area, as the
    /// touch-style scheme wants. Which one the game answers is learnt by watching the view: a scheme
    /// that turns nothing for a while gives way to the other. The one function that turns the view.
    /// </summary>
    public void Look(float yaw, float pitch, float frameSeconds)
    {
        var movement = PlayerMovement.instance;
        if (movement == null || _clickHeld) return;
        Learn(movement);
        var useMotion = _scheme == LookScheme.Motion;
        // A drag turns as a player's does, sensitivity × pixels at any frame rate; motion by what was seen.
        var perPixel = useMotion ? _motionDegrees : movement.mouseSpeed * MovCamera.TurnPerPixel * _engine.Time.timeScale;
        if (!(perPixel > 1e-4f)) return;
        var dx = Math.Clamp(yaw / perPixel, -60f, 60f);
        var dy = Math.Clamp(-pitch / perPixel, -60f, 60f);
        _sentYaw = MathF.Abs(yaw) > 0.5f && !movement.lockCam ? dx : 0;
        _yawBefore = movement.mouseY;
        if (useMotion)
        {
            EndLook();
            Input.MotionEvent(new Vector2(dx, dy));
            return;
        }
        var w = _engine.ScreenWidth;
        var h = _engine.ScreenHeight;
        if (!_dragging)
        {
            // A new press on the look area is a tap, and a tap uses what is in view: with something else usable
            // there, a step aside and then back first (for a while; held in place, he presses all the same).
            var inView = PlayerManager.instance?.interact?.selectingObject;
            if (inView is { interactable: true } && inView.gameObject != Wanted && !movement.lockMovement && _asideFrames < 60)
            {
                _asideFrames++;
                Hold(Key.D, _asideFrames <= 20);
                Hold(Key.S, _asideFrames > 20);
                _sentYaw = 0;
                return;
            }
            if (_asideFrames > 0) { Hold(Key.D, false); Hold(Key.S, false); _asideFrames = 0; }
            // Well inside the look area, clear of the joystick and the buttons in the corners.
            _pointer = new Vector2(w * 0.5f, h * 0.55f);
            Input.RawPointerPosition = _pointer;
            Input.PointerEvent(true);
            _dragging = true;
            _sentYaw = 0;
            return;
        }
        var next = _pointer + new Vector2(dx, dy);
        if (next.X < w * 0.2f || next.X > w * 0.8f || next.Y < h * 0.3f || next.Y > h * 0.8f)
        {
            // Out of room on the screen: lift the finger and start again from the middle.
            EndLook();
            _sentYaw = 0;
            return;
        }
        _pointer = next;
        Input.RawPointerPosition = _pointer;
    }

    private enum LookScheme { Motion, Drag }

    /// <summary>What the one aiming means to use, so a tap on it is no slip.</summary>
    public GameObject? Wanted;
    private int _asideFrames;

    private LookScheme _scheme = LookScheme.Motion;
    private float _motionDegrees = 0.1f;
    private float _sentYaw, _yawBefore;
    private int _deadFrames;

    /// <summary>What the last turn did: how far a pixel of motion turns, and whether the scheme works at all.</summary>
    private void Learn(PlayerMovement movement)
    {
        if (_sentYaw == 0) return;
        var turned = Walker.Wrap(movement.mouseY - _yawBefore);
        var sent = _sentYaw;
        _sentYaw = 0;
        if (MathF.Abs(turned) < 1e-3f)
        {
            if (++_deadFrames < 15) return;
            _deadFrames = 0;
            _scheme = _scheme == LookScheme.Motion ? LookScheme.Drag : LookScheme.Motion;
            EndLook();
            return;
        }
        _deadFrames = 0;
        var seen = turned / sent;
        if (_scheme == LookScheme.Motion && seen is > 1e-3f and < 10f) _motionDegrees = _motionDegrees * 0.5f + seen * 0.5f;
    }

    public void EndLook()
    {
        if (!_dragging) return;
        Input.PointerEvent(false);
        _dragging = false;
        _clickHeld = false;
    }

    /// <summary>Lets go of everything: keys, pointer, look.</summary>
    public void ReleaseAll()
    {
        foreach (var k in _held) Input.KeyEvent(k, false);
        _held.Clear();
        EndLook();
    }
}
