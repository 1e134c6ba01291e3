using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// The instances of one mesh gathered over a frame and drawn in one instanced call. Transforms arrive in
/// the game's left-handed space and are mirrored on x into raylib's right-handed one, so the game's
/// right stays on the screen's right.
/// </summary>
internal sealed class InstanceBatch
{
    private Matrix4x4[] transforms;

    public InstanceBatch(Mesh mesh, int capacity = 64)
    {
        Mesh = mesh;
        transforms = new Matrix4x4[Math.Max(1, capacity)];
    }

    public Mesh Mesh { get; }
    public int Count { get; private set; }
    public ReadOnlySpan<Matrix4x4> Transforms => transforms.AsSpan(0, Count);

    public void Add(in Matrix4x4 gameWorld, Vector4 color)
    {
        if (Count == transforms.Length) Grow();
        transforms[Count++] = ToGpu(gameWorld, color);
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
        shader.Recording?.Add(new DrawRecord(Mesh, transforms.AsSpan(0, Count).ToArray(), material, shader.Unlit, shader.DepthWrite, shader.Blend));
        fixed (Matrix4x4* p = transforms) Raylib.DrawMeshInstanced(Mesh, material, p, Count);
    }

    public void Clear() => Count = 0;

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
