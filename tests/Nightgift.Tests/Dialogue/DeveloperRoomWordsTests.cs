using Nightgift.Engine.Core;
using Nightgift.Engine.Input;
using Nightgift.Engine.UI;
using Nightgift.Game.Dialogue;
using Nightgift.Game.Player;
using Nightgift.Game.Shell;
using Xunit;

namespace Nightgift.Tests.Dialogue;

/// <summary>The rooms kept for trying the game by hand speak the player's language like the rest of it.</summary>
public class DeveloperRoomWordsTests
{
    private static IEnumerable<GameObject> All(GameObject o)
    {
        yield return o;
        foreach (var c in o.ChildObjects)
            foreach (var d in All(c)) yield return d;
    }

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var s in new TestGame().Engine.Resources.List("Scenes", ".yaml")) data.Add(s["Scenes/".Length..]);
        return data;
    }

    /// <summary>
    /// A label a scene or template writes words into must name a key: plain text would stay English in
    /// every language. Names are marked as such; code fills the others when it shows them, and until
    /// then they hold no words.
    /// </summary>
    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_label_a_scene_writes_names_an_interface_text(string scene)
    {
        var g = new TestGame(servicesFile: Services.AdsHarness.ServicesFile(fill: 0));
        SettingKeys.WriteLanguage(Language.Japanese);
        g.Engine.Scenes.LoadNow(scene);
        var faults = g.World.Roots.SelectMany(All).SelectMany(o => o.Components.OfType<Label>())
            .Where(l => l.key.Length == 0 && !l.localised && !l.verbatim && l.text.Any(char.IsLetter))
            .Select(l => $"{l.gameObject.Path}: \"{l.text}\"").ToList();
        Assert.True(faults.Count == 0, $"{scene}: labels with words and no key:\n" + string.Join("\n", faults));
    }

    private static SandboxReadout Readout(TestGame g) => g.Find("Screen").GetComponent<SandboxReadout>()!;

    [Theory]
    [InlineData(Language.German)]
    [InlineData(Language.Japanese)]
    [InlineData(Language.Arabic)]
    public void The_sandbox_readout_says_what_fired_in_the_players_language_and_again_when_it_changes(Language language)
    {
        var g = new TestGame();
        SettingKeys.WriteLanguage(language);
        g.Engine.Scenes.LoadNow("Sandbox");
        g.Step();
        var texts = g.Engine.Texts;
        var own = texts.Languages[(int)language];
        var label = g.Find("Readout").GetComponent<Label>()!;
        Assert.Equal(texts.Get(SandboxReadout.NothingKey, own), label.text);
        Assert.NotEqual(texts.Get(SandboxReadout.NothingKey, texts.Source), label.text);

        Readout(g).Show("sandbox.rug");
        Readout(g).Show("sandbox.doll");
        g.Step();
        Assert.Equal(texts.Format(SandboxReadout.LineKey, own, 2, texts.Get("sandbox.doll", own)) + "\n"
            + texts.Format(SandboxReadout.LineKey, own, 1, texts.Get("sandbox.rug", own)), label.text);
        // Drawn as the language is written: its font and, for Arabic, right to left.
        Assert.True(label.localised);
        Assert.Equal(own.RightToLeft, label.drawRightToLeft);

        SettingKeys.WriteLanguage(Language.English);
        g.Step();
        Assert.Equal("2. took a doll from the shelf\n1. TriggerCol: walked onto the rug", label.text);
        Assert.False(label.drawRightToLeft);
        Assert.DoesNotContain(g.Engine.Log.Entries, e => e.Text.StartsWith("No interface text", StringComparison.Ordinal));
    }

    [Fact]
    public void The_sandbox_controls_line_names_the_keys_as_bound_for_the_look_chosen_in_the_language_chosen()
    {
        var g = new TestGame("Sandbox", look: SettingKeys.LookMouse);
        g.Step();
        var line = g.Find("Help").GetComponent<Label>()!;
        Assert.Equal("Mouse  look     W A S D  walk     Shift  sprint     Click or E  use     Esc  pause", line.text);

        var settings = GameSettings.Of(g.Engine);
        settings.Bind(Binding.Forward, Key.Z);
        settings.Bind(Binding.Use, Key.F);
        g.Step();
        Assert.Equal("Mouse  look     Z A S D  walk     Shift  sprint     Click or F  use     Esc  pause", line.text);

        settings.Look = SettingKeys.LookDrag;
        g.Step();
        Assert.Equal("Drag  look     Stick or Z A S D  walk     Shift  sprint     Tap or F  use     Esc  pause", line.text);

        settings.Language = Language.German;
        g.Step();
        Assert.Equal("Ziehen  umsehen     Stick/Z A S D  gehen     Shift  rennen     Tippen oder F  benutzen     Esc  Pause", line.text);
        Assert.True(line.localised);
    }

    public static TheoryData<int> AllLanguages()
    {
        var d = new TheoryData<int>();
        for (var l = 0; l < Languages.Count; l++) d.Add(l);
        return d;
    }

    /// <summary>
    /// The hint and the controls line put the bound keys where the game's own key names stand, so every
    /// language must write those names as they are: a "Maj" or a "Tippen/E" would keep naming a key
    /// the player no longer uses.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllLanguages))]
    public void Every_languages_controls_hint_names_each_key_as_the_player_bound_it(int index)
    {
        var g = new TestGame();
        var settings = GameSettings.Of(g.Engine);
        settings.Bind(Binding.Forward, Key.I);
        settings.Bind(Binding.Left, Key.J);
        settings.Bind(Binding.Back, Key.M);
        settings.Bind(Binding.Right, Key.L);
        settings.Bind(Binding.Sprint, Key.G);
        settings.Bind(Binding.Use, Key.F);
        settings.Bind(Binding.Pause, Key.P);
        var language = g.Engine.Texts.Languages[index];
        foreach (var key in new[] { ControlsHint.MouseKey, ControlsHint.DragKey })
        {
            var shown = ControlsHint.TextFor(g.Engine.Texts.Get(key, language), settings);
            foreach (var bound in new[] { "I J M L", " G ", " F ", " P " })
                Assert.True(shown.Contains(bound, StringComparison.Ordinal), $"{language.Code} {key}: \"{shown}\" does not name '{bound.Trim()}'");
            foreach (var own in new[] { "W A S D", "Shift", " E ", "Esc" })
                Assert.False(shown.Contains(own, StringComparison.Ordinal), $"{language.Code} {key}: \"{shown}\" still names '{own.Trim()}'");
        }
    }
}
