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

    /// <summary>
    /// The primary pointer as game code sees it: nothing while an overlay owns the input, nothing of a
    /// press a widget took. With the cursor captured there is no pointer to aim with, so a press counts
    /// as a click: it goes down for game code when it is let go, unless the mouse travelled on the way
    /// (that was looking around, not a click).
    /// </summary>
    public bool GamePointerDown => !Modal && (CursorCaptured ? _capturedClick : PointerDown && !_claimed);
    public bool GamePointerUp => !Modal && !_claimed && PointerUp;
    public bool GamePointerHeld => !Modal && !_claimed && PointerHeld;

    /// <summary>How far (pixels) a captured press may travel and still be a click.</summary>
    public const float ClickSlop = 6f;

    private bool _claimed, _clickArmed, _capturedClick, _captureWanted, _freeWanted;
    private float _clickTravel;

    /// <summary>The press in progress belongs to a widget: game code sees none of it, to its release.</summary>
    public void ClaimPress() => _claimed = true;

    /// <summary>Game code asks for the cursor to be captured this frame; asked for afresh every frame it is wanted.</summary>
    public void CaptureCursor() => _captureWanted = true;

    /// <summary>Something on screen needs the cursor this frame (a page, a menu); it wins over any capture.</summary>
    public void FreeCursor() => _freeWanted = true;

    /// <summary>
    /// Whether this frame leaves the cursor captured: asked for, and neither freed by anything on screen
    /// nor under an overlay that owns the input. The window host applies it after the frame.
    /// </summary>
    public bool CursorCaptureWanted => _captureWanted && !_freeWanted && !Modal;

    /// <summary>Whether the cursor has been captured through this frame (the last frame asked for it).</summary>
    public bool CursorCaptured { get; private set; }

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
        var travelled = (RawPointerPosition - PointerPosition).Length();
        PointerPosition = RawPointerPosition;
        _motion = _motionPending;
        _motionPending = Vector2.Zero;

        CursorCaptured = CursorCaptureWanted;
        _captureWanted = _freeWanted = false;
        if (PointerDown)
        {
            _claimed = false;
            _clickArmed = CursorCaptured;
            _clickTravel = 0f;
        }
        else if (_clickArmed) _clickTravel += travelled + _motion.Length();
        _capturedClick = PointerUp && _clickArmed && CursorCaptured && _clickTravel <= ClickSlop;
        if (PointerUp) _clickArmed = false;
    }

    /// <summary>A key that went down this frame as the overlay that owns the input sees it.</summary>
    public bool OverlayKeyDown(Key k) => _down[(int)k];

    /// <summary>The key's press this frame is used up: nothing after this sees it go down.</summary>
    public void ConsumeKeyDown(Key k) => _down[(int)k] = false;

    public bool GetKey(Key k) => !Modal && _held[(int)k];
    public bool GetKeyDown(Key k) => !Modal && _down[(int)k];
    public bool GetKeyUp(Key k) => !Modal && _up[(int)k];

    public void ReleaseAll()
    {
        for (var k = 0; k < KeyCount; k++) if (_rawHeld[k]) KeyEvent((Key)k, false);
        PointerEvent(false);
    }
}
