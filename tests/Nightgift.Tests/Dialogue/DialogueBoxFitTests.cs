using Nightgift.Engine.Input;
using Nightgift.Engine.UI;
using Nightgift.Game.Dialogue;
using Nightgift.Game.Shell;
using Xunit;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Tests.Dialogue;

/// <summary>
/// The dialogue box at every text size the options offer, in every window size and language: the
/// whole line readable inside the box, the box inside the window, and neither it nor the next-line
/// button covering the other (or the pause button).
/// </summary>
public class DialogueBoxFitTests
{
    public static TheoryData<int, int, float> Windows()
    {
        var d = new TheoryData<int, int, float>();
        foreach (var (w, h) in new[] { (800, 450), (1280, 720), (1920, 1080) })
            foreach (var size in new[] { SettingKeys.TextSizeMin, 1f, 1.25f, SettingKeys.TextSizeMax })
                d.Add(w, h, size);
        return d;
    }

    /// <summary>A language's longest dialogue lines by characters (the letter and the spell title have their own pages).</summary>
    private static IEnumerable<int> Longest(int language, int count) =>
        Enumerable.Range(0, Lines.LineCount)
            .Where(i => i != Note.LetterLine && i != Spell.TitleLine)
            .OrderByDescending(i => Lines.Split(Lines.lines[language, i]).Text.Length)
            .Take(count);

    private static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_longest_lines_fit_inside_the_window_clear_of_the_buttons_at_every_text_size(int width, int height, float textSize)
    {
        var g = new TestGame("ReadablesTest");
        g.Engine.ScreenWidth = width;
        g.Engine.ScreenHeight = height;
        GameSettings.Of(g.Engine).TextSize = textSize;
        g.Step(2);
        var box = DialogueBox.instance!;
        var label = box.text!;
        var area = label.GetComponent<RectTransform>()!;
        var frame = box.background!.rectTransform!;
        var next = g.Find("NextLine").GetComponent<RectTransform>()!;
        var pause = g.Find("PauseButton").GetComponent<RectTransform>()!;
        var canvas = frame.canvas!;
        var scale = canvas.scaleFactor;
        var home = next.rect;
        var failures = new List<string>();
        for (var language = 0; language < Lines.LanguageCount; language++)
        {
            g.Engine.Settings.SetInt("language", language);
            g.Step(2); // the pause menu puts the language's font and size on the label
            foreach (var i in Longest(language, 3))
            {
                box.StartDialogue(i, i, null);
                g.Press(Key.Space); // shown whole, as the player reads it
                g.Step(2);
                var at = $"{(Language)language} line {i} at {textSize} in {width}x{height}";
                var b = frame.rect;
                var t = area.rect;
                var n = next.rect;
                if (b.x < 0 || b.y < 0 || b.xMax > canvas.width || b.yMax > canvas.height)
                    failures.Add($"{at}: the box {b} leaves the window {canvas.width:F0}x{canvas.height:F0}");
                if (Overlap(b, n)) failures.Add($"{at}: the box {b} covers the next-line button {n}");
                if (n.y < 0 || n.yMax > canvas.height) failures.Add($"{at}: the next-line button {n} leaves the window");
                if (Overlap(n, pause.rect)) failures.Add($"{at}: the next-line button {n} covers the pause button {pause.rect}");
                // The line as drawn, in the window's own pixels: every row inside the box's text area.
                var layout = label.LaidOut(t.width * scale, 10000f, scale);
                if (layout == null || layout.LineCount == 0) { failures.Add($"{at}: nothing laid out"); continue; }
                if (layout.ContentHeight / scale > t.height + 0.5f || layout.ContentWidth / scale > t.width + 0.5f)
                    failures.Add($"{at}: {layout.ContentWidth / scale:F0}x{layout.ContentHeight / scale:F0} of text in a {t.width:F0}x{t.height:F0} area");
            }
        }
        // Once the box is down the button is back in its own place.
        g.Press(Key.Space);
        g.Step(2);
        Assert.False(box.background.enabled);
        Assert.Equal(home, next.rect);
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(12)) + (failures.Count > 12 ? $"\n… and {failures.Count - 12} more" : ""));
    }

    [Fact]
    public void The_risen_next_line_button_still_takes_the_press_that_goes_on()
    {
        var g = new TestGame("ReadablesTest");
        GameSettings.Of(g.Engine).TextSize = SettingKeys.TextSizeMax;
        g.Step(2);
        var box = DialogueBox.instance!;
        var next = g.Find("NextLine").GetComponent<RectTransform>()!;
        var home = next.rect;
        var line = Longest((int)Language.English, 1).First();
        var calls = 0;
        box.StartDialogue(line, line, () => calls++);
        g.Press(Key.Space);
        g.Step(2);
        Assert.True(next.rect.y > home.y, $"the button {next.rect} did not rise above the box {box.background!.rectTransform!.rect}");
        g.Tap("NextLine");
        Assert.Equal(1, calls);
    }
}
