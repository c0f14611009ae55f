using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Game.Player;

namespace Nightgift.Desktop.Autoplay;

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

    /// <summary>Clicks the centre of an active widget of that name; false when there is none.</summary>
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
    /// Turns the view by about this many degrees (yaw right, pitch down) in the coming frame. Today
    /// through a drag on the look area, as the touch-style scheme wants: the one place to change
    /// when the view turns by relative mouse motion instead.
    /// </summary>
    public void Look(float yaw, float pitch, float frameSeconds)
    {
        var movement = PlayerMovement.instance;
        if (movement == null || _clickHeld) return;
        // The look area turns by pixels × sensitivity × frame time × 0.09 degrees.
        var perPixel = movement.mouseSpeed * frameSeconds * _engine.Time.timeScale * 0.09f;
        if (!(perPixel > 1e-4f)) return;
        var dx = Math.Clamp(yaw / perPixel, -60f, 60f);
        var dy = Math.Clamp(-pitch / perPixel, -60f, 60f);
        var w = _engine.ScreenWidth;
        var h = _engine.ScreenHeight;
        if (!_dragging)
        {
            // Well inside the look area, clear of the joystick and the buttons in the corners.
            _pointer = new Vector2(w * 0.5f, h * 0.55f);
            Input.RawPointerPosition = _pointer;
            Input.PointerEvent(true);
            _dragging = true;
            return;
        }
        var next = _pointer + new Vector2(dx, dy);
        if (next.X < w * 0.2f || next.X > w * 0.8f || next.Y < h * 0.3f || next.Y > h * 0.8f)
        {
            // Out of room on the screen: lift the finger and start again from the middle.
            EndLook();
            return;
        }
        _pointer = next;
        Input.RawPointerPosition = _pointer;
    }

    public void EndLook()
    {
        if (!_dragging) return;
        Input.PointerEvent(false);
        _dragging = false;
        _clickHeld = false;
    }

    public bool Looking => _dragging;

    /// <summary>Lets go of everything: keys, pointer, look.</summary>
    public void ReleaseAll()
    {
        foreach (var k in _held) Input.KeyEvent(k, false);
        _held.Clear();
        EndLook();
    }
}
