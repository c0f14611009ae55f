using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.UI;

namespace Nightgift.Game.Dialogue;

/// <summary>
/// Keeps a widget that stands above the dialogue box (the next-line button) clear of it: while a box
/// is up and tall enough to reach it, the widget rises to sit just above the box's top; once the box
/// is down or short again it goes back to its own place. Runs after the line's rows are laid out, so
/// the two never overlap for a frame.
/// </summary>
public class KeepAboveDialogue : Behaviour
{
    /// <summary>Canvas units kept between the box's top and the widget's bottom.</summary>
    public float gap = 8f;

    private RectTransform? _rect;
    private Vector2 _home;

    protected override void Awake()
    {
        _rect = gameObject.GetComponent<RectTransform>();
        if (_rect != null) _home = _rect.anchoredPosition;
    }

    protected override void LateUpdate()
    {
        if (_rect == null) return;
        var lift = 0f;
        if (Dialogue.instance?.background is { enabled: true, rectTransform: { } box })
        {
            // The bottom this widget has at its own place; both canvases share one reference size.
            var bottom = _rect.rect.y - (_rect.anchoredPosition.Y - _home.Y);
            lift = MathF.Max(0f, box.rect.yMax + gap - bottom);
        }
        var want = new Vector2(_home.X, _home.Y + lift);
        if (_rect.anchoredPosition == want) return;
        _rect.anchoredPosition = want;
        _rect.Invalidate();
    }
}
