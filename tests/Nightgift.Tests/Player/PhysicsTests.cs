/*
 * Checks trigger reports and ray casts against small scenes, written as YAML and added to the
 * PlayerRoom. A ContactLog on a trigger volume counts its enter, stay and exit reports and also
 * writes them to a static Journal shared by all logs. Reports come from physics steps, so those
 * tests step frames before they read the log, while rays are cast directly through the static
 * Physics class.
 */
using System.Numerics;
using Nightgift.Engine.Physics;
using Xunit;

namespace Nightgift.Tests.Player;

/// <summary>What the player relies on in the physics: rays, moved level geometry, report order.</summary>
[Xunit.Collection(ProcessWide.Name)]
public class PhysicsTests
{
    [Fact]
    public void A_volume_moved_onto_and_off_a_player_standing_still_reports_enter_stays_and_exit()
    {
        using var room = new PlayerRoom("""
            - name: Volume
              position: [20, 1, 20]
              scale: [2, 2, 2]
              components:
                - BoxCollider: { isTrigger: true }
                - ContactLog

            """);
        room.Load(settleFrames: 200); // long enough for anything that could fall asleep to do so
        var log = room.Get<ContactLog>("Volume");
        var volume = room.Find("Volume").transform;
        volume.position = new Vector3(0, 1, 0);
        // 30 frames are half a second, or 25 physics steps of 0.02 s: one enter and about 24
        // stays. The range allows for time left over from earlier frames.
        room.Step(30);
        Assert.Equal(1, log.enters);
        Assert.InRange(log.stays, 20, 26); // one per physics step after the first
        Assert.Equal(0, log.exits);
        volume.position = new Vector3(0, 1, 20);
        // A frame is shorter than a physics step, so a single one might run no step at all; three
        // cover at least two.
        room.Step(3);
        Assert.Equal(1, log.exits);
        Assert.Equal("Player", log.last);
    }

    [Fact]
    public void Reports_come_in_the_order_the_colliders_were_made_enter_before_stay()
    {
        // Both volumes cover the player from the start. B is the larger, so neither size nor
        // distance sets the order, only the order in which they are made.
        using var room = new PlayerRoom("""
            - name: A
              position: [0, 1, 0]
              scale: [2, 2, 2]
              components: [{ BoxCollider: { isTrigger: true } }, ContactLog]
            - name: B
              position: [0, 1, 0]
              scale: [3, 3, 3]
              components: [{ BoxCollider: { isTrigger: true } }, ContactLog]

            """);
        // The journal is static and may hold lines from another room, so it is emptied before
        // loading runs the first physics steps.
        ContactLog.Journal.Clear();
        room.Load(settleFrames: 4);
        // The first physics step gives the two enters and the second the two stays, so the first
        // four lines cover both.
        var firstSteps = ContactLog.Journal.Take(4).ToArray();
        Assert.Equal(new[] { "A enter Player", "B enter Player", "A stay Player", "B stay Player" }, firstSteps);
    }

    [Fact]
    public void Level_geometry_moved_by_code_is_hit_where_it_now_is()
    {
        using var room = new PlayerRoom("""
            - name: Panel
              position: [0, 1.5, 3]
              scale: [1, 1, 0.1]
              components: [BoxCollider]

            """);
        room.Load();
        var origin = new Vector3(0, 1.5f, 0);
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out var hit, 10f));
        // The panel is 0.1 thick and centred at z = 3, so its near face is 3 - 0.05 = 2.95 away.
        Assert.Equal(2.95f, hit.distance, 3);
        Assert.Equal("Panel", hit.collider.name);

        // Swung aside like a door leaf, then moved further off: the old place is empty.
        var panel = room.Find("Panel").transform;
        panel.rotation = Nightgift.Engine.Core.MathX.Euler(0, 90, 0);
        panel.position = new Vector3(3, 1.5f, 3);
        room.Step();
        Assert.False(Physics.Raycast(origin, Vector3.UnitZ, out _, 10f));
        // The diagonal passes through (3, 3), the panel's new centre, so the hit proves that the
        // collider moved along with the transform.
        Assert.True(Physics.Raycast(origin, Vector3.Normalize(new Vector3(1, 0, 1)), out hit, 10f));
        Assert.Equal("Panel", hit.collider.name);

        // Switched off, it is gone for rays at once.
        room.Find("Panel").SetActive(false);
        Assert.False(Physics.Raycast(origin, Vector3.Normalize(new Vector3(1, 0, 1)), out _, 10f));
    }

    [Fact]
    public void A_ray_from_inside_the_players_body_does_not_see_it_and_hits_triggers_only_when_asked()
    {
        using var room = new PlayerRoom("""
            - name: Mist
              position: [0, 1.5, 2]
              components: [{ BoxCollider: { isTrigger: true } }]

            """);
        room.Load();
        var eye = room.Cam.position;
        // This miss proves two things: the ray ignores the body it starts in, and it passes
        // through the trigger ahead unless hitTriggers is set.
        Assert.False(Physics.Raycast(eye, Vector3.UnitZ, out _, 5f));
        Assert.True(Physics.Raycast(eye, Vector3.UnitZ, out var hit, 5f, hitTriggers: true));
        Assert.Equal("Mist", hit.collider.name);
        // Straight down the ray leaves the body and meets the floor.
        Assert.True(Physics.Raycast(eye, -Vector3.UnitY, out hit, 5f));
        Assert.Equal("Floor", hit.collider.name);
        // The camera sits camOffset above the body's position, so this distance also shows that
        // the body's position is at floor level.
        Assert.Equal(room.Movement.camOffset, hit.distance, 2);
    }
}
