using System.Numerics;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Nightgift.Engine.UI;

/// <summary>An axis-aligned rectangle in canvas units, origin bottom-left, y up.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}

/// <summary>Anchors, pivot, anchored position and size of a widget within its parent's rectangle; content writes it as the object's <c>rect:</c>.</summary>
[ObjectKey("rect")]
public sealed class RectTransform : Behaviour, IObjectKey
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    private long _frame = -1;
    private Rect _rect;

    /// <summary>The rectangle in canvas units, computed once per frame.</summary>
    public Rect rect
    {
        get
        {
            var frame = engine.Time.frameCount;
            if (_frame == frame) return _rect;
            _rect = Compute();
            _frame = frame;
            return _rect;
        }
    }

    /// <summary>Forgets this frame's rectangle after code moved the widget.</summary>
    public void Invalidate() => _frame = -1;

    private Rect Compute()
    {
        Rect parent;
        var p = gameObject.Parent;
        var prt = p?.GetComponent<RectTransform>();
        if (prt != null) parent = prt.rect;
        else
        {
            var canvas = p?.GetComponent<Canvas>() ?? gameObject.GetComponent<Canvas>();
            parent = canvas != null ? new Rect(0, 0, canvas.width, canvas.height) : new Rect(0, 0, 1280, 720);
        }
        var minX = parent.x + parent.width * anchorMin.X;
        var maxX = parent.x + parent.width * anchorMax.X;
        var minY = parent.y + parent.height * anchorMin.Y;
        var maxY = parent.y + parent.height * anchorMax.Y;
        var w = maxX - minX + sizeDelta.X;
        var h = maxY - minY + sizeDelta.Y;
        // The pivot sits at the anchor reference point plus the anchored position.
        var refX = minX + (maxX - minX) * pivot.X + anchoredPosition.X;
        var refY = minY + (maxY - minY) * pivot.Y + anchoredPosition.Y;
        var x = refX - w * pivot.X;
        // Mirrored, a widget keeps its distance from the parent's other side; the parent is already
        // mirrored, so the whole tree reflects about the canvas.
        if (this.canvas is { mirrored: true }) x = parent.x + parent.xMax - x - w;
        return new Rect(x, refY - h * pivot.Y, w, h);
    }

    /// <summary>The canvas this widget belongs to.</summary>
    public Canvas? canvas
    {
        get
        {
            for (var o = gameObject; o != null; o = o.Parent)
            {
                var c = o.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    void IObjectKey.BindKey(YamlNode value, BuildContext ctx) => RectContent.Bind(this, value, ctx);
}
