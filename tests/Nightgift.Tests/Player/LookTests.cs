/*
 * Drives the look area through raw pointer input and checks the angles it gives the player's rig,
 * then checks how the Spawn, Eye and Look markers place the player. Each test builds and loads a
 * PlayerRoom of its own, and the helpers Press, PointerTo and Release run one frame per call, so
 * the game sees each pointer position in turn. Two sets of angles are in play: the rig's pitch and
 * yaw in room.Movement, where a negative pitch looks up, and the look area's own accumulators,
 * which a drag writes over the rig's.
 */
using System.Numerics;
using Xunit;

namespace Nightgift.Tests.Player;

/// <summary>Dragging on the look area, and placing the player by the markers.</summary>
public class LookTests
{
    // At the default sensitivity 70 and 1/60 s frames a pixel turns 70 × 0.09 / 60 degrees.
    private const float PerPixel = 70f * 0.09f / 60f;

    private static void PointerTo(PlayerRoom room, float x, float y)
    {
        room.Input.RawPointerPosition = new Vector2(x, y);
        room.Step();
    }

    /// <summary>
    /// The pointer is moved before the button goes down, within the same frame, so the drag starts
    /// at (x, y) and not where the pointer last stood.
    /// </summary>
    private static void Press(PlayerRoom room, float x, float y)
    {
        room.Input.RawPointerPosition = new Vector2(x, y);
        room.Input.PointerEvent(true);
        room.Step();
    }

    private static void Release(PlayerRoom room)
    {
        room.Input.PointerEvent(false);
        room.Step();
    }

    [Fact]
    public void The_first_move_of_each_drag_turns_nothing_then_up_looks_up_and_right_turns_right()
    {
        using var room = new PlayerRoom();
        room.Load();
        Press(room, 800, 400);
        PointerTo(room, 800, 500);
        Assert.Equal(0f, room.Movement.mouseX);
        Assert.Equal(0f, room.Movement.mouseY);
        // The second move counts: 100 px at 0.105 degrees take the pitch from 0 to -10.5.
        PointerTo(room, 800, 600);
        Assert.Equal(-100 * PerPixel, room.Movement.mouseX, 3);
        Release(room);

        // A new drag far from where the last one ended does not jump.
        Press(room, 900, 200);
        // If this move counted, the yaw would already be 10.5 and the pitch would have changed;
        // both stay as the first drag left them.
        PointerTo(room, 1000, 150);
        Assert.Equal(-100 * PerPixel, room.Movement.mouseX, 3);
        Assert.Equal(0f, room.Movement.mouseY, 3);
        PointerTo(room, 1100, 150);
        Assert.Equal(100 * PerPixel, room.Movement.mouseY, 3);
        Release(room);

        // The camera follows: it looks up and to the right.
        room.Step();
        // With pitch -10.5 and yaw 10.5, Y is sin 10.5° = 0.18 and X is just under that, so 0.1
        // leaves room while still proving both directions.
        var f = room.Cam.forward;
        Assert.True(f.Y > 0.1f && f.X > 0.1f, $"forward {f}");
    }

    [Fact]
    public void Dragging_keeps_the_pitch_within_85_degrees_and_the_accumulator_with_it()
    {
        using var room = new PlayerRoom();
        room.Load();
        // Two upward drags of 590 px each: 124 degrees in all.
        Press(room, 640, 100);
        // The short move uses up the drag's first move, which turns nothing, so the full 590 px up
        // to 700 count.
        PointerTo(room, 640, 110);
        PointerTo(room, 640, 700);
        Release(room);
        Press(room, 640, 100);
        PointerTo(room, 640, 110);
        PointerTo(room, 640, 700);
        Assert.Equal(-85f, room.Movement.mouseX, 3);
        // The look area's accumulator has the opposite sign to the rig's pitch. It must be clamped
        // too: left at 124, it would swallow the first 39 degrees of a drag back down.
        Assert.Equal(85f, room.LookArea.mouseY, 3);
        PointerTo(room, 640, 600); // back down by 100 px from the clamp, not from beyond it
        Assert.Equal(-85f + 100 * PerPixel, room.Movement.mouseX, 3);
        Release(room);
        // The pitch is now -74.5, so the lower limit is 159.5 degrees away. One drag of 590 px
        // turns 61.95 degrees: two would end at 49.4, and the third runs into the clamp.
        for (var i = 0; i < 3; i++)
        {
            Press(room, 640, 700);
            PointerTo(room, 640, 690);
            PointerTo(room, 640, 100);
            Release(room);
        }
        Assert.Equal(85f, room.Movement.mouseX, 3);
    }

    [Fact]
    public void While_paused_a_drag_turns_nothing_but_still_writes_the_accumulators()
    {
        using var room = new PlayerRoom();
        room.Load();
        Press(room, 800, 400);
        PointerTo(room, 800, 410);
        PointerTo(room, 800, 510);
        var pitch = room.Movement.mouseX;
        var camRotation = room.Cam.rotation;
        room.Engine.Time.timeScale = 0f;
        room.Movement.mouseX = 40f; // set some other way; the drag writes its own angle back
        // These 190 px would turn another 19.95 degrees. At time scale 0 they add nothing, yet the
        // drag still writes its accumulators, so the 40 gives way to the earlier -10.5.
        PointerTo(room, 800, 700);
        Assert.Equal(pitch, room.Movement.mouseX, 3);
        Assert.Equal(camRotation, room.Cam.rotation);
        Release(room);
    }

    /// <summary>
    /// The heights are tan 10° over a run of 1. The camera's Euler pitch comes back as 350 where
    /// the rig holds -10.
    /// </summary>
    [Theory]
    // eye-to-look direction (x, y, z) → the camera's Euler pitch, the rig's pitch and yaw
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(0f, 0.17632698f, 1f, 350f, -10f, 0f)]   // ten degrees up
    [InlineData(0f, -0.17632698f, 1f, 10f, 10f, 0f)]    // ten degrees down
    [InlineData(1f, 0f, 0f, 0f, 0f, 90f)]               // east
    [InlineData(0f, 0f, -1f, 0f, 0f, 180f)]             // south
    public void ArrangePlayer_places_the_body_and_turns_the_view_by_the_markers(
        float dx, float dy, float dz, float camPitch, float rigPitch, float rigYaw)
    {
        using var room = new PlayerRoom();
        room.Load();
        var spawn = room.Find("Spawn").transform;
        spawn.position = new Vector3(3f, 0f, -2f);
        var eye = room.Find("Eye").transform;
        // Look is placed relative to the eye's position as read after Spawn has moved, so the
        // direction between the two is exactly the row's.
        room.Find("Look").transform.position = eye.position + new Vector3(dx, dy, dz);

        // No frame runs between this call and the checks, so body, rig angles and camera must all
        // be set before it returns.
        room.Manager.ArrangePlayer();
        Assert.Equal(new Vector3(3f, 0f, -2f), room.Body.position);
        Assert.Equal(rigPitch, room.Movement.mouseX, 2);
        Assert.Equal(rigYaw, room.Movement.mouseY, 2);
        var e = room.Cam.eulerAngles;
        Assert.Equal(camPitch, e.X, 2);
        Assert.Equal(rigYaw, e.Y, 2);
    }

    [Fact]
    public void ArrangePlayer_under_a_look_lock_turns_the_camera_where_it_stands_until_the_look_is_free()
    {
        using var room = new PlayerRoom();
        room.Load();
        room.Manager.LockAll();
        var camAt = room.Cam.position;
        room.Find("Spawn").transform.position = new Vector3(5f, 0f, 5f);
        room.Find("Look").transform.position = room.Find("Eye").transform.position + new Vector3(1f, 0f, 0f);
        room.Manager.ArrangePlayer();
        // Ten frames show that the camera goes on holding its place under the lock, although it
        // has already turned east.
        room.Step(10);
        Assert.Equal(camAt, room.Cam.position);
        Assert.Equal(90f, room.Cam.eulerAngles.Y, 2);

        // With the look free (movement still locked) the camera joins the body on the next frame.
        room.Manager.LockMovement();
        room.Step();
        var body = room.Body.position;
        Assert.Equal(body + new Vector3(0f, room.Movement.camOffset, 0f), room.Cam.position);
        Assert.Equal(90f, room.Body.eulerAngles.Y, 2);
    }

    [Fact]
    public void A_drag_cut_short_by_hiding_the_look_area_stops_writing_the_angles()
    {
        // The release arrives while the look area is hidden. The accumulators are still 0, as only
        // the first move was made, so a drag that lived on would show by replacing 20 and 60 with
        // 0.
        using var room = new PlayerRoom();
        room.Load();
        Press(room, 800, 400);
        PointerTo(room, 800, 410);
        var screen = room.Find("GameScreen");
        screen.SetActive(false);
        room.Input.PointerEvent(false);
        room.Step();
        screen.SetActive(true);
        room.Movement.UpdatePosAndAngle(room.Body.position, new Vector3(20f, 60f, 0f));
        room.Step(3);
        Assert.Equal(20f, room.Movement.mouseX, 3);
        Assert.Equal(60f, room.Movement.mouseY, 3);
    }

    /// <summary>
    /// ArrangePlayer sets the rig's angles but not the look area's accumulators. The first move of
    /// a drag turns nothing, yet it writes those accumulators, so the yaw goes from 90 back to 0.
    /// Mouse motion differs: it turns on from the placed angles.
    /// </summary>
    [Fact]
    public void After_ArrangePlayer_the_next_drag_brings_back_the_look_areas_own_angles()
    {
        using var room = new PlayerRoom();
        room.Load();
        room.Find("Look").transform.position = room.Find("Eye").transform.position + new Vector3(1f, 0f, 0f);
        room.Manager.ArrangePlayer();
        Assert.Equal(90f, room.Movement.mouseY, 2);
        Press(room, 800, 400);
        PointerTo(room, 810, 400);
        Assert.Equal(0f, room.Movement.mouseY, 3);
        Assert.Equal(0f, room.Movement.mouseX, 3);
        Release(room);
    }
}
