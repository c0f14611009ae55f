using System.Numerics;
using Raylib_cs;

namespace Nightgift.Desktop;

/// <summary>
/// Sends the scene's meshes with only what their program reads. raylib's own mesh draw puts its program
/// on and off and binds and unbinds a texture around every mesh, and a software renderer checks its
/// whole state again after each change: with a hundred meshes that was a third of the frame. Here the
/// program stays on while the next mesh uses it too, and a mesh costs its three matrices, its colour
/// and its vertex array.
/// </summary>
internal sealed unsafe class MeshSubmitter
{
    private Matrix4x4 _viewProjection;
    private uint _program;
    private int _mvp, _model, _normal, _color;
    private bool _drawing, _textured;

    /// <summary>Meshes and triangles sent since the last <see cref="Begin"/>.</summary>
    public int Draws { get; private set; }
    public int Triangles { get; private set; }

    /// <summary>Starts a run of meshes under the camera set up last (inside the 3D mode).</summary>
    public void Begin()
    {
        // raylib keeps its matrices for column vectors; System.Numerics works with rows.
        _viewProjection = Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        _program = 0;
        _drawing = true;
        Draws = 0;
        Triangles = 0;
    }

    /// <summary>
    /// One mesh through one program in one colour, placed by a matrix of raylib's space in System.Numerics'
    /// order (rows). A program that samples a texture gets raylib's plain white one.
    /// </summary>
    public void Draw(in Mesh mesh, in Shader shader, Vector4 color, in Matrix4x4 world)
    {
        if (!_drawing) throw new InvalidOperationException("meshes are sent between Begin and End");
        Use(shader);
        if (_color >= 0) Rlgl.SetUniform(_color, &color, (int)ShaderUniformDataType.Vec4, 1);
        if (_model >= 0) Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(world));
        if (_normal >= 0)
        {
            var normal = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : Matrix4x4.Identity;
            Rlgl.SetUniformMatrix(_normal, Matrix4x4.Transpose(normal));
        }
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(world * _viewProjection));
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return; // every mesh here was uploaded with its array
        Draws++;
        Triangles += mesh.TriangleCount;
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    /// <summary>Puts the program on, if it is not on already (so its uniforms can be set).</summary>
    public void Use(in Shader shader)
    {
        if (shader.Id == _program) return;
        Rlgl.EnableShader(shader.Id);
        _program = shader.Id;
        _mvp = shader.Locs[(int)ShaderLocationIndex.MatrixMvp];
        _model = shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        _normal = shader.Locs[(int)ShaderLocationIndex.MatrixNormal];
        _color = shader.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        var texture = shader.Locs[(int)ShaderLocationIndex.MapAlbedo];
        if (texture >= 0)
        {
            if (!_textured)
            {
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(Rlgl.GetTextureIdDefault());
                _textured = true;
            }
            var slot = 0;
            Rlgl.SetUniform(texture, &slot, (int)ShaderUniformDataType.Int, 1);
        }
    }

    /// <summary>Ends the run: raylib's own drawing finds no array, program or texture of ours left on.</summary>
    public void End()
    {
        if (!_drawing) return;
        _drawing = false;
        Rlgl.DisableVertexArray();
        if (_textured) Rlgl.DisableTexture();
        _textured = false;
        Rlgl.DisableShader();
        _program = 0;
    }
}
