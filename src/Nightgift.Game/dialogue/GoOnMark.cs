using System.Numerics;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.UI;

namespace Nightgift.Game.Dialogue;

/// <summary>
/// A small mark once a line is shown whole: a press goes on. It stands at the trailing end of the
/// line's last row (where the box made room for it), pointing the way the language reads.
/// </summary>
public class GoOnMark : Behaviour
{
    [Required] public Dialogue? dialogue;
    [Required] public Graphic? mark;

    private float _alpha, _t;

    protected override void Awake()
    {
        _alpha = mark!.color.a;
        mark.enabled = false;
        // Placed from the box's bottom-left corner, by its centre.
        if (mark.rectTransform is { } rt)
        {
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = dialogue!.goOnSize;
        }
    }

    protected override void Update()
    {
        var waiting = dialogue!.state == 2 && dialogue.background!.enabled;
        if (mark!.enabled != waiting)
        {
            mark.enabled = waiting;
            _t = 0f;
            if (waiting) Place();
        }
        if (!waiting) return;
        // A slow pulse, so the eye finds it without it nagging.
        _t += engine.Time.unscaledDeltaTime;
        var c = mark.color;
        mark.color = new Color(c.r, c.g, c.b, _alpha * (0.7f + 0.3f * MathF.Cos(_t * 4f)));
    }

    private void Place()
    {
        if (mark!.rectTransform is { } rt && rt.anchoredPosition != dialogue!.goOnCentre)
        {
            rt.anchoredPosition = dialogue.goOnCentre;
            rt.Invalidate();
        }
        if (mark is Label label)
        {
            var arrow = dialogue!.goOnRightToLeft ? "<" : ">";
            if (label.text != arrow) label.text = arrow;
        }
    }
}
