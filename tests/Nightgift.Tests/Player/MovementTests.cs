/*
 * Walks the player with keys and the stick and checks the velocity of its body, the sprint state
 * and the switches set by the room's Manager. Each test loads a PlayerRoom of its own, sets the
 * input or a lock, and then steps frames, because a held key shows in the velocity only after
 * physics steps have run. Speeds are checked on the flat part of the velocity and equal the walk
 * speed times the 0.02 s step, so 100 gives 2 units a second. Checks that follow a lock with no
 * frame between them show what the call itself does at once.
 */
using System.Numerics;
using Nightgift.Engine.Input;
using Xunit;

namespace Nightgift.Tests.Player;

/// <summary>Walking, sprinting and the locks, driven through keys and frames.</summary>
public class MovementTests
{
    /// <summary>
    /// The steep rows catch a heading that is flattened but not brought back to length 1: at 84
    /// degrees it would leave 2 × cos 84° = 0.21 units a second.
    /// </summary>
    [Theory]
    [InlineData(0f)]    // level
    [InlineData(60f)]   // looking well down
    [InlineData(84f)]   // nearly straight down
    [InlineData(-80f)]  // looking up
    public void Walking_gives_the_body_walkSpeed_times_the_step_whatever_the_pitch(float pitch)
    {
        using var room = new PlayerRoom();
        room.Load();
        room.Aim(pitch, 30f);
        room.KeyDown(Key.W);
        room.Step(10);
        var v = room.Rb.velocity;
        // walkSpeed 100 with 0.02 s steps: 2 units a second, straight along the yaw.
        Assert.Equal(2f, PlayerRoom.Flat(v).Length(), 3);
        // Normalizing separates direction from speed: a yaw of 30 must give (0.5, 0.866), whatever
        // the pitch.
        var heading = Vector2.Normalize(PlayerRoom.Flat(v));
        Assert.Equal(MathF.Sin(30f * MathF.PI / 180f), heading.X, 3);
        Assert.Equal(MathF.Cos(30f * MathF.PI / 180f), heading.Y, 3);

        var from = room.Body.position;
        room.StepSeconds(1.0);
        // One decimal is enough here: a physics step more or less within the second shifts the
        // distance by 0.04, which the rounding absorbs.
        Assert.Equal(2f, (PlayerRoom.Flat(room.Body.position) - PlayerRoom.Flat(from)).Length(), 1);
    }

    [Fact]
    public void A_tiny_stick_deflection_walks_at_full_speed_and_sideways_is_as_fast()
    {
        using var room = new PlayerRoom();
        room.Load();
        // Only the direction of the stick counts, not how far it is pushed: 0.001 gives the same 2
        // units a second as a full deflection.
        room.Input.Stick = new Vector2(0f, 0.001f);
        room.Step(6);
        Assert.Equal(2f, PlayerRoom.Flat(room.Rb.velocity).Length(), 3);
        room.Input.Stick = new Vector2(1f, 0f);
        room.Step(6);
        Assert.Equal(2f, room.Rb.velocity.X, 3);
        // A centred stick must bring the body to rest, not leave it coasting.
        room.Input.Stick = Vector2.Zero;
        room.Step(6);
        Assert.Equal(0f, PlayerRoom.Flat(room.Rb.velocity).Length(), 3);
    }

    [Fact]
    public void Shift_sprints_at_one_and_a_half_times_and_release_ends_it()
    {
        using var room = new PlayerRoom();
        room.Load();
        room.KeyDown(Key.W);
        room.KeyDown(Key.LeftShift);
        room.Step(6);
        Assert.True(room.Movement.sprint);
        // The sprint raises the walk speed itself, 100 × 1.5 = 150, and the 0.02 s step makes that
        // 3 units a second.
        Assert.Equal(150f, room.Movement.currentWalkSpeed);
        Assert.Equal(3f, PlayerRoom.Flat(room.Rb.velocity).Length(), 3);
        room.KeyUp(Key.LeftShift);
        room.Step(6);
        Assert.False(room.Movement.sprint);
        Assert.Equal(2f, PlayerRoom.Flat(room.Rb.velocity).Length(), 3);
    }

    [Theory]
    [InlineData("LockAll")]
    [InlineData("LockMovement")]
    public void A_lock_while_sprinting_stops_the_body_and_the_sprint_until_the_next_Shift_press(string lockName)
    {
        using var room = new PlayerRoom();
        room.Load();
        room.KeyDown(Key.W);
        room.KeyDown(Key.LeftShift);
        room.Step(6);
        Assert.True(room.Movement.sprint);

        if (lockName == "LockAll") room.Manager.LockAll(); else room.Manager.LockMovement();
        // No frame has run since the lock, so the call itself must end the sprint, restore the
        // speed and zero the velocity.
        Assert.False(room.Movement.sprint);
        Assert.Equal(100f, room.Movement.currentWalkSpeed);
        Assert.Equal(Vector3.Zero, room.Rb.velocity);
        var at = room.Body.position;
        // W and Shift are still down for these 30 frames, so only the lock keeps the body in
        // place.
        room.Step(30);
        Assert.Equal(0f, (PlayerRoom.Flat(room.Body.position) - PlayerRoom.Flat(at)).Length(), 3);

        // Shift is still held when the lock lifts: walking resumes, sprinting does not.
        room.Manager.UnlockAll();
        room.Step(6);
        Assert.False(room.Movement.sprint);
        Assert.Equal(2f, PlayerRoom.Flat(room.Rb.velocity).Length(), 3);
        room.KeyUp(Key.LeftShift);
        // The release gets a frame of its own, so the key is seen going up before it goes down
        // again; a sprint starts on the press, not on the held key.
        room.Step();
        room.KeyDown(Key.LeftShift);
        room.Step(6);
        Assert.True(room.Movement.sprint);
        Assert.Equal(3f, PlayerRoom.Flat(room.Rb.velocity).Length(), 3);
    }

    [Fact]
    public void Shift_under_a_movement_lock_is_not_seen()
    {
        using var room = new PlayerRoom();
        room.Load();
        room.Manager.LockMovement();
        // A finished press and then a held key are both tried, and neither may start a sprint or
        // change the speed.
        room.Press(Key.LeftShift);
        room.KeyDown(Key.LeftShift);
        room.Step(3);
        Assert.False(room.Movement.sprint);
        Assert.Equal(100f, room.Movement.currentWalkSpeed);
    }

    [Fact]
    public void The_locks_set_their_switches_without_counting()
    {
        using var room = new PlayerRoom();
        room.Load();
        var m = room.Manager;
        var cursor = room.Interact.cursorIcon!;

        // Locking twice and unlocking once shows that the locks are plain switches: a counter
        // would still be at one after the single UnlockAll below.
        m.LockAll();
        m.LockAll();
        Assert.True(room.Movement.lockCam);
        Assert.True(room.Movement.lockMovement);
        Assert.False(room.Interact.interactable);

        // LockMovement after LockAll frees the look and leaves interaction off.
        m.LockMovement();
        Assert.False(room.Movement.lockCam);
        Assert.True(room.Movement.lockMovement);
        Assert.False(room.Interact.interactable);

        // One UnlockAll undoes everything.
        m.UnlockAll();
        Assert.False(room.Movement.lockCam);
        Assert.False(room.Movement.lockMovement);
        Assert.True(room.Interact.interactable);

        // LockInteract touches neither the look nor the movement; it turns interaction off and
        // hides the cursor icon with no frame in between.
        m.LockInteract();
        Assert.False(room.Movement.lockCam);
        Assert.False(room.Movement.lockMovement);
        Assert.False(room.Interact.interactable);
        Assert.False(cursor.activeSelf);
        m.UnlockAll();
        Assert.True(room.Interact.interactable);
    }

    [Fact]
    public void SetMovementSpeed_keeps_a_running_sprint_flag_without_its_bonus()
    {
        using var room = new PlayerRoom();
        room.Load();
        room.KeyDown(Key.W);
        room.KeyDown(Key.LeftShift);
        room.Step(3);
        // The new speed replaces the sprinting one: 50 × 0.02 = 1 unit a second, where the bonus
        // would give 1.5. The second argument becomes the look sensitivity, which SetMouseSen
        // later changes alone.
        room.Manager.SetMovementSpeed(50f, 2f);
        room.Step(6);
        Assert.True(room.Movement.sprint);
        Assert.Equal(1f, PlayerRoom.Flat(room.Rb.velocity).Length(), 3);
        Assert.Equal(2f, room.Movement.mouseSpeed);
        room.Manager.SetMouseSen(40f);
        Assert.Equal(40f, room.Movement.mouseSpeed);
    }
}
