using System.Numerics;
using Nightgift.Engine.Input;
using Nightgift.Game.Player;
using Xunit;

namespace Nightgift.Tests.Player;

/// <summary>Walked up against a door with the doll in his arms: the doll stays on this side of it.</summary>
public class HeldItemClearanceTests
{
    // A wall across his way, wide enough that a slanting walk slides along it, its near face at z 1.5.
    private const string Door = """
        - { name: Door, position: [0, 1, 1.55], scale: [10, 2, 0.1], components: [MeshRenderer, BoxCollider] }
        """;
    private const float DoorFace = 1.5f;

    [Theory]
    [InlineData(0f, 0f)]    // straight at it
    [InlineData(0f, 25f)]   // at a slant
    [InlineData(20f, 0f)]   // looking down at his feet
    public void Pressed_against_a_door_the_carried_doll_stays_in_front_of_it_and_goes_back_out_after(float pitch, float yaw)
    {
        using var room = new PlayerRoom(Door);
        room.Load();
        room.Manager.AddItem("Doll");
        room.Aim(pitch, yaw);
        room.KeyDown(Key.W);
        room.StepSeconds(2.0);
        room.KeyUp(Key.W);
        room.Step(10);

        var model = room.Manager.currentItem!.gameObject.FindChild("Model")!.transform;
        var clearance = room.Find("Managers").GetComponent<HeldItemClearance>()!;
        Assert.True(room.Cam.position.Z > DoorFace - 0.5f, $"he never reached the door (eye at z {room.Cam.position.Z:F2})");
        Assert.True(model.position.Z < DoorFace - 0.05f, $"the doll sank into the door: its middle at {model.position}, the eye at {room.Cam.position}, reach {clearance.reach}");
        Assert.True(clearance.reach < 1f);

        // Back in the open room it is held out at arm's length again.
        room.Place(new Vector3(0, 0, -3));
        room.StepSeconds(1.0);
        Assert.Equal(1f, clearance.reach);
        Assert.Equal(new Vector3(0.3f, -0.45f, 0.6f), model.localPosition);
    }
}
