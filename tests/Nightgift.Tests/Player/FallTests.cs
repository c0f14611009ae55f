using System.Numerics;
using Nightgift.Engine.Animation;
using Nightgift.Engine.Input;
using Nightgift.Game.Chapters;
using Nightgift.Game.Player;
using Xunit;

namespace Nightgift.Tests.Player;

/// <summary>
/// No way out of the world: the openings the chapters leave are closed, and a body that still finds a hole is
/// put back where he last stood firm, with one warning naming the scene.
/// </summary>
public class FallTests
{
    private const string FellPrefix = "The player fell through the floor of ";

    private static PlayerMovement Movement => PlayerMovement.instance!;
    private static Vector3 Body => Movement.rb!.transform.position;

    private static int Falls(TestGame game) =>
        game.Engine.Log.Entries.Count(e => e.Kind == "warning" && e.Text.StartsWith(FellPrefix, StringComparison.Ordinal));

    /// <summary>Holds W from a spot facing a way, and returns the lowest and the furthest the body got.</summary>
    private static (float Lowest, Vector3 Last) WalkFrom(TestGame game, Vector3 feet, float yaw, double seconds)
    {
        Movement.UpdatePosAndAngle(feet, new Vector3(0, yaw, 0));
        game.Step(2);
        game.Engine.Input.KeyEvent(Key.W, true);
        var lowest = Body.Y;
        var end = game.Engine.Time.time + seconds;
        while (game.Engine.Time.time < end)
        {
            game.Step();
            lowest = MathF.Min(lowest, Body.Y);
        }
        game.Engine.Input.KeyEvent(Key.W, false);
        game.Step();
        return (lowest, Body);
    }

    [Fact]
    public void A_body_that_falls_through_a_hole_is_put_back_where_he_last_stood_firm_with_one_warning_naming_the_scene()
    {
        var game = new TestGame("HoledRoom");
        game.Step();
        // Through the doorway and on north, past the far wall that is only drawn.
        Movement.UpdatePosAndAngle(new Vector3(0, 0, 5.5f), Vector3.Zero);
        game.Step(2);
        game.Engine.Input.KeyEvent(Key.W, true);
        game.StepUntil(() => Falls(game) == 1, 10);
        game.Engine.Input.KeyEvent(Key.W, false);
        var warning = game.Engine.Log.Entries.Single(e => e.Kind == "warning" && e.Text.StartsWith(FellPrefix, StringComparison.Ordinal));
        Assert.StartsWith(FellPrefix + "HoledRoom at (", warning.Text);

        // Back on the floor, short of its edge at z 8, standing still; the warning says where.
        game.StepSeconds(2);
        Assert.InRange(Body.Y, -0.05f, 0.05f);
        Assert.InRange(Body.Z, 6.5f, 7.7f);
        Assert.InRange(Body.X, -0.2f, 0.2f);
        Assert.Contains(FormattableString.Invariant($"put back at ({Body.X:0.00}, "), warning.Text);
        Assert.Equal(1, Falls(game));
        Assert.True(Movement.lockMovement == false && Movement.rb!.velocity.Length() < 0.01f);
    }

    // Chapter 2's meal (event 7) begun with his feet here, past his waking, which stands him at the Spawn marker.
    private static TestGame MealFrom(Vector3 feet)
    {
        var game = new TestGame("Scene2");
        game.StepSeconds(4);
        Movement.rb!.transform.position = feet;
        game.Step(5);
        Manager2.instance!.eventIndex = 7;
        Manager2.instance.TriggerEvent();
        return game;
    }

    [Fact]
    public void A_body_a_cutscene_holds_on_the_floor_stays_on_it_when_the_cutscene_lets_go()
    {
        // The meal: the cutscene holds his body behind the chair for its whole length, then pauses for lines.
        var game = MealFrom(new Vector3(-45.0f, 0, 24.6f));
        var lowest = 0f;
        for (var i = 0; i < 3000 && Manager2.instance!.eventIndex < 11; i++)
        {
            game.Step();
            lowest = MathF.Min(lowest, Body.Y);
            // Each line read at once; the cutscene holds him for as long as they take.
            if (i % 60 == 59 && Manager2.instance.dialogue!.state == 2) game.Press(Key.Space);
        }
        Assert.Equal(11, Manager2.instance!.eventIndex);
        game.StepSeconds(1);
        lowest = MathF.Min(lowest, Body.Y);
        Assert.InRange(lowest, -0.05f, 0.05f);
        Assert.Equal(0, Falls(game));
    }

    [Fact]
    public void A_body_the_cutscene_drags_through_the_table_is_not_thrown_out_of_the_house_when_it_lets_go()
    {
        // Where the explorer stood when the plate was used: the meal's track slides the body from here to
        // behind the chair, through the table. The table's push used to stay on as a speed of 24 m/s, and
        // the first pause for lines let it carry him through the hall's wall into the night.
        var game = MealFrom(new Vector3(-44.78f, 0, 26.29f));
        // While the cutscene is paused for lines nothing places him: he must stand where it left him.
        var stride = 0f;
        var eastmost = float.MinValue;
        var last = Body;
        for (var i = 0; i < 600; i++)
        {
            game.Step();
            if (Manager2.instance!.director!.state == TimelineState.Paused) stride = MathF.Max(stride, Vector3.Distance(Body, last));
            eastmost = MathF.Max(eastmost, Body.X);
            last = Body;
        }
        Assert.Equal(9, Manager2.instance!.eventIndex);
        Assert.True(stride < 0.05f, $"paused, he moved {stride} m in a frame");
        // The kitchen's east wall is at x -43.41.
        Assert.True(eastmost < -43.5f, $"he got out to x {eastmost}");
        Assert.Equal(0, Falls(game));
    }

    public static TheoryData<string, float, float, float, float> KnownOpenings() => new()
    {
        // scene, where he starts (x, z), the way he walks (yaw), how far that way the scene's floor goes (z)
        // Chapter 7 after event 3: the master's door stays open and the chamber's red back wall is out.
        { "Scene7", 0f, 14f, 0f, 19.6f },
        // Chapter 8 after event 11: the front door stays open on the porch.
        { "Scene8", 0.9f, 0.9f, 180f, -2.2f },
    };

    [Theory]
    [MemberData(nameof(KnownOpenings))]
    public void Walking_out_through_an_opening_a_chapter_leaves_meets_a_wall_before_the_world_ends(string scene, float x, float z, float yaw, float edge)
    {
        var game = new TestGame(scene);
        game.Step();
        if (scene == "Scene7")
        {
            // The doll's line is behind him (the cutscene carries him through its band); hiding behind the
            // crates plays the cutscene, and its last signal (event 3) frees him.
            game.Find("DollSpot").SetActive(false);
            Manager7.instance!.eventIndex = 2;
            Manager7.instance.TriggerEvent();
            game.StepUntil(() => Manager7.instance.eventIndex == 4, 20);
            Assert.False(game.Find("Chamber").transform.Find("Back")!.gameObject.activeSelf);
        }
        else
        {
            Manager8.instance!.eventIndex = 11;
            Manager8.instance.TriggerEvent();
            // The look out of the door is not for this walk: it would lock him.
            Manager8.instance.trigger3!.SetActive(false);
            game.StepSeconds(3);
        }
        var (lowest, last) = WalkFrom(game, new Vector3(x, 0, z), yaw, 8);
        Assert.InRange(lowest, -0.2f, 0.05f);
        Assert.True(yaw == 0 ? last.Z < edge - 0.3f : last.Z > edge + 0.3f, $"{scene}: he got to {last}");
        Assert.True(MathF.Abs(last.Z - z) > 1.5f, $"{scene}: he never got out through the opening: {last}");
        Assert.Equal(0, Falls(game));
    }
}
