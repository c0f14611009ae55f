using Nightgift.Engine.Core;
using Nightgift.Engine.Text;

namespace Nightgift.Engine.UI;

/// <summary>
/// What a host does with the canvases: fill images, draw placed glyphs, draw the stick. Rectangles
/// are in screen pixels, origin bottom-left, y up. Labels come already laid out, so a headless
/// painter sees exactly what the window draws.
/// </summary>
public interface IUIPainter
{
    void Image(Image image, Rect screen);
    void Text(Label label, TextLayout layout, Rect screen);
    void Joystick(Joystick stick, Rect screen, float scale);
    /// <summary>Children drawn until the matching <see cref="EndClip"/> show only inside this rectangle.</summary>
    void BeginClip(Rect screen);
    void EndClip();
}

internal static class UIPaint
{
    public static void Paint(UISystem ui, IUIPainter painter)
    {
        var canvases = ui.Canvases;
        var focused = ui.FocusVisible ? ui.Focused : null;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            Tree(c.gameObject, c.scaleFactor, painter, focused, ui.FocusFrame);
        }
    }

    private static void Tree(GameObject obj, float scale, IUIPainter painter, GameObject? focused, Image frame)
    {
        if (!obj.activeInHierarchy) return;
        var comps = obj.Components;
        RectTransform? rt = null;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectTransform r) { rt = r; continue; }
            if (rt == null || !comps[i].enabled) continue;
            switch (comps[i])
            {
                case Image img: painter.Image(img, Scaled(rt.rect, scale)); break;
                case Label label:
                    var screen = Scaled(rt.rect, scale);
                    if (label.LaidOut(screen.width, screen.height, scale) is { } layout) painter.Text(label, layout, screen);
                    break;
                case Joystick stick: painter.Joystick(stick, Scaled(rt.rect, scale), scale); break;
            }
        }
        // A scroll view shows its content only inside its own rectangle.
        var clip = rt != null && obj.GetComponent<ScrollView>() != null;
        if (clip) painter.BeginClip(Scaled(rt!.rect, scale));
        var children = obj.ChildObjects;
        for (var i = 0; i < children.Count; i++) Tree(children[i], scale, painter, focused, frame);
        if (clip) painter.EndClip();
        // The keyboard's and the gamepad's place: a frame just outside the widget, over what it holds.
        if (obj == focused && rt != null)
        {
            var r = Scaled(rt.rect, scale);
            var m = 4f * scale;
            painter.Image(frame, new Rect(r.x - m, r.y - m, r.width + 2 * m, r.height + 2 * m));
        }
    }

    private static Rect Scaled(Rect r, float scale) => new(r.x * scale, r.y * scale, r.width * scale, r.height * scale);
}
