using System.Numerics;
using Raylib_cs;
using Nightgift.Engine.Rendering;

namespace Nightgift.Desktop;

/// <summary>One piece of a primitive as the window draws it: a mesh and the matrix that places it in the unit box.</summary>
internal readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Pre);

/// <summary>
/// The GPU meshes of the engine's still batches: every member's pieces baked into place in raylib's space,
/// made once a build (at scene load) and kept until the next. A mesh holds at most 65,535 vertices (its
/// indices are 16 bits), so a big batch may take more than one.
/// </summary>
internal sealed unsafe class BatchMeshes : IDisposable
{
    private const int MaxVertices = 65535;
    private static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1, 1, -1);

    private Mesh[][] _meshes = Array.Empty<Mesh[]>();
    private int _build = -1;
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<ushort> _indices = new();
    private readonly List<Mesh> _made = new();

    /// <summary>The meshes of a batch of the current build.</summary>
    public Mesh[] Of(StaticBatch b) => b.Index < _meshes.Length ? _meshes[b.Index] : Array.Empty<Mesh>();

    /// <summary>Makes the meshes again when the engine has built its batches again.</summary>
    public void Sync(RenderWorld world, Func<PrimitiveMesh, MeshPart[]> parts)
    {
        if (world.BatchBuild == _build) return;
        _build = world.BatchBuild;
        Unload();
        var batches = world.Batches;
        var count = 0;
        for (var i = 0; i < batches.Count; i++) count = Math.Max(count, batches[i].Index + 1);
        _meshes = new Mesh[count][];
        for (var i = 0; i < count; i++) _meshes[i] = Array.Empty<Mesh>();
        for (var i = 0; i < batches.Count; i++) _meshes[batches[i].Index] = Bake(batches[i], parts);
    }

    private Mesh[] Bake(StaticBatch b, Func<PrimitiveMesh, MeshPart[]> parts)
    {
        _made.Clear();
        foreach (var r in b.Members)
        {
            var world = r.transform.WorldMatrix;
            foreach (var part in parts(r.mesh))
            {
                if (_vertices.Count + part.Mesh.VertexCount > MaxVertices) Flush();
                Add(part, world);
            }
        }
        Flush();
        return _made.ToArray();
    }

    // The same placement the single draw gives raylib (Z flipped on both sides of the engine's matrix),
    // and normals by its inverse transpose, as the shader's normal matrix takes them.
    private void Add(MeshPart part, Matrix4x4 world)
    {
        var m = Flip * part.Pre * world * Flip;
        var n = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
        var src = part.Mesh;
        var first = _vertices.Count;
        var v = (Vector3*)src.Vertices;
        var nn = (Vector3*)src.Normals;
        var uv = (Vector2*)src.TexCoords;
        for (var i = 0; i < src.VertexCount; i++)
        {
            _vertices.Add(Vector3.Transform(v[i], m));
            var normal = nn != null ? Vector3.TransformNormal(nn[i], n) : Vector3.UnitY;
            _normals.Add(normal.LengthSquared() > 0 ? Vector3.Normalize(normal) : normal);
            _uvs.Add(uv != null ? uv[i] : Vector2.Zero);
        }
        if (src.Indices != null)
            for (var i = 0; i < src.TriangleCount * 3; i++) _indices.Add((ushort)(first + src.Indices[i]));
        else
            for (var i = 0; i < src.VertexCount; i++) _indices.Add((ushort)(first + i));
    }

    private void Flush()
    {
        if (_vertices.Count == 0) return;
        var mesh = new Mesh(_vertices.Count, _indices.Count / 3);
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(_vertices.Count * sizeof(Vector3)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(_normals.Count * sizeof(Vector3)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(_uvs.Count * sizeof(Vector2)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(_indices.Count * sizeof(ushort)));
        for (var i = 0; i < _vertices.Count; i++)
        {
            ((Vector3*)mesh.Vertices)[i] = _vertices[i];
            ((Vector3*)mesh.Normals)[i] = _normals[i];
            ((Vector2*)mesh.TexCoords)[i] = _uvs[i];
        }
        for (var i = 0; i < _indices.Count; i++) mesh.Indices[i] = _indices[i];
        Raylib.UploadMesh(ref mesh, false);
        _made.Add(mesh);
        _vertices.Clear();
        _normals.Clear();
        _uvs.Clear();
        _indices.Clear();
    }

    private void Unload()
    {
        foreach (var set in _meshes)
            foreach (var mesh in set) Raylib.UnloadMesh(mesh);
        _meshes = Array.Empty<Mesh[]>();
    }

    public void Dispose() => Unload();
}
