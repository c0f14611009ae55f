using Nightgift.Engine.Input;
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
        Assert.Equal(Whole(0), box.text!.text);
        Assert.True(mark.enabled);

        GoOn(g, how); // while waiting: the next line starts typing
        Assert.StartsWith("MOM\n", box.text.text);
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
}
