/*
 * Drives GameSettings in a running game and checks three ways in: values already in the store,
 * writes through its properties, and controls such as sliders and keys. Out-of-range values must
 * come out corrected whichever way they arrived. Effects are judged at the far end, by the
 * brightness the camera's passes draw with and by the speed of the player's look, not only by
 * reading the setting back. Dir prepares a store before a game opens it, and Frame collects the
 * draws.
 */
using Nightgift.Engine.Content;
using Nightgift.Engine.Input;
using Nightgift.Engine.Rendering;
using Nightgift.Engine.Settings;
using Nightgift.Game.Player;
using Nightgift.Game.Shell;
using Xunit;

namespace Nightgift.Tests.Shell;

/// <summary>The one settings object: what it reads from a store that holds anything, and who hears its changes.</summary>
public class GameSettingsTests
{
    /// <summary>
    /// Reads the brightness during the draw, because a material can be changed afterwards and would
    /// then show a later value.
    /// </summary>
    private sealed class ReadingContext : IImageEffectContext
    {
        public List<(string Shader, int Pass, float Brightness)> Draws { get; } = new();
        public RenderImage GetTemporary(int width, int height) => new(width, height);
        public void ReleaseTemporary(RenderImage image) { }
        /// <summary>
        /// A draw without a material is kept as an empty name and NaN. Tuples compare floats with
        /// Equals, where NaN equals NaN, so such draws still match between two frames.
        /// </summary>
        public void Blit(RenderImage source, RenderImage destination, Material? material, int pass) =>
            Draws.Add((material?.shader ?? "", pass, material?.GetFloat(BrightnessFilter.Property) ?? float.NaN));
    }

    /// <summary>The camera's passes as the window would run them, with what each would draw with.</summary>
    private static List<(string, int, float)> Frame(TestGame g)
    {
        var effects = new List<ImageEffect>();
        g.Engine.Render.MainCamera!.GetImageEffects(effects);
        var ctx = new ReadingContext();
        var source = new RenderImage(1280, 720);
        foreach (var e in effects)
        {
            // Skipped before source moves on, so the next effect reads the image the last drawing
            // effect wrote.
            if (e.leavesImageAsIs) continue;
            var dest = new RenderImage(1280, 720);
            e.OnRenderImage(ctx, source, dest);
            source = dest;
        }
        return ctx.Draws;
    }

    /// <summary>
    /// Each call makes its own directory, so two games in one test do not share a store. The file
    /// must exist before the game is built on it.
    /// </summary>
    private static string Dir(string json)
    {
        var dir = Directory.CreateTempSubdirectory("nightgift-gamesettings-").FullName;
        File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), json);
        return dir;
    }

    [Theory]
    [InlineData("Scene1")] // the filter alone
    [InlineData("ReadablesTest")] // the filter under the pause menu
    [InlineData("Main")] // the menu's options
    public void A_stored_brightness_beyond_the_options_draws_the_frame_of_the_greatest_they_allow(string scene)
    {
        // 5 is far past the top of 0.1, so this game should draw just what the one storing 0.1
        // draws.
        var wild = new TestGame(null, Dir("{\"float\": {\"brightness\": \"5\"}}"));
        wild.Engine.Scenes.LoadNow(scene);
        wild.Step();
        var sane = new TestGame(null, Dir("{\"float\": {\"brightness\": \"0.1\"}}"));
        sane.Engine.Scenes.LoadNow(scene);
        sane.Step();

        var expected = Frame(sane);
        // Guards the comparison below, which two frames lacking the brightness pass would also
        // satisfy.
        Assert.Contains(expected, d => d.Item1 == "ScreenBrightness" && Math.Abs(d.Item3 - 0.1f) < 1e-6);
        wild.Engine.Scenes.LoadNow(scene); // the material is shared by both games: draw each after its own frame
        wild.Step();
        Assert.Equal(expected, Frame(wild));
        // The slider runs from 0 to 1 over the allowed range, so a brightness of 0.1 puts it at
        // the end.
        if (Options.instance?.SliderBright is { } slider) Assert.Equal(1f, slider.value, 4);
    }

    [Fact]
    public void Values_are_held_to_their_range_on_the_way_in_and_out_and_every_write_is_heard()
    {
        var g = new TestGame();
        var s = GameSettings.Of(g.Engine);
        var heard = new List<string>();
        s.Changed += heard.Add;

        // Each value is outside what its setting accepts: numbers go to the nearest limit (250 to
        // 100, -1 to 0, 7 to 3), while NaN and an unknown look fall back to a default choice.
        s.Sensitivity = 250f;
        s.Brightness = float.NaN;
        s.Volume = -1f;
        s.FieldOfView = 10f;
        s.Filter = 7;
        s.Look = 42;
        // Read from the store itself, which shows that the corrected value is what gets written,
        // not just what the property returns.
        Assert.Equal(100f, g.Engine.Settings.GetFloat(SettingKeys.Sensitivity));
        Assert.Equal(SettingKeys.BrightnessDefault, g.Engine.Settings.GetFloat(SettingKeys.Brightness));
        Assert.Equal(0f, s.Volume);
        Assert.Equal(SettingKeys.FieldOfViewMin, s.FieldOfView);
        Assert.Equal(3, s.Filter);
        Assert.Equal(SettingKeys.LookMouse, s.Look);
        // One notice a write, in order, even when the value had to be corrected.
        Assert.Equal(new[] { "mouse", "brightness", "volume", "fov", "filter", "look" }, heard);

        // Written beneath it (another copy, a hand edit): read through the same rule.
        g.Engine.Settings.SetFloat(SettingKeys.TypingSpeed, 99f);
        // Any nonzero number might pass for true, but 5 is not a valid flag and reads as false.
        g.Engine.Settings.SetInt(SettingKeys.InvertY, 5);
        Assert.Equal(SettingKeys.TypingSpeedMax, s.TypingSpeed);
        Assert.False(s.InvertY);

        // Twelve steps of 0.01 come to 0.12, past the top. The comparison has no tolerance, so
        // rounding drift from repeated adding would fail it too.
        for (var i = 0; i < 12; i++) s.StepBrightness(0.01f);
        Assert.Equal(0.1f, s.Brightness); // whole steps, held at the top
    }

    [Theory]
    [InlineData(Binding.Use, Key.F, Key.F)]
    [InlineData(Binding.Use, Key.Alpha3, Key.E)] // the options' own keys stay theirs
    [InlineData(Binding.Pause, Key.F11, Key.Escape)]
    [InlineData(Binding.Forward, Key.Up, Key.W)] // the arrows walk and move through menus already
    public void A_binding_takes_only_a_key_that_is_free_to_bind(Binding action, Key key, Key expected)
    {
        var g = new TestGame();
        var s = GameSettings.Of(g.Engine);
        // A refused key leaves the binding as it was: Use stays on E when offered Alpha3.
        s.Bind(action, key);
        Assert.Equal(expected, s.KeyFor(action));
        // Written past Bind, straight into the store. The reading side must then give the default,
        // even in the row where F had just been bound.
        g.Engine.Settings.SetInt(SettingKeys.BindingOf(action).Key, 9999); // not a key at all
        Assert.Equal(SettingKeys.BindingOf(action).Default, s.KeyFor(action));
    }

    [Fact]
    public void The_look_follows_the_sensitivity_whichever_control_changes_it_and_a_gone_scene_hears_nothing()
    {
        var g = new TestGame("ReadablesTest");
        g.Step();
        var menu = Options.instance!;
        menu.active = true;
        var look = PlayerMovement.instance!;

        // The slider's 0 to 1 stands for a sensitivity of 0 to 100, so 0.3 gives 30; the key then
        // adds 1.
        menu.SliderSen!.value = 0.3f;
        Assert.Equal(30f, look.mouseSpeed, 3);
        g.Press(Key.Alpha2);
        Assert.Equal(31f, look.mouseSpeed, 3);
        Assert.Equal(31f, g.Engine.Settings.GetFloat(SettingKeys.Sensitivity), 3);
        // The third way in, with no control involved: the look must follow the setting itself.
        GameSettings.Of(g.Engine).Sensitivity = 55f;
        Assert.Equal(55f, look.mouseSpeed, 3);

        // look still refers to the old scene's component, so its speed can be read after the scene
        // is gone. It must stay at 55; 12 would mean it was still listening.
        g.Engine.Scenes.LoadNow("Main");
        g.Step();
        GameSettings.Of(g.Engine).Sensitivity = 12f; // the old scene's look and panel have unsubscribed
        Assert.Equal(55f, look.mouseSpeed, 3);
        Assert.DoesNotContain(g.Engine.Log.Entries, e => e.Kind == "error");
    }
}
