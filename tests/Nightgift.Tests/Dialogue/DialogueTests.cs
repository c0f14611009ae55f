/*
 * Drives the dialogue box step by step and checks what it shows, when it calls back and which
 * voice clips it plays. Box loads the scene and hands over the game with the box's static
 * instance; a test then starts a range of line numbers and moves on with steps, key presses or
 * taps. The box's state tells how far a line is: 1 while it types, 2 once it is whole and waiting,
 * and setting 0 during typing completes it. The callback runs when the last line of the range is
 * dismissed, or at once for an empty range.
 */
using Nightgift.Engine.Audio;
using Nightgift.Engine.Content;
using Nightgift.Engine.Input;
using Nightgift.Engine.Settings;
using Nightgift.Game.Dialogue;
using Xunit;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Tests.Dialogue;

public class DialogueTests
{
    private static (TestGame Game, DialogueBox Box) Box(int language = 0)
    {
        var g = new TestGame("TestDialogue");
        g.Engine.Settings.SetInt("language", language);
        g.Step();
        return (g, DialogueBox.instance!);
    }

    /// <summary>
    /// A cell also says who speaks; only the spoken text is kept here, and the tests put the
    /// expected label in front themselves.
    /// </summary>
    private static string Text(string cell) => Lines.Split(cell).Text;

    private static string Shown(DialogueBox box) => box.text!.Drawn();

    [Fact]
    public void A_line_types_out_with_the_rest_hidden_then_a_press_completes_and_another_dismisses()
    {
        var (g, box) = Box();
        var calls = 0;
        box.StartDialogue(0, 1, () => calls++);
        var first = Text(Lines.lines[0, 0]);
        // The first character is on screen when StartDialogue returns, the rest laid out but not drawn.
        Assert.Equal("SON\n" + first, box.text!.text);
        Assert.Equal("SON\n" + first[..1], Shown(box));
        Assert.True(box.background!.enabled);
        Assert.Equal(1, box.state);

        g.Press(Key.Space); // completes the line once the character's wait is over, does not dismiss it
        g.Step(2);
        Assert.Equal("SON\n" + first, Shown(box));
        Assert.Equal(2, box.state);
        g.Step(30);
        Assert.Equal("SON\n" + first, Shown(box));

        g.Press(Key.Return); // dismisses: the mother's line starts
        Assert.StartsWith("MOM\n", box.text.text);
        // A press while the line still types would only complete it, so the wait for state 2 makes
        // the tap the one that dismisses the last line and calls back.
        g.StepUntil(() => box.state == 2, 20);
        Assert.Equal(0, calls);
        g.Tap("Box"); // a click anywhere counts
        Assert.Equal(1, calls);
        Assert.False(box.background.enabled);
        Assert.Equal("", box.text.text);
    }

    [Fact]
    public void Paused_time_freezes_typing_and_ignores_keys_but_the_state_can_still_be_set()
    {
        var (g, box) = Box();
        box.StartDialogue(7, 7, null);
        g.Step(3);
        var before = Shown(box);
        g.Engine.Time.timeScale = 0f;
        g.Step(120);
        Assert.Equal(before, Shown(box));
        g.Press(Key.Space);
        // State 1 shows the press was ignored: the line is still typing, not completed.
        Assert.Equal(1, box.state);
        box.state = 0; // what the on-screen next-line button does, whatever the time scale
        g.Engine.Time.timeScale = 1f;
        g.Step(3);
        Assert.Equal(2, box.state);
        Assert.Equal("MOM\n" + Text(Lines.lines[0, 7]), Shown(box));
    }

    [Fact]
    public void A_replaced_range_never_calls_back_and_an_empty_range_calls_back_at_once()
    {
        var (g, box) = Box();
        var old = 0;
        box.StartDialogue(0, 2, () => old++);
        g.Step(5);
        var fresh = 0;
        box.StartDialogue(3, 3, () => fresh++);
        Assert.StartsWith("SON\n", box.text!.text);
        g.StepUntil(() => box.state == 2, 20);
        g.Press(Key.Space);
        Assert.Equal(1, fresh);
        // Long enough for the replaced range to go on and call back, had any of it been left
        // running.
        g.Step(600);
        Assert.Equal(0, old);

        var empty = 0;
        // The range starts after it ends, so it holds no lines: the callback has already run when
        // StartDialogue returns.
        box.StartDialogue(5, 4, () => empty++);
        Assert.Equal(1, empty);
        Assert.False(box.background!.enabled);
    }

    [Fact]
    public void The_label_is_chosen_once_per_line_in_Arabic_and_Persian_and_voices_keep_the_English_label()
    {
        var (g, box) = Box(language: 5);
        box.StartDialogue(1, 2, null);
        Assert.StartsWith("ماما\n", box.text!.text);
        g.Engine.Settings.SetInt("language", 21); // changed mid-line: the shown label stays
        g.Step(3);
        Assert.StartsWith("ماما\n", box.text.text);
        g.StepUntil(() => box.state == 2, 20);
        g.Press(Key.Space);
        Assert.StartsWith("مامان\n", box.text.text);
        Assert.All(g.Engine.Audio.Record.Where(e => e.Action == "play"), e => Assert.Matches("^MOM[123]$", e.Clip));
        Assert.Equal("", DialogueBox.GetRole("9"));
        Assert.Equal("", DialogueBox.GetRoleArabic("NOBODY"));
        Assert.Equal("KID", DialogueBox.GetRole("5"));
    }

    [Fact]
    public void Only_characters_outside_the_silent_set_blip_and_every_character_takes_its_time()
    {
        var (g, box) = Box();
        var line = Text(Lines.lines[0, 5]);
        // Sounds recorded before the line would add to the count of blips.
        g.Engine.Audio.ClearRecord();
        box.StartDialogue(5, 5, null);
        g.StepUntil(() => box.state == 2, 20);
        var blips = g.Engine.Audio.Record.Count(e => e.Action == "play");
        Assert.Equal(line.Count(c => !DialogueBox.excludedChars.Contains(c)), blips);
        // A lower bound: typing n characters takes at least n times loadSpeed, with 0.02 allowed
        // off.
        Assert.True(g.Engine.Time.time >= line.Length * box.loadSpeed - 0.02);
    }

    [Fact]
    public void Without_voice_clips_the_line_types_on_in_silence()
    {
        // Content with the box but none of the sounds.
        using var f = new Nightgift.Tests.Engine.EngineFixture();
        Nightgift.Game.GameSetup.Configure(f.Engine);
        var res = Nightgift.Game.GameSetup.DefaultResourceRoot;
        f.Write("Scenes/TestDialogue.yaml", File.ReadAllText(Path.Combine(TestGame.TestResourceRoot, "Scenes/TestDialogue.yaml")));
        f.Write("Prefabs/UI/DialogueBox.yaml", File.ReadAllText(Path.Combine(res, "Prefabs/UI/DialogueBox.yaml")));
        f.Engine.Scenes.LoadNow("TestDialogue");
        f.Step();
        var box = DialogueBox.instance!;
        box.StartDialogue(0, 0, null);
        // The bound of 300 steps ends the loop if the line never completes; the text check below
        // then fails.
        for (var i = 0; i < 300 && box.state != 2; i++) f.Step();
        Assert.Equal("SON\n" + Text(Lines.lines[0, 0]), Shown(box));
        Assert.Empty(f.Engine.Audio.Record);
        // Each missing clip is said once, however many letters it would have voiced.
        var warned = f.Engine.Log.Entries.Where(e => e.Kind == "warning").Select(e => e.Text).ToList();
        // Assert.All accepts an empty list, so this makes sure there was a warning to check.
        Assert.NotEmpty(warned);
        Assert.All(warned, w => Assert.Matches(@"^No Sounds/Voice/SON[123] in the game's Resources: the voice is silent\.$", w));
        // The pattern lets in three clip names, so without repeats there are at most three
        // warnings.
        Assert.Equal(warned.Count, warned.Distinct().Count());
    }
}
