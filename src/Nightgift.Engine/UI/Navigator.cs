using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;

namespace Nightgift.Engine.UI;

/// <summary>
/// Moves the focus through the topmost open <see cref="FocusScope"/> by keys and a gamepad: the arrows,
/// the d-pad and the left stick go to the nearest widget that way (held, they repeat), Tab and
/// Shift+Tab go through them in order, Return (A) presses the focused one, and Escape (B) backs out of
/// the scope. A slider moves by Left and Right. Where no scope is open (the game is being played) the
/// keys are the game's.
/// </summary>
internal sealed class Navigator
{
    public const float RepeatDelay = 0.4f, RepeatEvery = 0.12f;
    public const float SliderStep = 0.05f;
    private const float StickDeadZone = 0.5f;

    private readonly GameEngine _engine;
    private readonly List<FocusScope> _scopes = new();
    private readonly List<GameObject> _candidates = new();
    private FocusScope? _scopeOfFocus;
    private bool _auto;
    private Vector2 _heldDirection;
    private double _nextRepeat;

    public Navigator(GameEngine engine) => _engine = engine;

    public GameObject? Focused { get; private set; }

    /// <summary>Whether the focus was last moved by keys or a gamepad (the pointer hides the frame until then).</summary>
    public bool Visible { get; private set; } = true;

    public FocusScope? Top => _scopes.Count > 0 ? _scopes[^1] : null;

    public void Open(FocusScope s)
    {
        _scopes.Remove(s);
        _scopes.Add(s);
    }

    public void Close(FocusScope s)
    {
        _scopes.Remove(s);
        if (_scopeOfFocus != s) return;
        if (Focused != null) s.remembered = Focused;
        _scopeOfFocus = null;
    }

    /// <summary>The pointer came over a widget: it takes the focus, and the frame gives way to the hover.</summary>
    public void PointerOver(GameObject? widget)
    {
        if (widget == null) return;
        var top = Top;
        if (top == null || !Under(widget, top.gameObject) || !CanFocus(widget)) return;
        SetFocus(widget);
        Visible = false;
        _auto = false;
    }

    public void Tick()
    {
        var top = Top;
        if (top == null || !top.isActiveAndEnabled)
        {
            SetFocus(null);
            return;
        }
        if (_scopeOfFocus != top || Focused == null || !Focused.IsAlive || !Focused.activeInHierarchy || !CanFocus(Focused))
        {
            // Covered or closed, a level remembers where it was, so backing out returns there.
            if (_scopeOfFocus is { } was && was != top && Focused != null) was.remembered = Focused;
            _scopeOfFocus = top;
            var back = Usable(top.remembered, top);
            SetFocus(back ?? First(top));
            _auto = back == null;
        }
        // A level's own first choice that shows up late (a card's X) takes the focus the player has not moved.
        else if (_auto && top.first != null && top.first != Focused && Usable(top.first, top) != null) SetFocus(top.first);

        var input = _engine.Input;
        if (input.AnyKeyDown(Key.Escape) && top.HasCancel)
        {
            input.ConsumeKeyDown(Key.Escape);
            Visible = true;
            top.Cancel();
            return;
        }
        if (input.AnyKeyDown(Key.Tab))
        {
            var back = input.AnyKeyHeld(Key.LeftShift) || input.AnyKeyHeld(Key.RightShift);
            Step(top, back ? -1 : 1);
            input.ConsumeKeyDown(Key.Tab);
            return;
        }
        var dir = Direction(input);
        if (dir != Vector2.Zero)
        {
            var now = _engine.Time.unscaledTime;
            if (dir != _heldDirection) { _heldDirection = dir; _nextRepeat = now + RepeatDelay; Move(top, dir); }
            else if (now >= _nextRepeat) { _nextRepeat = now + RepeatEvery; Move(top, dir); }
        }
        else _heldDirection = Vector2.Zero;

        if (Focused != null && input.AnyKeyDown(Key.Return))
        {
            // The press is the menu's: the dialogue or the game behind it never also sees it.
            input.ConsumeKeyDown(Key.Return);
            input.ConsumeKeyDown(Key.E);
            Visible = true;
            Submit(Focused);
        }
    }

    private static Vector2 Direction(InputState input)
    {
        var x = (input.AnyKeyHeld(Key.Right) ? 1 : 0) - (input.AnyKeyHeld(Key.Left) ? 1 : 0);
        var y = (input.AnyKeyHeld(Key.Up) ? 1 : 0) - (input.AnyKeyHeld(Key.Down) ? 1 : 0);
        var s = input.RawStick;
        if (x == 0 && y == 0 && s.Length() >= StickDeadZone)
        {
            if (MathF.Abs(s.X) > MathF.Abs(s.Y)) x = Math.Sign(s.X);
            else y = Math.Sign(s.Y);
        }
        if (x != 0 && y != 0) x = 0; // one way at a time: up and down first
        return new Vector2(x, y);
    }

    private void Move(FocusScope top, Vector2 dir)
    {
        Visible = true;
        _auto = false;
        if (dir.Y == 0 && Focused?.GetComponent<Slider>() is { interactable: true } slider)
        {
            // The handle goes the way pressed: on a mirrored canvas the slider fills from the right.
            var towards = Mirrored(Focused) ? -dir.X : dir.X;
            slider.value += towards * SliderStep;
            return;
        }
        var from = Focused != null ? Centre(Focused) : Vector2.Zero;
        Collect(top);
        GameObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == Focused) continue;
            var d = Centre(c) - from;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(dir.X != 0 ? d.Y : d.X);
            // Straight ahead wins over nearer but off to the side.
            var score = along + across * 2.5f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        if (best != null) SetFocus(best);
        else if (dir.Y != 0) Step(top, dir.Y < 0 ? 1 : -1); // at the end of a column, go round
    }

    private void Step(FocusScope top, int by)
    {
        Visible = true;
        _auto = false;
        Collect(top);
        if (_candidates.Count == 0) return;
        var i = Focused != null ? _candidates.IndexOf(Focused) : -1;
        var next = i < 0 ? (by > 0 ? 0 : _candidates.Count - 1) : ((i + by) % _candidates.Count + _candidates.Count) % _candidates.Count;
        SetFocus(_candidates[next]);
    }

    private static GameObject? Usable(GameObject? o, FocusScope top) =>
        o is { IsAlive: true } && o.activeInHierarchy && CanFocus(o) && Under(o, top.gameObject) ? o : null;

    private GameObject? First(FocusScope top)
    {
        if (Usable(top.first, top) is { } f) return f;
        Collect(top);
        return _candidates.Count > 0 ? _candidates[0] : null;
    }

    /// <summary>The scope's widgets in reading order: rows from the top, each from the left (from the right, mirrored).</summary>
    private void Collect(FocusScope top)
    {
        _candidates.Clear();
        Walk(top.gameObject);
        _candidates.Sort(Mirrored(top.gameObject) ? RightToLeftOrder : ReadingOrder);
    }

    private static readonly Comparison<GameObject> ReadingOrder = static (a, b) => Order(a, b, 1);
    private static readonly Comparison<GameObject> RightToLeftOrder = static (a, b) => Order(a, b, -1);

    private static int Order(GameObject a, GameObject b, int across)
    {
        var pa = Centre(a);
        var pb = Centre(b);
        if (MathF.Abs(pa.Y - pb.Y) > 12f) return pb.Y.CompareTo(pa.Y);
        return across * pa.X.CompareTo(pb.X);
    }

    private static bool Mirrored(GameObject o) => o.GetComponent<RectTransform>()?.canvas is { mirrored: true };

    private void Walk(GameObject o)
    {
        if (!o.activeInHierarchy) return;
        if (CanFocus(o)) _candidates.Add(o);
        var children = o.ChildObjects;
        for (var i = 0; i < children.Count; i++)
        {
            // A scope inside this one (a dropdown's list) is its own level.
            if (children[i].GetComponent<FocusScope>() != null) continue;
            Walk(children[i]);
        }
    }

    private static bool CanFocus(GameObject o)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Button b when b.enabled && b.interactable:
                case Slider s when s.enabled && s.interactable:
                case Dropdown d when d.enabled:
                case DropdownItem di when di.enabled:
                    return true;
            }
        }
        return false;
    }

    private static void Submit(GameObject o)
    {
        if (o.GetComponent<Button>() is { } b) b.Press();
        else if (o.GetComponent<Dropdown>() is { } d) { if (d.isExpanded) d.Hide(); else d.Show(); }
        else if (o.GetComponent<DropdownItem>() is { } item) item.Choose();
    }

    private void SetFocus(GameObject? o)
    {
        if (o == Focused) return;
        if (Focused?.GetComponent<Button>() is { } was) was.SetFocused(false);
        Focused = o;
        if (o?.GetComponent<Button>() is { } now) now.SetFocused(true);
    }

    private static Vector2 Centre(GameObject o) => o.GetComponent<RectTransform>()?.rect.center ?? Vector2.Zero;

    private static bool Under(GameObject o, GameObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
