using Nightgift.Engine.Resources;
using System.Numerics;
using Nightgift.Engine.Physics;
using Nightgift.Game.Player;
using Xunit;

namespace Nightgift.Tests.Player;

/// <summary>
/// Every scene the player walks in, as it loads: from where he stands, a flood over the floor in cells of a
/// quarter unit, stepping wherever his body fits between the colliders, never reaches an edge he could walk
/// off. (What doors and cutscenes open later, the explorer's runs walk through.)
/// </summary>
public class ClosedWorldTests
{
    private const float Cell = 0.25f;
    private const int Reach = 160; // cells each way: 40 units
    private const float StepUp = 0.35f, StepDown = 0.5f;

    // Scenes that hold him still from the first frame to the last: their sets are built for the camera alone.
    private static readonly string[] NeverWalked = { "Scene9" };

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        var game = new TestGame();
        foreach (var path in game.Engine.Resources.List("Scenes", ".yaml"))
        {
            var name = path["Scenes/".Length..];
            var file = Path.Combine(Nightgift.Game.GameSetup.DefaultResourceRoot, "Scenes", name + ".yaml");
            if (File.Exists(file) && File.ReadAllText(file).Contains("Prefabs/PlayerRig") && !NeverWalked.Contains(name)) data.Add(name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void No_edge_he_can_walk_to_from_where_he_stands_leads_off_the_world(string scene)
    {
        var game = new TestGame(scene);
        game.Step();
        var body = PlayerMovement.instance!.rb!;
        var self = body.gameObject.GetComponent<Collider>();
        var start = body.transform.position;
        Assert.True(Floor(start, start.Y, self, out var y0), $"{scene}: no floor under the player at {start}");
        var floor = new Dictionary<(int, int), float> { [(0, 0)] = y0 };
        var open = new Queue<(int I, int J)>();
        open.Enqueue((0, 0));
        var edges = new List<Vector3>();
        (int, int)[] steps = { (1, 0), (-1, 0), (0, 1), (0, -1) };
        while (open.Count > 0 && edges.Count < 5)
        {
            var (i, j) = open.Dequeue();
            var here = new Vector3(start.X + i * Cell, floor[(i, j)], start.Z + j * Cell);
            foreach (var (di, dj) in steps)
            {
                var next = (i + di, j + dj);
                if (floor.ContainsKey(next) || Math.Abs(next.Item1) > Reach || Math.Abs(next.Item2) > Reach) continue;
                var dir = new Vector3(di, 0, dj);
                if (Blocked(here, dir, self)) continue;
                var there = here + dir * Cell;
                if (!Floor(there, here.Y, self, out var y) || y < here.Y - StepDown) { edges.Add(there); continue; }
                if (y > here.Y + StepUp) continue;
                floor[next] = y;
                open.Enqueue(next);
            }
        }
        Assert.True(edges.Count == 0,
            $"{scene}: {floor.Count} cells walked from {start}; edges he can walk off at {string.Join(", ", edges.Select(e => FormattableString.Invariant($"({e.X:0.00}, {e.Y:0.00}, {e.Z:0.00})")))}");
    }

    // Rays at knee, waist and head height across most of his width: a way he does not fit through is shut.
    private static bool Blocked(Vector3 feet, Vector3 dir, Collider? self)
    {
        var side = new Vector3(dir.Z, 0, -dir.X) * 0.22f;
        foreach (var h in new[] { 0.4f, 0.9f, 1.6f })
            for (var s = -1; s <= 1; s++)
                if (Ray(feet + new Vector3(0, h, 0) + side * s, dir, Cell + 0.3f, self, out _)) return true;
        return false;
    }

    private static bool Floor(Vector3 at, float from, Collider? self, out float y)
    {
        y = 0;
        if (!Ray(new Vector3(at.X, from + StepUp + 0.05f, at.Z), -Vector3.UnitY, StepUp + 3f, self, out var hit)) return false;
        y = hit.point.Y;
        return true;
    }

    private static bool Ray(Vector3 origin, Vector3 dir, float length, Collider? self, out RaycastHit hit)
    {
        for (var tries = 0; tries < 4; tries++)
        {
            if (!Physics.Raycast(origin, dir, out hit, length)) return false;
            if (hit.collider != self) return true;
            var skip = hit.distance + 0.02f;
            origin += dir * skip;
            length -= skip;
            if (length <= 0) return false;
        }
        hit = default;
        return false;
    }
}
