using System.Numerics;
using Raylib_cs;
using Nightgift.Engine.Core;
using Nightgift.Engine.Rendering;
using EColor = Nightgift.Engine.Core.Color;
using RColor = Raylib_cs.Color;

namespace Nightgift.Desktop;

/// <summary>
/// Draws the engine's renderers through one lit, fogged shader. The engine's space is left-handed;
/// raylib's is right-handed, so Z is flipped here and nowhere else.
/// </summary>
internal sealed unsafe class RaylibScene : IDisposable
{
    private const int MaxLights = 8;
    private readonly LitProgram[] _lit = new LitProgram[MaxLights + 1];
    private readonly LitProgram _unlit = new(Shaders.Kind.Unlit, 0), _emissive = new(Shaders.Kind.Emissive, 0);
    private int _frame;
    private Raylib_cs.Material _material;
    private Raylib_cs.Material _floorMaterial = Raylib.LoadMaterialDefault();
    private readonly Mesh[] _meshes;
    private readonly Matrix4x4[] _pre;
    private readonly Vector4[] _lightPos = new Vector4[MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[MaxLights];
    private const int MaxSceneLights = 64;
    private readonly Vector4[] _scenePos = new Vector4[MaxSceneLights];
    private readonly Vector4[] _sceneColor = new Vector4[MaxSceneLights];
    private readonly Vector4[] _sceneDir = new Vector4[MaxSceneLights];
    private readonly Vector3[] _sceneWorldPos = new Vector3[MaxSceneLights];
    private readonly float[] _sceneRange = new float[MaxSceneLights];
    private readonly Light[] _sceneLights = new Light[MaxSceneLights];
    private int _sceneLightCount;
    private Vector3 _viewPos, _ambient, _fogColor;
    private Vector2 _fogRange;
    private readonly DrawList _list = new();
    private readonly BatchMeshes _batches = new();
    private readonly MeshPart[][] _parts;

    /// <summary>Meshes and triangles sent in the frame drawn last.</summary>
    public int Draws { get; private set; }
    public int Triangles { get; private set; }
    private static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1, 1, -1);

    public RaylibScene()
    {
        for (var n = 0; n <= MaxLights; n++) _lit[n] = new LitProgram(Shaders.Kind.Lit, n);
        _material = Raylib.LoadMaterialDefault();

        var kinds = Enum.GetValues<PrimitiveMesh>();
        _meshes = new Mesh[kinds.Length];
        _pre = new Matrix4x4[kinds.Length];
        foreach (var k in kinds)
        {
            (_meshes[(int)k], _pre[(int)k]) = k switch
            {
                PrimitiveMesh.Cube => (Raylib.GenMeshCube(1, 1, 1), Matrix4x4.Identity),
                PrimitiveMesh.Sphere => (Raylib.GenMeshSphere(0.5f, 16, 20), Matrix4x4.Identity),
                PrimitiveMesh.Cylinder => (Raylib.GenMeshCylinder(0.5f, 1f, 20), Matrix4x4.CreateTranslation(0, -0.5f, 0)),
                PrimitiveMesh.Capsule => (Raylib.GenMeshCylinder(0.5f, 1f, 20), Matrix4x4.CreateTranslation(0, -0.5f, 0)),
                PrimitiveMesh.Cone => (Raylib.GenMeshCone(0.5f, 1f, 20), Matrix4x4.CreateTranslation(0, -0.5f, 0)),
                PrimitiveMesh.Plane => (Raylib.GenMeshPlane(1, 1, 1, 1), Matrix4x4.Identity),
                PrimitiveMesh.Quad => (Raylib.GenMeshPlane(1, 1, 1, 1), Matrix4x4.CreateRotationX(-MathF.PI / 2)),
                _ => (Raylib.GenMeshCube(1, 1, 1), Matrix4x4.Identity),
            };
        }
        _capsuleCap = Raylib.GenMeshSphere(0.5f, 12, 16);
        _parts = new MeshPart[kinds.Length][];
        foreach (var k in kinds)
            _parts[(int)k] = k == PrimitiveMesh.Capsule
                ? [new(_meshes[(int)k], _pre[(int)k]), new(_capsuleCap, Matrix4x4.CreateTranslation(0, 0.5f, 0)), new(_capsuleCap, Matrix4x4.CreateTranslation(0, -0.5f, 0))]
                : [new(_meshes[(int)k], _pre[(int)k])];
        _partsOf = k => _parts[(int)k];
    }

    private readonly Func<PrimitiveMesh, MeshPart[]> _partsOf;

    private readonly Mesh _capsuleCap;

    public static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static RColor ToRl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Camera3D ToRl(Camera cam)
    {
        var t = cam.transform;
        return new Camera3D
        {
            Position = ToRl(t.position),
            Target = ToRl(t.position + t.forward),
            Up = ToRl(t.up),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>
    /// The measuring floor: the same renderers the scene draws after the same culling and in the same
    /// order, each in its material's colour through raylib's default shader, with no lights or fog.
    /// </summary>
    public void DrawFloor(GameEngine engine, Camera cam, int width, int height)
    {
        Raylib.ClearBackground(ToRl(cam.background));
        Raylib.BeginMode3D(ToRl(cam));
        Collect(engine, cam, width, height);
        var opaque = _list.Opaque;
        var transparent = _list.Transparent;
        Rlgl.DisableColorBlend();
        for (var i = 0; i < opaque.Count; i++) DrawFloorOf(opaque[i]);
        Rlgl.EnableColorBlend();
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (var i = 0; i < transparent.Count; i++) DrawFloorOf(transparent[i]);
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
    }

    private void DrawFloorOf(in DrawItem d)
    {
        _floorMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(d.Material.color);
        if (d.Batch != null) DrawBatchMeshes(d.Batch, _floorMaterial);
        else DrawMeshOf(d.Renderer!, _floorMaterial);
    }

    public void Draw(GameEngine engine, Camera cam, int width, int height)
    {
        var settings = engine.Render.Settings;
        var t = cam.transform;
        Raylib.ClearBackground(ToRl(cam.background));
        Raylib.BeginMode3D(ToRl(cam));

        _frame++;
        _viewPos = ToRl(t.position);
        _ambient = new Vector3(settings.ambient.r, settings.ambient.g, settings.ambient.b);
        _fogColor = new Vector3(settings.fogColor.r, settings.fogColor.g, settings.fogColor.b);
        // Where the fog starts and 1 / its depth, so a pixel multiplies rather than divides.
        _fogRange = new Vector2(settings.fogStart, 1f / (Math.Max(settings.fogEnd, settings.fogStart + 0.01f) - settings.fogStart));
        GatherLights(engine.Render.Lights);

        Collect(engine, cam, width, height);
        var opaque = _list.Opaque;
        var transparent = _list.Transparent;
        // An opaque draw replaces what it covers: blending it would read every covered sample back and
        // mix in nothing. Only the see-through draws after it blend.
        Rlgl.DisableColorBlend();
        for (var i = 0; i < opaque.Count; i++) DrawItemOf(opaque[i]);
        Rlgl.EnableColorBlend();
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (var i = 0; i < transparent.Count; i++) DrawItemOf(transparent[i]);
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
    }

    private void DrawItemOf(in DrawItem d)
    {
        if (d.Renderer != null)
        {
            DrawRenderer(d.Renderer, d.Material, d.Bounds);
            return;
        }
        var m = d.Material;
        _material.Shader = ProgramFor(m, d.Bounds, d.Batch).Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.color);
        DrawBatchMeshes(d.Batch!, _material);
    }

    private void DrawBatchMeshes(StaticBatch b, Raylib_cs.Material material)
    {
        var meshes = _batches.Of(b);
        for (var i = 0; i < meshes.Length; i++) Raylib.DrawMesh(meshes[i], material, Matrix4x4.Identity);
    }

    /// <summary>What the camera sees, opaque near first and see-through far first; counts the frame's draws.</summary>
    private void Collect(GameEngine engine, Camera cam, int width, int height)
    {
        var aspect = height > 0 ? (float)width / height : 1.7777f;
        _batches.Sync(engine.Render, _partsOf);
        _list.Collect(engine.Render, cam, aspect);
        var draws = 0;
        var triangles = 0;
        Count(_list.Opaque, ref draws, ref triangles);
        Count(_list.Transparent, ref draws, ref triangles);
        Draws = draws;
        Triangles = triangles;
    }

    private void Count(IReadOnlyList<DrawItem> items, ref int draws, ref int triangles)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].Renderer is { } r)
            {
                Count(r.mesh, ref draws, ref triangles);
                continue;
            }
            var meshes = _batches.Of(items[i].Batch!);
            draws += meshes.Length;
            for (var j = 0; j < meshes.Length; j++) triangles += meshes[j].TriangleCount;
        }
    }

    private void Count(PrimitiveMesh mesh, ref int draws, ref int triangles)
    {
        draws++;
        triangles += _meshes[(int)mesh].TriangleCount;
        if (mesh == PrimitiveMesh.Capsule)
        {
            draws += 2;
            triangles += 2 * _capsuleCap.TriangleCount;
        }
    }

    // Every light of the scene, in the shader's terms, once a frame.
    private void GatherLights(List<Light> lights)
    {
        // No light of a scene gone is held past its unloading.
        Array.Clear(_sceneLights, 0, _sceneLightCount);
        _sceneLightCount = 0;
        for (var i = 0; i < lights.Count && _sceneLightCount < MaxSceneLights; i++)
        {
            var l = lights[i];
            if (l.intensity <= 0) continue;
            var c = l.color;
            var k = _sceneLightCount++;
            var pos = l.transform.position;
            _scenePos[k] = new Vector4(ToRl(pos), l.type == LightType.Directional ? 1 : 0);
            var range = Math.Max(0.01f, l.range);
            var directional = l.type == LightType.Directional;
            // What is the same for every pixel goes in worked out: 1 / range, and how far a point light wraps.
            _sceneColor[k] = new Vector4(c.r * l.intensity, c.g * l.intensity, c.b * l.intensity, 1f / range);
            _sceneDir[k] = new Vector4(ToRl(l.transform.forward), directional ? 0f : 0.15f);
            _sceneRange[k] = range;
            _sceneWorldPos[k] = pos;
            _sceneLights[k] = l;
        }
    }

    // The shader lights a pixel with every light it is given, so an object gets only the lights
    // whose range reaches its box (moonlight reaches everything), through the program for that many.
    // A batch takes the still lights that reached its members when it was made, and tests the others.
    private LitProgram UseLightsFor(in Bounds b, StaticBatch? batch)
    {
        ulong set = 0;
        var n = 0;
        for (var k = 0; k < _sceneLightCount && n < MaxLights; k++)
        {
            var takes = batch?.Takes(_sceneLights[k]);
            if (takes == false) continue;
            if (takes == null && _scenePos[k].W < 0.5f)
            {
                var range = _sceneRange[k];
                var d = Vector3.Max(Vector3.Abs(_sceneWorldPos[k] - b.Center) - b.Extents, Vector3.Zero);
                if (d.LengthSquared() >= range * range) continue;
            }
            set |= 1UL << k;
            _lightPos[n] = _scenePos[k];
            _lightColor[n] = _sceneColor[k];
            _lightDir[n] = _sceneDir[k];
            n++;
        }
        var program = _lit[n];
        program.BeginFrame(_frame, _viewPos, _ambient, _fogColor, _fogRange);
        program.Lights(set, n, _lightPos, _lightColor, _lightDir);
        return program;
    }

    // Unlit and emissive materials take no lights at all, and have programs without them.
    private LitProgram ProgramFor(Nightgift.Engine.Rendering.Material m, in Bounds b, StaticBatch? batch)
    {
        switch (m.shader)
        {
            case "Unlit":
                _unlit.BeginFrame(_frame, _viewPos, _ambient, _fogColor, _fogRange);
                return _unlit;
            case "Emissive":
                return _emissive;
            default:
                return UseLightsFor(b, batch);
        }
    }

    private void DrawRenderer(MeshRenderer r, Nightgift.Engine.Rendering.Material m, in Bounds b)
    {
        _material.Shader = ProgramFor(m, b, null).Shader;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.color);
        DrawMeshOf(r, _material);
    }

    private void DrawMeshOf(MeshRenderer r, Raylib_cs.Material material)
    {
        var world = r.transform.WorldMatrix;
        var kind = (int)r.mesh;
        if (r.mesh == PrimitiveMesh.Capsule)
        {
            // A cylinder with a sphere at each end, two units tall like the collider.
            Raylib.DrawMesh(_meshes[kind], material, ToRaylib(_pre[kind] * world));
            Raylib.DrawMesh(_capsuleCap, material, ToRaylib(Matrix4x4.CreateTranslation(0, 0.5f, 0) * world));
            Raylib.DrawMesh(_capsuleCap, material, ToRaylib(Matrix4x4.CreateTranslation(0, -0.5f, 0) * world));
            return;
        }
        Raylib.DrawMesh(_meshes[kind], material, ToRaylib(_pre[kind] * world));
    }

    /// <summary>An engine world matrix as raylib wants it: Z flipped on both sides, column-major.</summary>
    private static Matrix4x4 ToRaylib(Matrix4x4 engineWorld) => Matrix4x4.Transpose(Flip * engineWorld * Flip);

    public void Dispose()
    {
        foreach (var p in _lit) p.Dispose();
        _unlit.Dispose();
        _emissive.Dispose();
        _batches.Dispose();
    }
}
