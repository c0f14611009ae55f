using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.Text;
using Nightgift.Engine.UI;
using Nightgift.Game.Dialogue;
using Nightgift.Game.Shell;
using Xunit;

namespace Nightgift.Tests.Shell;

/// <summary>In Arabic and Persian every menu, card and dialog reads from the right: the English layout, mirrored.</summary>
public class RightToLeftMenuTests
{
    /// <summary>Every screen but the dialogue line, whose box places its own marks by the line's direction.</summary>
    public static TheoryData<string, Language> Screens()
    {
        var d = new TheoryData<string, Language>();
        foreach (string name in WindowLayoutTests.Screens())
        {
            if (name == "dialogue line") continue;
            d.Add(name, Language.Arabic);
        }
        d.Add("options", Language.Persian);
        d.Add("pause menu", Language.Persian);
        return d;
    }

    private static IEnumerable<GameObject> All(GameObject o)
    {
        if (!o.activeInHierarchy) yield break;
        yield return o;
        foreach (var c in o.ChildObjects)
            foreach (var d in All(c)) yield return d;
    }

    /// <summary>The rectangles of a screen's shown widgets by path, of the canvases that mirror; a path two widgets share is left out.</summary>
    private static Dictionary<string, Rect> Widgets(GameEngine engine)
    {
        var seen = new Dictionary<string, Rect>();
        var twice = new HashSet<string>();
        foreach (var canvas in engine.UI.Canvases)
        {
            if (!canvas.isActiveAndEnabled || !canvas.mirrorsRightToLeft) continue;
            foreach (var o in All(canvas.gameObject))
            {
                if (o.GetComponent<RectTransform>() is not { } rt || o.GetComponent<Canvas>() != null) continue;
                if (!seen.TryAdd(o.Path, rt.rect)) twice.Add(o.Path);
            }
        }
        foreach (var p in twice) seen.Remove(p);
        return seen;
    }

    /// <summary>Where a label's ink starts and ends, in its rectangle's pixels.</summary>
    private static (float From, float To) Ink(Label label)
    {
        var r = label.rectTransform!.rect;
        var layout = label.LaidOut(r.width, r.height, 1)!;
        var from = float.MaxValue;
        var to = float.MinValue;
        foreach (var g in layout.Glyphs)
        {
            from = MathF.Min(from, g.X);
            to = MathF.Max(to, g.X + g.Width);
        }
        return (from, to);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_screen_is_the_english_one_mirrored_and_stays_inside_the_window(string screen, Language language)
    {
        var english = WindowLayoutTests.Show(screen);
        var mirrored = WindowLayoutTests.Show(screen, language);
        english.Step();
        mirrored.Step();
        var width = mirrored.Engine.UI.Canvases[0].width;
        var before = Widgets(english.Engine);
        var after = Widgets(mirrored.Engine);
        var faults = new List<string>();
        var compared = 0;
        foreach (var (path, r) in before)
        {
            if (!after.TryGetValue(path, out var m)) continue;
            compared++;
            var x = width - r.x - r.width;
            if (MathF.Abs(m.x - x) > 0.5f || MathF.Abs(m.y - r.y) > 0.5f || MathF.Abs(m.width - r.width) > 0.5f || MathF.Abs(m.height - r.height) > 0.5f)
                faults.Add($"{path}: at {m.x:F0},{m.y:F0} {m.width:F0}x{m.height:F0}, mirrored English is {x:F0},{r.y:F0} {r.width:F0}x{r.height:F0}");
        }
        Assert.True(compared >= 5, $"{screen}: only {compared} widgets in both");
        Assert.True(faults.Count == 0, $"{screen} in {language}:\n" + string.Join("\n", faults.Take(30)));

        // Text set at the start of its line starts at the right; centred text stays centred.
        foreach (var label in mirrored.World.Roots.SelectMany(All).SelectMany(o => o.Components.OfType<Label>()))
        {
            if (label.text.Length == 0 || label.alignment == TextAlign.Center || !label.enabled || label.rectTransform?.canvas is not { mirrored: true }) continue;
            var r = label.rectTransform.rect;
            var (from, to) = Ink(label);
            if (label.alignment == TextAlign.Left && to < r.width - 6 && from > 1)
                faults.Add($"{label.gameObject.Path} \"{label.text}\": ink {from:F0}..{to:F0} of {r.width:F0}, not at the right");
        }
        Assert.True(faults.Count == 0, $"{screen} in {language}:\n" + string.Join("\n", faults.Take(30)));

        foreach (var (w, h) in new[] { (800, 450), (1280, 720) })
        {
            mirrored.Engine.ScreenWidth = w;
            mirrored.Engine.ScreenHeight = h;
            mirrored.Step();
            faults.AddRange(WindowLayoutTests.Outside(mirrored.Engine).Select(f => $"{w}x{h} {f}"));
        }
        Assert.True(faults.Count == 0, $"{screen} in {language}:\n" + string.Join("\n", faults.Take(30)));
    }

    /// <summary>Choosing Arabic in the open options turns the screen round at once, and English turns it back.</summary>
    [Fact]
    public void A_language_chosen_in_the_open_options_mirrors_the_screen_on_the_next_frame_and_back()
    {
        var g = WindowLayoutTests.Show("options");
        var title = g.Find("Title").GetComponent<Label>()!;
        var caption = g.Find("VolumeCaption").GetComponent<RectTransform>()!;
        var width = caption.canvas!.width;
        var english = caption.rect;
        var (from, _) = Ink(title);

        GameSettings.Of(g.Engine).Language = Language.Arabic;
        g.Step();
        Assert.Equal(width - english.x - english.width, caption.rect.x, 0.5f);
        var r = title.rectTransform!.rect;
        Assert.Equal(r.width, Ink(title).To, 2f);

        GameSettings.Of(g.Engine).Language = Language.English;
        g.Step();
        Assert.Equal(english, caption.rect);
        Assert.Equal(from, Ink(title).From, 0.5f);
    }

    [Fact]
    public void A_slider_fills_from_the_right_takes_a_press_from_the_right_and_moves_the_way_the_arrow_points()
    {
        var g = WindowLayoutTests.Show("options", Language.Arabic);
        var slider = g.Find("Volume").GetComponentInChildren<Slider>()!;
        var rt = slider.gameObject.GetComponent<RectTransform>()!;
        slider.value = 0.25f;
        g.Step();
        var r = rt.rect;
        var fill = slider.fillRect!.rect;
        Assert.Equal(r.xMax, fill.xMax, 0.5f);
        Assert.Equal(r.width * 0.25f, fill.width, 0.5f);
        Assert.Equal(r.xMax - r.width * 0.25f, slider.handleRect!.rect.center.X, 0.5f);

        // A press a fifth of the way in from the right edge is a fifth.
        var scale = rt.canvas!.scaleFactor;
        g.Engine.Input.RawPointerPosition = new System.Numerics.Vector2((r.xMax - r.width * 0.2f) * scale, r.center.Y * scale);
        g.Engine.Input.PointerEvent(true);
        g.Step();
        g.Engine.Input.PointerEvent(false);
        g.Step();
        Assert.Equal(0.2f, slider.value, 0.01f);

        // Keys: with the slider focused, Left moves the handle left, which is more.
        for (var i = 0; i < 8 && g.Engine.UI.Focused != slider.gameObject; i++) g.Press(Key.Down);
        Assert.Same(slider.gameObject, g.Engine.UI.Focused);
        g.Press(Key.Left);
        Assert.Equal(0.2f + 0.05f, slider.value, 0.01f);
        g.Press(Key.Right);
        g.Press(Key.Right);
        Assert.Equal(0.2f - 0.05f, slider.value, 0.01f);
    }


    /// <summary>
    /// The arrows go where they point, over the mirrored row; Tab goes in reading order, which in
    /// Arabic is from the right.
    /// </summary>
    [Theory]
    [InlineData(Language.English, new[] { "Discord", "X", "Itch" })]
    [InlineData(Language.Arabic, new[] { "Discord", "X", "Itch" })]
    [InlineData(Language.Persian, new[] { "Discord", "X", "Itch" })]
    public void Across_a_row_the_arrows_follow_the_screen_and_tab_follows_the_reading(Language language, string[] row)
    {
        var g = WindowLayoutTests.Show("menu", language);
        var rtl = language != Language.English;
        string Focused() => g.Engine.UI.Focused?.name ?? "(none)";
        var first = g.Find(row[0]).GetComponent<RectTransform>()!;
        g.Engine.Input.RawPointerPosition = first.rect.center * first.canvas!.scaleFactor;
        g.Step();
        Assert.Equal(row[0], Focused());
        // The first link is at the right in a mirrored menu: the next one is to its left.
        var onward = rtl ? Key.Left : Key.Right;
        var back = rtl ? Key.Right : Key.Left;
        g.Press(onward);
        Assert.Equal(row[1], Focused());
        g.Press(onward);
        Assert.Equal(row[2], Focused());
        g.Press(back);
        Assert.Equal(row[1], Focused());
        g.Press(Key.Tab);
        Assert.Equal(row[2], Focused());

        // The pause panel's row of buttons, by Tab from the first of it: Resume, Home, Exit, whichever way it reads.
        var p = WindowLayoutTests.Show("pause menu", language);
        var resume = p.Find("Resume").GetComponent<RectTransform>()!;
        var home = p.Find("Home").GetComponent<RectTransform>()!;
        Assert.Equal(rtl, resume.rect.x > home.rect.x);
        p.Engine.Input.RawPointerPosition = resume.rect.center * resume.canvas!.scaleFactor;
        p.Step();
        Assert.Equal("Resume", p.Engine.UI.Focused?.name);
        p.Press(Key.Tab);
        Assert.Equal("Home", p.Engine.UI.Focused?.name);
        p.Press(Key.Tab);
        Assert.Equal("Exit", p.Engine.UI.Focused?.name);
    }
}
