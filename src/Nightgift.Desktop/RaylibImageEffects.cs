using System.Numerics;
using Raylib_cs;
using Nightgift.Engine.Rendering;
using EMaterial = Nightgift.Engine.Rendering.Material;

namespace Nightgift.Desktop;

/// <summary>
/// Runs a camera's image effects: the scene is drawn into an image, each effect draws it on through
/// full-screen material passes, the last into the screen. Temporary images come from a pool.
/// </summary>
internal sealed unsafe class RaylibImageEffects : IImageEffectContext, IDisposable
{
    private readonly List<RenderImage> _free = new();
    private readonly Dictionary<(string, int), Shader> _shaders = new();
    private readonly List<ImageEffect> _effects = new();
    private RenderImage? _scene;
    private readonly Dictionary<(uint, string), int> _locs = new();
    private readonly RenderImage _screen = new(0, 0);

    /// <summary>Draws the scene through the camera's effects; false when it has none (draw straight to the screen).</summary>
    public bool Begin(Camera cam, int width, int height)
    {
        _effects.Clear();
        cam.GetImageEffects(_effects);
        if (_effects.Count == 0) return false;
        if (_scene == null || _scene.Width != width || _scene.Height != height)
        {
            Free(_scene);
            _scene = Make(width, height);
        }
        Raylib.BeginTextureMode(Tex(_scene));
        return true;
    }

    /// <summary>Ends the scene image and runs the effects, the last one into the screen.</summary>
    public void End(Action<Exception> onError)
    {
        Raylib.EndTextureMode();
        var source = _scene!;
        for (var i = 0; i < _effects.Count; i++)
        {
            var dest = i == _effects.Count - 1 ? _screen : GetTemporary(source.Width, source.Height);
            try { _effects[i].OnRenderImage(this, source, dest); }
            catch (Exception e) { onError(e); Blit(source, dest, null, 0); }
            if (source != _scene) ReleaseTemporary(source);
            source = dest;
        }
    }

    public RenderImage GetTemporary(int width, int height)
    {
        for (var i = 0; i < _free.Count; i++)
        {
            var r = _free[i];
            if (r.Width == width && r.Height == height) { _free.RemoveAt(i); return r; }
        }
        return Make(width, height);
    }

    public void ReleaseTemporary(RenderImage image) => _free.Add(image);

    public void Blit(RenderImage source, RenderImage destination, EMaterial? material, int pass)
    {
        var src = Tex(source).Texture;
        if (destination != _screen) Raylib.BeginTextureMode(Tex(destination));
        var shader = material == null ? (Shader?)null : ShaderFor(material.shader, pass);
        if (shader is { } sh)
        {
            Raylib.BeginShaderMode(sh);
            foreach (var (name, v) in material!.FloatTable)
            {
                var loc = Location(sh, name);
                if (loc >= 0) Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Float);
            }
            var tloc = Location(sh, "_Time");
            if (tloc >= 0) Raylib.SetShaderValue(sh, tloc, (float)Raylib.GetTime(), ShaderUniformDataType.Float);
        }
        var w = destination == _screen ? Raylib.GetScreenWidth() : destination.Width;
        var h = destination == _screen ? Raylib.GetScreenHeight() : destination.Height;
        // Render textures are stored upside down.
        Raylib.DrawTexturePro(src, new Rectangle(0, 0, src.Width, -src.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0,
            material == null ? Color.White : RaylibScene.ToRl(material.color));
        if (shader != null) Raylib.EndShaderMode();
        if (destination != _screen) Raylib.EndTextureMode();
    }

    private int Location(Shader sh, string name)
    {
        if (_locs.TryGetValue((sh.Id, name), out var loc)) return loc;
        loc = Raylib.GetShaderLocation(sh, name);
        _locs[(sh.Id, name)] = loc;
        return loc;
    }

    private Shader? ShaderFor(string name, int pass)
    {
        if (_shaders.TryGetValue((name, pass), out var s)) return s.Id == 0 ? null : s;
        var code = EffectShaders.Fragment(name, pass);
        s = code == null ? default : Raylib.LoadShaderFromMemory(null, code);
        _shaders[(name, pass)] = s;
        return s.Id == 0 ? null : s;
    }

    private static RenderImage Make(int w, int h) => new(w, h) { HostHandle = Raylib.LoadRenderTexture(w, h) };

    private static RenderTexture2D Tex(RenderImage r) => (RenderTexture2D)r.HostHandle!;

    private static void Free(RenderImage? r)
    {
        if (r?.HostHandle is RenderTexture2D t) Raylib.UnloadRenderTexture(t);
    }

    public void Dispose()
    {
        Free(_scene);
        foreach (var r in _free) Free(r);
        foreach (var s in _shaders.Values) if (s.Id != 0) Raylib.UnloadShader(s);
    }
}

/// <summary>The fragment programs of the image effects' materials, by shader name and pass.</summary>
internal static class EffectShaders
{
    private const string Head = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        """;

    public static string? Fragment(string shader, int pass) => (shader, pass) switch
    {
        ("ScreenBrightness", 0) => Head + """
            uniform float _Brightness;
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord);
                // A dark scene needs its shadows lifted more than its lights.
                finalColor = vec4(c.rgb * (1.0 + _Brightness * 5.0) + vec3(_Brightness * 0.5), 1.0);
            }
            """,
        ("GraBlit", 0) => Head + """
            uniform float _Blur;
            void main()
            {
                vec2 px = vec2(_Blur / 1280.0, 0.0);
                vec4 c = texture(texture0, fragTexCoord) * 0.4 + (texture(texture0, fragTexCoord + px) + texture(texture0, fragTexCoord - px)) * 0.3;
                finalColor = vec4(c.rgb, 1.0);
            }
            """,
        ("GraBlit", 1) => Head + """
            uniform float _Blur;
            void main()
            {
                vec2 px = vec2(0.0, _Blur / 720.0);
                vec4 c = texture(texture0, fragTexCoord) * 0.4 + (texture(texture0, fragTexCoord + px) + texture(texture0, fragTexCoord - px)) * 0.3;
                finalColor = vec4(c.rgb, 1.0);
            }
            """,
        ("GraBlit", 2) => Head + """
            uniform float _Grain;
            uniform float _Time;
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord);
                float n = fract(sin(dot(fragTexCoord * (_Time + 1.0), vec2(12.9898, 78.233))) * 43758.5453);
                finalColor = vec4(c.rgb + (n - 0.5) * _Grain, 1.0);
            }
            """,
        ("GraBlit", 3) => Head + """
            uniform float _Vignette;
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord);
                vec2 d = fragTexCoord - vec2(0.5);
                float v = 1.0 - _Vignette * dot(d, d) * 2.5;
                finalColor = vec4(c.rgb * clamp(v, 0.0, 1.0), 1.0);
            }
            """,
        _ => null,
    };
}
