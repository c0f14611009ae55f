/*
 * Changes key bindings, volumes, view, display, typing and text settings, and checks the effect
 * where the player would meet it: in the input, the labels, the audio backend, the camera or the
 * dialogue box. Some tests go through the options panel, while others set GameSettings directly
 * and so test the link from setting to effect alone. The player rig and the dialogue box are
 * reached through static instances, so a game has to be built and stepped before they are read.
 * Checks made with no step after a change require it to act at once.
 */
using Nightgift.Engine.Content;
using Nightgift.Engine.Text;
using System.Numerics;
using Nightgift.Desktop;
using Nightgift.Engine.Audio;
using Nightgift.Engine.Input;
using Nightgift.Engine.Rendering;
using Nightgift.Game.Player;
using Nightgift.Game.Shell;
using Nightgift.Tests.Services;
using Xunit;

namespace Nightgift.Tests.Shell;

/// <summary>The options a desktop player expects: each stored and applied the moment it changes.</summary>
public class MoreOptionsTests
{
    private static TestGame Menu()
    {
        // The directory is new and empty on each call, so nothing stored by an earlier run can be
        // found in it.
        var g = new TestGame("Main", Directory.CreateTempSubdirectory("nightgift-more-").FullName, AdsHarness.ServicesFile(fill: 0));
        g.Step(2);
        return g;
    }

    /// <summary>
    /// Starts from the main menu, as both buttons are tapped by name. The panel has to be active
    /// afterwards, or the lookup gives null and the test fails here.
    /// </summary>
    private static MoreOptions Open(TestGame g)
    {
        g.Tap("Options");
        g.Tap("More");
        return g.World.FindActiveByName("MoreOptions")!.GetComponent<MoreOptions>()!;
    }

    [Fact]
    public void A_key_bound_in_the_options_does_its_action_the_old_key_does_nothing_and_the_cues_name_it()
    {
        var g = Menu();
        var more = Open(g);
        // The tap only starts the wait, which the label shows; the next key pressed becomes the
        // binding.
        g.Tap("KeyUse");
        Assert.Equal("Use: press a key…", g.Find("KeyUse").GetComponentInChildren<Nightgift.Engine.UI.Label>()!.text);
        g.Press(Key.F);
        Assert.Equal(Key.F, GameSettings.Of(g.Engine).KeyFor(Binding.Use));
        Assert.Equal("Use: F", g.Find("KeyUse").GetComponentInChildren<Nightgift.Engine.UI.Label>()!.text);

        var input = g.Engine.Input;
        // Game code asks for an action by its default key, and the input translates. With Use on
        // F, pressing F answers GetKeyDown(Key.E), while pressing E does not. BeginFrame is called
        // by hand because no game step runs between these events.
        input.KeyEvent(Key.F, true);
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.E)); // F is use now
        input.KeyEvent(Key.F, false);
        input.KeyEvent(Key.E, true);
        input.BeginFrame();
        Assert.False(input.GetKeyDown(Key.E)); // and E no longer
        input.KeyEvent(Key.E, false);

        // Forward onto F: the two swap, so no key does two things.
        GameSettings.Of(g.Engine).Bind(Binding.Forward, Key.F);
        // Use held F and Forward held W, so giving F to Forward hands W to Use. The hint below
        // shows both ends of the swap: F A S D for walking and W for use.
        Assert.Equal(Key.W, GameSettings.Of(g.Engine).KeyFor(Binding.Use));
        var english = g.Engine.Texts.Get(ControlsHint.MouseKey);
        Assert.Equal("Mouse  look     F A S D  walk     Shift  sprint     Click or W  use     Esc  pause", ControlsHint.TextFor(english, GameSettings.Of(g.Engine)));

        // Escape while listening stops the wait and leaves the panel open; again, it closes.
        g.Tap("KeySprint");
        g.Press(Key.Escape);
        // -1 means that no binding is waiting for a key. Sprint is checked at the end to show that
        // the cancelled wait did not bind Escape.
        Assert.Equal(-1, more.listening);
        Assert.NotNull(g.World.FindActiveByName("MoreOptions"));
        g.Press(Key.Escape);
        Assert.Null(g.World.FindActiveByName("MoreOptions"));
        Assert.NotNull(g.World.FindActiveByName("OptionsMenu"));
        Assert.Equal(Key.LeftShift, GameSettings.Of(g.Engine).KeyFor(Binding.Sprint));
    }

    [Theory]
    [InlineData(Nightgift.Game.Dialogue.Language.English)]
    [InlineData(Nightgift.Game.Dialogue.Language.German)]
    [InlineData(Nightgift.Game.Dialogue.Language.Japanese)]
    [InlineData(Nightgift.Game.Dialogue.Language.Arabic)]
    public void The_hint_names_the_keys_as_bound_in_every_language_and_is_the_text_itself_with_the_game_s_own(Nightgift.Game.Dialogue.Language language)
    {
        var g = new TestGame();
        var s = GameSettings.Of(g.Engine);
        s.Language = language;
        foreach (var key in new[] { ControlsHint.MouseKey, ControlsHint.DragKey })
        {
            var hint = g.Engine.Texts.Get(key);
            // With the default bindings nothing is replaced, so the text has to come back
            // unchanged.
            Assert.Equal(hint, ControlsHint.TextFor(hint, s));
        }
        s.Bind(Binding.Use, Key.F);
        s.Bind(Binding.Pause, Key.P);
        var bound = ControlsHint.TextFor(g.Engine.Texts.Get(ControlsHint.MouseKey), s);
        // The spaces make this match a key standing alone, not a letter inside a word.
        Assert.Contains(" F ", bound);
        Assert.Contains("P", bound);
        Assert.DoesNotContain(" E ", bound);
        Assert.DoesNotContain("Esc", bound);
    }

    /// <summary>
    /// Keeps the latest volume handed over for each source until it is stopped or released. A
    /// changed setting therefore shows up here without a new Play, which is how the test sees that
    /// a sound already running was adjusted. One-shots leave no trace.
    /// </summary>
    private sealed class Heard : IAudioBackend
    {
        public readonly Dictionary<AudioSource, float> Volumes = new();
        public void Play(AudioSource source, AudioClip clip, bool loop, float volume) => Volumes[source] = volume;
        public void Stop(AudioSource source) => Volumes.Remove(source);
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume) { }
        public void Update() { }
        public void Release(AudioSource source) => Volumes.Remove(source);
        public void SetMasterVolume(float volume) { }
        public void SetPaused(bool paused) { }
        public void SetVolume(AudioSource source, float volume) => Volumes[source] = volume;
    }

    [Fact]
    public void Music_effects_and_voice_each_follow_their_own_volume_at_once_even_while_sounding()
    {
        var g = new TestGame("Scene3", servicesFile: AdsHarness.ServicesFile(fill: 0));
        var heard = new Heard();
        // Set before the scene is loaded again, so that the sounds the scene starts reach this
        // backend.
        g.Engine.Audio.Backend = heard;
        g.Engine.Scenes.LoadNow("Scene3");
        g.Step(5);
        // Single also requires that exactly one looping source is sounding; a second one would
        // make it throw.
        var bed = heard.Volumes.Keys.Single(s => s.loop); // the land's drone
        var own = bed.volume;
        var s = GameSettings.Of(g.Engine);

        s.MusicVolume = 0.5f;
        Assert.Equal(own * 0.5f, heard.Volumes[bed], 4);
        s.EffectsVolume = 0f;
        s.VoiceVolume = 0.25f;
        Assert.Equal(own * 0.5f, heard.Volumes[bed], 4); // not the bed's business
        var blip = new GameObjectSource(g, AudioGroup.Voice);
        Assert.Equal(0.25f, g.Engine.Audio.Volume(blip.Source), 4);
        // A bare Auto source counts as an effect: it gets 0, where music would give 0.5 and voice
        // 0.25.
        Assert.Equal(0f, g.Engine.Audio.Volume(new GameObjectSource(g, AudioGroup.Auto).Source), 4);
    }

    private sealed class GameObjectSource
    {
        public GameObjectSource(TestGame g, AudioGroup group)
        {
            // The group is set before the source joins its object, so it is in place from the
            // moment the component is added.
            var o = new Nightgift.Engine.Core.GameObject("Probe");
            Source = (AudioSource)o.AddComponent(new AudioSource { group = group });
        }

        public AudioSource Source { get; }
    }

    [Fact]
    public void Field_of_view_and_invert_Y_reach_the_player_s_view_at_once()
    {
        var g = new TestGame("ReadablesTest", look: SettingKeys.LookMouse);
        g.Step(3);
        var s = GameSettings.Of(g.Engine);
        var camera = PlayerMovement.instance!.cam!.gameObject.GetComponent<Camera>()!;
        Assert.Equal(SettingKeys.FieldOfViewDefault, camera.fieldOfView);
        s.FieldOfView = 90f;
        Assert.Equal(90f, camera.fieldOfView);

        var rig = PlayerMovement.instance!;
        // mouseX holds the pitch and mouseY the yaw, and looking up lowers the pitch.
        var pitch = rig.mouseX;
        g.Engine.Input.MotionEvent(new Vector2(0, 40)); // the mouse goes up: he looks up
        g.Step();
        var up = rig.mouseX - pitch;
        Assert.True(up < 0, $"pitch moved by {up}");
        s.InvertY = true;
        // Read again because the first motion has already turned the view. The same motion must
        // now give the opposite change: if it was -3 before, +3 is expected.
        pitch = rig.mouseX;
        g.Engine.Input.MotionEvent(new Vector2(0, 40));
        g.Step();
        Assert.Equal(-up, rig.mouseX - pitch, 3);
    }

    [Fact]
    public void The_right_stick_turns_the_view_by_the_same_rule_as_the_mouse()
    {
        var g = new TestGame("ReadablesTest");
        g.Step(3);
        var rig = PlayerMovement.instance!;
        var yaw = rig.mouseY;
        // The stick is a held state, not an event, so it goes on turning the view through all 60
        // steps until it is set back to zero. The comparison rounds to whole numbers.
        g.Engine.Input.LookStick = new Vector2(1, 0);
        g.Step(60);
        g.Engine.Input.LookStick = Vector2.Zero;
        // A second of a full stick: 1100 pixels' worth at the sensitivity's turn per pixel.
        Assert.Equal(1100f * rig.mouseSpeed * MovCamera.TurnPerPixel, rig.mouseY - yaw, 0);
    }

    [Fact]
    public void A_scripted_F11_switches_to_full_screen_and_back()
    {
        var g = new TestGame("Main");
        var cl = CommandLine.Parse(["--headless"], out _);
        var loop = new HostLoop(g.Engine, cl, null, null);
        var s = GameSettings.Of(g.Engine);
        Assert.Equal(SettingKeys.DisplayWindow, s.DisplayMode);
        foreach (var expected in new[] { SettingKeys.DisplayBorderless, SettingKeys.DisplayWindow })
        {
            // Both events arrive before the step, so the key is already up when the frame runs;
            // the switch has to follow the press, not the key being held.
            g.Engine.Input.KeyEvent(Key.F11, true);
            g.Engine.Input.KeyEvent(Key.F11, false); // a tap inside one frame
            g.Step();
            loop.AfterStep();
            Assert.Equal(expected, s.DisplayMode);
            // A further frame without a key event shows that one press switches once; a press
            // handled twice would flip the mode back.
            g.Step();
            loop.AfterStep();
            Assert.Equal(expected, s.DisplayMode);
        }
    }

    /// <summary>
    /// Measures in game time how long one line takes to type. The range 3 to 3 is a single line,
    /// and state 2 means it is fully shown and waiting. Each call builds a new game, with the speed
    /// set before the line starts.
    /// </summary>
    private static double TypingTime(float speed)
    {
        var g = new TestGame("ReadablesTest");
        g.Step();
        GameSettings.Of(g.Engine).TypingSpeed = speed;
        var box = Nightgift.Game.Dialogue.Dialogue.instance!;
        box.StartDialogue(3, 3, null);
        var start = g.Engine.Time.time;
        g.StepUntil(() => box.state == 2, 30);
        return g.Engine.Time.time - start;
    }

    [Fact]
    public void Typing_speed_is_a_factor_on_the_box_s_own_pace()
    {
        // Frames round every character's wait up, so the times follow the factor only roughly.
        var normal = TypingTime(1f);
        var slow = TypingTime(0.5f);
        var fast = TypingTime(3f);
        // Exact factors would give 2 times the normal time at half speed and about 0.33 times at
        // triple speed; the limits of 1.5 and 0.7 leave room for the rounding to frames.
        Assert.True(slow > normal * 1.5, $"half speed {slow} s against {normal} s");
        Assert.True(fast < normal * 0.7, $"three times the speed {fast} s against {normal} s");
    }

    [Fact]
    public void Text_size_scales_the_dialogue_line_and_its_box_from_the_next_line_on()
    {
        var g = new TestGame("ReadablesTest");
        g.Step();
        var box = Nightgift.Game.Dialogue.Dialogue.instance!;
        // Two lines are needed, because the new size takes hold when the next line begins. The
        // first gives the sizes to compare with, and has to be complete before Space moves on.
        box.StartDialogue(3, 4, null);
        g.Step();
        var size = box.text!.fontSize;
        var height = box.background!.rectTransform!.sizeDelta.Y;
        GameSettings.Of(g.Engine).TextSize = 1.5f;
        g.StepUntil(() => box.state == 2, 30);
        g.Press(Key.Space);
        g.Step();
        Assert.Equal(size * 1.5f, box.text.fontSize, 3);
        Assert.True(box.background.rectTransform!.sizeDelta.Y > height * 1.3f);
        GameSettings.Of(g.Engine).TextSize = 1f;
        box.StartDialogue(3, 3, null);
        g.Step();
        Assert.Equal(size, box.text.fontSize, 3); // back to the language's own, not drifting
    }

    [Fact]
    public void The_use_cue_names_the_bound_key_or_the_gamepad_s_button_in_the_player_s_language()
    {
        var g = new TestGame("ReadablesTest");
        g.Step();
        var interact = PlayerManager.instance!.interact!;
        interact.enabled = false; // the view ray would hide the mark again: nothing usable is in view here
        var mark = interact.cursorIcon!;
        mark.SetActive(true); // as when something usable is in view
        var cue = mark.GetComponentInChildren<Nightgift.Engine.UI.Label>()!;
        g.Step();
        Assert.Equal("E  Use", cue.text);
        var s = GameSettings.Of(g.Engine);
        s.Bind(Binding.Use, Key.F);
        // No step lies between Bind and this check, so the cue has to follow the setting itself.
        // The language change at the end is checked in the same way.
        Assert.Equal("F  Use", cue.text);
        // The cue follows the device used last, not the button pressed: Y on the pad brings up A,
        // the button for use, and a key on the keyboard brings back F.
        g.Engine.Input.PadEvent(PadButton.Y, true);
        g.Step();
        Assert.Equal("A  Use", cue.text);
        g.Engine.Input.PadEvent(PadButton.Y, false);
        g.Engine.Input.KeyEvent(Key.W, true);
        g.Step();
        Assert.Equal("F  Use", cue.text);
        s.Language = Nightgift.Game.Dialogue.Language.German;
        Assert.Equal("F  Benutzen", cue.text);
    }
}
