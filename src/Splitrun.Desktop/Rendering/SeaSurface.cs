using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// The sea: a flat plane below the road, out to a far rim. Its vertices are laid each frame where an even
/// grid on the screen meets the plane, so every triangle stays small on screen however the camera looks,
/// and what is worked out per vertex (the fade into the horizon, the edge darkening) stays smooth.
/// </summary>
internal sealed class SeaSurface : IDisposable
{
    private const int Columns = 16, Rows = 24;

    /// <summary>How far out the sea reaches from under the eye; the fade has long reached the horizon's colour there.</summary>
    public const float Reach = 480f;

    private readonly Vector3[] positions = new Vector3[(Columns + 1) * (Rows + 1)];
    private readonly InstanceBatch batch;

    public SeaSurface()
    {
        var b = new MeshBuilder();
        for (int i = 0; i < positions.Length; i++) b.Vertex(Vector3.Zero, Vector3.UnitY);
        for (int row = 0; row < Rows; row++)
        {
            for (int col = 0; col < Columns; col++)
            {
                int a = row * (Columns + 1) + col;
                // Rows run down the screen and columns to the right; wound to face up once laid on the plane.
                b.Quad(a, a + Columns + 1, a + Columns + 2, a + 1);
            }
        }

        batch = new InstanceBatch(b.Upload(dynamic: true), 1);
    }

    /// <summary>Lays the grid for this view on the plane at <paramref name="height"/>; false when the sea is out of sight.</summary>
    public unsafe bool Lay(in ViewCamera view, float aspect, float height)
    {
        float tan = view.HalfHeight;
        var (forward, up, right, eye) = (view.Forward, view.Up, view.Right, view.Position);
        float below = eye.Y - height;
        if (below <= 0) return false;

        // From the horizon (or the top edge) down to the bottom edge.
        float top = Math.Min(1f, view.HorizonNdc);
        if (top <= -1f) return false;

        for (int row = 0; row <= Rows; row++)
        {
            float v = top - (top + 1f) * row / Rows;
            for (int col = 0; col <= Columns; col++)
            {
                float u = -1f + 2f * col / Columns;
                var ray = forward + right * (u * tan * aspect) + up * (v * tan);
                positions[row * (Columns + 1) + col] = InstanceBatch.Mirror(OnPlane(eye, ray, below));
            }
        }

        fixed (Vector3* p = positions) Raylib.UpdateMeshBuffer(batch.Mesh, 0, p, positions.Length * sizeof(Vector3), 0);
        return true;
    }

    // Where the ray meets the plane, kept within the rim; a ray at or above the horizon goes to the rim.
    private static Vector3 OnPlane(Vector3 eye, Vector3 ray, float below)
    {
        var flat = new Vector2(ray.X, ray.Z);
        float across = flat.Length();
        if (across < 1e-6f) return eye - new Vector3(0, below, 0);
        float reach = ray.Y < 0 ? MathF.Min(Reach, below * across / -ray.Y) : Reach;
        var out2 = flat / across * reach;
        return new Vector3(eye.X + out2.X, eye.Y - below, eye.Z + out2.Y);
    }

    public void Draw(LitShader shader, Vector4 color)
    {
        batch.Clear();
        batch.Add(Matrix4x4.Identity, color);
        batch.Draw(shader);
    }

    public void Dispose()
    {
        Raylib.UnloadMesh(batch.Mesh);
        batch.Release();
    }
}
