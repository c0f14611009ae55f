using Nightgift.Engine.Input;
using Nightgift.Engine.Settings;
using Nightgift.Engine.UI;
using Nightgift.Game.Dialogue;
using Xunit;
using DialogueBox = Nightgift.Game.Dialogue.Dialogue;

namespace Nightgift.Tests.Dialogue;

/// <summary>Going on through a range one step a press, by the on-screen button as by the keys; the go-on mark.</summary>
public class NextLineTests
{
    private static string Whole(int line) => "SON\n" + Lines.Split(Lines.lines[0, line]).Text;

    private static void GoOn(TestGame g, string how)
    {
        if (how == "button") g.Tap("NextLine");
        else if (how == "click") g.Tap("LookArea");
        else g.Press(Key.Space);
    }

    [Theory]
    [InlineData("button")]
    [InlineData("Space")]
    [InlineData("click")]
    public void Each_press_is_one_step_completing_a_line_being_typed_then_going_on(string how)
    {
        var g = new TestGame("ReadablesTest");
        g.Step(2);
        var box = DialogueBox.instance!;
        var mark = g.Find("GoOn").GetComponent<Label>()!;
        var calls = 0;
        box.StartDialogue(0, 1, () => calls++);
        g.Step();
        Assert.Equal(1, box.state);
        Assert.False(mark.enabled);

        GoOn(g, how); // while typing: the line shows whole and waits
        g.Step(3);
        Assert.Equal(2, box.state);
        Assert.Equal(Whole(0), box.text!.Drawn());
        Assert.True(mark.enabled);

        GoOn(g, how); // while waiting: the next line starts typing
        Assert.StartsWith("MOM\n", box.text!.text);
        Assert.Equal(1, box.state);
        Assert.False(mark.enabled);

        g.StepUntil(() => box.state == 2, 20); // typed to its end, it waits for a press
        g.Step();
        Assert.True(mark.enabled);
        GoOn(g, how);
        Assert.Equal(1, calls);
        g.Step();
        Assert.False(mark.enabled);
    }

    [Theory]
    [InlineData(Language.English, ">")]
    [InlineData(Language.Japanese, ">")]
    [InlineData(Language.Arabic, "<")]
    [InlineData(Language.Persian, "<")]
    public void The_go_on_mark_stands_at_the_trailing_end_of_the_last_row_pointing_the_way_the_language_reads(Language language, string arrow)
    {
        var g = new TestGame("ReadablesTest");
        g.Engine.Settings.SetInt("language", (int)language);
        g.Step(2);
        var box = DialogueBox.instance!;
        var mark = g.Find("GoOn").GetComponent<Label>()!;
        box.StartDialogue(0, 0, null);
        g.Press(Key.Space);
        g.Step(2);
        Assert.True(mark.enabled);
        Assert.Equal(arrow, mark.text);

        // Beside the short first line, on the side where it ends, in the box.
        var frame = box.background!.rectTransform!.rect;
        var at = mark.rectTransform!.rect;
        var text = box.text!.rectTransform!.rect;
        Assert.True(at.x >= frame.x && at.xMax <= frame.xMax && at.y >= frame.y && at.yMax <= frame.yMax);
        if (arrow == ">") Assert.True(at.xMax < text.x + text.width * 0.7f, $"the mark at {at} is not near the end of a short line");
        else Assert.True(at.x > text.x + text.width * 0.3f, $"the mark at {at} is not near the end of a short right-to-left line");
    }

    [Fact]
    public void A_language_picked_while_a_line_is_typed_leaves_the_mark_with_the_line_on_screen()
    {
        var g = new TestGame("ReadablesTest");
        g.Engine.Settings.SetInt("language", (int)Language.Arabic);
        g.Step(2);
        var box = DialogueBox.instance!;
        box.StartDialogue(0, 1, null);
        g.Step();
        g.Engine.Settings.SetInt("language", (int)Language.English);
        g.Press(Key.Space);
        g.Step(2);
        // The Arabic line stays until the next one; its mark is on its left, pointing left.
        Assert.Equal("<", g.Find("GoOn").GetComponent<Label>()!.text);
        g.Press(Key.Space);
        g.Press(Key.Space);
        g.Step(2);
        Assert.StartsWith("MOM\n", box.text!.text);
        Assert.Equal(">", g.Find("GoOn").GetComponent<Label>()!.text);
    }
}
