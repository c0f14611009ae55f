/*
 * Checks the options menu in the ReadablesTest scene, following a change made by key, button,
 * slider or dropdown to the stored settings and to what it affects: the time scale, the look
 * speed, the screen filter or the dialogue label. The menu's active flag separates its two roles,
 * pause menu when true and plain settings panel when false. A pause is a time scale of 0; frames
 * and input go on during it, so tests can press, tap and step while the game stands still.
 */
using Nightgift.Engine.Content;
using Nightgift.Engine.Input;
using Nightgift.Engine.Rendering;
using Nightgift.Engine.Resources;
using Nightgift.Engine.Settings;
using Nightgift.Engine.UI;
using Nightgift.Game.Player;
using Nightgift.Game.Shell;
using Nightgift.Tests.Dialogue;
using Xunit;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Tests.Shell;

/// <summary>The pause menu of the player rig (and the same behaviour as a plain settings panel), in the try-out room.</summary>
public class OptionsTests
{
    /// <summary>
    /// The step comes before Options.instance is read, so that the scene has run a frame and the
    /// menu is there.
    /// </summary>
    private static (TestGame Game, Options Menu) Room()
    {
        var g = new TestGame("ReadablesTest");
        g.Step();
        return (g, Options.instance!);
    }

    /// <summary>
    /// Reads the value back from the material, not from the settings, and so relies on Load giving
    /// the material that the game writes to.
    /// </summary>
    private static float Brightness(TestGame g) => g.Engine.Resources.Load<Material>("Materials/ScreenFilter")!.GetFloat("_Brightness");

    /// <summary>
    /// Keys 1 and 2 lower and raise the sensitivity, 3 and 4 the brightness. The rows that move are
    /// both paused: 50 goes to 49 in steps of 1, and 0.05 to 0.04 in steps of 0.01. The ends hold
    /// at 0 and 100, and at 0 and 0.1. With the panel role and time running, 50 stays 50.
    /// </summary>
    [Theory]
    [InlineData(Key.Alpha2, "mouse", 100f, 100f, true, false)]
    [InlineData(Key.Alpha1, "mouse", 0f, 0f, true, true)]
    [InlineData(Key.Alpha1, "mouse", 50f, 49f, true, true)]
    [InlineData(Key.Alpha2, "mouse", 50f, 50f, false, false)]
    [InlineData(Key.Alpha4, "brightness", 0.1f, 0.1f, false, true)]
    [InlineData(Key.Alpha3, "brightness", 0.05f, 0.04f, false, true)]
    [InlineData(Key.Alpha3, "brightness", 0f, 0f, true, false)]
    public void Digit_keys_step_and_clamp_sensitivity_and_brightness(Key key, string setting, float start, float expected, bool active, bool paused)
    {
        var (g, menu) = Room();
        menu.active = active;
        g.Engine.Settings.SetFloat(setting, start);
        var speed = PlayerMovement.instance!.mouseSpeed;
        if (paused) g.Engine.Time.timeScale = 0f;
        g.Press(key);
        Assert.Equal(expected, g.Engine.Settings.GetFloat(setting, -1f), 4);
        // SetFloat above changes the store alone, so where the key does nothing the look speed
        // keeps its earlier value. In the other sensitivity rows it takes the stored number, even
        // at a limit: 100 stays 100 in the store and the speed becomes 100.
        if (setting == "brightness") Assert.Equal(expected, Brightness(g), 4);
        else Assert.Equal(start == expected && !active ? speed : expected, PlayerMovement.instance.mouseSpeed, 4);
    }

    [Fact]
    public void The_filter_key_cycles_through_four_numbers()
    {
        var (g, _) = Room();
        // Four presses come round to 0, and the fifth shows that the cycle starts again. A number
        // that was never stored would appear as -1.
        var seen = new List<int>();
        for (var i = 0; i < 5; i++)
        {
            g.Press(Key.Alpha5);
            seen.Add(g.Engine.Settings.GetInt("filter", -1));
        }
        Assert.Equal([1, 2, 3, 0, 1], seen);
    }

    [Fact]
    public void Only_the_pause_button_hides_the_game_screen_and_only_it_or_Resume_shows_it_again()
    {
        var (g, menu) = Room();
        var data = MovementManager.Instance!.Data!;

        g.Tap("PauseButton");
        Assert.True(menu.optionsPanel!.activeSelf);
        Assert.Equal(0f, g.Engine.Time.timeScale);
        Assert.False(data.activeSelf);
        g.Press(Key.Escape); // closes and resumes, but the screen stays hidden
        Assert.False(menu.optionsPanel.activeSelf);
        Assert.Equal(1f, g.Engine.Time.timeScale);
        Assert.False(data.activeSelf);
        // The first call opens the panel and the second closes it. Closing this way shows the game
        // screen again, which Escape did not do.
        menu.PauseTheGame();
        menu.PauseTheGame();
        Assert.True(data.activeSelf);

        // Opened by Escape, the menu pauses the game but leaves the game screen visible.
        g.Press(Key.Escape);
        Assert.True(menu.optionsPanel.activeSelf);
        Assert.Equal(0f, g.Engine.Time.timeScale);
        Assert.True(data.activeSelf);
        g.Tap("Resume");
        Assert.False(menu.optionsPanel.activeSelf);
        Assert.Equal(1f, g.Engine.Time.timeScale);
        Assert.True(data.activeSelf);
    }

    [Fact]
    public void Where_the_menu_is_only_a_settings_panel_the_pause_button_and_Escape_open_nothing()
    {
        var (g, menu) = Room();
        menu.active = false;
        g.Tap("PauseButton");
        g.Press(Key.Escape);
        Assert.False(menu.optionsPanel!.activeSelf);
        Assert.Equal(1f, g.Engine.Time.timeScale);
        Assert.True(MovementManager.Instance!.Data!.activeSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_language_change_is_stored_and_changes_the_dialogue_font_only_in_the_pause_menu(bool active)
    {
        var (g, menu) = Room();
        menu.active = active;
        var label = DialogueBox.instance!.text!;
        var (font, size) = (label.font, label.fontSize);
        var callbacks = 0;
        menu.langChangedCallback.AddListener(() => callbacks++);
        // Setting the value acts as the player's choice, so the listener has to be added first.
        // The number is stored in both roles, but font, size and callback follow only when the
        // menu is active.
        menu.langDrop!.value = 12;
        Assert.Equal(12, g.Engine.Settings.GetInt("language", -1));
        if (active)
        {
            Assert.Equal(("Japanese", 45f), (label.font!.Name, label.fontSize));
            Assert.Equal(1, callbacks);
        }
        else
        {
            Assert.Equal((font, size), (label.font, label.fontSize));
            Assert.Equal(0, callbacks);
        }
    }

    [Fact]
    public void While_paused_the_next_line_button_goes_on_but_keys_and_clicks_do_not()
    {
        var (g, _) = Room();
        var box = DialogueBox.instance!;
        box.StartDialogue(0, 1, null);
        g.StepUntil(() => box.state == 2, 20);
        // Time is stopped directly, without opening the menu, so no panel lies over the buttons
        // tapped below.
        g.Engine.Time.timeScale = 0f;
        g.Press(Key.Space);
        g.Press(Key.Return);
        g.Tap("LookArea");
        Assert.Equal(2, box.state);
        g.Tap("NextLine");
        // The next line begins at once and stands still on its first character until time runs again.
        Assert.Equal(1, box.state);
        var frozen = box.text!.Drawn();
        Assert.StartsWith("MOM\n", frozen);
        // Frames pass but game time does not, so the typing must not advance.
        g.Step(30);
        Assert.Equal(frozen, box.text!.Drawn());
        g.Engine.Time.timeScale = 1f;
        g.Step(10);
        Assert.NotEqual(frozen, box.text!.Drawn());
    }

    [Fact]
    public void The_slider_and_dropdown_start_from_the_stored_settings_and_the_slider_sets_the_look_speed()
    {
        var g = new TestGame();
        // Stored before the scene loads, because the slider and the dropdown take their starting
        // values from the settings as the scene starts.
        g.Engine.Settings.SetFloat("mouse", 40f);
        g.Engine.Settings.SetInt("language", 5);
        g.Engine.Scenes.LoadNow("ReadablesTest");
        g.Step();
        var menu = Options.instance!;
        // The slider runs from 0 to 1 for a sensitivity of 0 to 100: a stored 40 shows as 0.4, and
        // 0.9 sets 90.
        Assert.Equal(0.4f, menu.SliderSen!.value, 4);
        Assert.Equal(5, menu.langDrop!.value);
        Assert.Equal("Arabic", DialogueBox.instance!.text!.font!.Name);
        menu.SliderSen.value = 0.9f;
        Assert.Equal(90f, PlayerMovement.instance!.mouseSpeed, 3);
        Assert.Equal(90f, g.Engine.Settings.GetFloat("mouse", 0f), 3);
    }
}
