/*
 * Plays the Sandbox scene through its inputs and reads the outcome from the Readout label. Stick
 * and Drag spread a walk or a look over frames; the tests then compare the label's text, whose
 * leading number goes up with each new entry. The legs of a walk build on one another, so changing
 * one duration moves the start of those after it.
 */
using System.Numerics;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Input;
using Nightgift.Engine.UI;
using Xunit;

namespace Nightgift.Tests.Player;

/// <summary>The test room plays as its readout promises: a walk round it by stick, keys and drags.</summary>
public class SandboxTests
{
    private static string Readout(TestGame g) => g.Find("Readout").GetComponent<Label>()!.text;

    private static void Stick(TestGame g, float h, float v, double seconds)
    {
        g.Engine.Input.Stick = new Vector2(h, v);
        g.StepSeconds(seconds);
        // Centring the stick ends the push, and the extra frames pass before the next leg or key
        // press.
        g.Engine.Input.Stick = Vector2.Zero;
        g.Step(3);
    }

    /// <summary>A drag across the look area, one pixel step per frame chunk.</summary>
    private static void Drag(TestGame g, Vector2 from, Vector2 to, int frames = 20)
    {
        var input = g.Engine.Input;
        input.RawPointerPosition = from;
        input.PointerEvent(true);
        g.Step();
        for (var i = 1; i <= frames; i++)
        {
            // Counting from 1 lands the last step exactly on the end point: an 860 pixel drag
            // moves 43 pixels in each of 20 frames.
            input.RawPointerPosition = Vector2.Lerp(from, to, i / (float)frames);
            g.Step();
        }
        input.PointerEvent(false);
        g.Step();
    }

    [Fact]
    public void Rug_shelf_switch_and_door_along_the_north_wall()
    {
        var g = new TestGame("Sandbox");
        g.Step(10);
        Assert.Equal("Nothing has fired yet.", Readout(g));

        Stick(g, 0, 1, 2.3);
        Assert.Contains("TriggerCol", Readout(g));

        Stick(g, 1, 0, 0.85);
        g.Press(Key.E);
        Assert.StartsWith("2. took a doll", Readout(g));

        Stick(g, -1, 0, 1.9);
        g.Press(Key.E);
        // This press answers through the Warning animator and adds no entry, so the readout stays
        // at 2.
        var warning = g.Find("Warning").GetComponent<Animator>()!;
        Assert.Equal("Display", warning.currentState);
        Assert.StartsWith("2. ", Readout(g));

        Stick(g, 1, 0, 1.05);
        g.Press(Key.E);
        Assert.StartsWith("3. the door opened", Readout(g));
        // Using the door again adds no entry either.
        g.Press(Key.E);
        Assert.StartsWith("3. ", Readout(g));
    }

    [Fact]
    public void The_portrait_fires_when_seen_from_in_front_of_it_and_the_drawing_when_seen()
    {
        var g = new TestGame("Sandbox");
        g.Step(10);
        Stick(g, 1, 0, 1.0);
        Stick(g, 0, -1, 0.3);
        Assert.Equal("Nothing has fired yet.", Readout(g));

        // Turn round by the right, the drawing's far side: two drags of about 90 degrees at 70 sensitivity.
        Drag(g, new Vector2(240, 500), new Vector2(1100, 500));
        Drag(g, new Vector2(240, 500), new Vector2(1100, 500));
        g.Step(5);
        Assert.Contains("TriggerColLook", Readout(g));
        Assert.DoesNotContain("TriggerOnLook", Readout(g));

        Drag(g, new Vector2(500, 500), new Vector2(1100, 500));
        g.Step(5);
        Assert.StartsWith("2. TriggerOnLook", Readout(g));
    }
}
