using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.UI;

namespace Nightgift.Game.Dialogue;

/// <summary>A small mark in the corner of the dialogue box once a line is shown whole: a press goes on.</summary>
public class GoOnMark : Behaviour
{
    [Required] public Dialogue? dialogue;
    [Required] public Graphic? mark;

    private float _alpha, _t;

    protected override void Awake()
    {
        _alpha = mark!.color.a;
        mark.enabled = false;
    }

    protected override void Update()
    {
        var waiting = dialogue!.state == 2 && dialogue.background!.enabled;
        if (mark!.enabled != waiting) { mark.enabled = waiting; _t = 0f; }
        if (!waiting) return;
        // A slow pulse, so the eye finds it without it nagging.
        _t += Time.unscaledDeltaTime;
        var c = mark.color;
        mark.color = new Color(c.r, c.g, c.b, _alpha * (0.7f + 0.3f * MathF.Cos(_t * 4f)));
    }
}
