using System.Numerics;

namespace Nightgift.Engine.Input;

/// <summary>
/// Keys and the primary pointer as sampled for this frame. Hosts feed raw events any time;
/// <see cref="BeginFrame"/> turns them into this frame's went-down / went-up flags.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = (int)Key.F12 + 1;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _rawHeld = new bool[KeyCount];
    private readonly bool[] _rawDownPending = new bool[KeyCount];
    private readonly bool[] _rawUpPending = new bool[KeyCount];
    private bool _pointerRawHeld, _pointerDownPending, _pointerUpPending;
    private Vector2 _motionPending;

    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public Vector2 PointerPosition { get; private set; }
    public Vector2 RawPointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }

    /// <summary>
    /// Relative pointer motion sampled for this frame, in screen pixels, y up: what a captured cursor
    /// reports. Nothing while an overlay owns the input.
    /// </summary>
    public Vector2 PointerMotion => Modal ? Vector2.Zero : _motion;

    private Vector2 _motion;

    /// <summary>Adds relative pointer motion (pixels, y up); hosts may call it any number of times a frame.</summary>
    public void MotionEvent(Vector2 delta) => _motionPending += delta;

    /// <summary>Left stick or other analogue walk input a host may feed (−1..1).</summary>
    public Vector2 Stick
    {
        get => Modal ? Vector2.Zero : _stick;
        set => _stick = value;
    }

    private Vector2 _stick;

    /// <summary>
    /// Something drawn over the whole game (an advertisement card) owns the input: game code sees no
    /// keys, stick or pointer buttons, while the UI still routes the pointer to that overlay's widgets.
    /// </summary>
    public bool Modal { get; set; }

    /// <summary>The primary pointer as game code sees it: nothing while an overlay owns the input.</summary>
    public bool GamePointerDown => PointerDown && !Modal;
    public bool GamePointerUp => PointerUp && !Modal;
    public bool GamePointerHeld => PointerHeld && !Modal;

    public void KeyEvent(Key key, bool down)
    {
        var k = (int)key;
        if (k <= 0 || k >= KeyCount) return;
        if (down && !_rawHeld[k]) _rawDownPending[k] = true;
        if (!down && _rawHeld[k]) _rawUpPending[k] = true;
        _rawHeld[k] = down;
    }

    public void PointerEvent(bool down)
    {
        if (down && !_pointerRawHeld) _pointerDownPending = true;
        if (!down && _pointerRawHeld) _pointerUpPending = true;
        _pointerRawHeld = down;
    }

    /// <summary>Samples what happened since the last frame.</summary>
    public void BeginFrame()
    {
        for (var k = 0; k < KeyCount; k++)
        {
            _down[k] = _rawDownPending[k];
            _up[k] = _rawUpPending[k];
            _held[k] = _rawHeld[k] || _down[k];
            _rawDownPending[k] = false;
            _rawUpPending[k] = false;
        }
        PointerDown = _pointerDownPending;
        PointerUp = _pointerUpPending;
        PointerHeld = _pointerRawHeld || PointerDown;
        _pointerDownPending = _pointerUpPending = false;
        PointerPosition = RawPointerPosition;
        _motion = _motionPending;
        _motionPending = Vector2.Zero;
    }

    /// <summary>A key that went down this frame, as the overlay that owns the input sees it.</summary>
    public bool OverlayKeyDown(Key k) => _down[(int)k];

    public bool GetKey(Key k) => !Modal && _held[(int)k];
    public bool GetKeyDown(Key k) => !Modal && _down[(int)k];
    public bool GetKeyUp(Key k) => !Modal && _up[(int)k];

    public void ReleaseAll()
    {
        for (var k = 0; k < KeyCount; k++) if (_rawHeld[k]) KeyEvent((Key)k, false);
        PointerEvent(false);
    }
}
