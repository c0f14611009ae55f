using Nightgift.Desktop;
using Nightgift.Engine.Content;
using Nightgift.Engine.Input;
using Nightgift.Engine.UI;
using Nightgift.Game.Shell;
using Nightgift.Tests.Services;
using Xunit;

namespace Nightgift.Tests.Shell;

/// <summary>Every menu by the keyboard alone and by a gamepad alone, driven by scripted input as the program reads it.</summary>
public class MenuNavigationTests
{
    private static TestGame Menu(string? dir = null)
    {
        var g = new TestGame("Main", dir ?? Directory.CreateTempSubdirectory("nightgift-nav-").FullName, AdsHarness.ServicesFile(fill: 0));
        g.Step(2);
        return g;
    }

    /// <summary>Runs lines of an input script (times from now, in seconds) and steps until the last is done.</summary>
    private static void Play(TestGame g, params string[] lines)
    {
        var start = g.Engine.Time.unscaledTime;
        var file = Path.Combine(Directory.CreateTempSubdirectory("nightgift-nav-script-").FullName, "input.txt");
        File.WriteAllLines(file, lines.Select(l =>
        {
            var sp = l.IndexOf(' ');
            var t = double.Parse(l[..sp], System.Globalization.CultureInfo.InvariantCulture) + start;
            return t.ToString("R", System.Globalization.CultureInfo.InvariantCulture) + l[sp..];
        }));
        var script = ScriptedInput.Load(file);
        for (var i = 0; i < 60 * 60 && !script.Finished; i++)
        {
            script.Apply(g.Engine);
            g.Step();
        }
        script.Apply(g.Engine);
        g.Step(2);
    }

    private static string? Focused(TestGame g) => g.Engine.UI.Focused?.name;

    public static TheoryData<string, string[]> Hands() => new()
    {
        // Down, Up, go, back, pause: as keys, and as a gamepad's buttons and stick.
        { "keys", ["key Down", "key Up", "key Return", "key Escape", "key Left", "key Right", "key Tab"] },
        { "gamepad", ["pad Down", "pad Up", "pad A", "pad B", "pad Left", "pad Right", "pad Start"] },
        { "gamepad stick", ["stick 0 -1|stick 0 0", "stick 0 1|stick 0 0", "pad A", "pad B", "stick -1 0|stick 0 0", "stick 1 0|stick 0 0", "pad Start"] },
    };

    private static string[] Do(string action, double at)
    {
        var parts = action.Split('|');
        return parts.Select((p, i) => (at + i * 0.05).ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + p).ToArray();
    }

    [Theory]
    [MemberData(nameof(Hands))]
    public void The_whole_menu_flow_from_the_menu_to_the_first_chapter_and_back_needs_no_mouse(string hands, string[] keys)
    {
        var (down, up, go, back, left, right) = (keys[0], keys[1], keys[2], keys[3], keys[4], keys[5]);
        var pause = hands == "keys" ? "key Escape" : keys[6];
        // From the start: the splash hands over to the menu by itself.
        var g = new TestGame("Splash", Directory.CreateTempSubdirectory("nightgift-nav-").FullName, AdsHarness.ServicesFile(fill: 0));
        g.StepUntil(() => g.Engine.Scenes.ActiveSceneName == "Main", 10);
        g.Step(2);

        // The menu opens on Play (nothing to continue yet), with its focus shown.
        Assert.Equal("Play", Focused(g));
        Assert.True(g.Engine.UI.FocusVisible);
        Play(g, Do(down, 0));
        Assert.Equal("Chapters", Focused(g));
        Play(g, Do(down, 0));
        Assert.Equal("Options", Focused(g));

        // Options, the language list inside it, and Escape (B) backing out one level at a time.
        Play(g, Do(go, 0));
        Assert.NotNull(g.World.FindActiveByName("OptionsMenu"));
        var language = g.Engine.UI.Focused;
        Assert.Equal("Language", language?.name);
        Play(g, Do(go, 0));
        Assert.NotNull(g.World.FindActiveByName("List"));
        Assert.Equal("Option0", Focused(g));
        Play(g, Do(back, 0));
        Assert.Null(g.World.FindActiveByName("List"));
        Assert.NotNull(g.World.FindActiveByName("OptionsMenu"));
        // A slider moves by Left and Right.
        Play(g, Do(down, 0));
        Assert.Equal("Sensitivity", Focused(g));
        var before = GameSettings.Of(g.Engine).Sensitivity;
        Play(g, Do(left, 0));
        Assert.Equal(before - 5f, GameSettings.Of(g.Engine).Sensitivity, 3);
        Play(g, Do(right, 0));
        Assert.Equal(before, GameSettings.Of(g.Engine).Sensitivity, 3);
        Play(g, Do(back, 0));
        Assert.Null(g.World.FindActiveByName("OptionsMenu"));
        Assert.NotNull(g.World.FindActiveByName("MainMenu"));
        Assert.Equal("Options", Focused(g)); // back where the panel was opened from

        // Play, by going up to it.
        Play(g, Do(up, 0));
        Play(g, Do(up, 0).Concat(Do(go, 0.2)).ToArray());
        g.StepUntil(() => g.Engine.Scenes.ActiveSceneName == "Scene1", 5);
        g.Step(5);

        // Paused in the chapter; Home asks once, No by default, and Yes takes him home.
        Play(g, Do(pause, 0));
        Assert.Equal(0f, g.Engine.Time.timeScale);
        Assert.Equal("Resume", Focused(g));
        Play(g, Do(right, 0).Concat(Do(go, 0.2)).ToArray());
        Assert.NotNull(g.World.FindActiveByName("Confirm"));
        Assert.Equal("No", Focused(g));
        Play(g, Do(back, 0)); // backing out of the question leaves the pause menu open
        Assert.Null(g.World.FindActiveByName("Confirm"));
        Assert.NotNull(g.World.FindActiveByName("Resume"));
        Assert.Equal("Scene1", g.Engine.Scenes.ActiveSceneName);
        Play(g, Do(go, 0));
        Assert.Equal("No", Focused(g));
        Play(g, Do(left, 0).Concat(Do(go, 0.2)).ToArray());
        g.StepUntil(() => g.Engine.Scenes.ActiveSceneName == "Main", 5);
        g.Step(2);

        // Back at the menu: the chapter reached is first, with the focus.
        Assert.Equal("Continue", Focused(g));
        Assert.Equal(1f, g.Engine.Time.timeScale);
        Assert.DoesNotContain(g.Engine.Log.Entries, e => e.Kind == "error" && !e.Text.StartsWith("Rewarded interstitial ad failed to load", StringComparison.Ordinal));
    }

    [Fact]
    public void Tab_goes_round_the_menu_in_order_and_the_chapters_list_backs_out_on_Escape()
    {
        var g = Menu();
        var seen = new List<string?>();
        for (var i = 0; i < 8; i++)
        {
            seen.Add(Focused(g));
            g.Press(Key.Tab);
        }
        Assert.Equal(["Play", "Chapters", "Options", "Exit", "Discord", "X", "Itch", "Play"], seen);
        g.Press(Key.Return); // Chapters: none reached, only the way back
        Assert.NotNull(g.World.FindActiveByName("ChaptersMenu"));
        Assert.Equal("Back", Focused(g));
        g.Press(Key.Escape);
        Assert.Null(g.World.FindActiveByName("ChaptersMenu"));
        Assert.Equal("Chapters", Focused(g)); // back where the list was opened from
    }

    [Fact]
    public void In_play_the_keys_are_the_game_s_and_a_press_in_a_menu_is_the_menu_s_alone()
    {
        var g = new TestGame("ReadablesTest");
        g.Step();
        Assert.Null(g.Engine.UI.Focused); // no menu open: the arrows walk, Return goes on
        g.Press(Key.Escape);
        Assert.Equal("Resume", Focused(g));
        g.Engine.Input.KeyEvent(Key.Return, true);
        g.Step();
        Assert.False(g.Engine.Input.GetKeyDown(Key.Return)); // taken by the menu: no line goes on behind it
        g.Engine.Input.KeyEvent(Key.Return, false);
        g.Step();
        Assert.Equal(1f, g.Engine.Time.timeScale);
        Assert.Null(g.Engine.UI.Focused);
    }

    [Theory]
    [InlineData(PadButton.A, Key.Return, Key.E)]
    [InlineData(PadButton.B, Key.Escape, Key.None)]
    [InlineData(PadButton.Start, Key.Escape, Key.None)]
    [InlineData(PadButton.Up, Key.Up, Key.None)]
    [InlineData(PadButton.LeftStick, Key.LeftShift, Key.None)]
    public void A_gamepad_button_is_the_keys_it_stands_for_and_a_key_held_with_it_stays_held(PadButton button, Key key, Key also)
    {
        var g = new TestGame();
        var input = g.Engine.Input;
        input.PadEvent(button, true);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(key));
        if (also != Key.None) Assert.True(input.GetKeyDown(also));
        Assert.True(input.PadDown(button));
        input.KeyEvent(key, true); // the keyboard's own key as well
        input.PadEvent(button, false);
        input.BeginFrame();
        Assert.True(input.GetKey(key)); // still held by the key
        Assert.False(input.GetKeyUp(key));
        input.KeyEvent(key, false);
        input.BeginFrame();
        Assert.True(input.GetKeyUp(key));
    }

    [Fact]
    public void A_tap_that_goes_down_and_up_between_two_frames_is_still_a_press()
    {
        var g = new TestGame();
        var input = g.Engine.Input;
        input.KeyEvent(Key.Escape, true);
        input.KeyEvent(Key.Escape, false);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKeyUp(Key.Escape));
        input.BeginFrame();
        Assert.False(input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void An_advertisement_card_and_a_platform_dialog_answer_to_keys_alone()
    {
        var g = new TestGame("Main", Directory.CreateTempSubdirectory("nightgift-nav-").FullName, AdsHarness.ServicesFile(fill: 1));
        // Over the menu an opening advertisement comes up by itself once one has loaded.
        g.StepUntil(() => g.World.FindActiveByName("AdClose") != null, 20);
        g.Step();
        Assert.Equal("AdClose", Focused(g));
        g.Press(Key.Return);
        Assert.Null(g.World.FindActiveByName("AdClose"));
        g.Step();
        Assert.Equal("Play", Focused(g)); // the menu has its keys again

        var file = Path.Combine(Directory.CreateTempSubdirectory("nightgift-nav-").FullName, "services.yaml");
        File.WriteAllText(file, "ads: { fill: 0 }\nplatform: { answerSeconds: 0.1 }\ntracking: { prompt: true, answer: ask }\n");
        var d = new TestGame(null, null, file);
        d.Engine.Scenes.LoadNow("CountdownTest");
        d.Step(2);
        var tracking = Nightgift.Engine.Platform.Services.PlatformServices.For(d.Engine).Tracking.Dialog!;
        Assert.True(tracking.IsOpen);
        Assert.NotNull(d.Engine.UI.Focused);
        d.Press(Key.Right);
        d.Press(Key.Return);
        Assert.False(tracking.IsOpen);
        // The second button, "Allow", chosen by Right and Return.
        Assert.Equal(Nightgift.Engine.Platform.Services.TrackingStatus.Authorized, Nightgift.Engine.Platform.Services.PlatformServices.For(d.Engine).Tracking.Status);
    }

    [Fact]
    public void Losing_the_window_s_focus_pauses_a_chapter_and_lets_go_of_the_keys_held()
    {
        var g = new TestGame("ReadablesTest");
        g.Step();
        var menu = Options.instance!;
        g.Engine.Input.KeyEvent(Key.W, true);
        g.Step();
        Assert.True(g.Engine.Input.GetKey(Key.W));
        g.Engine.Input.FocusEvent(false);
        g.Step();
        Assert.True(menu.optionsPanel!.activeSelf);
        Assert.Equal(0f, g.Engine.Time.timeScale);
        Assert.False(g.Engine.Input.GetKey(Key.W)); // its release went to another window
        g.Engine.Input.FocusEvent(true);
        g.Step(3);
        Assert.True(menu.optionsPanel.activeSelf); // back, the player finds the pause menu and resumes

        // In the menu there is nothing to pause.
        var m = Menu();
        m.Engine.Input.FocusEvent(false);
        m.Step();
        Assert.Equal(1f, m.Engine.Time.timeScale);
        Assert.NotNull(m.World.FindActiveByName("MainMenu"));
    }

    [Fact]
    public void In_play_a_gamepad_s_Start_pauses_and_B_only_backs_out()
    {
        var g = new TestGame("ReadablesTest");
        g.Step();
        var menu = Options.instance!;
        void Pad(PadButton b)
        {
            g.Engine.Input.PadEvent(b, true);
            g.Step();
            g.Engine.Input.PadEvent(b, false);
            g.Step();
        }
        Pad(PadButton.B);
        Assert.False(menu.optionsPanel!.activeSelf);
        Assert.Equal(1f, g.Engine.Time.timeScale);
        Pad(PadButton.Start);
        Assert.True(menu.optionsPanel.activeSelf);
        Pad(PadButton.B);
        Assert.False(menu.optionsPanel.activeSelf);
        Assert.Equal(1f, g.Engine.Time.timeScale);
    }
}
