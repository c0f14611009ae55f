/*
 * Brings up each screen in a real game and measures what is drawn there: Outside finds widgets
 * beyond the window, Overflowing finds labels too big for their own rectangle. Show maps a
 * screen's name to the taps and keys that open it, and both it and Outside also serve the
 * right-to-left tests. Rectangles are kept in canvas units and become window pixels through the
 * canvas's scaleFactor. Faults are gathered as text over all sizes or languages before the
 * assertion, so one run reports many of them.
 */
using Nightgift.Engine.Content;
using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.UI;
using Nightgift.Game.Dialogue;
using Nightgift.Game.Shell;
using Nightgift.Tests.Services;
using Xunit;

namespace Nightgift.Tests.Shell;

/// <summary>Every element of every screen inside the window, from the smallest window the game allows to a large one.</summary>
public class WindowLayoutTests
{
    /// <summary>
    /// All are 16:9 except 1024x600, which is slightly narrower for its height and so tests a
    /// changed shape as well as a changed size.
    /// </summary>
    private static readonly (int W, int H)[] Sizes = [(800, 450), (1024, 600), (1280, 720), (1920, 1080)];

    /// <summary>
    /// The extra text is appended as further top-level YAML, so it must be whole lines. Zero fill
    /// keeps advertisements from covering the screen being measured.
    /// </summary>
    private static string Services(string extra = "")
    {
        var file = Path.Combine(Directory.CreateTempSubdirectory("nightgift-layout-").FullName, "services.yaml");
        File.WriteAllText(file, "ads: { fill: 0 }\nplatform: { answerSeconds: 0.1 }\n" + extra);
        return file;
    }

    /// <summary>A game in this language from the start, before the scene loads.</summary>
    private static TestGame New(string? scene, string services, Language? language)
    {
        // Each game gets a settings folder of its own, so no language or progress carries over
        // from another test.
        var g = new TestGame(null, Directory.CreateTempSubdirectory("nightgift-layout-set-").FullName, services);
        if (language is { } l) GameSettings.Of(g.Engine).Language = l;
        if (scene != null) g.Engine.Scenes.LoadNow(scene);
        return g;
    }

    /// <summary>
    /// Loads the scene and steps two frames, so the screen is up before anyone taps or measures.
    /// </summary>
    private static TestGame Game(string scene, string? services = null, Language? language = null)
    {
        var g = New(scene, services ?? Services(), language);
        g.Step(2);
        return g;
    }

    /// <summary>The screens, each brought up as a player brings it up.</summary>
    public static TheoryData<string> Screens() => new()
    {
        "menu", "options", "language list", "more options", "chapters", "exit question",
        "dialogue line", "pause menu", "pause more options", "home question", "advertisement card", "tracking dialog",
        "reminder card",
    };

    /// <summary>
    /// Every name in Screens needs a case here; an unknown one ends in the exception at the bottom.
    /// Each call returns a new game, left with the screen open.
    /// </summary>
    internal static TestGame Show(string screen, Language? language = null)
    {
        switch (screen)
        {
            case "menu": return Game("Main", language: language);
            case "options": { var g = Game("Main", language: language); g.Tap("Options"); return g; }
            case "language list": { var g = Game("Main", language: language); g.Tap("Options"); g.Tap("Language"); return g; }
            case "more options": { var g = Game("Main", language: language); g.Tap("Options"); g.Tap("More"); return g; }
            case "chapters":
            {
                var g = Game("Main", language: language);
                // A new folder has no chapter reached and would give an empty list. Finishing the
                // story first makes the list as long as it can be.
                StoryProgress.Of(g.Engine).Finish();
                g.Tap("Chapters");
                return g;
            }
            case "exit question": { var g = Game("Main", language: language); g.Tap("Exit"); return g; }
            case "dialogue line":
            {
                var g = Game("ReadablesTest", language: language);
                Nightgift.Game.Dialogue.Dialogue.instance!.StartDialogue(3, 3, null);
                // Leaves the line time to appear before it is measured.
                g.StepSeconds(3);
                return g;
            }
            case "pause menu": { var g = Game("ReadablesTest", language: language); g.Press(Key.Escape); return g; }
            case "pause more options": { var g = Game("ReadablesTest", language: language); g.Press(Key.Escape); g.Tap("More"); return g; }
            case "home question": { var g = Game("ReadablesTest", language: language); g.Press(Key.Escape); g.Tap("Home"); return g; }
            case "advertisement card":
            {
                // Uses New instead of Game because this screen needs services that do fill, and
                // LetAdsLoad must run before the options are opened. The card is up once its close
                // button is active, which may take up to ten seconds of game time.
                var g = New("Main", AdsHarness.ServicesFile(fill: 1), language);
                g.LetAdsLoad();
                g.Tap("Options");
                g.StepUntil(() => g.World.FindActiveByName("AdClose") != null, 10);
                return g;
            }
            case "tracking dialog":
            {
                var g = New("CountdownTest", Services("tracking: { prompt: true, answer: ask }\n"), language);
                g.Step(2);
                // Without this check a dialog that failed to open would pass the layout test, as
                // there would be nothing of it to measure.
                Assert.True(Nightgift.Engine.Platform.Services.PlatformServices.For(g.Engine).Tracking.Dialog!.IsOpen);
                return g;
            }
            case "reminder card":
            {
                var g = Game("Main", language: language);
                var reminders = Nightgift.Engine.Platform.Services.PlatformServices.For(g.Engine).Notifications;
                // Dated five seconds in the past, so it is already due when DeliverDue runs with
                // the present time and no waiting is needed.
                reminders.Send("channel_id", "The doll is waiting", "Come back.", DateTime.Now.AddSeconds(-5));
                reminders.DeliverDue(DateTime.Now);
                reminders.ShowDeliveredCard();
                g.Step(2);
                Assert.True(reminders.Card!.IsOpen);
                return g;
            }
        }
        throw new ArgumentException(screen);
    }

    /// <summary>What is drawn (a widget with a graphic that shows) and does not lie wholly in the window.</summary>
    internal static List<string> Outside(GameEngine engine)
    {
        // Each canvas is walked with its own scale, since a rectangle means nothing in window
        // pixels without it.
        var faults = new List<string>();
        foreach (var canvas in engine.UI.Canvases)
        {
            if (!canvas.isActiveAndEnabled) continue;
            Walk(canvas.gameObject, canvas.scaleFactor, engine.ScreenWidth, engine.ScreenHeight, faults);
        }
        return faults;
    }

    private static void Walk(GameObject o, float scale, int w, int h, List<string> faults)
    {
        // An inactive object hides its children too, so the whole branch is skipped.
        if (!o.activeInHierarchy) return;
        var rt = o.GetComponent<RectTransform>();
        var g = o.GetComponent<Graphic>();
        // Invisible things cannot be out of place: disabled graphics, nearly clear ones and labels
        // without text are passed over, but their children are still walked.
        if (rt != null && g != null && g.enabled && g.drawColor.a > 0.01f && (g is not Label l || l.text.Length > 0))
        {
            var r = rt.rect;
            var (x0, y0, x1, y1) = (r.x * scale, r.y * scale, r.xMax * scale, r.yMax * scale);
            // One pixel of slack absorbs rounding: in an 800 wide window a right edge at 800.6
            // passes and one at 802 is a fault.
            if (x0 < -1 || y0 < -1 || x1 > w + 1 || y1 > h + 1) faults.Add($"{o.Path}: {x0:F0},{y0:F0} to {x1:F0},{y1:F0}");
        }
        // What a scroll view holds is shown only inside it.
        if (o.GetComponent<ScrollView>() != null) return;
        foreach (var c in o.ChildObjects) Walk(c, scale, w, h, faults);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_element_of_the_screen_stays_inside_the_window_from_800_by_450_up(string screen)
    {
        var g = Show(screen);
        var faults = new List<string>();
        // The same open game is resized through all sizes, so the screen must also adapt while
        // shown. The step lets the layout follow before it is measured.
        foreach (var (w, h) in Sizes)
        {
            g.Engine.ScreenWidth = w;
            g.Engine.ScreenHeight = h;
            g.Step();
            faults.AddRange(Outside(g.Engine).Select(f => $"{w}x{h} {f}"));
        }
        Assert.True(faults.Count == 0, $"{screen}:\n" + string.Join("\n", faults.Take(30)));
    }

    /// <summary>
    /// Proves that Outside can fail: a check that never found anything would let every other layout
    /// test pass.
    /// </summary>
    [Fact]
    public void A_button_pushed_past_the_edge_is_found()
    {
        var g = Show("menu");
        Assert.Empty(Outside(g.Engine));
        var play = g.Find("Play").GetComponent<RectTransform>()!;
        play.anchoredPosition += new System.Numerics.Vector2(-200, 0); // half of it past the left edge
        play.Invalidate();
        g.Step();
        // The colon follows the path in a fault's text, so this matches the button itself and not
        // one of its children.
        Assert.Contains(Outside(g.Engine), f => f.Contains("/Play:"));
    }

    /// <summary>Labels whose text, laid out as drawn, is wider or taller than the widget that holds it.</summary>
    private static List<string> Overflowing(GameEngine engine, GameObject root)
    {
        var faults = new List<string>();
        // The root must lie under a canvas. Its scale is used for the whole branch.
        var scale = root.GetComponent<RectTransform>()!.canvas!.scaleFactor;
        void Walk(GameObject o)
        {
            if (!o.activeInHierarchy) return;
            if (o.GetComponent<Label>() is { enabled: true } l && l.text.Length > 0 && o.GetComponent<RectTransform>() is { } rt)
            {
                var r = rt.rect;
                // Text is laid out at the real pixel size and compared in pixels, again with one
                // to spare: a label 100 wide at scale 1.5 may hold 151. The message divides by the
                // scale to give both sizes in canvas units.
                if (l.LaidOut(r.width * scale, r.height * scale, scale) is { } layout
                    && (layout.ContentWidth > r.width * scale + 1 || layout.ContentHeight > r.height * scale + 1))
                    faults.Add($"{o.Path} \"{l.text}\": {layout.ContentWidth / scale:F0}x{layout.ContentHeight / scale:F0} in {r.width:F0}x{r.height:F0}");
            }
            foreach (var c in o.ChildObjects) Walk(c);
        }
        Walk(root);
        return faults;
    }

    /// <summary>The new menus' words in every language fit their buttons and captions.</summary>
    [Fact]
    public void The_menus_words_fit_their_widgets_in_every_language()
    {
        var faults = new List<string>();
        foreach (Nightgift.Game.Dialogue.Language language in Enum.GetValues<Nightgift.Game.Dialogue.Language>())
        {
            // The language is changed after the menu is up, so labels already on screen have to
            // take the new words; the step below lets them.
            var g = Game("Main");
            GameSettings.Of(g.Engine).Language = language;
            StoryProgress.Of(g.Engine).Finish();
            g.Step();
            faults.AddRange(Overflowing(g.Engine, g.Find("MainMenu")).Select(f => $"{language}: {f}"));
            g.Tap("Chapters");
            faults.AddRange(Overflowing(g.Engine, g.Find("ChaptersMenu")).Select(f => $"{language}: {f}"));
            g.Press(Key.Escape);
            g.Tap("Options");
            faults.AddRange(Overflowing(g.Engine, g.Find("OptionsMenu")).Select(f => $"{language}: {f}"));
            g.Tap("More");
            faults.AddRange(Overflowing(g.Engine, g.Find("MoreOptions")).Select(f => $"{language}: {f}"));
            // The first Escape leaves the further options and the second leaves the options, which
            // brings back the main menu with its Exit button.
            g.Press(Key.Escape);
            g.Press(Key.Escape);
            g.Tap("Exit");
            faults.AddRange(Overflowing(g.Engine, g.Find("Confirm")).Select(f => $"{language}: {f}"));

            // The pause menu and its question belong to a chapter, so they need a second game in a
            // playable scene.
            var chapter = Game("ReadablesTest");
            GameSettings.Of(chapter.Engine).Language = language;
            chapter.Press(Key.Escape);
            faults.AddRange(Overflowing(chapter.Engine, chapter.Find("Plate")).Select(f => $"{language}: {f}"));
            chapter.Tap("Home");
            faults.AddRange(Overflowing(chapter.Engine, chapter.Find("Confirm")).Select(f => $"{language}: {f}"));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(40)));
    }
}
