using System.Numerics;
using Raylib_cs;

namespace Nightgift.Desktop;

/// <summary>
/// The lit shader built for one number of lights. A software renderer pays for a loop over the
/// lights as if every slot were in use, whatever the count it is given, so each count has a program
/// whose loop has that many turns and no more; an object is drawn with the one for its lights.
/// Each keeps what was last sent to it, so unchanged values are not sent again.
/// </summary>
internal sealed class LitProgram : IDisposable
{
    public readonly Shader Shader;
    private readonly int _mode, _viewPos, _ambient, _fogColor, _fogRange, _lightPos, _lightColor, _lightDir;
    private ulong _lights = ulong.MaxValue;
    private int _uploadedMode = -1;
    private int _frame = -1;

    public LitProgram(int lights)
    {
        Shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment(lights));
        _mode = Raylib.GetShaderLocation(Shader, "mode");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _lightPos = Raylib.GetShaderLocation(Shader, "lightPos");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
    }

    /// <summary>The frame's eye, ambient light and fog, sent the first time the program is used in a frame.</summary>
    public void BeginFrame(int frame, Vector3 viewPos, Vector3 ambient, Vector3 fogColor, Vector2 fogRange)
    {
        if (_frame == frame) return;
        _frame = frame;
        Raylib.SetShaderValue(Shader, _viewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
        _lights = ulong.MaxValue;
        _uploadedMode = -1;
    }

    /// <summary>0 lit (light and fog), 1 unlit (fog only), 2 emissive (neither).</summary>
    public void Mode(int mode)
    {
        if (mode == _uploadedMode) return;
        _uploadedMode = mode;
        Raylib.SetShaderValue(Shader, _mode, mode switch { 0 => new Vector2(1, 1), 1 => new Vector2(0, 1), _ => Vector2.Zero }, ShaderUniformDataType.Vec2);
    }

    /// <summary>The lights of one object (the set as a mask of the scene's lights, for knowing it again).</summary>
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
