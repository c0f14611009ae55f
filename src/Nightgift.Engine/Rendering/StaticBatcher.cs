using System.Numerics;
using Nightgift.Engine.Core;

namespace Nightgift.Engine.Rendering;

/// <summary>
/// Groups the still renderers of a loaded scene by material, by room, by cell of a grid (so a batch is culled
/// like the room it stands in) and by the still lights that reach each one (so every surface keeps the lights
/// it had on its own).
/// </summary>
internal static class StaticBatcher
{
    /// <summary>Cells small enough to be culled room by room and to keep a batch's box near its members.</summary>
    public const float CellSize = 3f;

    // One bit a light; lights past these are tested box by box, as moving ones are.
    private const int MaxStillLights = 64;

    private readonly record struct Key(Material Material, Room? Room, int X, int Y, int Z, ulong Lights);

    /// <summary>The batches of the still renderers; <paramref name="touched"/> are the objects that may change, each with everything below it.</summary>
    /// <param name="still">Filled with the lights given a slot, so they can be let go of with the batches.</param>
    public static List<StaticBatch> Build(HashSet<GameObject> touched, IReadOnlyList<MeshRenderer> renderers, List<Light> lights, List<Light> still)
    {
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            l.StillSlot = -1;
            if (still.Count < MaxStillLights && IsStill(l.gameObject, touched))
            {
                l.StillSlot = still.Count;
                still.Add(l);
            }
        }

        var groups = new Dictionary<Key, List<MeshRenderer>>();
        var order = new List<Key>();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = r.material;
            if (m == null || m.color.a < 0.999f || m.shader == "Transparent" || r.WantsVisibility) continue;
            if (!IsStill(r.gameObject, touched)) continue;
            var b = r.bounds;
            var cell = b.Center / CellSize;
            // Flat and glowing materials take no lights.
            var reach = m.shader is "Unlit" or "Emissive" ? 0UL : Reaching(b, still);
            var key = new Key(m, r.InRoom, (int)MathF.Floor(cell.X), (int)MathF.Floor(cell.Y), (int)MathF.Floor(cell.Z), reach);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<MeshRenderer>();
                order.Add(key);
            }
            list.Add(r);
        }

        var batches = new List<StaticBatch>();
        foreach (var key in order)
        {
            var members = groups[key];
            if (members.Count < 2) continue; // one alone gains nothing
            batches.Add(new StaticBatch(batches.Count, key.Material, members.ToArray(), Around(members), key.Lights, key.Room));
        }
        return batches;
    }

    // The test the drawer makes for one renderer: a point or spot light reaches a box within its range.
    private static ulong Reaching(in Bounds b, List<Light> still)
    {
        ulong set = 0;
        for (var k = 0; k < still.Count; k++)
        {
            var l = still[k];
            if (l.type != LightType.Directional)
            {
                var range = MathF.Max(0.01f, l.range);
                var d = Vector3.Max(Vector3.Abs(l.transform.position - b.Center) - b.Extents, Vector3.Zero);
                if (d.LengthSquared() >= range * range) continue;
            }
            set |= 1UL << k;
        }
        return set;
    }

    private static Bounds Around(List<MeshRenderer> members)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in members)
        {
            var b = r.bounds;
            min = Vector3.Min(min, b.Center - b.Extents);
            max = Vector3.Max(max, b.Center + b.Extents);
        }
        return new Bounds((min + max) * 0.5f, (max - min) * 0.5f);
    }

    /// <summary>Whether the object and every ancestor are untouched.</summary>
    private static bool IsStill(GameObject o, HashSet<GameObject> touched)
    {
        for (var g = o; g != null; g = g.Parent)
            if (touched.Contains(g)) return false;
        return true;
    }
}
