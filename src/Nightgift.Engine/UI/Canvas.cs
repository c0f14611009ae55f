using Nightgift.Engine.Core;
using Nightgift.Engine.Text;

namespace Nightgift.Engine.UI;

/// <summary>A screen canvas scaled from a reference resolution; its children are the widgets it draws.</summary>
public sealed class Canvas : Behaviour
{
    public float referenceWidth = 1280f;
    public float referenceHeight = 720f;
    /// <summary>The layer it belongs to; the sorting order only orders canvases within one layer.</summary>
    public UILayer layer;
    public int sortingOrder;

    /// <summary>
    /// Whether the canvas is laid out mirrored while the player's language reads right to left. Every
    /// screen is but one that already places things by the reading direction itself: the dialogue box.
    /// </summary>
    public bool mirrorsRightToLeft = true;

    /// <summary>
    /// Laid out mirrored now: every widget's rectangle is reflected within its parent's, so the whole
    /// canvas reads from the right, and text that starts at the left starts at the right.
    /// </summary>
    public bool mirrored => mirrorsRightToLeft && engine.Texts.Current.RightToLeft;

    /// <summary>Screen pixels per canvas unit, matched between width and height.</summary>
    public float scaleFactor
    {
        get
        {
            var e = engine;
            var w = Math.Max(1, e.ScreenWidth) / referenceWidth;
            var h = Math.Max(1, e.ScreenHeight) / referenceHeight;
            return MathF.Sqrt(w * h);
        }
    }

    public float width => engine.ScreenWidth / scaleFactor;
    public float height => engine.ScreenHeight / scaleFactor;

    protected override void OnEnable() => engine.UI.Add(this);
    protected override void OnDisable() => engine.UI.Remove(this);
}
