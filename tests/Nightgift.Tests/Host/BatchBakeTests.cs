using System.Numerics;
using System.Runtime.InteropServices;
using Nightgift.Desktop;
using Nightgift.Engine.Core;
using Nightgift.Engine.Rendering;
using Raylib_cs;
using Xunit;

namespace Nightgift.Tests.Host;

/// <summary>
/// The window's merged meshes, baked headless from a made-up piece: every vertex lands where the engine
/// puts that point of the piece, normals stay square to their faces however the piece is stretched and
/// turned, and a batch past the 16-bit vertex limit is split with every index inside its own mesh.
/// </summary>
public sealed unsafe class BatchBakeTests : IDisposable
{
    private readonly List<IntPtr> _memory = new();

    public void Dispose()
    {
        foreach (var p in _memory) NativeMemory.Free((void*)p);
    }

    private T* Alloc<T>(int n) where T : unmanaged
    {
        var p = (T*)NativeMemory.AllocZeroed((nuint)(n * sizeof(T)));
        _memory.Add((IntPtr)p);
        return p;
    }

    // A row of unit squares in raylib's space, lying flat, facing up, two triangles each.
    private Mesh Squares(int count)
    {
        var mesh = new Mesh { VertexCount = count * 4, TriangleCount = count * 2 };
        var v = Alloc<Vector3>(count * 4);
        var n = Alloc<Vector3>(count * 4);
        var i = Alloc<ushort>(count * 6);
        for (var s = 0; s < count; s++)
        {
            v[s * 4] = new Vector3(s - 0.5f, 0, -0.5f);
            v[s * 4 + 1] = new Vector3(s - 0.5f, 0, 0.5f);
            v[s * 4 + 2] = new Vector3(s + 0.5f, 0, 0.5f);
            v[s * 4 + 3] = new Vector3(s + 0.5f, 0, -0.5f);
            for (var k = 0; k < 4; k++) n[s * 4 + k] = Vector3.UnitY;
            ushort[] quad = [0, 1, 2, 0, 2, 3];
            for (var k = 0; k < 6; k++) i[s * 6 + k] = (ushort)(s * 4 + quad[k]);
        }
        mesh.Vertices = (float*)v;
        mesh.Normals = (float*)n;
        mesh.Indices = i;
        return mesh;
    }

    private static MeshRenderer Piece(PrimitiveMesh kind, Vector3 position, Vector3 euler, Vector3 scale, GameObject? parent = null)
    {
        var o = new GameObject("Piece");
        if (parent != null) o.SetParent(parent, worldPositionStays: false);
        o.transform.localPosition = position;
        o.transform.localEulerAngles = euler;
        o.transform.localScale = scale;
        var r = new MeshRenderer { mesh = kind };
        o.AddComponent(r);
        return r;
    }

    private static Vector3 FlipZ(Vector3 v) => new(v.X, v.Y, -v.Z);

    [Fact]
    public void Every_vertex_lands_where_the_engine_places_that_point_and_normals_stay_square_to_their_faces()
    {
        var square = Squares(1);
        var lift = Matrix4x4.CreateTranslation(0, 0.5f, 0);
        MeshPart[] Parts(PrimitiveMesh k) => k == PrimitiveMesh.Capsule ? [new(square, Matrix4x4.Identity), new(square, lift)] : [new(square, Matrix4x4.Identity)];
        var stand = new GameObject("Stand");
        stand.transform.localPosition = new Vector3(2, 0, -1);
        stand.transform.localEulerAngles = new Vector3(0, 30, 0);
        // Stretched, with a turned piece on it: the piece is sheared, and only the inverse transpose keeps its normals true.
        stand.transform.localScale = new Vector3(1, 2.5f, 0.4f);
        var members = new[]
        {
            Piece(PrimitiveMesh.Cube, new Vector3(0, 1, 3), new Vector3(20, 45, 0), new Vector3(2, 0.5f, 3)),
            Piece(PrimitiveMesh.Capsule, new Vector3(1, 0, 0), new Vector3(-10, 0, 70), new Vector3(0.3f, 1.7f, 0.9f), stand),
        };
        var baked = Assert.Single(BatchMeshes.Bake(members, Parts));

        var at = 0;
        foreach (var r in members)
            foreach (var part in Parts(r.mesh))
            {
                for (var k = 0; k < 4; k++)
                {
                    var local = Vector3.Transform(FlipZ(((Vector3*)square.Vertices)[k]), part.Pre);
                    var expected = FlipZ(r.transform.TransformPoint(local));
                    Assert.True(Vector3.Distance(expected, baked.Vertices[at + k]) < 1e-4f, $"vertex {at + k}: {baked.Vertices[at + k]} for {expected}");
                }
                var e1 = baked.Vertices[at + 1] - baked.Vertices[at];
                var e2 = baked.Vertices[at + 3] - baked.Vertices[at];
                for (var k = 0; k < 4; k++)
                {
                    var n = baked.Normals[at + k];
                    Assert.Equal(1f, n.Length(), 3);
                    Assert.True(MathF.Abs(Vector3.Dot(n, Vector3.Normalize(e1))) < 1e-4f && MathF.Abs(Vector3.Dot(n, Vector3.Normalize(e2))) < 1e-4f,
                        $"normal {n} leans off its face");
                }
                // Each piece's triangles name its own four vertices.
                Assert.Equal(new[] { at, at + 1, at + 2, at, at + 2, at + 3 }, baked.Indices[(at / 4 * 6)..(at / 4 * 6 + 6)].Select(i => (int)i));
                at += 4;
            }
        Assert.Equal(at, baked.Vertices.Length);
    }

    [Fact]
    public void A_batch_past_the_vertex_limit_is_split_with_every_index_inside_its_own_mesh()
    {
        var big = Squares(10_000); // 40,000 vertices: two do not fit in one mesh
        var members = Enumerable.Range(0, 3).Select(i => Piece(PrimitiveMesh.Cube, new Vector3(i, 0, 0), Vector3.Zero, Vector3.One)).ToArray();
        var baked = BatchMeshes.Bake(members, _ => [new(big, Matrix4x4.Identity)]);

        Assert.Equal(3, baked.Count);
        Assert.All(baked, m => Assert.True(m.Vertices.Length <= BatchMeshes.MaxVertices));
        Assert.Equal(120_000, baked.Sum(m => m.Vertices.Length));
        Assert.Equal(180_000, baked.Sum(m => m.Indices.Length));
        Assert.All(baked, m => Assert.True(m.Indices.Max() < m.Vertices.Length));
    }
}
