using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;

namespace Nightgift.Engine.UI;

/// <summary>
/// The on-screen stick: a round pad whose knob follows a press and drag on it. On a desktop the
/// W/A/S/D and arrow keys and a gamepad's left stick move it too. Game code reads two numbers,
/// <see cref="Horizontal"/> and <see cref="Vertical"/>, each in −1..1; the pointer wins over the keys,
/// the keys over the stick.
/// </summary>
public sealed class Joystick : Graphic, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public Color knobColor = new(1f, 1f, 1f, 0.6f);

    /// <summary>Knob diameter as a fraction of the pad's.</summary>
    public float knobSize = 0.45f;

    /// <summary>How far the knob travels for a full deflection, in pad radii.</summary>
    public float handleRange = 1f;

    /// <summary>Deflections shorter than this (0..1) read as none.</summary>
    public float deadZone;

    /// <summary>Report only −1, 0 or 1 on an axis.</summary>
    public bool snapX, snapY;

    /// <summary>Whether the keys and a gamepad feed the stick as well.</summary>
    public bool keys = true;

    private bool _held;
    private Vector2 _drag;

    public float Horizontal => Value.X;
    public float Vertical => Value.Y;

    /// <summary>The deflection after the dead zone and snapping.</summary>
    public Vector2 Value
    {
        get
        {
            var v = Raw;
            if (v.Length() < deadZone) return Vector2.Zero;
            if (snapX) v.X = MathF.Sign(v.X);
            if (snapY) v.Y = MathF.Sign(v.Y);
            return v;
        }
    }

    /// <summary>Whether a finger or the mouse holds the knob.</summary>
    public bool isHeld => _held;

    private Vector2 Raw
    {
        get
        {
            if (_held) return _drag;
            if (!keys) return Vector2.Zero;
            var input = engine.Input;
            var k = new Vector2(
                (Held(input, Key.D, Key.Right) ? 1 : 0) - (Held(input, Key.A, Key.Left) ? 1 : 0),
                (Held(input, Key.W, Key.Up) ? 1 : 0) - (Held(input, Key.S, Key.Down) ? 1 : 0));
            if (k != Vector2.Zero) return ClampUnit(k);
            return ClampUnit(input.Stick);
        }
    }

    private static bool Held(InputState input, Key a, Key b) => input.GetKey(a) || input.GetKey(b);

    private static Vector2 ClampUnit(Vector2 v)
    {
        var l = v.Length();
        return l > 1f ? v / l : v;
    }

    public void OnPointerDown(PointerEventData e)
    {
        _held = true;
        Follow(e.position);
    }

    public void OnDrag(PointerEventData e)
    {
        if (_held) Follow(e.position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        _held = false;
        _drag = Vector2.Zero;
    }

    protected override void OnDisable()
    {
        _held = false;
        _drag = Vector2.Zero;
    }

    /// <summary>Pad radius in canvas units.</summary>
    public float radius
    {
        get
        {
            var rt = rectTransform;
            if (rt == null) return 0f;
            var r = rt.rect;
            return MathF.Min(r.width, r.height) * 0.5f;
        }
    }

    /// <summary>Where the knob is drawn, in canvas units from the pad's centre.</summary>
    public Vector2 KnobOffset => Raw * radius * handleRange;

    private void Follow(Vector2 screen)
    {
        var rt = rectTransform;
        var canvas = rt?.canvas;
        if (rt == null || canvas == null) return;
        var scale = canvas.scaleFactor;
        var reach = radius * handleRange * scale;
        if (reach <= 0f) return;
        _drag = ClampUnit((screen - rt.rect.center * scale) / reach);
    }
}
