using System.Numerics;
using Raylib_cs;

namespace Stitchtime;

/// <summary>
/// Sends lit meshes to the GPU straight through rlgl, in place of Raylib's DrawMesh and DrawMeshInstanced: the
/// shader and texture stay bound from one draw to the next and the colour is sent only when it changes (Raylib's
/// draws unbind everything after each mesh and send every matrix and colour again), and the copies of all the
/// frame's instanced draws go to the GPU in one upload into a buffer kept from frame to frame (Raylib's instanced
/// draw makes and deletes a buffer on every call). A plain draw sends its model, normal and combined matrices,
/// worked out as Raylib does; an instanced draw points the copies' attribute at its stretch of the buffer.
/// Between <see cref="Begin"/> and <see cref="End"/> nothing else may draw. Nothing here allocates per frame.
/// </summary>
internal sealed unsafe class MeshDrawer : IDisposable
{
    private const int GlFloat = 0x1406;
    private static readonly int CopyBytes = sizeof(Matrix4x4);

    // Raylib's order (each matrix the transpose of System.Numerics' own), as rlgl hands them out and takes them.
    private Matrix4x4 _view, _projection;
    private uint _shader;
    private uint _texture;
    private Color _color;
    private bool _colorSent;

    private Matrix4x4[] _copies = new Matrix4x4[256];
    private int _copyCount;
    private bool _copiesSent;
    private uint _buffer;
    private int _bufferBytes;

    /// <summary>Starts a pass with the current view and projection; the copies of the last pass are forgotten.</summary>
    public void Begin()
    {
        // What rlgl has batched is drawn first, with its own shader.
        Rlgl.DrawRenderBatchActive();
        _view = Rlgl.GetMatrixModelview();
        _projection = Rlgl.GetMatrixProjection();
        _shader = 0;
        _texture = 0;
        _colorSent = false;
        _copyCount = 0;
        _copiesSent = false;
    }

    /// <summary>Makes room for <paramref name="count"/> copies a pass, so a pass with that many grows nothing.</summary>
    public void Reserve(int count)
    {
        if (count > _copies.Length) Array.Resize(ref _copies, count);
    }

    /// <summary>Room for <paramref name="count"/> copies' matrices (System.Numerics' order); returns where they start.</summary>
    public int AddCopies(int count, out Span<Matrix4x4> copies)
    {
        if (_copiesSent) throw new InvalidOperationException("copies are added before the first instanced draw of a pass");
        if (_copyCount + count > _copies.Length) Array.Resize(ref _copies, Math.Max(_copyCount + count, _copies.Length * 2));
        var first = _copyCount;
        copies = _copies.AsSpan(first, count);
        _copyCount += count;
        return first;
    }

    /// <summary>One plain draw of <paramref name="mesh"/>, placed by <paramref name="model"/> (Raylib's order).</summary>
    public void Draw(LitShader shader, Mesh mesh, Matrix4x4 model, Color color, Texture2D texture)
    {
        Use(shader, texture, color);
        var locs = shader.Shader.Locs;
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixModel], model);
        if (locs[(int)ShaderLocationIndex.MatrixNormal] >= 0)
        {
            Matrix4x4.Invert(model, out var inverse);
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixNormal], Matrix4x4.Transpose(inverse));
        }
        // Raylib's MatrixMultiply(a, b) is b * a here: the model and the view first, then the projection.
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], _projection * (_view * model));
        Rlgl.EnableVertexArray(mesh.VaoId);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    /// <summary>One draw of <paramref name="count"/> copies of <paramref name="mesh"/>, from <paramref name="first"/> of this pass's copies.</summary>
    public void DrawCopies(LitShader shader, Mesh mesh, int first, int count, Texture2D texture)
    {
        if (!_copiesSent) SendCopies();
        Use(shader, texture, Color.White);
        var locs = shader.Shader.Locs;
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], _projection * _view);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_buffer);
        // A mat4 attribute takes four locations, one per row of a copy's matrix.
        var at = (uint)locs[(int)ShaderLocationIndex.MatrixModel];
        for (var row = 0u; row < 4; row++)
        {
            Rlgl.EnableVertexAttribute(at + row);
            Rlgl.SetVertexAttribute(at + row, 4, GlFloat, false, CopyBytes, first * CopyBytes + (int)row * 16);
            Rlgl.SetVertexAttributeDivisor(at + row, 1);
        }
        Rlgl.DisableVertexBuffer();
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
    }

    /// <summary>Ends the pass: unbinds what it bound, so Raylib's own drawing finds things as it left them.</summary>
    public void End()
    {
        Rlgl.DisableVertexArray();
        if (_texture != 0) Rlgl.DisableTexture();
        if (_shader != 0) Rlgl.DisableShader();
        _shader = 0;
        _texture = 0;
    }

    public void Dispose()
    {
        if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
        _buffer = 0;
    }

    private void Use(LitShader shader, Texture2D texture, Color color)
    {
        var id = shader.Shader.Id;
        if (id != _shader)
        {
            Rlgl.EnableShader(id);
            _shader = id;
            _colorSent = false;
        }
        if (shader.Textured && texture.Id != _texture)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture.Id);
            _texture = texture.Id;
        }
        if (_colorSent && color.R == _color.R && color.G == _color.G && color.B == _color.B && color.A == _color.A) return;
        _color = color;
        _colorSent = true;
        var diffuse = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);
        Rlgl.SetUniform(shader.Shader.Locs[(int)ShaderLocationIndex.ColorDiffuse], &diffuse, (int)ShaderUniformDataType.Vec4, 1);
    }

    // All of the pass's copies in one upload, before its first instanced draw (the buffer is not in use then: the
    // last frame's drawing is done).
    private void SendCopies()
    {
        _copiesSent = true;
        var bytes = Math.Max(1, _copyCount) * CopyBytes;
        if (bytes > _bufferBytes)
        {
            if (_buffer != 0) Rlgl.UnloadVertexBuffer(_buffer);
            _bufferBytes = Math.Max(bytes, _bufferBytes * 2);
            _buffer = Rlgl.LoadVertexBuffer(null, _bufferBytes, true);
        }
        fixed (Matrix4x4* copies = _copies) Rlgl.UpdateVertexBuffer(_buffer, copies, _copyCount * CopyBytes, 0);
    }
}
