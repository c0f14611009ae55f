using Nightgift.Engine.Core;
using Nightgift.Engine.Text;

namespace Nightgift.Engine.UI;

public enum LabelAlign { Left, Center, Right }
public enum LabelVAlign { Top, Middle, Bottom }

/// <summary>A text label. Rich-text colour tags in the text are kept and honoured when drawn.</summary>
public sealed partial class Label : Graphic
{
    public string text = "";
    /// <summary>The font asset; none draws in the game's Latin font.</summary>
    public FontAsset? font;
    public float fontSize = 32f;
    public FontStyle fontStyle = FontStyle.Normal;

    /// <summary>Shorthand for content: true is the bold style.</summary>
    public bool bold { get => fontStyle == FontStyle.Bold; set => fontStyle = value ? FontStyle.Bold : FontStyle.Normal; }
    public LabelAlign alignment = LabelAlign.Left;
    public LabelVAlign verticalAlignment = LabelVAlign.Top;
    public bool wrap = true;

    /// <summary>Lays out Arabic-script paragraphs right to left.</summary>
    public bool rightToLeft;

    public float lineSpacing = 1f;

    /// <summary>Labels do not catch the pointer unless asked to.</summary>
    public Label() => raycastTarget = false;
}
