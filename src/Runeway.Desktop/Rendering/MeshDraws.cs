using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace Runeway.Desktop.Rendering;

/// <summary>
/// Draws uploaded meshes with the lighting shader straight through rlgl: the program is bound once
/// for a run of meshes and each draw sets only its vertex array, its two matrices and its colour.
/// raylib's DrawMesh binds and unbinds the program, every material texture and the vertex array,
/// and sets every matrix, on every call; under a software GL each of those changes makes the
/// driver check its whole state again before the first vertex (see DrawingSwitches.LeanDraws).
/// </summary>
internal sealed unsafe class MeshDraws
{
    private const int IndexBuffer = 6; // raylib's slot of the index buffer in a mesh's buffers
    private const int ColorAttribute = 3; // raylib binds "vertexColor" there
    private const int GlowAttribute = 4; // and "vertexTangent", which carries a merged mesh's glow

    private LitShader _shader = null!;
    private Matrix4x4 _viewProjection;
    private bool _open;

    /// <summary>Takes the view and projection rlgl holds now (inside BeginMode3D) for the draws to come, lit by <paramref name="shader"/>.</summary>
    public void SetView(LitShader shader)
    {
        Close();
        _shader = shader;
        _viewProjection = Rlgl.GetMatrixProjection() * Rlgl.GetMatrixModelview();
    }

    /// <summary>Draws <paramref name="mesh"/> placed by <paramref name="model"/> (raylib's layout) in <paramref name="color"/>.</summary>
    public void Draw(in RlMesh mesh, in Matrix4x4 model, Color color, Vector3 emission, bool unlit)
    {
        if (!_open) Open();
        _shader.SetSurfaceBound(color, emission, unlit);
        // raylib's layout holds the matrix a column vector is multiplied by: the model comes first, on the right.
        Rlgl.SetUniformMatrix(_shader.Shader.Locs[(int)ShaderLocationIndex.MatrixMvp], _viewProjection * model);
        Matrix4x4.Invert(model, out var inverse);
        Rlgl.SetUniformMatrix(_shader.Shader.Locs[(int)ShaderLocationIndex.MatrixNormal], Matrix4x4.Transpose(inverse));
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return;
        if (mesh.VboId[IndexBuffer] != 0) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
    }

    private void Open()
    {
        // Whatever rlgl drew before is sent first: its batch would bind its own program and arrays over ours later.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableShader(_shader.Shader.Id);
        // A mesh without colours reads this (the attribute's value outside any array): white.
        var white = new Vector4(1f);
        Rlgl.SetVertexAttributeDefault(ColorAttribute, &white, (int)ShaderAttributeDataType.Vec4, 4);
        // And this as its glow: none (its material's comes as a uniform).
        var none = Vector4.Zero;
        Rlgl.SetVertexAttributeDefault(GlowAttribute, &none, (int)ShaderAttributeDataType.Vec4, 4);
        _open = true;
    }

    /// <summary>Gives the GL state back to rlgl; call before anything else draws (sprites, particles, UI).</summary>
    public void Close()
    {
        if (!_open) return;
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
        _open = false;
    }
}
