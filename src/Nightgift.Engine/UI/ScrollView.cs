using Nightgift.Engine.Core;

namespace Nightgift.Engine.UI;

/// <summary>A vertical scroll view: its content moves inside its own rectangle (the viewport).</summary>
public sealed class ScrollView : Behaviour, IDragHandler
{
    public RectTransform? content;
    public float wheelSpeed = 40f;

    private float _position = 1f;

    /// <summary>Normalised vertical position: 1 shows the top of the content, 0 the bottom.</summary>
    public float verticalNormalizedPosition
    {
        get => _position;
        set { _position = Math.Clamp(value, 0f, 1f); Apply(); }
    }

    protected override void Start() => Apply();

    private void Apply()
    {
        var view = gameObject.GetComponent<RectTransform>();
        if (content == null || view == null) return;
        var overflow = Math.Max(0f, content.sizeDelta.Y - view.rect.height);
        // Content is anchored to the top of the viewport; scrolling pushes it up.
        content.anchoredPosition = new System.Numerics.Vector2(content.anchoredPosition.X, (1f - _position) * overflow);
        content.Invalidate();
    }

    public void OnDrag(PointerEventData e)
    {
        var view = gameObject.GetComponent<RectTransform>();
        if (content == null || view == null) return;
        var overflow = content.sizeDelta.Y - view.rect.height;
        if (overflow <= 0) return;
        verticalNormalizedPosition = _position - e.delta.Y / overflow;
    }
}
