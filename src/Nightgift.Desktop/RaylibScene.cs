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
    private readonly Shader _shader;
    private Raylib_cs.Material _material;
    private readonly Mesh[] _meshes;
    private readonly Matrix4x4[] _pre;
    private readonly int _locMode, _locViewPos, _locAmbient, _locFogColor, _locFogRange, _locLightCount, _locLightPos, _locLightColor, _locLightDir;
    private readonly Vector4[] _lightPos = new Vector4[MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[MaxLights];
    private readonly List<(MeshRenderer R, float Dist)> _transparent = new();
    private readonly List<(MeshRenderer R, float Dist)> _opaque = new();
    private static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(1, 1, -1);

    public RaylibScene()
    {
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _locMode = Raylib.GetShaderLocation(_shader, "mode");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _locLightCount = Raylib.GetShaderLocation(_shader, "lightCount");
        _locLightPos = Raylib.GetShaderLocation(_shader, "lightPos");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");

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
    }

    private readonly Mesh _capsuleCap;

    public static Vector3 ToRl(Vector3 v) => new(v.X, v.Y, -v.Z);

    public static RColor ToRl(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Draw(GameEngine engine, Camera cam, int width, int height)
    {
        var settings = engine.Render.Settings;
        var t = cam.transform;
        var camera = new Camera3D
        {
            Position = ToRl(t.position),
            Target = ToRl(t.position + t.forward),
            Up = ToRl(t.up),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.ClearBackground(ToRl(cam.background));
        Raylib.BeginMode3D(camera);

        var viewPos = ToRl(t.position);
        Raylib.SetShaderValue(_shader, _locViewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, new Vector3(settings.ambient.r, settings.ambient.g, settings.ambient.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogColor, new Vector3(settings.fogColor.r, settings.fogColor.g, settings.fogColor.b), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogRange, new Vector2(settings.fogStart, Math.Max(settings.fogEnd, settings.fogStart + 0.01f)), ShaderUniformDataType.Vec2);

        var lights = engine.Render.Lights;
        var n = 0;
        for (var i = 0; i < lights.Count && n < MaxLights; i++)
        {
            var l = lights[i];
            var c = l.color;
            _lightColor[n] = new Vector4(c.r * l.intensity, c.g * l.intensity, c.b * l.intensity, Math.Max(0.01f, l.range));
            _lightPos[n] = new Vector4(ToRl(l.transform.position), l.type == LightType.Directional ? 1 : 0);
            _lightDir[n] = new Vector4(ToRl(l.transform.forward), 0);
            n++;
        }
        Raylib.SetShaderValue(_shader, _locLightCount, n, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(_shader, _locLightPos, _lightPos, ShaderUniformDataType.Vec4, MaxLights);
        Raylib.SetShaderValueV(_shader, _locLightColor, _lightColor, ShaderUniformDataType.Vec4, MaxLights);
        Raylib.SetShaderValueV(_shader, _locLightDir, _lightDir, ShaderUniformDataType.Vec4, MaxLights);

        var aspect = height > 0 ? (float)width / height : 1.7777f;
        var renderers = engine.Render.Renderers;
        _transparent.Clear();
        _opaque.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var m = r.material;
            if (m == null) continue;
            if (m.color.a < 0.999f || m.shader == "Transparent")
            {
                if (m.color.a > 0.001f) _transparent.Add((r, Vector3.DistanceSquared(r.transform.position, t.position)));
                continue;
            }
            if (!cam.Sees(r.bounds, aspect)) continue;
            _opaque.Add((r, Vector3.DistanceSquared(r.bounds.Center, t.position)));
        }
        // Nearest first, so that what a near wall or figure hides fails the depth test before it is shaded.
        _opaque.Sort(static (a, b) => a.Dist.CompareTo(b.Dist));
        for (var i = 0; i < _opaque.Count; i++) DrawRenderer(_opaque[i].R, _opaque[i].R.material!);
        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => b.Dist.CompareTo(a.Dist));
            Rlgl.DisableDepthMask();
            for (var i = 0; i < _transparent.Count; i++) DrawRenderer(_transparent[i].R, _transparent[i].R.material!);
            Rlgl.EnableDepthMask();
        }
        Raylib.EndMode3D();
    }

    private void DrawRenderer(MeshRenderer r, Nightgift.Engine.Rendering.Material m)
    {
        var mode = m.shader switch { "Unlit" => 1, "Emissive" => 2, _ => 0 };
        Raylib.SetShaderValue(_shader, _locMode, mode, ShaderUniformDataType.Int);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.color);
        var world = r.transform.WorldMatrix;
        var kind = (int)r.mesh;
        if (r.mesh == PrimitiveMesh.Capsule)
        {
            // A cylinder with a sphere at each end, two units tall like the collider.
            Raylib.DrawMesh(_meshes[kind], _material, ToRaylib(_pre[kind] * world));
            Raylib.DrawMesh(_capsuleCap, _material, ToRaylib(Matrix4x4.CreateTranslation(0, 0.5f, 0) * world));
            Raylib.DrawMesh(_capsuleCap, _material, ToRaylib(Matrix4x4.CreateTranslation(0, -0.5f, 0) * world));
            return;
        }
        Raylib.DrawMesh(_meshes[kind], _material, ToRaylib(_pre[kind] * world));
    }

    /// <summary>An engine world matrix as raylib wants it: Z flipped on both sides, column-major.</summary>
    private static Matrix4x4 ToRaylib(Matrix4x4 engineWorld) => Matrix4x4.Transpose(Flip * engineWorld * Flip);

    public void Dispose()
    {
        Raylib.UnloadShader(_shader);
    }
}
