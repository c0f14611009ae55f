using System.Numerics;
using Raylib_cs;
using Nightgift.Engine.Rendering;

namespace Nightgift.Desktop;

/// <summary>One piece of a primitive as the window draws it: a mesh and the matrix that places it in the unit box.</summary>
internal readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Pre);

/// <summary>One merged mesh before upload: vertices and normals in raylib's space, and 16-bit indices.</summary>
internal sealed record BakedMesh(Vector3[] Vertices, Vector3[] Normals, Vector2[] TexCoords, ushort[] Indices);

/// <summary>
/// The GPU meshes of the engine's still batches: every member's pieces baked into place in raylib's space,
/// made once a build (at scene load) and kept until the next. A mesh holds at most 65,535 vertices (its
/// indices are 16 bits), so a big batch may take more than one.
/// </summary>
internal sealed unsafe class BatchMeshes : IDisposable
{
    public const int MaxVertices = 65535;
    private static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1, 1, -1);

    // Per batch, its meshes at each level of detail (the same array where it has no round members).
    private Mesh[][][] _meshes = Array.Empty<Mesh[][]>();
    private float[] _roundRadius = Array.Empty<float>();
    private int _build = -1;

    /// <summary>The meshes of a batch of the current build, in full detail.</summary>
    public Mesh[] Of(StaticBatch b) => b.Index < _meshes.Length ? _meshes[b.Index][0] : Array.Empty<Mesh>();

    /// <summary>
    /// The meshes of a batch in the detail its round members need, seen from the eye (both in the engine's
    /// space) with this many pixels of image for a unit at unit distance: its largest round member taken
    /// at the box's nearest point.
    /// </summary>
    public Mesh[] Of(StaticBatch b, Vector3 eye, float focalPixels)
    {
        if (b.Index >= _meshes.Length) return Array.Empty<Mesh>();
        var levels = _meshes[b.Index];
        if (_roundRadius[b.Index] <= 0) return levels[0];
        var box = b.bounds;
        var d = Vector3.Max(Vector3.Abs(eye - box.Center) - box.Extents, Vector3.Zero).Length();
        var pixels = d > 1e-3f ? _roundRadius[b.Index] / d * focalPixels : float.MaxValue;
        return levels[PrimitiveMeshes.LevelFor(pixels)];
    }

    /// <summary>Makes the meshes again when the engine has built its batches again.</summary>
    public void Sync(RenderWorld world, Func<PrimitiveMesh, int, MeshPart[]> parts)
    {
        if (world.BatchBuild == _build) return;
        _build = world.BatchBuild;
        Unload();
        var batches = world.Batches;
        var count = 0;
        for (var i = 0; i < batches.Count; i++) count = Math.Max(count, batches[i].Index + 1);
        _meshes = new Mesh[count][][];
        _roundRadius = new float[count];
        for (var i = 0; i < count; i++) _meshes[i] = [Array.Empty<Mesh>()];
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            var radius = 0f;
            foreach (var r in b.Members)
                if (r.mesh is PrimitiveMesh.Sphere or PrimitiveMesh.Capsule) radius = Math.Max(radius, PrimitiveMeshes.RoundRadius(r.transform.WorldMatrix));
            _roundRadius[b.Index] = radius;
            _meshes[b.Index] = BakeLevels(b, radius > 0 ? PrimitiveMeshes.Levels : 1, parts);
        }
    }

    // Apart from Sync: a lambda's captures would be made on every call of it, even the frames it has nothing to do.
    private static Mesh[][] BakeLevels(StaticBatch b, int count, Func<PrimitiveMesh, int, MeshPart[]> parts)
    {
        var levels = new Mesh[count][];
        for (var level = 0; level < count; level++)
        {
            var at = level;
            levels[level] = Bake(b.Members, k => parts(k, at)).Select(Upload).ToArray();
        }
        return levels;
    }

    /// <summary>The members' pieces placed as each would be drawn alone, split where a mesh would pass its vertex limit.</summary>
    public static List<BakedMesh> Bake(IReadOnlyList<MeshRenderer> members, Func<PrimitiveMesh, MeshPart[]> parts)
    {
        var made = new List<BakedMesh>();
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var indices = new List<ushort>();
        void Flush()
        {
            if (vertices.Count == 0) return;
            made.Add(new BakedMesh(vertices.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray()));
            vertices.Clear();
            normals.Clear();
            uvs.Clear();
            indices.Clear();
        }
        foreach (var r in members)
        {
            var world = r.transform.WorldMatrix;
            foreach (var part in parts(r.mesh))
            {
                if (vertices.Count + part.Mesh.VertexCount > MaxVertices) Flush();
                Place(part, world, vertices, normals, uvs, indices);
            }
        }
        Flush();
        return made;
    }

    // The same placement the single draw gives raylib (Z flipped on both sides of the engine's matrix),
    // and normals by its inverse transpose, as the shader's normal matrix takes them.
    private static void Place(MeshPart part, Matrix4x4 world, List<Vector3> vertices, List<Vector3> normals, List<Vector2> uvs, List<ushort> indices)
    {
        var m = Flip * part.Pre * world * Flip;
        var n = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
        var src = part.Mesh;
        var first = vertices.Count;
        var v = (Vector3*)src.Vertices;
        var nn = (Vector3*)src.Normals;
        var uv = (Vector2*)src.TexCoords;
        for (var i = 0; i < src.VertexCount; i++)
        {
            vertices.Add(Vector3.Transform(v[i], m));
            var normal = nn != null ? Vector3.TransformNormal(nn[i], n) : Vector3.UnitY;
            normals.Add(normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : normal);
            uvs.Add(uv != null ? uv[i] : Vector2.Zero);
        }
        if (src.Indices != null)
            for (var i = 0; i < src.TriangleCount * 3; i++) indices.Add((ushort)(first + src.Indices[i]));
        else
            for (var i = 0; i < src.VertexCount; i++) indices.Add((ushort)(first + i));
    }

    public static Mesh Upload(BakedMesh baked)
    {
        var n = baked.Vertices.Length;
        var mesh = new Mesh(n, baked.Indices.Length / 3);
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * sizeof(Vector3)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * sizeof(Vector3)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * sizeof(Vector2)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(baked.Indices.Length * sizeof(ushort)));
        baked.Vertices.CopyTo(new Span<Vector3>(mesh.Vertices, n));
        baked.Normals.CopyTo(new Span<Vector3>(mesh.Normals, n));
        baked.TexCoords.CopyTo(new Span<Vector2>(mesh.TexCoords, n));
        baked.Indices.CopyTo(new Span<ushort>(mesh.Indices, baked.Indices.Length));
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private void Unload()
    {
        foreach (var levels in _meshes)
            foreach (var set in levels)
                foreach (var mesh in set) Raylib.UnloadMesh(mesh);
        _meshes = Array.Empty<Mesh[][]>();
    }

    public void Dispose() => Unload();
}
