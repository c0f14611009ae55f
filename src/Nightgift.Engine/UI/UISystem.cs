using Nightgift.Engine.Input;
using System.Numerics;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.UI;

/// <summary>Routes the primary pointer to the widget under it: hover, press, click, drag and drag end.</summary>
public sealed class UISystem
{
    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly PointerEventData _data = new();
    private GameObject? _hover;
    private GameObject? _press;
    private GameObject? _drag;
    private Vector2 _lastPos;
    private bool _sorted = true;

    private readonly Navigator _nav;

    internal UISystem(GameEngine engine)
    {
        _engine = engine;
        _nav = new Navigator(engine);
    }

    /// <summary>The widget the keyboard and a gamepad act on, inside the topmost open menu; none while the game is played.</summary>
    public GameObject? Focused => _nav.Focused is { IsAlive: true, activeInHierarchy: true } f ? f : null;

    /// <summary>Whether the focus is shown with its frame (keys or a gamepad moved it last, not the pointer).</summary>
    public bool FocusVisible => _nav.Visible && Focused != null;

    /// <summary>How the focus is drawn: an outline round the focused widget.</summary>
    public Image FocusFrame { get; } = new() { color = new Color(0.98f, 0.82f, 0.45f, 0.95f), outline = 3f, roundness = 10f, raycastTarget = false };

    /// <summary>The topmost open menu, panel or dialog.</summary>
    public FocusScope? TopScope => _nav.Top;

    internal void OpenScope(FocusScope s) => _nav.Open(s);
    internal void CloseScope(FocusScope s) => _nav.Close(s);

    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (!_sorted) { _canvases.Sort(ByDrawOrder); _sorted = true; }
            return _canvases;
        }
    }

    /// <summary>Layer first, then sorting order within it: no scene's sort order reaches a layer above its own.</summary>
    private static readonly Comparison<Canvas> ByDrawOrder = static (a, b) =>
    {
        var byLayer = a.layer.CompareTo(b.layer);
        return byLayer != 0 ? byLayer : a.sortingOrder.CompareTo(b.sortingOrder);
    };

    /// <summary>The widget the pointer is over, if any.</summary>
    public GameObject? Hovered => _hover;

    /// <summary>Walks every canvas in drawing order and hands each enabled graphic to the painter.</summary>
    public void Paint(IUIPainter painter) => UIPaint.Paint(this, painter);

    internal void Add(Canvas c) { _canvases.Add(c); _sorted = false; }
    internal void Remove(Canvas c) => _canvases.Remove(c);

    internal void ProcessPointer()
    {
        var input = _engine.Input;
        var pos = input.PointerPosition;
        var moved = pos != _lastPos;
        _data.delta = pos - _lastPos;
        _data.position = pos;
        _lastPos = pos;

        // A captured cursor points at nothing on the screen: no widget is hovered or pressed through it.
        var captured = input.CursorCaptured;
        var hit = captured ? null : HitTest(pos);
        var hoverHandler = FindHandler<IPointerEnterHandler>(hit);
        if (hoverHandler != _hover)
        {
            if (_hover is { IsAlive: true }) Send<IPointerExitHandler>(_hover, static (h, d) => h.OnPointerExit(d));
            _hover = hoverHandler;
            if (_hover != null) Send<IPointerEnterHandler>(_hover, static (h, d) => h.OnPointerEnter(d));
            if (moved) _nav.PointerOver(_hover);
        }

        if (input.PointerDown && !captured)
        {
            _data.pressPosition = pos;
            _data.dragging = false;
            // A widget that takes presses or clicks owns the whole press: game code never also sees it
            // (no use of what is in view, no second step of the dialogue). A surface that only takes
            // drags, like the look area, is the game's view itself, so a tap on it stays the game's.
            _press = FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerClickHandler>(hit);
            if (_press != null) input.ClaimPress();
            else _press = FindHandler<IDragHandler>(hit);
            if (_press != null) Send<IPointerDownHandler>(_press, static (h, d) => h.OnPointerDown(d));
        }

        if (input.PointerHeld && !input.PointerDown && moved && _press is { IsAlive: true })
        {
            if (_drag == null)
            {
                _drag = FindHandler<IDragHandler>(_press);
                if (_drag != null)
                {
                    _data.dragging = true;
                    Send<IBeginDragHandler>(_drag, static (h, d) => h.OnBeginDrag(d));
                }
            }
            if (_drag is { IsAlive: true }) Send<IDragHandler>(_drag, static (h, d) => h.OnDrag(d));
        }

        if (input.PointerUp)
        {
            if (_press is { IsAlive: true })
            {
                Send<IPointerUpHandler>(_press, static (h, d) => h.OnPointerUp(d));
                var clickTarget = FindHandler<IPointerClickHandler>(hit);
                if (clickTarget != null && clickTarget == FindHandler<IPointerClickHandler>(_press))
                    Send<IPointerClickHandler>(clickTarget, static (h, d) => h.OnPointerClick(d));
            }
            if (_drag is { IsAlive: true }) Send<IEndDragHandler>(_drag, static (h, d) => h.OnEndDrag(d));
            _drag = null;
            _press = null;
            _data.dragging = false;
        }

        _nav.Tick();
    }

    private void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        if (!target.activeInHierarchy) return;
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i].isActiveAndEnabled)
            {
                try { call(h, _data); }
                catch (Exception e) { _engine.Log.Error($"{target.Path}: pointer handler failed: {e.Message}"); }
            }
        }
    }

    private static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var o = from; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return o;
        }
        return null;
    }

    /// <summary>The topmost raycast-target graphic under a screen point (drawn last = on top).</summary>
    public GameObject? HitTest(Vector2 screen)
    {
        var list = Canvases;
        for (var c = list.Count - 1; c >= 0; c--)
        {
            var canvas = list[c];
            var p = screen / canvas.scaleFactor;
            GameObject? best = null;
            Walk(canvas.gameObject, p, ref best);
            if (best != null) return best;
        }
        return null;
    }

    private static void Walk(GameObject obj, Vector2 p, ref GameObject? best)
    {
        if (!obj.activeInHierarchy) return;
        var g = obj.GetComponent<Graphic>();
        if (g != null && g.enabled && g.raycastTarget)
        {
            var rt = obj.GetComponent<RectTransform>();
            if (rt != null && rt.rect.Contains(p)) best = obj;
        }
        var children = obj.ChildObjects;
        for (var i = 0; i < children.Count; i++) Walk(children[i], p, ref best);
    }

    /// <summary>Centre of an active widget in screen pixels, for scripted taps.</summary>
    public Vector2? WidgetCentre(string objectName)
    {
        var obj = _engine.World.FindActiveByName(objectName);
        var rt = obj?.GetComponent<RectTransform>();
        var canvas = rt?.canvas;
        if (rt == null || canvas == null) return null;
        return rt.rect.center * canvas.scaleFactor;
    }
}
