using Nightgift.Engine.Core;
using Nightgift.Engine.Text;

namespace Nightgift.Engine.UI;

/// <summary>
/// A text label. Rich-text colour tags in the text are kept and honoured when drawn. The label lays
/// itself out and keeps the result until its text or settings change; the layout goes with the label.
/// </summary>
public sealed class Label : Graphic
{
    /// <summary>The font a label without one draws in.</summary>
    public const string DefaultFontPath = "Fonts/Latin";

    public string text = "";
    /// <summary>The font asset; none draws in the game's Latin font.</summary>
    public FontAsset? font;
    public float fontSize = 32f;
    public FontStyle fontStyle = FontStyle.Normal;

    /// <summary>Shorthand for content: true is the bold style.</summary>
    public bool bold { get => fontStyle == FontStyle.Bold; set => fontStyle = value ? FontStyle.Bold : FontStyle.Normal; }
    public TextAlign alignment = TextAlign.Left;
    public TextVAlign verticalAlignment = TextVAlign.Top;
    public bool wrap = true;

    /// <summary>Lays out Arabic-script paragraphs right to left.</summary>
    public bool rightToLeft;

    public float lineSpacing = 1f;

    private TextLayout? _layout;
    private string? _laidText;
    private TextSettings _laidSettings;

    /// <summary>Labels do not catch the pointer unless asked to.</summary>
    public Label() => raycastTarget = false;

    /// <summary>The font the label draws in: its own, or the default one.</summary>
    public FontAsset? drawFont => font ?? engine.Resources.Load<FontAsset>(DefaultFontPath);

    /// <summary>What the layout is told, for a rectangle of this many pixels at this canvas scale.</summary>
    public TextSettings Settings(FontAsset drawIn, float width, float height, float scale) => new()
    {
        Font = drawIn,
        Size = fontSize * scale,
        Style = fontStyle,
        Color = drawColor,
        Align = alignment,
        VAlign = verticalAlignment,
        Wrap = wrap,
        RightToLeft = rightToLeft,
        Width = width,
        Height = height,
        LineSpacing = lineSpacing,
    };

    /// <summary>
    /// The text laid out in a rectangle of this many pixels at this canvas scale, or null when there is
    /// nothing to draw. Laid out again only when the text or a setting changed since the last call.
    /// </summary>
    public TextLayout? LaidOut(float width, float height, float scale)
    {
        if (text.Length == 0 || drawFont is not { } f) return null;
        var s = Settings(f, width, height, scale);
        if (_layout != null && ReferenceEquals(_laidText, text) && _laidSettings == s) return _layout;
        _layout ??= new TextLayout();
        _layout.Layout(text, s);
        _laidText = text;
        _laidSettings = s;
        return _layout;
    }

    protected override void OnDestroy()
    {
        _layout = null;
        _laidText = null;
        _laidSettings = default;
    }
}
