using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Text;

namespace Nightgift.Engine.UI;

/// <summary>
/// A text label. Rich-text colour tags in the text are kept and honoured when drawn. The label lays
/// itself out and keeps the result until its text or settings change; the layout goes with the label.
/// A label that names a <see cref="key"/> shows that interface text in the player's language.
/// </summary>
public sealed class Label : Graphic, IContentCheck
{
    /// <summary>The font a label without one draws in.</summary>
    public const string DefaultFontPath = "Fonts/Latin";

    private string _text = "";
    private string _key = "";
    private TextLanguage? _keyedIn;

    /// <summary>
    /// What the label shows. Setting it lets go of a key (the code that sets it has taken over) and
    /// draws the whole of it again.
    /// </summary>
    public string text
    {
        get
        {
            if (_key.Length != 0)
            {
                var texts = Texts;
                var now = texts.Current;
                if (!ReferenceEquals(now, _keyedIn))
                {
                    _text = texts.Get(_key, now);
                    _keyedIn = now;
                }
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _key = "";
            _keyedIn = null;
            visibleCharacters = -1;
        }
    }

    /// <summary>
    /// How many characters of the text (colour tags left out) are drawn; the rest is laid out in its
    /// place but not drawn. Negative draws it all. Typing a line out moves only this: no new text, and
    /// the line is shaped once.
    /// </summary>
    public int visibleCharacters = -1;

    /// <summary>An interface text the label shows, looked up again whenever the player's language changes.</summary>
    public string key
    {
        get => _key;
        set
        {
            _key = value ?? "";
            _keyedIn = null;
            if (_key.Length != 0) localised = true;
        }
    }

    /// <summary>
    /// Drawn as the player's language is: in its font (unless the label names one) and its direction.
    /// A keyed label is; code that puts interface texts into a label sets it.
    /// </summary>
    public bool localised;

    /// <summary>
    /// A name, shown as it stands in every language (the game's title, the studio, a site): the one kind
    /// of words content may give a label without a key.
    /// </summary>
    public bool verbatim;

    private InterfaceTexts Texts => engine.Texts;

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
    public FontAsset? drawFont
    {
        get
        {
            if (font != null) return font;
            var path = localised ? engine.Texts.Current.FontPath : DefaultFontPath;
            return engine.Resources.Load<FontAsset>(path) ?? engine.Resources.Load<FontAsset>(DefaultFontPath);
        }
    }

    /// <summary>Lays out right to left: asked for, or a localised label in a right-to-left language.</summary>
    public bool drawRightToLeft => rightToLeft || (localised && Texts.Current.RightToLeft);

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
        RightToLeft = drawRightToLeft,
        Width = width,
        Height = height,
        LineSpacing = lineSpacing,
        Visible = visibleCharacters,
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

    public string? CheckContent(ContentLookup lookup) =>
        _key.Length == 0 || lookup.Texts.Has(_key) ? null
            : $"names the interface text '{_key}', which Resources/{InterfaceTexts.Folder}/{lookup.Texts.Source.Code}.po does not hold";

    protected override void OnDestroy()
    {
        _layout = null;
        _laidText = null;
        _laidSettings = default;
    }
}
