/*
 * Turns the YAML mapping of an object's rect into the fields of a RectTransform. Bind takes the
 * keys in the order they are written, so a later key overwrites what an earlier one set, and
 * Anchor translates a preset name into two anchor corners. An unknown key or preset raises a
 * ContentException with its file and line; keys handled before it have already been applied.
 */
using System.Numerics;
using Nightgift.Engine.Content;
using YamlDotNet.RepresentationModel;

namespace Nightgift.Engine.UI;

/// <summary>An object's `rect:` as content writes it: an anchor preset or anchors, pivot, position and size.</summary>
internal static class RectContent
{
    public static void Bind(RectTransform rt, YamlNode v, BuildContext ctx)
    {
        if (v is not YamlMappingNode m) throw new ContentException(ctx.File, Yaml.Line(v), "rect is a mapping (anchor, pivot, pos, size)");
        // Looked up before the loop because the anchor case needs the answer whichever of the two
        // keys is written first.
        var sizeGiven = Yaml.Get(m, "size") != null;
        foreach (var (k, val) in m.Children)
        {
            var key = Yaml.Scalar(k, ctx.File);
            switch (key)
            {
                case "anchor":
                    var preset = Yaml.Scalar(val, ctx.File);
                    if (Anchor(preset) is not { } a)
                        throw new ContentException(ctx.File, Yaml.Line(val), $"'{preset}' is not an anchor (one of {AnchorNames})");
                    rt.anchorMin = a.min;
                    rt.anchorMax = a.max;
                    // sizeDelta is added to the span between the anchors, so a stretched axis gets
                    // 0 to match the parent exactly. With top-stretch the default 100 by 100
                    // becomes 0 by 100: full width, 100 high.
                    if (!sizeGiven) rt.sizeDelta = new Vector2(a.min.X != a.max.X ? 0 : rt.sizeDelta.X, a.min.Y != a.max.Y ? 0 : rt.sizeDelta.Y);
                    break;
                case "anchorMin": rt.anchorMin = Yaml.Vec2(val, ctx.File, "anchorMin"); break;
                case "anchorMax": rt.anchorMax = Yaml.Vec2(val, ctx.File, "anchorMax"); break;
                case "pivot": rt.pivot = Yaml.Vec2(val, ctx.File, "pivot"); break;
                case "pos": rt.anchoredPosition = Yaml.Vec2(val, ctx.File, "pos"); break;
                case "size": rt.sizeDelta = Yaml.Vec2(val, ctx.File, "size"); break;
                default: throw new ContentException(ctx.File, Yaml.Line(k), $"rect has no '{key}' (anchor, anchorMin, anchorMax, pivot, pos, size)");
            }
        }
    }

    /// <summary>
    /// Used in the error for an unknown preset; a name added to the switch in Anchor must be added
    /// here by hand.
    /// </summary>
    private const string AnchorNames = "center, stretch, top, bottom, left, right, top-left, top-right, bottom-left, bottom-right, "
        + "top-stretch, bottom-stretch, left-stretch, right-stretch, middle-stretch, center-stretch";

    /// <summary>
    /// Corners are fractions of the parent with y up, so top is y = 1. Null means the name is
    /// unknown.
    /// </summary>
    private static (Vector2 min, Vector2 max)? Anchor(string preset) => preset switch
    {
        "center" => (new(0.5f, 0.5f), new(0.5f, 0.5f)),
        "stretch" => (new(0, 0), new(1, 1)),
        "top" => (new(0.5f, 1), new(0.5f, 1)),
        "bottom" => (new(0.5f, 0), new(0.5f, 0)),
        "left" => (new(0, 0.5f), new(0, 0.5f)),
        "right" => (new(1, 0.5f), new(1, 0.5f)),
        "top-left" => (new(0, 1), new(0, 1)),
        "top-right" => (new(1, 1), new(1, 1)),
        "bottom-left" => (new(0, 0), new(0, 0)),
        "bottom-right" => (new(1, 0), new(1, 0)),
        "top-stretch" => (new(0, 1), new(1, 1)),
        "bottom-stretch" => (new(0, 0), new(1, 0)),
        "left-stretch" => (new(0, 0), new(0, 1)),
        "right-stretch" => (new(1, 0), new(1, 1)),
        "middle-stretch" => (new(0, 0.5f), new(1, 0.5f)),
        "center-stretch" => (new(0.5f, 0), new(0.5f, 1)),
        _ => null,
    };
}
