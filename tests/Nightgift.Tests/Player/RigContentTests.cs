/*
 * Checks which placements of the player rig the scene loader accepts. Each test writes a scene
 * text through PlayerRoom, whose constructor prepares the content folder and the engine, then
 * hands the scene straight to SceneBuilder.LoadScene. PlayerRoom.Load is not called, so no frame
 * runs before the verdict.
 */
using Nightgift.Engine.Content;
using Nightgift.Engine.Resources;
using Xunit;

namespace Nightgift.Tests.Player;

/// <summary>A scene that places the rig but leaves out one of its references fails the content check, not play.</summary>
public class RigContentTests
{
    [Theory]
    [InlineData("Managers", "PlayerManager", "arrPos", "null", "must be set")]
    [InlineData("Managers", "PlayerManager", "movement", "null", "must be set")]
    [InlineData("Managers", "MovementManager", "joystick", "null", "must be set")]
    [InlineData("Player", "PlayerMovement", "cam", "null", "must be set")]
    [InlineData("PlayerCamera", "PlayerInteract", "cursorIcon", "null", "must be set")]
    [InlineData("Managers", "PlayerManager", "arrLookDir", "/Markers/Look", "refers to '/Markers/Look', which does not exist")]
    public void A_rig_without_a_required_reference_is_refused_with_file_and_field(
        string path, string component, string field, string value, string problem)
    {
        // With two dollar signs, doubled braces are filled in and single ones stay as YAML: the
        // first row writes Managers: { PlayerManager: { arrPos: null } }.
        using var room = new PlayerRoom(wholeScene: $$"""
            objects:
              - template: Prefabs/PlayerRig
                set:
                  {{path}}: { {{component}}: { {{field}}: {{value}} } }
            """);
        var e = Assert.Throws<ContentException>(() => SceneBuilder.LoadScene(room.Engine.Resources, "Room"));
        // The first row expects "PlayerRig/Managers: PlayerManager.arrPos must be set".
        Assert.Contains($"PlayerRig/{path}: {component}.{field} {problem}", e.Message);
    }

    [Fact]
    public void The_rig_placed_whole_passes()
    {
        using var room = new PlayerRoom(wholeScene: """
            objects:
              - template: Prefabs/PlayerRig
            """);
        Assert.NotEmpty(SceneBuilder.LoadScene(room.Engine.Resources, "Room").Roots);
    }
}
