using System.Numerics;
using Nightgift.Engine.Core;
using Nightgift.Engine.Physics;
using Nightgift.Engine.Rendering;
using Xunit;

namespace Nightgift.Tests.Engine;

/// <summary>
/// Rooms left out of a frame are rooms the eye cannot see: from every spot of every room, looking every way,
/// each wall a ray through the view meets first belongs to a room that is reached, and is drawn. And the walk
/// does leave rooms out, which is what it is for.
/// </summary>
public class RoomCullingTests
{
    private const float Aspect = 16f / 9f;

    private static (TestGame Game, Camera Cam) House()
    {
        var game = new TestGame("HouseTour");
        game.Step(3);
        return (game, game.Engine.Render.MainCamera!);
    }

    private static void Look(Camera cam, Vector3 eye, float pitch, float yaw)
    {
        cam.transform.position = eye;
        cam.transform.rotation = MathX.Euler(pitch, yaw, 0f);
    }

    private static Room RoomNamed(TestGame game, string name) => game.Find(name).GetComponent<Room>()!;

    [Fact]
    public void From_anywhere_in_the_house_every_wall_in_view_belongs_to_a_room_that_is_drawn()
    {
        var (game, cam) = House();
        var physics = game.Engine.Physics;
        var rooms = game.Engine.Render.Rooms;
        var tanV = MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        var tanH = tanV * Aspect;
        int poses = 0, culling = 0, rays = 0;
        var list = new DrawList();
        var drawn = new HashSet<MeshRenderer>();
        var missed = new List<string>();
        // Each room's own box (HouseTour stands the house at the origin), less a margin off the walls.
        var house = new[] { "Entrance", "Hall", "Kitchen", "ParentsRoom", "BoyRoom" }.Select(n => RoomNamed(game, n)).ToArray();
        foreach (var here in house)
            for (var x = here.min.X + 0.35f; x <= here.max.X - 0.35f; x += 0.7f)
                for (var z = here.min.Z + 0.35f; z <= here.max.Z - 0.35f; z += 0.7f)
                    foreach (var (height, pitch) in new[] { (1.5f, 0f), (1.0f, 25f) })
                        for (var yaw = 0f; yaw < 360f; yaw += 45f)
                        {
                            var eye = new Vector3(x, height, z);
                            Look(cam, eye, pitch, yaw);
                            list.Collect(game.Engine.Render, cam, Aspect);
                            drawn.Clear();
                            foreach (var d in list.Opaque)
                                if (d.Batch != null) drawn.UnionWith(d.Batch.Members);
                                else drawn.Add(d.Renderer!);
                            Assert.True(rooms.Mark(cam, Aspect), $"the eye at {eye} is in no room");
                            poses++;
                            if (house.Any(r => !r.Seen)) culling++;
                            var t = cam.transform;
                            for (var i = 0; i < 24; i++)
                                for (var j = 0; j < 14; j++)
                                {
                                    var sx = (i + 0.5f) / 24f * 2f - 1f;
                                    var sy = (j + 0.5f) / 14f * 2f - 1f;
                                    var dir = Vector3.Normalize(t.forward + t.right * (sx * tanH) + t.up * (sy * tanV));
                                    // Nearer than the near plane nothing is drawn at all.
                                    if (!physics.Raycast(eye, dir, out var hit, 40f) || hit.distance * Vector3.Dot(dir, t.forward) <= cam.nearClip) continue;
                                    rays++;
                                    var o = hit.collider.gameObject;
                                    var room = Room.Of(o);
                                    // Its room reached, and the wall itself drawn: it is not left out for
                                    // standing beyond what the doorway shows of the room.
                                    var hidden = room != null && (!room.Seen
                                        || o.GetComponent<MeshRenderer>() is { material: not null } r && !drawn.Contains(r));
                                    if (hidden && missed.Count < 10)
                                        missed.Add($"from {eye} yaw {yaw} pitch {pitch} in {here.gameObject.name}: {o.Path} at {hit.point}");
                                }
                        }
        Assert.True(missed.Count == 0, "hidden but in view:\n" + string.Join("\n", missed));
        Assert.True(rays > poses * 200, $"only {rays} rays met a wall over {poses} poses");
        // Most views of a house of five rooms leave one out.
        Assert.True(culling > poses * 3 / 4, $"rooms were left out in only {culling} of {poses} views");
    }

    [Fact]
    public void A_doorway_narrows_the_view_and_an_eye_outside_the_rooms_sees_them_all()
    {
        var (game, cam) = House();
        var rooms = game.Engine.Render.Rooms;
        bool Seen(string room) => RoomNamed(game, room).Seen;

        // In the boy's room facing his window: his room alone.
        Look(cam, new Vector3(4.5f, 1.5f, 8.5f), 0f, 90f);
        Assert.True(rooms.Mark(cam, Aspect));
        Assert.Equal(new[] { true, false, false, false, false }, new[] { Seen("BoyRoom"), Seen("Hall"), Seen("Kitchen"), Seen("ParentsRoom"), Seen("Entrance") });

        // Facing his door from across the room: the hall, and through its narrow slice of the hall neither
        // the kitchen's door nor his parents'.
        Look(cam, new Vector3(4.5f, 1.5f, 7.4f), 0f, -90f);
        Assert.True(rooms.Mark(cam, Aspect));
        Assert.Equal(new[] { true, true, false, false }, new[] { Seen("BoyRoom"), Seen("Hall"), Seen("Kitchen"), Seen("ParentsRoom") });

        // Just inside his door, facing past it into his room: the doorway at his shoulder reaches behind
        // him, and still what shows of it is off the view's left edge.
        Look(cam, new Vector3(3.0f, 1.5f, 7.4f), 0f, 19f);
        Assert.True(rooms.Mark(cam, Aspect));
        Assert.Equal(new[] { true, false }, new[] { Seen("BoyRoom"), Seen("Hall") });

        // In the hall looking north: his parents' door and his own ahead, the kitchen and the entrance behind.
        Look(cam, new Vector3(0.9f, 1.5f, 6f), 0f, 0f);
        Assert.True(rooms.Mark(cam, Aspect));
        Assert.Equal(new[] { true, true, true, false, false }, new[] { Seen("Hall"), Seen("ParentsRoom"), Seen("BoyRoom"), Seen("Kitchen"), Seen("Entrance") });

        // In the wall between his room and the hall, where the near plane reaches through it: nothing is
        // left out either.
        Look(cam, new Vector3(1.82f, 1.5f, 7.95f), 0f, -60f);
        Assert.False(rooms.Mark(cam, Aspect));

        // Outside the front door, and below the floor: nothing is left out.
        Look(cam, new Vector3(0.9f, 1.5f, -3f), 0f, 0f);
        Assert.False(rooms.Mark(cam, Aspect));
        Look(cam, new Vector3(0.9f, -1f, 6f), 0f, 0f);
        Assert.False(rooms.Mark(cam, Aspect));

        // The draw list follows: facing his door from beside the bed, the kitchen is in the view's cone but
        // behind walls, and nothing of it is drawn until the rooms are all drawn.
        Look(cam, new Vector3(4.5f, 1.5f, 8.5f), 0f, -90f);
        var list = new DrawList();
        list.Collect(game.Engine.Render, cam, Aspect);
        var kitchen = game.Find("Kitchen");
        Assert.DoesNotContain(list.Opaque, d => Under(d, kitchen));
        game.Engine.Render.Rooms.Culling = false;
        list.Collect(game.Engine.Render, cam, Aspect);
        Assert.Contains(list.Opaque, d => Under(d, kitchen));
    }

    [Fact]
    public void A_doorway_to_no_room_has_every_room_drawn_and_says_which()
    {
        var (game, cam) = House();
        var door = game.Find("ToKitchen");
        door.GetComponent<Doorway>()!.to = "Attic";
        door.SetActive(false);
        door.SetActive(true);
        Look(cam, new Vector3(4.5f, 1.5f, 8.5f), 0f, 90f);
        Assert.False(game.Engine.Render.Rooms.Mark(cam, Aspect));
        var error = Assert.Single(game.Engine.Log.Entries, e => e.Kind == "error" && e.Text.Contains("ToKitchen", StringComparison.Ordinal));
        Assert.Contains("leads to no room 'Attic'", error.Text);
    }

    private static bool Under(DrawItem d, GameObject room)
    {
        var o = d.Renderer?.gameObject ?? d.Batch!.Members[0].gameObject;
        for (var g = o; g != null; g = g.Parent)
            if (g == room) return true;
        return false;
    }
}
