using System.Numerics;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.UI;

/// <summary>
/// Stands its shown buttons one under another, centred on the panel, so a button that is hidden (a
/// menu's Continue before there is anything to continue) leaves no gap. Other children keep their place.
/// </summary>
public sealed class VerticalStack : Behaviour
{
    public float spacing = 8f;

    protected override void LateUpdate()
    {
        var children = gameObject.ChildObjects;
        var total = 0f;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (Stacked(children[i]) is not { } rt) continue;
            total += rt.sizeDelta.Y;
            count++;
        }
        if (count == 0) return;
        total += spacing * (count - 1);
        var top = total * 0.5f;
        for (var i = 0; i < children.Count; i++)
        {
            if (Stacked(children[i]) is not { } rt) continue;
            var y = top - rt.sizeDelta.Y * 0.5f;
            top -= rt.sizeDelta.Y + spacing;
            if (rt.anchoredPosition.Y == y) continue;
            rt.anchoredPosition = new Vector2(rt.anchoredPosition.X, y);
            rt.Invalidate();
        }
    }

    private static RectTransform? Stacked(GameObject o) =>
        o.activeSelf && o.GetComponent<Button>() != null ? o.GetComponent<RectTransform>() : null;
}
