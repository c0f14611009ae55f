using System.Numerics;
using Raylib_cs;
using Nightgift.Engine.Rendering;

namespace Nightgift.Desktop;

/// <summary>
/// The GPU meshes of the engine's primitives, each as the pieces that make it in its unit box (a capsule
/// is a body and two caps), with the triangles no one sees taken out (see <see cref="PrimitiveShapes"/>).
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    private readonly MeshPart[][] _parts;
    private readonly List<Mesh> _uploaded = new();

    public PrimitiveMeshes()
    {
        var down = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        var cylinder = Loose(Raylib.GenMeshCylinder(0.5f, 1f, 20));
        var body = Upload(PrimitiveShapes.OneStack(PrimitiveShapes.SideOnly(cylinder), 1f, 0.5f, 0.5f));
        var cap = Loose(Raylib.GenMeshSphere(0.5f, 12, 16));
        var kinds = Enum.GetValues<PrimitiveMesh>();
        _parts = new MeshPart[kinds.Length][];
        foreach (var k in kinds)
        {
            _parts[(int)k] = k switch
            {
                PrimitiveMesh.Sphere => [new(Upload(Whole(Loose(Raylib.GenMeshSphere(0.5f, 16, 20)))), Matrix4x4.Identity)],
                PrimitiveMesh.Cylinder => [new(Upload(PrimitiveShapes.OneStack(cylinder, 1f, 0.5f, 0.5f)), down)],
                // A cylinder with a sphere at each end, two units tall like the collider; the halves of the
                // spheres inside the body, and the body's ends inside the spheres, are left out.
                PrimitiveMesh.Capsule =>
                [
                    new(body, down),
                    new(Upload(PrimitiveShapes.Half(cap, +1)), Matrix4x4.CreateTranslation(0, 0.5f, 0)),
                    new(Upload(PrimitiveShapes.Half(cap, -1)), Matrix4x4.CreateTranslation(0, -0.5f, 0)),
                ],
                PrimitiveMesh.Cone => [new(Upload(PrimitiveShapes.OneStack(Loose(Raylib.GenMeshCone(0.5f, 1f, 20)), 1f, 0.5f, 0f)), down)],
                PrimitiveMesh.Plane => [new(Keep(Raylib.GenMeshPlane(1, 1, 1, 1)), Matrix4x4.Identity)],
                PrimitiveMesh.Quad => [new(Keep(Raylib.GenMeshPlane(1, 1, 1, 1)), Matrix4x4.CreateRotationX(-MathF.PI / 2))],
                _ => [new(Keep(Raylib.GenMeshCube(1, 1, 1)), Matrix4x4.Identity)],
            };
        }
    }

    /// <summary>The pieces of a primitive, each placed in the unit box by its matrix.</summary>
    public MeshPart[] Of(PrimitiveMesh kind) => _parts[(int)kind];

    private static BakedMesh Whole(BakedMesh m) => PrimitiveShapes.Where(m, (_, _, _) => true);

    // The generated mesh as plain arrays, freed on the GPU (what is drawn is uploaded again, reduced).
    private static BakedMesh Loose(Mesh m)
    {
        var n = m.VertexCount;
        var vertices = new ReadOnlySpan<Vector3>(m.Vertices, n).ToArray();
        var normals = m.Normals != null ? new ReadOnlySpan<Vector3>(m.Normals, n).ToArray() : new Vector3[n];
        var uvs = m.TexCoords != null ? new ReadOnlySpan<Vector2>(m.TexCoords, n).ToArray() : new Vector2[n];
        var indices = new ushort[m.Indices != null ? m.TriangleCount * 3 : n];
        for (var i = 0; i < indices.Length; i++) indices[i] = m.Indices != null ? m.Indices[i] : (ushort)i;
        Raylib.UnloadMesh(m);
        return new BakedMesh(vertices, normals, uvs, indices);
    }

    private Mesh Upload(BakedMesh baked) => Keep(BatchMeshes.Upload(baked));

    private Mesh Keep(Mesh m)
    {
        _uploaded.Add(m);
        return m;
    }

    public void Dispose()
    {
        foreach (var m in _uploaded) Raylib.UnloadMesh(m);
        _uploaded.Clear();
    }
}
