using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>Low-poly solids written into a <see cref="MeshBuilder"/>; all are symmetric about x.</summary>
internal static class Shapes
{
    /// <summary>A sphere of radius 1 about the origin with smooth normals.</summary>
    public static void Sphere(MeshBuilder b, int stacks, int slices, Color color)
    {
        int top = b.Vertex(Vector3.UnitY, Vector3.UnitY, color);
        var rings = new int[stacks - 1];
        for (int s = 1; s < stacks; s++)
        {
            float phi = MathF.PI * s / stacks;
            float y = MathF.Cos(phi), r = MathF.Sin(phi);
            rings[s - 1] = b.VertexCount;
            for (int i = 0; i < slices; i++)
            {
                float a = 2 * MathF.PI * i / slices;
                var p = new Vector3(r * MathF.Sin(a), y, r * MathF.Cos(a));
                b.Vertex(p, p, color);
            }
        }

        int bottom = b.Vertex(-Vector3.UnitY, -Vector3.UnitY, color);
        for (int i = 0; i < slices; i++)
        {
            int j = (i + 1) % slices;
            b.Triangle(top, rings[0] + i, rings[0] + j);
            b.Triangle(bottom, rings[^1] + j, rings[^1] + i);
            for (int s = 0; s < stacks - 2; s++)
            {
                int a0 = rings[s] + i, a1 = rings[s] + j, b0 = rings[s + 1] + i, b1 = rings[s + 1] + j;
                b.Quad(a0, b0, b1, a1);
            }
        }
    }

    /// <summary>
    /// A tapered prism around the y axis from (y0, r0) to (y1, r1), y1 above y0, with smooth sides and
    /// optional flat caps.
    /// </summary>
    public static void Prism(MeshBuilder b, int sides, float y0, float r0, float y1, float r1, bool capBottom, bool capTop, Color color)
    {
        // The side normal leans by the taper so the light reads the cone shape.
        float lean = (r0 - r1) / (y1 - y0);
        int lower = b.VertexCount;
        for (int i = 0; i < sides; i++)
        {
            float a = 2 * MathF.PI * i / sides;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.Vertex(new Vector3(dir.X * r0, y0, dir.Z * r0), dir + new Vector3(0, lean, 0), color);
        }

        int upper = b.VertexCount;
        for (int i = 0; i < sides; i++)
        {
            float a = 2 * MathF.PI * i / sides;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            b.Vertex(new Vector3(dir.X * r1, y1, dir.Z * r1), dir + new Vector3(0, lean, 0), color);
        }

        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            b.Quad(lower + i, lower + j, upper + j, upper + i);
        }

        if (capBottom) Cap(b, sides, y0, r0, -1, color);
        if (capTop) Cap(b, sides, y1, r1, 1, color);
    }

    private static void Cap(MeshBuilder b, int sides, float y, float r, int facing, Color color)
    {
        var n = new Vector3(0, facing, 0);
        int first = b.VertexCount;
        for (int i = 0; i < sides; i++)
        {
            float a = 2 * MathF.PI * i / sides;
            b.Vertex(new Vector3(MathF.Sin(a) * r, y, MathF.Cos(a) * r), n, color);
        }

        for (int i = 1; i < sides - 1; i++)
        {
            if (facing > 0) b.Triangle(first, first + i, first + i + 1);
            else b.Triangle(first, first + i + 1, first + i);
        }
    }

    /// <summary>An axis-aligned box of the given size centred on the origin, flat-shaded.</summary>
    public static void Box(MeshBuilder b, Vector3 size, Color color) => Box(b, Vector3.Zero, size, color);

    public static void Box(MeshBuilder b, Vector3 center, Vector3 size, Color color)
    {
        var h = size / 2;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        b.FlatQuad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color);
        b.FlatQuad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), color);
        b.FlatQuad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), color);
        b.FlatQuad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color);
        b.FlatQuad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), color);
        b.FlatQuad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), color);
    }

    /// <summary>The unit square in x-z (corners at ±1) facing up: the blob shader draws a round blob on it.</summary>
    public static void BlobQuad(MeshBuilder b)
    {
        int a = b.Vertex(new Vector3(-1, 0, -1), Vector3.UnitY), c = b.Vertex(new Vector3(1, 0, -1), Vector3.UnitY);
        int d = b.Vertex(new Vector3(1, 0, 1), Vector3.UnitY), e = b.Vertex(new Vector3(-1, 0, 1), Vector3.UnitY);
        b.Quad(a, e, d, c);
    }

    /// <summary>A flat quad in the xz plane of the given size, facing up.</summary>
    public static void Plane(MeshBuilder b, float width, float length, Color color)
    {
        float w = width / 2, l = length / 2;
        b.FlatQuad(new Vector3(-w, 0, l), new Vector3(w, 0, l), new Vector3(w, 0, -l), new Vector3(-w, 0, -l), color);
    }
}
