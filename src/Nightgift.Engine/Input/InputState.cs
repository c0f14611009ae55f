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
    // How many physical keys and pad buttons hold each key down: two may stand for one (Escape and B).
    private readonly int[] _holders = new int[KeyCount];
    private readonly bool[] _physicalHeld = new bool[KeyCount];
    private readonly bool[] _padHeld = new bool[PadButtons.Count];
    private readonly bool[] _padDownPending = new bool[PadButtons.Count];
    private readonly bool[] _padDown = new bool[PadButtons.Count];
    // The key each physical key stands for: itself, unless the player bound it to another's action.
    private readonly Key[] _map = Identity();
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
        set
        {
            _stick = value;
            if (value.LengthSquared() > 0.25f) PadInUse = true;
        }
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

    /// <summary>A physical key went down or up; it counts as the key it is bound to (itself unless remapped).</summary>
    public void KeyEvent(Key key, bool down)
    {
        var p = (int)key;
        if (p <= 0 || p >= KeyCount || _physicalHeld[p] == down) return;
        _physicalHeld[p] = down;
        if (down) { _physicalDownPending = key; PadInUse = false; }
        Hold(_map[p], down);
    }

    /// <summary>
    /// Whether the gamepad was used since the keyboard or the mouse last were: cues name its buttons
    /// rather than keys while it is.
    /// </summary>
    public bool PadInUse { get; private set; }

    /// <summary>A gamepad button went down or up: it counts as the keys it stands for (<see cref="PadButtons.KeysOf"/>).</summary>
    public void PadEvent(PadButton button, bool down)
    {
        var b = (int)button;
        if (b < 0 || b >= PadButtons.Count || _padHeld[b] == down) return;
        _padHeld[b] = down;
        if (down) PadInUse = true;
        if (down) _padDownPending[b] = true;
        var (first, second) = PadButtons.KeysOf(button);
        Hold(first, down);
        Hold(second, down);
    }

    private void Hold(Key key, bool down)
    {
        var k = (int)key;
        if (k <= 0 || k >= KeyCount) return;
        _holders[k] = Math.Max(0, _holders[k] + (down ? 1 : -1));
        var held = _holders[k] > 0;
        if (held && !_rawHeld[k]) _rawDownPending[k] = true;
        if (!held && _rawHeld[k]) _rawUpPending[k] = true;
        _rawHeld[k] = held;
    }

    /// <summary>
    /// Which key each physical key stands for; <see cref="Key.None"/> makes a key do nothing. Keys held
    /// when the map changes are let go first, so none stays down under its old meaning.
    /// </summary>
    public void SetKeyMap(IReadOnlyDictionary<Key, Key> physicalToKey)
    {
        for (var p = 1; p < KeyCount; p++) if (_physicalHeld[p]) KeyEvent((Key)p, false);
        for (var p = 0; p < KeyCount; p++) _map[p] = (Key)p;
        foreach (var (physical, key) in physicalToKey)
            if ((int)physical > 0 && (int)physical < KeyCount) _map[(int)physical] = key;
    }

    /// <summary>The key a physical key stands for now.</summary>
    public Key Mapped(Key physical) => (int)physical > 0 && (int)physical < KeyCount ? _map[(int)physical] : Key.None;

    private static Key[] Identity()
    {
        var m = new Key[KeyCount];
        for (var i = 0; i < KeyCount; i++) m[i] = (Key)i;
        return m;
    }

    private bool _focusLostPending;
    private Key _physicalDownPending;

    /// <summary>
    /// The last key that went down this frame as it is on the keyboard, whatever it is bound to (the
    /// options listen with it for a key to bind). <see cref="Key.None"/> when none did.
    /// </summary>
    public Key PhysicalKeyDown { get; private set; }

    /// <summary>
    /// The window lost (false) or regained (true) the keyboard's focus. Keys held when it goes are let
    /// go, since their releases will go to another window.
    /// </summary>
    public void FocusEvent(bool focused)
    {
        if (focused) return;
        _focusLostPending = true;
        ReleaseAll();
    }

    /// <summary>Whether the window lost the focus since the last frame: a game in play pauses.</summary>
    public bool FocusLost { get; private set; }

    /// <summary>Whether a gamepad button went down this frame (whatever owns the input).</summary>
    public bool PadDown(PadButton b) => _padDown[(int)b];

    /// <summary>Whether a gamepad button is held.</summary>
    public bool PadHeld(PadButton b) => _padHeld[(int)b];

    /// <summary>The gamepad's right stick (−1..1, y up): it turns the view. Nothing while an overlay owns the input.</summary>
    public Vector2 LookStick
    {
        get => Modal ? Vector2.Zero : _lookStick;
        set
        {
            _lookStick = value;
            if (value.LengthSquared() > 0.25f) PadInUse = true;
        }
    }

    private Vector2 _lookStick;

    /// <summary>The left stick as fed, overlay or not: menus and cards move their focus by it.</summary>
    public Vector2 RawStick => _stick;

    /// <summary>A key that went down this frame, whatever owns the input (menus move by them).</summary>
    public bool AnyKeyDown(Key k) => _down[(int)k];

    /// <summary>A key held, whatever owns the input.</summary>
    public bool AnyKeyHeld(Key k) => _held[(int)k];

    public void PointerEvent(bool down)
    {
        if (down) PadInUse = false;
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
        for (var b = 0; b < PadButtons.Count; b++)
        {
            _padDown[b] = _padDownPending[b];
            _padDownPending[b] = false;
        }
        FocusLost = _focusLostPending;
        _focusLostPending = false;
        PhysicalKeyDown = _physicalDownPending;
        _physicalDownPending = Key.None;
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
        for (var k = 0; k < KeyCount; k++) if (_physicalHeld[k]) KeyEvent((Key)k, false);
        for (var b = 0; b < PadButtons.Count; b++) if (_padHeld[b]) PadEvent((PadButton)b, false);
        PointerEvent(false);
    }
}
