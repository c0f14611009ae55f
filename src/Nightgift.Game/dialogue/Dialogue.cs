using System.Collections;
using System.Numerics;
using Nightgift.Engine.Audio;
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Sequences;
using Nightgift.Game.Shell;
using Nightgift.Engine.UI;

namespace Nightgift.Game.Dialogue;

/// <summary>
/// The dialogue box: types a range of lines out under their speaker's label with a voice blip per
/// character, and calls back once the last line is dismissed.
/// </summary>
[Instance]
public class Dialogue : Behaviour
{
    public const string excludedChars = ",.?!-/ $%";
    public static Dialogue? instance => InstanceOf<Dialogue>();
    [Required] public Label? text;
    [Required] public Image? background;
    [Required] public AudioSource? source;
    public float loadSpeed = 0.03f;
    public int state;
    public Sequence? cor;
    /// <summary>The line on screen and its speaker's label ("SON" for the boy); -1 and "" while the box is down.</summary>
    public int lineShown = -1;
    public string speaker = "";

    private static readonly Random Voices = new();
    private WaitSeconds? _charWait;
    private WaitUntil? _pressWait;

    /// <summary>The go-on mark's size, in canvas units: it sits past the end of the line's last row, or under it where the row is full.</summary>
    public Vector2 goOnSize = new(40, 34);

    /// <summary>Where the go-on mark's centre belongs for the line on screen: box-local canvas units from its bottom-left corner.</summary>
    public Vector2 goOnCentre { get; private set; }

    /// <summary>Whether the line on screen reads right to left (it keeps its language when the player picks another).</summary>
    public bool goOnRightToLeft { get; private set; }

    private float _ownSize, _shownSize = -1f;

    /// <summary>The player's text size: a factor on the size the language's rule gave the label.</summary>
    private void ApplyTextSize()
    {
        if (text!.fontSize != _shownSize) _ownSize = text.fontSize;
        _shownSize = _ownSize * GameSettings.Of(engine).TextSize;
        text.fontSize = _shownSize;
    }

    protected override void Update()
    {
        if ((Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Return) || Input.GetMouseButtonDown(0)) && Time.timeScale > 0f)
            state = 0;
    }

    /// <summary>Shows lines from..to (inclusive); a range already running is dropped without its callback.</summary>
    public void StartDialogue(int from, int to, Action? callback)
    {
        if (cor != null) cor.Stop();
        cor = StartSequence(LoadDialogue(from, to, callback));
    }

    public IEnumerator LoadDialogue(int from, int to, Action? callback)
    {
        background!.enabled = true;
        text!.text = "";
        for (var i = from; i <= to; i++)
        {
            var (code, line) = Lines.Split(Lines.getLine(i));
            var role = code == null ? "SON" : GetRole(code);
            lineShown = i;
            speaker = role;
            state = 1;
            var language = LanguageTable.For(GameSettings.Of(engine).Language);
            ApplyTextSize();
            var shown = language.SpeakerLabel(role);
            var clips = VoicePaths.For(role);
            // The whole line is the label's text from the first character on, so its layout and wrapping are
            // final at once; typing only moves how much of it is drawn, and makes no text of its own.
            text.text = shown + "\n" + line;
            for (var k = 0; k < line.Length; k++)
            {
                text.visibleCharacters = shown.Length + 1 + k + 1;
                if (k == 0) FitBox(language);
                if (excludedChars.IndexOf(line[k]) < 0)
                {
                    source!.clip = Resources.Load<AudioClip>(clips[Voices.Next(0, 3)], "the voice is silent");
                    source.Play();
                }
                yield return CharWait();
                if (state == 0)
                {
                    text.visibleCharacters = -1;
                    break;
                }
            }
            state = 2;
            yield return _pressWait ??= new WaitUntil(() => state == 0);
        }
        background.enabled = false;
        text.text = "";
        lineShown = -1;
        speaker = "";
        callback?.Invoke();
    }

    /// <summary>
    /// The box takes the rows of the line on screen and its margins, and finds the go-on mark's place: just
    /// past the trailing end of the last row (its left in a right-to-left language), or below that end
    /// when the row runs to the edge, so the mark never covers a letter.
    /// </summary>
    private void FitBox(LanguageRecord language)
    {
        var box = background!.rectTransform;
        var area = text!.rectTransform;
        var canvas = area?.canvas;
        if (box == null || area == null || canvas == null) return;
        var scale = canvas.scaleFactor;
        var margin = language.BoxMargin;
        // The text keeps its side insets; its height follows the box.
        var inset = -area.sizeDelta.X * 0.5f;
        if (area.sizeDelta.Y != -2f * margin)
        {
            area.sizeDelta = new Vector2(area.sizeDelta.X, -2f * margin);
            area.Invalidate();
        }
        var width = box.rect.width - 2f * inset;
        if (text.LaidOut(width * scale, 10000f, scale) is not { } layout || layout.LineCount == 0) return;
        // The rows, and below them whatever ink hangs lower (a tight line height lets descenders reach past
        // the last row); whole units, so the text is never a hair taller than the box that holds it.
        var rows = layout.ContentHeight / scale;
        var body = rows;
        for (var i = 0; i < layout.ShapedGlyphs.Length; i++)
            if (layout.Ink(i, out var ink)) body = MathF.Max(body, (ink.Y + ink.Height) / scale);
        body = MathF.Ceiling(body);

        var last = layout.LineCount - 1;
        float start = float.MaxValue, end = float.MinValue, baseline = 0f;
        foreach (var g in layout.ShapedGlyphs)
        {
            if (g.Line != last) continue;
            start = MathF.Min(start, g.PenX);
            end = MathF.Max(end, g.PenX + g.Advance);
            baseline = g.BaselineY;
        }
        if (start > end) start = end = 0f;
        start /= scale;
        end /= scale;
        const float gap = 8f;
        var (w, h) = (goOnSize.X, goOnSize.Y);
        // The mark may stand in the side inset, not past the box's rounded edge.
        var room = inset - 6f;
        var rtl = goOnRightToLeft = language.RightToLeft;
        // Level with the middle of the last row's small letters, whatever the script's line height.
        var rowCentre = baseline > 0f ? baseline / scale - text.fontSize * 0.3f : layout.ContentHeight / scale - layout.LineHeight / scale * 0.5f;
        // The mark's place beside the last row, label-local (y down from the text's top).
        var left = rtl ? start - gap - w : end + gap;
        var top = rowCentre - h * 0.5f;
        var fits = (rtl ? left >= -room : left + w <= width + room) && !Inked(layout, scale, left, top, w, h);
        var height = body + 2f * margin + (fits ? 0f : h);
        goOnCentre = fits
            ? new Vector2(inset + left + w * 0.5f, height - margin - rowCentre)
            : new Vector2(inset + (rtl ? w * 0.5f : width - w * 0.5f), margin + h * 0.5f);
        if (box.sizeDelta.Y == height) return;
        box.sizeDelta = new Vector2(box.sizeDelta.X, height);
        box.Invalidate();
        area.Invalidate();
    }

    /// <summary>Whether any letter of the line, typed or still to come, reaches into this rectangle (canvas units, label-local).</summary>
    private static bool Inked(Engine.Text.TextLayout layout, float scale, float x, float y, float w, float h)
    {
        for (var i = 0; i < layout.ShapedGlyphs.Length; i++)
        {
            if (!layout.Ink(i, out var g)) continue;
            if (g.X / scale < x + w && (g.X + g.Width) / scale > x && g.Y / scale < y + h && (g.Y + g.Height) / scale > y) return true;
        }
        return false;
    }

    private WaitSeconds CharWait()
    {
        // The player's typing speed is a factor on the box's own pace (1 by default).
        var d = loadSpeed / GameSettings.Of(engine).TypingSpeed;
        if (_charWait == null || _charWait.Duration != d) _charWait = new WaitSeconds(d);
        return _charWait;
    }

    public static string GetRole(string index) => index switch
    {
        "1" => "MOM",
        "2" => "DAD",
        "3" => "DOLL",
        "4" => "CAT",
        "5" => "KID",
        "6" => "COP",
        "7" => "ASHGRIN",
        _ => "",
    };

    /// <summary>The Arabic label of an English one; the labels are the language table's.</summary>
    public static string GetRoleArabic(string role) => LanguageTable.For(Language.Arabic).SpeakerLabel(role);

    public static string GetRolePersian(string role) => LanguageTable.For(Language.Persian).SpeakerLabel(role);

    /// <summary>The three voice clip paths of each label, built once so typing allocates no paths.</summary>
    internal static class VoicePaths
    {
        private static readonly Dictionary<string, string[]> Paths = new();

        public static string[] For(string role)
        {
            lock (Paths)
            {
                if (Paths.TryGetValue(role, out var p)) return p;
                p = new[] { "Sounds/Voice/" + role + "1", "Sounds/Voice/" + role + "2", "Sounds/Voice/" + role + "3" };
                Paths[role] = p;
                return p;
            }
        }
    }
}
