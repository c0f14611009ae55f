using System.Numerics;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.UI;

/// <summary>
/// Stands its shown buttons one under another from the panel's top, so a button that is hidden (a
/// menu's Continue before there is anything to continue) leaves no gap. Other children keep their place.
/// </summary>
public sealed class VerticalStack : Behaviour
{
    public float spacing = 8f;

    protected override void LateUpdate()
    {
        var children = gameObject.ChildObjects;
        // The buttons are anchored at the panel's centre: its top is half its height above them.
        var top = (gameObject.GetComponent<RectTransform>()?.rect.height ?? 0f) * 0.5f;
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
