/*
 * Runs the player in a small room and judges his footsteps by the engine's audio record, which
 * keeps each clip's name and start time. The walking tests hold W and read the gaps, clips and
 * counts from that record. The pause test takes a baseline once time has stopped, sends input of
 * several kinds, and compares the state afterwards.
 */
using System.Numerics;
using Nightgift.Engine.Audio;
using Nightgift.Engine.Input;
using Nightgift.Game.Player;
using Xunit;

namespace Nightgift.Tests.Player;

/// <summary>Footsteps while walking, and what the pause holds still.</summary>
public class FootstepAndPauseTests
{
    /// <summary>
    /// The record runs from the start of the game, so a test that cares about one stretch compares
    /// counts before and after it.
    /// </summary>
    private static List<AudioEvent> Steps(PlayerRoom room) =>
        room.Engine.Audio.Record.Where(e => e.Action == "play" && e.Clip.StartsWith("Barefoot", StringComparison.Ordinal)).ToList();

    [Theory]
    [InlineData(false, 0.5)]
    [InlineData(true, 0.35)]
    public void Footsteps_keep_their_interval_and_never_repeat_a_clip(bool sprinting, double interval)
    {
        using var room = new PlayerRoom();
        room.Load();
        room.KeyDown(Key.W);
        if (sprinting) room.KeyDown(Key.LeftShift);
        // Walk round in a circle so the floor never runs out.
        for (var i = 0; i < 40 * 60; i++)
        {
            // Half a degree a frame closes the circle every 720 frames.
            room.Movement.mouseY += 0.5f;
            room.Step();
        }
        var steps = Steps(room);
        // Over 40 s a walk must give 76 to 81 steps and a sprint 108 to 115; the lower bound
        // allows two seconds of slack.
        Assert.InRange(steps.Count, (int)(38 / interval), (int)(40 / interval) + 1);
        for (var i = 1; i < steps.Count; i++)
        {
            Assert.NotEqual(steps[i - 1].Clip, steps[i].Clip);
            // A step can sound only on a frame, so a gap may overrun the interval by up to one
            // frame but may not fall short of it.
            Assert.InRange(steps[i].Time - steps[i - 1].Time, interval - 1e-6, interval + PlayerRoom.Frame + 1e-6);
        }
        Assert.Equal(5, steps.Select(s => s.Clip).Distinct().Count());
        Assert.All(steps, s => Assert.Matches("^Barefoot[1-5]$", s.Clip));
    }

    [Fact]
    public void Standing_still_is_silent_and_the_first_step_sounds_once_the_body_is_moving()
    {
        using var room = new PlayerRoom();
        room.Load();
        room.StepSeconds(2);
        Assert.Empty(Steps(room));
        // The count goes on rising while he stands, so the interval has long passed and the first
        // step need not wait for it.
        Assert.True(room.Movement.footstepCount > 2f);
        var start = room.Engine.Time.time;
        room.KeyDown(Key.W);
        room.Step(4);
        var steps = Steps(room);
        Assert.Single(steps);
        Assert.InRange(steps[0].Time - start, 0, 3 * PlayerRoom.Frame + 1e-6);
    }

    [Fact]
    public void Switched_off_footsteps_stay_silent()
    {
        using var room = new PlayerRoom();
        room.Load();
        room.Movement.footstep = false;
        room.KeyDown(Key.W);
        room.StepSeconds(3);
        Assert.Empty(Steps(room));
        // He really is walking, at 2 m/s, so the silence comes from the switch and not from a body
        // that never moved.
        Assert.Equal(2f, PlayerRoom.Flat(room.Rb.velocity).Length(), 3);
    }

    [Fact]
    public void The_pause_stops_look_walk_footsteps_sprint_and_use()
    {
        using var room = new PlayerRoom("""
            - name: Box
              position: [0, 1.5, 2]
              components:
                - BoxCollider
                - InteractObject: { action: [{ target: /Box, component: UseCounter, method: Hit }] }
                - UseCounter
            """);
        room.Load();
        var counter = room.Get<UseCounter>("Box");
        Assert.True(room.Interact.cursorIcon!.activeSelf);
        room.KeyDown(Key.W);
        room.Step(40);
        Assert.NotEmpty(Steps(room));

        room.Engine.Time.timeScale = 0f;
        // One frame at zero time scale lets the pause take hold before the baseline is read.
        room.Step();
        var at = room.Body.position;
        var count = room.Movement.footstepCount;
        var stepsBefore = Steps(room).Count;
        var cam = room.Cam.rotation;
        room.Movement.mouseY = 45f; // a look that would turn the camera if frames ran
        room.Press(Key.LeftShift);
        room.Press(Key.E);
        // The click joins E as a second way of using the box; the counter must miss both.
        room.Input.RawPointerPosition = new Vector2(800, 400);
        room.Input.PointerEvent(true);
        room.Step();
        room.Input.PointerEvent(false);
        room.Step(60);

        Assert.Equal(at, room.Body.position);
        Assert.Equal(count, room.Movement.footstepCount);
        Assert.Equal(stepsBefore, Steps(room).Count);
        Assert.Equal(cam, room.Cam.rotation);
        Assert.False(room.Movement.sprint);
        Assert.Equal(0, counter.count);
        Assert.False(room.Interact.cursorIcon.activeSelf);
        Assert.Null(room.Interact.selectingObject);

        // Back from the pause everything runs again.
        room.Engine.Time.timeScale = 1f;
        room.Step(3);
        // The look set during the pause was held back, not lost: it turns the body as soon as time
        // runs.
        Assert.Equal(45f, room.Body.eulerAngles.Y, 2);
        Assert.NotEqual(at, room.Body.position);
    }
}
