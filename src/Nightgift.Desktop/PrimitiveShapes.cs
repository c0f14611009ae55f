using System.Numerics;

namespace Nightgift.Desktop;

/// <summary>
/// Takes out of raylib's generated primitives the triangles no one sees. A software renderer pays for
/// every triangle it is sent, drawn or not: raylib cuts a cylinder's and a cone's side into eight stacks
/// that lie in one surface (one stack draws the same pixels), makes the caps of a capsule whole spheres
/// whose inner halves are buried in the body, and leaves empty triangles at a sphere's poles. What is
/// left is welded: each corner shared by triangles with the same place, normal and texture place is one
/// indexed vertex, so it goes through the vertex program once.
/// </summary>
internal static class PrimitiveShapes
{
    /// <summary>
    /// A side made of stacks, standing from y 0 to <paramref name="height"/> and narrowing from one radius
    /// to the other, as one stack: every side vertex moves to the nearer end along its own line of the
    /// side, and the triangles left with no area go. Caps (normals straight up or down) stay as they are.
    /// </summary>
    public static BakedMesh OneStack(BakedMesh m, float height, float bottomRadius, float topRadius)
    {
        var v = (Vector3[])m.Vertices.Clone();
        for (var i = 0; i < v.Length; i++)
        {
            if (IsCap(m.Normals[i])) continue;
            // Halfway would fall on a stack's edge; 0.45 of the height is inside one.
            var top = v[i].Y > height * 0.45f;
            var flat = new Vector2(v[i].X, v[i].Z);
            var radius = top ? topRadius : bottomRadius;
            var d = flat.LengthSquared() > 1e-12f ? Vector2.Normalize(flat) * radius : Vector2.Zero;
            v[i] = new Vector3(d.X, top ? height : 0, d.Y);
        }
        return Where(m with { Vertices = v }, (_, _, _) => true);
    }

    /// <summary>Only the side: the flat ends go (a capsule's body, whose ends are inside its caps).</summary>
    public static BakedMesh SideOnly(BakedMesh m) =>
        Where(m, (a, b, c) => !(IsCap(m.Normals[a]) && IsCap(m.Normals[b]) && IsCap(m.Normals[c])));

    /// <summary>The half of a sphere round the origin facing <paramref name="up"/>: +1 keeps what is above its middle, -1 what is below.</summary>
    public static BakedMesh Half(BakedMesh m, int up) =>
        Where(m, (a, b, c) => Math.Max(Math.Max(m.Vertices[a].Y * up, m.Vertices[b].Y * up), m.Vertices[c].Y * up) > 1e-5f);

    /// <summary>The triangles (given by their three vertex numbers) kept, those without area never, welded.</summary>
    public static BakedMesh Where(BakedMesh m, Func<int, int, int, bool> keep)
    {
        var kept = new List<ushort>(m.Indices.Length);
        for (var t = 0; t + 2 < m.Indices.Length; t += 3)
        {
            int a = m.Indices[t], b = m.Indices[t + 1], c = m.Indices[t + 2];
            var area = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]).LengthSquared();
            if (area <= 1e-14f || !keep(a, b, c)) continue;
            kept.Add((ushort)a);
            kept.Add((ushort)b);
            kept.Add((ushort)c);
        }
        return Weld(m.Vertices, m.Normals, m.TexCoords, kept.ToArray());
    }

    private static bool IsCap(Vector3 normal) => MathF.Abs(normal.Y) > 0.999f;

    /// <summary>The triangles over shared vertices (exactly equal ones merged), in the same order.</summary>
    public static BakedMesh Weld(Vector3[] vertices, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        var seen = new Dictionary<(Vector3, Vector3, Vector2), ushort>();
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var t = new List<Vector2>();
        var outIndices = new ushort[indices.Length];
        for (var i = 0; i < indices.Length; i++)
        {
            var at = indices[i];
            var key = (vertices[at], normals[at], uvs[at]);
            if (!seen.TryGetValue(key, out var index))
            {
                index = (ushort)v.Count;
                seen.Add(key, index);
                v.Add(key.Item1);
                n.Add(key.Item2);
                t.Add(key.Item3);
            }
            outIndices[i] = index;
        }
        return new BakedMesh(v.ToArray(), n.ToArray(), t.ToArray(), outIndices);
    }
}
