/*
 * Keeps one value from 0 to 1 and shows it through the anchors of the fill and the handle.
 * Presses, drags and code that assigns the value all go through Set, which clamps it, places the
 * two widgets and only then raises the changed event.
 */
using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.Events;

namespace Nightgift.Engine.UI;

/// <summary>A horizontal slider, value 0..1: press or drag along it. Its fill and handle are child widgets it moves.</summary>
public sealed class Slider : Behaviour, IPointerDownHandler, IDragHandler
{
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SceneEvent onValueChanged = new();
    public bool interactable = true;

    private float _value;

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without running the changed event (for code that mirrors a setting).</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, 0f, 1f);
        // An unchanged value raises no event, but the widgets are still placed again.
        if (v == _value) { Place(); return; }
        _value = v;
        Place();
        if (notify) onValueChanged.Invoke(engine);
    }

    protected override void Start() => Place();

    private void Place()
    {
        // Only the x anchors move. Invalidate drops the rectangle cached for this frame, which
        // would otherwise keep the old place.
        if (fillRect != null)
        {
            fillRect.anchorMin = new Vector2(0, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(_value, fillRect.anchorMax.Y);
            fillRect.Invalidate();
        }
        if (handleRect != null)
        {
            handleRect.anchorMin = new Vector2(_value, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(_value, handleRect.anchorMax.Y);
            handleRect.Invalidate();
        }
    }

    public void OnPointerDown(PointerEventData e) => FollowPointer(e);
    public void OnDrag(PointerEventData e) => FollowPointer(e);

    private void FollowPointer(PointerEventData e)
    {
        var rt = gameObject.GetComponent<RectTransform>();
        var canvas = rt?.canvas;
        if (!interactable || rt == null || canvas == null) return;
        var r = rt.rect;
        // Screen pixels to canvas units, to match the rectangle: at scale 2, pointer x 400 becomes
        // 200, which on a slider starting at 100 and 200 wide gives 0.5.
        var x = e.position.X / canvas.scaleFactor;
        value = r.width > 0 ? (x - r.x) / r.width : 0f;
    }
}
