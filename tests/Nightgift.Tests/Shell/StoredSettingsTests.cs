/*
 * Writes a settings file by hand or through the menu, starts a game over that folder, and compares
 * what the SettingKeys readers return with what the player, camera, audio and menus actually use.
 * One test feeds values the options cannot produce; the other makes choices in the menu and starts
 * a second game over the same folder. Options, PlayerMovement and PlayerManager are reached
 * through static instances, so they are read only after the scene that sets them has loaded.
 */
using System.Numerics;
using Nightgift.Engine.Rendering;
using Nightgift.Engine.Settings;
using Nightgift.Game.Dialogue;
using Nightgift.Game.Player;
using Nightgift.Game.Services;
using Nightgift.Game.Shell;
using Nightgift.Tests.Services;
using Xunit;

namespace Nightgift.Tests.Shell;

/// <summary>The player's settings as the game reads them from the store: sane whatever the file says, and kept across runs.</summary>
public class StoredSettingsTests
{
    /// <summary>
    /// Makes a fresh folder for each case. With an empty text no file is written, so the game
    /// starts as on a first run.
    /// </summary>
    private static string SettingsDir(string json)
    {
        var dir = Directory.CreateTempSubdirectory("nightgift-stored-").FullName;
        if (json.Length > 0) File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), json);
        return dir;
    }

    /// <summary>
    /// Goes through the game's own readers, so the test sees the corrected value and not the raw
    /// stored one. Everything is widened to float to fit one theory signature, and a key not named
    /// here is read as the language.
    /// </summary>
    private static float Read(string key) => key switch
    {
        SettingKeys.Sensitivity => SettingKeys.ReadSensitivity(),
        SettingKeys.Brightness => SettingKeys.ReadBrightness(),
        SettingKeys.Volume => SettingKeys.ReadVolume(),
        SettingKeys.Look => SettingKeys.ReadLook(),
        SettingKeys.Filter => SettingKeys.ReadFilter(),
        SettingKeys.Antialiasing => SettingKeys.ReadAntialiasing(),
        _ => (int)SettingKeys.ReadLanguage(),
    };

    /// <summary>
    /// A stored value the options could never have written: the room is played (a look drag, physics
    /// steps) without an error, every reader sees the default or the nearest allowed value, and the
    /// warning is given once.
    /// </summary>
    [Theory]
    [InlineData("{\"float\": {\"mouse\": \"NaN\"}}", "mouse", 70f, "Setting 'mouse' is not a finite number")]
    [InlineData("{\"float\": {\"mouse\": \"Infinity\"}}", "mouse", 70f, "Setting 'mouse' is not a finite number")]
    [InlineData("{\"float\": {\"mouse\": \"1e30\"}}", "mouse", 100f, "")]
    [InlineData("{\"float\": {\"mouse\": \"-5\"}}", "mouse", 0f, "")]
    [InlineData("{\"float\": {\"brightness\": \"7\"}}", "brightness", 0.1f, "")]
    [InlineData("{\"float\": {\"volume\": \"3\"}}", "volume", 1f, "")]
    [InlineData("{\"float\": {\"volume\": \"-0.5\"}}", "volume", 0f, "")]
    [InlineData("{\"int\": {\"look\": 5}}", "look", 0f, "")]
    [InlineData("{\"int\": {\"filter\": 9}}", "filter", 3f, "")]
    [InlineData("{\"int\": {\"antialiasing\": 7}}", "antialiasing", 1f, "")]
    [InlineData("{\"int\": {\"antialiasing\": -1}}", "antialiasing", 1f, "")]
    [InlineData("{\"int\": {\"language\": 999}}", "language", 0f, "The stored language 999 is not one of the game's 22 languages; showing English.")]
    [InlineData("{\"int\": {\"language\": -1}}", "language", 0f, "The stored language -1 is not one of the game's 22 languages; showing English.")]
    public void A_stored_value_out_of_reach_reads_as_the_default_or_the_nearest_allowed(string json, string key, float expected, string warning)
    {
        var dir = SettingsDir(json);
        // No scene is given, so the game is built over the stored file first and the room is
        // loaded as a separate step.
        var g = new TestGame(null, dir, AdsHarness.ServicesFile(fill: 0));
        g.Engine.Scenes.LoadNow("ReadablesTest");
        g.Step();
        // A look drag and a second of physics: a bad sensitivity would reach the step here.
        var input = g.Engine.Input;
        input.RawPointerPosition = new Vector2(400, 450);
        input.PointerEvent(true);
        // Twenty moves of (6, 3) drag the pointer from (400, 450) to (520, 510), one frame each.
        for (var i = 0; i < 20; i++)
        {
            input.RawPointerPosition += new Vector2(6, 3);
            g.Step();
        }
        input.PointerEvent(false);
        g.StepSeconds(1);
        var menu = Options.instance!;
        // The line lookup and the font update run before the log is read, so an error from either
        // with a bad language number fails the test.
        Lines.getLine(3);
        menu.UpdateTextFont();

        // (The simulated service without fill says so about its rewarded unit at error level.)
        Assert.DoesNotContain(g.Engine.Log.Entries, e => e.Kind == "error" && !e.Text.StartsWith("Rewarded interstitial ad failed to load", StringComparison.Ordinal));
        Assert.Equal(expected, Read(key), 4);
        // The player must hold the corrected sensitivity: a stored 1e30 has to arrive here as 100.
        Assert.Equal(SettingKeys.ReadSensitivity(), PlayerMovement.instance!.mouseSpeed, 4);
        var camera = PlayerManager.instance!.movement!.transform.eulerAngles;
        Assert.True(float.IsFinite(camera.X) && float.IsFinite(camera.Y), camera.ToString());
        Assert.Equal(SettingKeys.ReadVolume(), g.Engine.Audio.MasterVolume, 4);
        // The drop-down's index and the position in LanguageNames are both the language's number,
        // so a stored 999 must show entry 0 and its name.
        Assert.Equal((int)SettingKeys.ReadLanguage(), menu.langDrop!.value);
        Assert.Equal(Lines.LanguageNames[(int)SettingKeys.ReadLanguage()], menu.langDrop.captionText!.text);

        var warnings = g.Engine.Log.Entries.Where(e => e.Kind == "warning").Select(e => e.Text).ToArray();
        // Several readers have asked for the value by now, yet the warning may appear only once.
        // Where no warning is expected, the value is corrected silently and no warning may even
        // mention the key.
        if (warning.Length > 0) Assert.Single(warnings, w => w.Contains(warning));
        else Assert.DoesNotContain(warnings, w => w.Contains(key));
        if (key == SettingKeys.Language)
        {
            // Shown as English but left as it was: the player has not chosen a language.
            g.Engine.Settings.Save();
            // A second store over the same folder reads what was really saved, for example 999.
            // The check against 0 catches both a corrected value written back and a lost key,
            // since 0 is the default asked for.
            Assert.Equal(g.Engine.Settings.GetInt(key), new SettingsStore(dir, null).GetInt(key, 0));
            Assert.NotEqual(0, new SettingsStore(dir, null).GetInt(key, 0));
        }
    }

    [Fact]
    public void Look_mode_brightness_and_volume_chosen_in_the_menu_survive_a_restart_and_show_in_the_pause_menu()
    {
        var dir = SettingsDir("");
        var services = AdsHarness.ServicesFile(fill: 0);
        var g = new TestGame("Main", dir, services, look: null);
        g.Step();
        g.Tap("Options");
        var menu = Options.instance!;
        Assert.Equal("Look: mouse", menu.lookLabel!.text);
        g.Tap("LookMode");
        Assert.Equal("Look: drag", menu.lookLabel.text);
        // The default of -1 tells a stored choice from a missing one.
        Assert.Equal(SettingKeys.LookDrag, g.Engine.Settings.GetInt(SettingKeys.Look, -1));
        menu.SliderVolume!.value = 0.25f;
        Assert.Equal(0.25f, g.Engine.Audio.MasterVolume, 4);
        menu.SliderBright!.value = 0.5f;
        // The slider runs over a wider range than the material: half way gives 0.05, half of the
        // 0.1 that is the highest brightness read.
        Assert.Equal(0.05f, g.Engine.Resources.Load<Material>("Materials/ScreenFilter")!.GetFloat("_Brightness"), 4);
        g.Step();

        // Nothing here calls Save, so the choices must have reached the folder on their own before
        // this second game opens it.
        var again = new TestGame(null, dir, services, look: null);
        // Checked before any scene is loaded, so the volume has to be applied at start and not by
        // a menu.
        Assert.Equal(0.25f, again.Engine.Audio.MasterVolume, 4);
        again.Engine.Scenes.LoadNow("ReadablesTest");
        again.Step();
        // The instance is fetched again because the earlier variable still points at the first
        // game's menu.
        var pause = Options.instance!;
        Assert.Equal("Look: drag", pause.lookLabel!.text);
        Assert.Equal(0.25f, pause.SliderVolume!.value, 4);
        Assert.Equal(0.5f, pause.SliderBright!.value, 4);
        Assert.Equal(SettingKeys.LookDrag, SettingKeys.ReadLook());
        // The pause menu's own button turns it back.
        again.Tap("PauseButton");
        Assert.True(pause.optionsPanel!.activeSelf);
        again.Tap("LookMode");
        Assert.Equal(SettingKeys.LookMouse, SettingKeys.ReadLook());
        Assert.Equal("Look: mouse", pause.lookLabel.text);
    }
}
