using Nightgift.Engine.Text;
using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.UI;

namespace Nightgift.Engine.Platform;

/// <summary>Widgets of the platform's own screens (cards, dialogs), built in code before they join the world.</summary>
internal static class OverlayWidgets
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static GameObject Widget(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size)
    {
        var o = new GameObject(name);
        o.AddComponent(new RectTransform { anchorMin = anchorMin, anchorMax = anchorMax, anchoredPosition = pos, sizeDelta = size });
        parent.AttachChildDetached(o);
        return o;
    }

    public static Label TextWidget(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pos, Vector2 size, float fontSize, Color color, TextAlign align, bool bold = false)
    {
        // The platform's screens speak the player's language, in its font.
        var label = new Label { fontSize = fontSize, color = color, alignment = align, verticalAlignment = TextVAlign.Middle, bold = bold, localised = true };
        Widget(parent, name, anchorMin, anchorMax, pos, size).AddComponent(label);
        return label;
    }
}
