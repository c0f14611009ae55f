using System.Numerics;
using Raylib_cs;

namespace Nightgift.Desktop;

/// <summary>
/// The lit shader built for one kind of material and one number of lights (of which so many directions).
/// A software renderer pays for a loop over the lights as if every slot were in use, whatever the count
/// it is given, so each count has a program whose loops have that many turns and no more; an object is
/// drawn with the one for its lights.
/// Unlit and emissive materials have programs of their own, without the lighting (and the fog) they do
/// not show. Each keeps what was last sent to it, so unchanged values are not sent again.
/// </summary>
internal sealed class LitProgram : IDisposable
{
    public readonly Shader Shader;
    private readonly int _viewPos, _ambient, _fogColor, _fogRange, _lightPos, _lightColor, _lightDir;
    private ulong _lights = ulong.MaxValue;
    private int _frame = -1;

    public LitProgram(Shaders.Kind kind, int lights, int directions = 0)
    {
        Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment(kind, lights, directions));
        // A uniform a program leaves out has no location (-1), and setting it does nothing.
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _lightPos = Raylib.GetShaderLocation(Shader, "lightPos");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
    }

    /// <summary>
    /// The frame's eye, ambient light and fog (where it starts and 1 / its depth), sent the first time the
    /// program is used in a frame.
    /// </summary>
    public void BeginFrame(int frame, Vector3 viewPos, Vector3 ambient, Vector3 fogColor, Vector2 fogRange)
    {
        if (_frame == frame) return;
        _frame = frame;
        if (_viewPos >= 0) Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        if (_ambient >= 0) Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        if (_fogColor >= 0) Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        if (_fogRange >= 0) Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        _lights = ulong.MaxValue;
    }

    /// <summary>
    /// The lights of one object (the set as a mask of the scene's lights, for knowing it again): position
    /// (w 1 for a direction), colour times intensity with 1 / range in a, direction with the wrap in w.
    /// </summary>
    public void Lights(ulong set, int count, Vector4[] pos, Vector4[] color, Vector4[] dir)
    {
        if (set == _lights) return;
        _lights = set;
        if (count == 0) return;
        Raylib.SetShaderValueV(Shader, _lightPos, pos, ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(Shader, _lightColor, color, ShaderUniformDataType.Vec4, count);
        Raylib.SetShaderValueV(Shader, _lightDir, dir, ShaderUniformDataType.Vec4, count);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
