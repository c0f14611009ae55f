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
    // By directions, then lights in all; those with no or one direction (every scene's) made at the start.
    private readonly LitProgram?[,] _lit = new LitProgram?[MaxLights + 1, MaxLights + 1];
    private readonly LitProgram _unlit = new(Shaders.Kind.Unlit, 0), _emissive = new(Shaders.Kind.Emissive, 0);
    private int _frame;
    private Raylib_cs.Material _floorMaterial = Raylib.LoadMaterialDefault();
    private readonly PrimitiveMeshes _primitives = new();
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
    private Vector3 _viewPos, _ambient, _fogColor, _eye;
    private float _focalPixels;
    private Vector2 _fogRange;
    private readonly DrawList _list = new();
    private readonly MeshSubmitter _submit = new();
    private readonly BatchMeshes _batches = new();

    /// <summary>Meshes and triangles sent in the frame drawn last.</summary>
    public int Draws { get; private set; }
    public int Triangles { get; private set; }
    private static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1, 1, -1);

    public RaylibScene()
    {
        for (var n = 0; n <= MaxLights; n++)
            for (var d = 0; d <= Math.Min(1, n); d++) _lit[d, n] = new LitProgram(Shaders.Kind.Lit, n, d);

        _partsOf = _primitives.Of;
    }

    private readonly Func<PrimitiveMesh, int, MeshPart[]> _partsOf;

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
        DrawLists(floor: true);
        Raylib.EndMode3D();
    }

    // Opaque near first, then the see-through far first. An opaque draw replaces what it covers:
    // blending it would read every covered sample back and mix in nothing, so only the see-through
    // draws blend, and they leave the depth as it is.
    private void DrawLists(bool floor)
    {
        var opaque = _list.Opaque;
        var transparent = _list.Transparent;
        _submit.Begin();
        Rlgl.DisableColorBlend();
        for (var i = 0; i < opaque.Count; i++) DrawOne(opaque[i], floor);
        Rlgl.EnableColorBlend();
        if (transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (var i = 0; i < transparent.Count; i++) DrawOne(transparent[i], floor);
            Rlgl.EnableDepthMask();
        }
        _submit.End();
        Draws = _submit.Draws;
        Triangles = _submit.Triangles;
    }

    private void DrawOne(in DrawItem d, bool floor)
    {
        if (floor) DrawFloorOf(d);
        else DrawItemOf(d);
    }

    private void DrawFloorOf(in DrawItem d)
    {
        var color = ColorOf(d.Material);
        if (d.Batch != null) DrawBatchMeshes(d.Batch, _floorMaterial.Shader, color);
        else DrawMeshOf(d.Renderer!, _floorMaterial.Shader, color);
    }

    // The colour as raylib's own draw sends it: from the bytes.
    private static Vector4 ColorOf(Nightgift.Engine.Rendering.Material m)
    {
        var c = m.color;
        return new Vector4(c.R8 / 255f, c.G8 / 255f, c.B8 / 255f, c.A8 / 255f);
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
        DrawLists(floor: false);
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
        DrawBatchMeshes(d.Batch!, ProgramFor(m, d.Bounds, d.Batch).Shader, ColorOf(m));
    }

    private void DrawBatchMeshes(StaticBatch b, in Shader shader, Vector4 color)
    {
        var meshes = _batches.Of(b, _eye, _focalPixels);
        for (var i = 0; i < meshes.Length; i++) _submit.Draw(meshes[i], shader, color, Matrix4x4.Identity);
    }

    /// <summary>What the camera sees, opaque near first and see-through far first.</summary>
    private void Collect(GameEngine engine, Camera cam, int width, int height)
    {
        var aspect = height > 0 ? (float)width / height : 1.7777f;
        // Sizes on screen are in pixels of the image being drawn (the camera's image may be smaller than the window).
        var image = Rlgl.GetFramebufferHeight() > 0 ? Rlgl.GetFramebufferHeight() : height;
        _focalPixels = image * 0.5f / MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        _eye = cam.transform.position;
        _batches.Sync(engine.Render, _partsOf);
        _list.Collect(engine.Render, cam, aspect);
    }

    // Every light of the scene, in the shader's terms, once a frame.
    private void GatherLights(List<Light> lights)
    {
        // No light of a scene gone is held past its unloading.
        Array.Clear(_sceneLights, 0, _sceneLightCount);
        _sceneLightCount = 0;
        // Directions first, so an object's lights are too: the shader takes them in a loop of their own.
        for (var pass = 0; pass < 2; pass++)
        for (var i = 0; i < lights.Count && _sceneLightCount < MaxSceneLights; i++)
        {
            var l = lights[i];
            if (l.intensity <= 0 || (l.type == LightType.Directional) != (pass == 0)) continue;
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
        int n = 0, dirs = 0;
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
            if (_scenePos[k].W >= 0.5f) dirs++;
            _lightPos[n] = _scenePos[k];
            _lightColor[n] = _sceneColor[k];
            _lightDir[n] = _sceneDir[k];
            n++;
        }
        var program = _lit[dirs, n] ??= new LitProgram(Shaders.Kind.Lit, n, dirs);
        _submit.Use(program.Shader);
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
                _submit.Use(_unlit.Shader);
                _unlit.BeginFrame(_frame, _viewPos, _ambient, _fogColor, _fogRange);
                return _unlit;
            case "Emissive":
                return _emissive;
            default:
                return UseLightsFor(b, batch);
        }
    }

    private void DrawRenderer(MeshRenderer r, Nightgift.Engine.Rendering.Material m, in Bounds b) =>
        DrawMeshOf(r, ProgramFor(m, b, null).Shader, ColorOf(m));

    private void DrawMeshOf(MeshRenderer r, in Shader shader, Vector4 color)
    {
        var world = r.transform.WorldMatrix;
        var parts = PartsOf(r, world);
        for (var i = 0; i < parts.Length; i++) _submit.Draw(parts[i].Mesh, shader, color, ToRaylib(parts[i].Pre * world));
    }

    // A round piece is drawn in the detail its size on screen needs: its radius (half its largest axis)
    // seen from the eye at its nearest (the centre less its whole largest axis, a capsule's half height).
    private MeshPart[] PartsOf(MeshRenderer r, in Matrix4x4 world)
    {
        if (r.mesh is not (PrimitiveMesh.Sphere or PrimitiveMesh.Capsule)) return _primitives.Of(r.mesh);
        var radius = PrimitiveMeshes.RoundRadius(world);
        var distance = Vector3.Distance(_eye, world.Translation) - 2 * radius;
        var pixels = distance > 1e-3f ? radius / distance * _focalPixels : float.MaxValue;
        return _primitives.Of(r.mesh, pixels);
    }

    /// <summary>An engine world matrix in raylib's space: Z flipped on both sides.</summary>
    private static Matrix4x4 ToRaylib(Matrix4x4 engineWorld) => Flip * engineWorld * Flip;

    public void Dispose()
    {
        foreach (var p in _lit) p?.Dispose();
        _unlit.Dispose();
        _emissive.Dispose();
        _batches.Dispose();
        _primitives.Dispose();
    }
}
