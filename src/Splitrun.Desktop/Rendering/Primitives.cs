using System.Numerics;
using Splitrun.Engine.Rendering;
using Color = Raylib_cs.Color;

namespace Splitrun.Desktop.Rendering;

/// <summary>
/// The engine's primitive shapes as meshes: each fits the unit box centred on the origin (cube and sphere 1
/// across; cylinder, capsule and cone 1 tall along y; plane 1x1 facing up; torus 1 across in x-z).
/// </summary>
internal static class Primitives
{
    /// <summary>
    /// A shape with its triangles split twice over, for instances big on screen: colour worked out per vertex
    /// (the darkened screen edges) then has vertices across a wide face to follow.
    /// </summary>
    public static MeshBuilder BuildFine(MeshKind kind)
    {
        var b = Build(kind);
        b.Subdivide();
        b.Subdivide();
        return b;
    }

    public static MeshBuilder Build(MeshKind kind)
    {
        var b = new MeshBuilder();
        switch (kind)
        {
            case MeshKind.Cube:
                Shapes.Box(b, Vector3.One, Color.White);
                break;
            case MeshKind.Sphere:
                Shapes.Sphere(b, 8, 12, Color.White);
                b.Transform(Matrix4x4.CreateScale(0.5f));
                break;
            case MeshKind.Cylinder:
                Shapes.Prism(b, 16, -0.5f, 0.5f, 0.5f, 0.5f, capBottom: true, capTop: true, Color.White);
                break;
            case MeshKind.Capsule:
                Capsule(b, 0.25f, 1f, 12, 4);
                break;
            case MeshKind.Plane:
                Shapes.Plane(b, 1f, 1f, Color.White);
                break;
            case MeshKind.Cone:
                Shapes.Prism(b, 16, -0.5f, 0.5f, 0.5f, 0.002f, capBottom: true, capTop: false, Color.White);
                break;
            case MeshKind.Torus:
                Torus(b, 0.375f, 0.125f, 20, 8);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a primitive");
        }

        return b;
    }

    // A cylinder with hemispherical ends, total height along y.
    private static void Capsule(MeshBuilder b, float radius, float height, int slices, int capStacks)
    {
        float half = height / 2 - radius;
        int rings = capStacks * 2;
        var ringStart = new int[rings];
        for (int r = 0; r < rings; r++)
        {
            // Top hemisphere rings, then bottom ones; the cylinder is the gap between the two middle rings.
            bool top = r < capStacks;
            float phi = top ? MathF.PI / 2 * (r + 1) / capStacks : MathF.PI / 2 + MathF.PI / 2 * (r - capStacks) / capStacks;
            float y = MathF.Cos(phi), rr = MathF.Sin(phi);
            ringStart[r] = b.VertexCount;
            for (int i = 0; i < slices; i++)
            {
                float a = 2 * MathF.PI * i / slices;
                var n = new Vector3(rr * MathF.Sin(a), y, rr * MathF.Cos(a));
                b.Vertex(n * radius + new Vector3(0, top ? half : -half, 0), n);
            }
        }

        int apex = b.Vertex(new Vector3(0, half + radius, 0), Vector3.UnitY);
        int nadir = b.Vertex(new Vector3(0, -half - radius, 0), -Vector3.UnitY);
        for (int i = 0; i < slices; i++)
        {
            int j = (i + 1) % slices;
            b.Triangle(apex, ringStart[0] + i, ringStart[0] + j);
            b.Triangle(nadir, ringStart[rings - 1] + j, ringStart[rings - 1] + i);
            for (int r = 0; r < rings - 1; r++)
                b.Quad(ringStart[r] + i, ringStart[r + 1] + i, ringStart[r + 1] + j, ringStart[r] + j);
        }
    }

    private static void Torus(MeshBuilder b, float major, float minor, int segments, int sides)
    {
        int first = b.VertexCount;
        for (int s = 0; s < segments; s++)
        {
            float u = 2 * MathF.PI * s / segments;
            var center = new Vector3(MathF.Sin(u), 0, MathF.Cos(u)) * major;
            var outward = Vector3.Normalize(center);
            for (int k = 0; k < sides; k++)
            {
                float v = 2 * MathF.PI * k / sides;
                var n = outward * MathF.Cos(v) + Vector3.UnitY * MathF.Sin(v);
                b.Vertex(center + n * minor, n);
            }
        }

        for (int s = 0; s < segments; s++)
        {
            int s2 = (s + 1) % segments;
            for (int k = 0; k < sides; k++)
            {
                int k2 = (k + 1) % sides;
                b.Quad(first + s * sides + k, first + s2 * sides + k, first + s2 * sides + k2, first + s * sides + k2);
            }
        }
    }
}
