using Nightgift.Engine.Core;

namespace Nightgift.Engine.Text;

/// <summary>Everything a label tells the layout besides its text.</summary>
public record struct TextSettings
{
    public TextSettings()
    {
    }

    public FontAsset Font { get; set; } = null!;

    /// <summary>Pixel em size, UI scale already applied.</summary>
    public float Size { get; set; } = 32f;

    public FontStyle Style { get; set; } = FontStyle.Normal;

    /// <summary>Colour of text outside colour tags.</summary>
    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Left;

    public TextVAlign VAlign { get; set; } = TextVAlign.Top;

    public bool Wrap { get; set; } = true;

    /// <summary>Paragraphs whose first strong letter is Arabic-script run right to left.</summary>
    public bool RightToLeft { get; set; }

    /// <summary>
    /// Every line, whatever its own direction, starts at the right: a label of a canvas mirrored for a
    /// right-to-left language.
    /// </summary>
    public bool Mirrored { get; set; }

    /// <summary>The label's rectangle, pixels.</summary>
    public float Width { get; set; }

    public float Height { get; set; }

    /// <summary>Multiplier on the font's line height; 0 or less counts as 1.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Optional BCP 47 tag for language-specific glyph forms ("fa", "ja"); null leaves it to the font.</summary>
    public string? Language { get; set; }

    /// <summary>
    /// How many characters of the text, tags left out, are drawn; the rest keeps its place but is not
    /// drawn. Negative draws them all. A line typed out changes only this, so it is shaped once.
    /// </summary>
    public int Visible { get; set; } = -1;
}
