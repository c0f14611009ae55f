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
    private readonly RenderImagePool _pool = new(Make, Free);
    private readonly Dictionary<(string, int), Shader> _shaders = new();
    private readonly Dictionary<uint, (List<(string Name, int Loc)> Locs, EMaterial? Last)> _uniforms = new();
    private readonly List<ImageEffect> _effects = new();
    private RenderImage? _scene;
    private readonly RenderImage _screen = new(0, 0);

    /// <summary>
    /// The camera's image, and so every effect pass, is drawn at this share of the window's width and
    /// height, and the last pass scales it up smoothly: a software renderer pays for every pixel of
    /// every pass, and the night look softens the image anyway. The interface is drawn at full size.
    /// </summary>
    public const float ImageScale = 0.75f;

    /// <summary>Samples a pixel of the camera's image: 4 smooths the edges of the 3D, 1 is none.</summary>
    public int Samples { get; set; } = 4;

    private MultisampleImage? _multisample;
    private bool _multisampleTried, _multisampled;

    /// <summary>Whether the effects of the frame begun last draw the scene's vignette themselves.</summary>
    public bool DrawsVignette { get; private set; }

    /// <summary>Draws the scene through the camera's effects; false when it has none (draw straight to the screen).</summary>
    public bool Begin(Camera cam, int width, int height)
    {
        _effects.Clear();
        cam.GetImageEffects(_effects);
        DrawsVignette = false;
        for (var i = 0; i < _effects.Count; i++) DrawsVignette |= _effects[i].drawsSceneVignette;
        if (_effects.Count == 0) return false;
        // Images pooled for another window size are of no more use.
        width = Math.Max(1, (int)MathF.Round(width * ImageScale));
        height = Math.Max(1, (int)MathF.Round(height * ImageScale));
        _pool.Resize(width, height);
        _scene = _pool.Get(width, height);
        _multisampled = Samples > 1 && Multisample() is { } ms && ms.Begin(width, height);
        if (!_multisampled) Raylib.BeginTextureMode(Tex(_scene));
        return true;
    }

    private bool _plain;

    /// <summary>
    /// Ends the scene image and runs the effects, the last one into the screen; plain, every pass is
    /// drawn as it is asked for but through the default shader (the measuring floor).
    /// </summary>
    public void End(Action<Exception> onError, bool plain = false)
    {
        _plain = plain;
        if (_multisampled) _multisample!.ResolveInto(Tex(_scene!));
        else Raylib.EndTextureMode();
        var source = _scene!;
        for (var i = 0; i < _effects.Count; i++)
        {
            var dest = i == _effects.Count - 1 ? _screen : GetTemporary(source.Width, source.Height);
            try { _effects[i].OnRenderImage(this, source, dest); }
            catch (Exception e) { onError(e); Blit(source, dest, null, 0); }
            // Only the image passed on stays out; whatever a failing effect kept goes back.
            _pool.ReleaseAllBut(dest);
            source = dest;
        }
        _scene = null;
    }

    private MultisampleImage? Multisample()
    {
        if (!_multisampleTried)
        {
            _multisampleTried = true;
            _multisample = MultisampleImage.TryCreate(4);
        }
        return _multisample;
    }

    public RenderImage GetTemporary(int width, int height) => _pool.Get(width, height);

    public void ReleaseTemporary(RenderImage image)
    {
        if (image != _screen) _pool.Release(image);
    }

    public void Blit(RenderImage source, RenderImage destination, EMaterial? material, int pass)
    {
        var src = Tex(source).Texture;
        // Passes between images of one size read whole pixels; the scaling up to the window, and a pass
        // that reads between pixels, blends.
        var smooth = destination == _screen || (material != null && !_plain && EffectShaders.ReadsBetweenPixels(material.shader));
        Raylib.SetTextureFilter(src, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        if (destination != _screen) Raylib.BeginTextureMode(Tex(destination));
        var shader = material == null || _plain ? (Shader?)null : ShaderFor(material.shader, pass);
        if (shader is { } sh)
        {
            Raylib.BeginShaderMode(sh);
            SetUniforms(sh, material!, source);
        }
        var w = destination == _screen ? Raylib.GetScreenWidth() : destination.Width;
        var h = destination == _screen ? Raylib.GetScreenHeight() : destination.Height;
        // A pass covers its whole image and replaces it: with blending on, every pixel of it would be read
        // back first for nothing (the passes write opaque pixels, and a plain copy is a copy).
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored upside down.
        Raylib.DrawTexturePro(src, new Rectangle(0, 0, src.Width, -src.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0,
            material == null ? Color.White : RaylibScene.ToRl(material.color));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (shader != null) Raylib.EndShaderMode();
        if (destination != _screen) Raylib.EndTextureMode();
    }

    // A shader keeps its uniforms between draws: a material that leaves a property out must not
    // inherit another material's value, so a change of material sets every known property to 0 first.
    private void SetUniforms(Shader sh, EMaterial material, RenderImage source)
    {
        if (!_uniforms.TryGetValue(sh.Id, out var u)) u = (new List<(string, int)>(), null);
        if (u.Last != material)
        {
            foreach (var (name, loc) in u.Locs)
                if (loc >= 0 && name is not ("_Time" or "_TexelSize")) Raylib.SetShaderValue(sh, loc, 0f, ShaderUniformDataType.Float);
            u.Last = material;
        }
        foreach (var (name, v) in material.FloatTable)
        {
            var loc = Location(sh, u.Locs, name);
            if (loc >= 0) Raylib.SetShaderValue(sh, loc, v, ShaderUniformDataType.Float);
        }
        _uniforms[sh.Id] = u;
        var tloc = Location(sh, u.Locs, "_Time");
        if (tloc >= 0) Raylib.SetShaderValue(sh, tloc, (float)Raylib.GetTime(), ShaderUniformDataType.Float);
        // Offsets in pixels follow the real image size, whatever the window's.
        var sloc = Location(sh, u.Locs, "_TexelSize");
        if (sloc >= 0) Raylib.SetShaderValue(sh, sloc, new Vector2(1f / source.Width, 1f / source.Height), ShaderUniformDataType.Vec2);
    }

    private static int Location(Shader sh, List<(string Name, int Loc)> locs, string name)
    {
        for (var i = 0; i < locs.Count; i++) if (locs[i].Name == name) return locs[i].Loc;
        var loc = Raylib.GetShaderLocation(sh, name);
        locs.Add((name, loc));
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

    private static object? Make(int w, int h) => Raylib.LoadRenderTexture(w, h);

    private static RenderTexture2D Tex(RenderImage r) => (RenderTexture2D)r.HostHandle!;

    private static void Free(object? handle)
    {
        if (handle is RenderTexture2D t) Raylib.UnloadRenderTexture(t);
    }

    public void Dispose()
    {
        _pool.Dispose();
        _multisample?.Dispose();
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

    /// <summary>Whether the shader's passes read between pixels (so the image they read is sampled smoothly).</summary>
    public static bool ReadsBetweenPixels(string shader) => shader == "GraBlit";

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
        // The night look in one pass (a software renderer pays for every pixel of every pass, and
        // more for each change of image between them): a soft blur (_Blur, 0..1, mixes in the
        // neighbouring pixels), the colour (_Desaturate, _Contrast, _Tint towards _TintR/G/B) with
        // moving film grain (_Grain), and the dark edge (_Vignette). A property at 0 leaves the image
        // as it is.
        ("GraBlit", 0) => Head + """
            uniform float _Blur;
            uniform vec2 _TexelSize;
            uniform float _Grain;
            uniform float _Desaturate;
            uniform float _Contrast;
            uniform float _Tint;
            uniform float _TintR;
            uniform float _TintG;
            uniform float _TintB;
            uniform float _Time;
            uniform float _Vignette;
            uniform float _SceneVignette;
            void main()
            {
                // A 3x3 blur weighted w, 1-2w, w each way is four smooth reads, each 2w of a pixel off
                // the centre on both axes.
                vec2 o = _TexelSize * (clamp(_Blur, 0.0, 1.0) * 2.0 / 3.0);
                vec3 c = (texture(texture0, fragTexCoord + o).rgb + texture(texture0, fragTexCoord - o).rgb
                    + texture(texture0, fragTexCoord + vec2(o.x, -o.y)).rgb + texture(texture0, fragTexCoord + vec2(-o.x, o.y)).rgb) * 0.25;
                float l = dot(c, vec3(0.299, 0.587, 0.114));
                c = mix(c, vec3(l), _Desaturate);
                // Contrast turns about a dark grey: the night's middle, not the day's.
                c = max((c - 0.2) * (1.0 + _Contrast) + 0.2, 0.0);
                c *= mix(vec3(1.0), vec3(_TintR, _TintG, _TintB), _Tint);
                // Grain in screen pixels, a new pattern 24 times a second, strongest in the mid-tones;
                // a gradient noise, as cheap as a few multiplications. Drawn at the window's size it is
                // no longer softened by the scaling up, so it is laid on a little lighter.
                vec2 p = gl_FragCoord.xy + floor(_Time * 24.0) * vec2(47.0, 23.0);
                float n = fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715)))) - 0.5;
                c += n * _Grain * 0.7 * (0.35 + sqrt(l));
                vec2 d = (fragTexCoord - vec2(0.5)) * vec2(1.15, 1.0);
                float r = dot(d, d) * 2.0;
                c *= clamp(1.0 - _Vignette * r * (0.6 + 0.4 * r), 0.0, 1.0);
                // The scene's own vignette, the same ring the window lays over a camera without effects.
                vec2 q = (fragTexCoord - vec2(0.5)) * vec2(256.0, 144.0);
                c *= 1.0 - clamp(_SceneVignette, 0.0, 1.0) * clamp((length(q) - 25.2) / 46.8, 0.0, 1.0);
                finalColor = vec4(c, 1.0);
            }
            """,
        _ => null,
    };
}
