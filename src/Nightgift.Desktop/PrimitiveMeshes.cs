using System.Numerics;
using Raylib_cs;
using Nightgift.Engine.Rendering;

namespace Nightgift.Desktop;

/// <summary>
/// The GPU meshes of the engine's primitives, each as the pieces that make it in its unit box (a capsule
/// is a body and two caps), with the triangles no one sees taken out (see <see cref="PrimitiveShapes"/>).
/// Spheres and capsules also come in fewer rings and slices, for when they are small on screen: at the
/// sizes each is chosen for, its outline is within half a pixel of the full one.
/// </summary>
internal sealed unsafe class PrimitiveMeshes : IDisposable
{
    internal const int Levels = 3;

    /// <summary>From this radius on screen, in pixels of the image drawn, a round piece is drawn in full, and from the second at the middle level.</summary>
    public const float FullFrom = 20f, MiddleFrom = 10f;

    // Rings and slices of a sphere at each level of detail, and of a capsule's caps.
    internal static (int Rings, int Slices) SphereAt(int level) => level switch { 0 => (16, 20), 1 => (10, 14), _ => (7, 10) };
    internal static (int Rings, int Slices) CapAt(int level) => level switch { 0 => (12, 16), 1 => (8, 14), _ => (6, 10) };

    private readonly MeshPart[][][] _parts;
    private readonly List<Mesh> _uploaded = new();

    public PrimitiveMeshes()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        _parts = new MeshPart[Levels][][];
        for (var level = 0; level < Levels; level++)
        {
            _parts[level] = new MeshPart[kinds.Length][];
            foreach (var k in kinds)
                _parts[level][(int)k] = level > 0 && k is not (PrimitiveMesh.Sphere or PrimitiveMesh.Capsule)
                    ? _parts[0][(int)k]
                    : Make(k, level);
        }
    }

    /// <summary>The pieces of a primitive in full detail (what still batches are baked from), each placed in the unit box by its matrix.</summary>
    public MeshPart[] Of(PrimitiveMesh kind) => _parts[0][(int)kind];

    /// <summary>The pieces of a primitive whose round outline is this many pixels across its radius on screen.</summary>
    public MeshPart[] Of(PrimitiveMesh kind, float radiusPixels)
    {
        return _parts[LevelFor(radiusPixels)][(int)kind];
    }

    /// <summary>The pieces of a primitive at a level of detail (0 is full).</summary>
    public MeshPart[] Of(PrimitiveMesh kind, int level) => _parts[level][(int)kind];

    /// <summary>The radius of a round piece placed by this matrix: half its largest axis.</summary>
    public static float RoundRadius(in Matrix4x4 world) => 0.5f * MathF.Sqrt(MathF.Max(MathF.Max(
        new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
        new Vector3(world.M21, world.M22, world.M23).LengthSquared()),
        new Vector3(world.M31, world.M32, world.M33).LengthSquared()));

    /// <summary>The level of detail of a round piece this many pixels across its radius on screen (0 is full).</summary>
    internal static int LevelFor(float radiusPixels) => radiusPixels >= FullFrom ? 0 : radiusPixels >= MiddleFrom ? 1 : 2;

    private MeshPart[] Make(PrimitiveMesh kind, int level)
    {
        var down = Matrix4x4.CreateTranslation(0, -0.5f, 0);
        switch (kind)
        {
            case PrimitiveMesh.Sphere:
                return [new(Upload(Whole(Loose(Raylib.GenMeshSphere(0.5f, SphereAt(level).Rings, SphereAt(level).Slices)))), Matrix4x4.Identity)];
            case PrimitiveMesh.Capsule:
                // A cylinder with a sphere at each end, two units tall like the collider; the halves of the
                // spheres inside the body, and the body's ends inside the spheres, are left out.
                var body = level == 0
                    ? Upload(PrimitiveShapes.OneStack(PrimitiveShapes.SideOnly(Loose(Raylib.GenMeshCylinder(0.5f, 1f, 20))), 1f, 0.5f, 0.5f))
                    : _parts[0][(int)PrimitiveMesh.Capsule][0].Mesh;
                var cap = Loose(Raylib.GenMeshSphere(0.5f, CapAt(level).Rings, CapAt(level).Slices));
                return
                [
                    new(body, down),
                    new(Upload(PrimitiveShapes.Half(cap, +1)), Matrix4x4.CreateTranslation(0, 0.5f, 0)),
                    new(Upload(PrimitiveShapes.Half(cap, -1)), Matrix4x4.CreateTranslation(0, -0.5f, 0)),
                ];
        }
        return kind switch
        {
            PrimitiveMesh.Cylinder => [new(Upload(PrimitiveShapes.OneStack(Loose(Raylib.GenMeshCylinder(0.5f, 1f, 20)), 1f, 0.5f, 0.5f)), down)],
            PrimitiveMesh.Cone => [new(Upload(PrimitiveShapes.OneStack(Loose(Raylib.GenMeshCone(0.5f, 1f, 20)), 1f, 0.5f, 0f)), down)],
            PrimitiveMesh.Plane => [new(Keep(Raylib.GenMeshPlane(1, 1, 1, 1)), Matrix4x4.Identity)],
            PrimitiveMesh.Quad => [new(Keep(Raylib.GenMeshPlane(1, 1, 1, 1)), Matrix4x4.CreateRotationX(-MathF.PI / 2))],
            _ => [new(Keep(Raylib.GenMeshCube(1, 1, 1)), Matrix4x4.Identity)],
        };
    }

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
