using System.Numerics;
using Nightgift.Desktop;
using Xunit;

namespace Nightgift.Tests.Host;

/// <summary>
/// The window's primitives lose only triangles no one sees: a stacked side drawn as one stack covers the
/// same surface with the same normals, a capsule's cap keeps its whole outer half, empty triangles go, and
/// welding leaves every triangle where it was.
/// </summary>
public sealed class PrimitiveShapesTests
{
    // A side from y 0 to 1 narrowing from radius r0 to r1, cut into slices and stacks, with flat ends,
    // as loose triangles (three vertices each), the way the generated meshes come.
    private static BakedMesh Stacked(int slices, int stacks, float r0, float r1)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        void Add(Vector3 p, Vector3 normal) { v.Add(p); n.Add(normal); }
        Vector3 At(int s, int k)
        {
            var t = (float)k / stacks;
            var a = MathF.Tau * s / slices;
            var r = r0 + (r1 - r0) * t;
            return new Vector3(MathF.Cos(a) * r, t, MathF.Sin(a) * r);
        }
        Vector3 Normal(int s)
        {
            var a = MathF.Tau * s / slices;
            return Vector3.Normalize(new Vector3(MathF.Cos(a), r0 - r1, MathF.Sin(a)));
        }
        for (var s = 0; s < slices; s++)
            for (var k = 0; k < stacks; k++)
            {
                Add(At(s, k), Normal(s)); Add(At(s + 1, k + 1), Normal(s + 1)); Add(At(s + 1, k), Normal(s + 1));
                Add(At(s, k), Normal(s)); Add(At(s, k + 1), Normal(s)); Add(At(s + 1, k + 1), Normal(s + 1));
            }
        for (var s = 0; s < slices; s++)
        {
            Add(Vector3.Zero, -Vector3.UnitY); Add(At(s + 1, 0), -Vector3.UnitY); Add(At(s, 0), -Vector3.UnitY);
            if (r1 > 0) { Add(Vector3.UnitY, Vector3.UnitY); Add(At(s, stacks), Vector3.UnitY); Add(At(s + 1, stacks), Vector3.UnitY); }
        }
        return Loose(v, n);
    }

    private static BakedMesh Sphere(int rings, int slices)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        Vector3 At(int r, int s)
        {
            var phi = MathF.PI * r / rings;
            var a = MathF.Tau * s / slices;
            return new Vector3(MathF.Sin(phi) * MathF.Cos(a), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(a)) * 0.5f;
        }
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < slices; s++)
                foreach (var p in new[] { At(r, s), At(r + 1, s), At(r + 1, s + 1), At(r, s), At(r + 1, s + 1), At(r, s + 1) })
                {
                    v.Add(p);
                    n.Add(Vector3.Normalize(p));
                }
        return Loose(v, n);
    }

    private static BakedMesh Loose(List<Vector3> v, List<Vector3> n) =>
        new(v.ToArray(), n.ToArray(), new Vector2[v.Count], Enumerable.Range(0, v.Count).Select(i => (ushort)i).ToArray());

    private static IEnumerable<(Vector3 A, Vector3 B, Vector3 C)> Triangles(BakedMesh m)
    {
        for (var t = 0; t + 2 < m.Indices.Length; t += 3)
            yield return (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]);
    }

    private static float Area(BakedMesh m, Func<Vector3, bool>? where = null) =>
        Triangles(m).Where(t => where == null || where((t.A + t.B + t.C) / 3))
            .Sum(t => Vector3.Cross(t.B - t.A, t.C - t.A).Length() / 2);

    // Summed facing area (area times normal): equal for two meshes of one surface, however it is cut.
    private static Vector3 Facing(BakedMesh m) =>
        Triangles(m).Aggregate(Vector3.Zero, (sum, t) => sum + Vector3.Cross(t.B - t.A, t.C - t.A) / 2);

    [Theory]
    [InlineData(20, 8, 0.5f, 0.5f)]   // a cylinder
    [InlineData(20, 8, 0.5f, 0f)]     // a cone
    [InlineData(7, 5, 0.3f, 0.1f)]    // a cut cone, odd counts
    public void A_stacked_side_as_one_stack_is_the_same_surface(int slices, int stacks, float r0, float r1)
    {
        var loose = Stacked(slices, stacks, r0, r1);
        var one = PrimitiveShapes.OneStack(loose, 1f, r0, r1);

        Assert.Equal(Area(loose), Area(one), 4);
        var (f0, f1) = (Facing(loose), Facing(one));
        Assert.True(Vector3.Distance(f0, f1) < 1e-4f, $"facing {f0} against {f1}");
        var side = Area(loose, c => c.Y > 1e-4f && c.Y < 1 - 1e-4f);
        Assert.Equal(side, Area(one, c => c.Y > 1e-4f && c.Y < 1 - 1e-4f), 4);
        var caps = r1 > 0 ? 2 : 1;
        Assert.Equal((2 - (r1 > 0 ? 0 : 1)) * slices + caps * slices, one.Indices.Length / 3);
        // Each slice keeps its own normals, and every vertex sits on the side's ends or the caps' centres.
        Assert.Equal(loose.Normals.Distinct().Count(), one.Normals.Distinct().Count());
        foreach (var p in one.Vertices)
            Assert.True(MathF.Abs(p.Y) < 1e-6f || MathF.Abs(p.Y - 1) < 1e-6f, $"vertex {p} is between the ends");
        Assert.True(one.Vertices.Length < loose.Vertices.Length / 4);
    }

    [Fact]
    public void A_capsule_keeps_its_outer_halves_and_sheds_the_buried_ones()
    {
        var sphere = Sphere(12, 16);
        var top = PrimitiveShapes.Half(sphere, +1);
        var bottom = PrimitiveShapes.Half(sphere, -1);
        // Every triangle above the middle is kept, none wholly below it.
        Assert.Equal(Area(sphere, c => c.Y > 0), Area(top, c => c.Y > 0), 4);
        Assert.Equal(Area(sphere, c => c.Y < 0), Area(bottom, c => c.Y < 0), 4);
        Assert.Equal(0, Area(top, c => c.Y < 0), 4);
        Assert.True(top.Indices.Length < sphere.Indices.Length * 0.55);

        var body = PrimitiveShapes.SideOnly(Stacked(20, 8, 0.5f, 0.5f));
        Assert.All(Triangles(body), t => Assert.True(MathF.Abs(Vector3.Normalize(Vector3.Cross(t.B - t.A, t.C - t.A)).Y) < 1e-3f));
        Assert.Equal(Area(Stacked(20, 8, 0.5f, 0.5f), c => c.Y > 1e-4f && c.Y < 1 - 1e-4f), Area(body), 4);
    }

    [Fact]
    public void Welding_shares_equal_corners_and_leaves_every_triangle_in_place()
    {
        var sphere = Sphere(16, 20);
        var welded = PrimitiveShapes.Where(sphere, (_, _, _) => true);
        // The poles' empty triangles go; every other triangle stays, in order and in place.
        var kept = Triangles(sphere).Where(t => Vector3.Cross(t.B - t.A, t.C - t.A).LengthSquared() > 1e-14f).ToList();
        Assert.Equal(kept, Triangles(welded).ToList());
        Assert.Equal(2 * 20 * 15, kept.Count);
        Assert.True(welded.Vertices.Length * 4 < sphere.Vertices.Length);
    }

    [Fact]
    public void A_round_piece_small_on_screen_keeps_its_outline_within_half_a_pixel()
    {
        // The gap between a circle of radius r and its inscribed n-gon is r (1 - cos(pi / n)); a sphere's
        // rings split half a turn, so a ring step is pi / rings.
        static float Gap(float r, float step) => r * (1 - MathF.Cos(step / 2));
        for (var r = 0.5f; r < 400; r *= 1.05f)
        {
            var level = PrimitiveMeshes.LevelFor(r);
            var sphere = PrimitiveMeshes.SphereAt(level);
            var full = PrimitiveMeshes.SphereAt(0);
            // Never coarser than the full mesh is by the outline's own measure, at the smallest size it is chosen for.
            var allowed = Math.Max(0.5f, Gap(r, MathF.Tau / full.Slices));
            Assert.True(Gap(r, MathF.Tau / sphere.Slices) <= allowed, $"sphere slices at {r:0.0} px, level {level}");
            Assert.True(Gap(r, MathF.PI / sphere.Rings) <= Math.Max(0.5f, Gap(r, MathF.PI / full.Rings)), $"sphere rings at {r:0.0} px, level {level}");
            var cap = PrimitiveMeshes.CapAt(level);
            var fullCap = PrimitiveMeshes.CapAt(0);
            Assert.True(Gap(r, MathF.Tau / cap.Slices) <= Math.Max(0.5f, Gap(r, MathF.Tau / fullCap.Slices)), $"cap slices at {r:0.0} px, level {level}");
            Assert.True(Gap(r, MathF.PI / cap.Rings) <= Math.Max(0.5f, Gap(r, MathF.PI / fullCap.Rings)), $"cap rings at {r:0.0} px, level {level}");
        }
        Assert.Equal(PrimitiveMeshes.Levels - 1, PrimitiveMeshes.LevelFor(1));
    }
}
