using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// The instances of one mesh gathered over a frame and drawn in one instanced call. Transforms arrive in
/// the game's left-handed space and are mirrored on x into raylib's right-handed one, so the game's
/// right stays on the screen's right. They are kept as the shader reads them and written into a vertex
/// buffer of the batch's own, made once and grown as needed: raylib's instanced draw makes, fills and frees
/// a buffer (and a copy of the transforms) every call.
/// </summary>
internal sealed class InstanceBatch
{
    private const int MatrixBytes = 64;
    private Matrix4x4[] transforms;
    private uint buffer;
    private int bufferCapacity;

    public InstanceBatch(Mesh mesh, int capacity = 64)
    {
        Mesh = mesh;
        transforms = new Matrix4x4[Math.Max(1, capacity)];
    }

    public Mesh Mesh { get; }
    public int Count { get; private set; }

    public void Add(in Matrix4x4 gameWorld, Vector4 color)
    {
        if (Count == transforms.Length) Grow();
        transforms[Count++] = Matrix4x4.Transpose(ToGpu(gameWorld, color));
    }

    private void Grow()
    {
        Array.Resize(ref transforms, transforms.Length * 2);
        FirstUse.Note();
    }

    public void Draw(LitShader shader) => Draw(shader, shader.Material);

    /// <summary>Draws with another of the shader's materials (its lighting and state still apply).</summary>
    public unsafe void Draw(LitShader shader, Material material)
    {
        if (Count == 0) return;
        shader.Recording?.Add(new DrawRecord(Mesh, Count, material, shader.Unlit, shader.DepthWrite, shader.Blend));
        Rlgl.DrawRenderBatchActive();
        if (Count > bufferCapacity)
        {
            if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
            bufferCapacity = transforms.Length;
            buffer = Rlgl.LoadVertexBuffer(null, bufferCapacity * MatrixBytes, true);
        }

        var s = material.Shader;
        Rlgl.EnableShader(s.Id);
        int colour = s.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (colour != -1)
        {
            var c = material.Maps[(int)MaterialMapIndex.Albedo].Color;
            var v = new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
            Rlgl.SetUniform(colour, &v, (int)ShaderUniformDataType.Vec4, 1);
        }

        var texture = material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id;
        int sampler = s.Locs[(int)ShaderLocationIndex.MapAlbedo];
        if (texture != 0)
        {
            int slot = 0;
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(texture);
            if (sampler != -1) Rlgl.SetUniform(sampler, &slot, (int)ShaderUniformDataType.Int, 1);
        }

        Rlgl.EnableVertexArray(Mesh.VaoId);
        Rlgl.EnableVertexBuffer(buffer);
        fixed (Matrix4x4* p = transforms) Rlgl.UpdateVertexBuffer(buffer, p, Count * MatrixBytes, 0);
        int location = s.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (location != -1)
        {
            for (uint i = 0; i < 4; i++)
            {
                Rlgl.EnableVertexAttribute((uint)location + i);
                Rlgl.SetVertexAttribute((uint)location + i, 4, Rlgl.FLOAT, false, MatrixBytes, (int)i * 16);
                Rlgl.SetVertexAttributeDivisor((uint)location + i, 1);
            }
        }

        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(s.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        if (Mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, Mesh.TriangleCount * 3, null, Count);
        else Rlgl.DrawVertexArrayInstanced(0, Mesh.VertexCount, Count);
        if (texture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.DisableTexture();
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    public void Clear() => Count = 0;

    /// <summary>Frees the instance buffer (the mesh is its owner's).</summary>
    public void Release()
    {
        if (buffer != 0) Rlgl.UnloadVertexBuffer(buffer);
        buffer = 0;
        bufferCapacity = 0;
    }

    /// <summary>
    /// x-mirror (S·M·S with S = diag(-1, 1, 1)), transpose into raylib's column layout, and the colour in the
    /// projective row, which an affine transform leaves at (0, 0, 0, 1) and the shader restores.
    /// </summary>
    public static Matrix4x4 ToGpu(in Matrix4x4 m, Vector4 color) => new(
        m.M11, -m.M21, -m.M31, -m.M41,
        -m.M12, m.M22, m.M32, m.M42,
        -m.M13, m.M23, m.M33, m.M43,
        color.X, color.Y, color.Z, color.W);

    /// <summary>The game-space point a GPU transform puts the mesh origin at.</summary>
    public static Vector3 GameTranslation(in Matrix4x4 gpu) => new(-gpu.M14, gpu.M24, gpu.M34);

    /// <summary>A game-space point or direction in the renderer's mirrored space.</summary>
    public static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);
}
