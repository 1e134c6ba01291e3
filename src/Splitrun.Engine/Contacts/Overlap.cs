using System.Numerics;

namespace Splitrun.Engine.Contacts;

/// <summary>Exact overlap tests on the world shapes colliders computed for this step; touching counts.</summary>
internal static class Overlap
{
    // Keeps near-parallel edge pairs from producing a zero cross axis that would separate nothing.
    private const float ParallelSlack = 1e-6f;

    public static bool Test(Collider a, Collider b)
    {
        if (a.IsSphere)
        {
            return b.IsSphere ? SphereSphere(a, b) : BoxSphere(b, a);
        }

        return b.IsSphere ? BoxSphere(a, b) : BoxBox(a, b);
    }

    private static bool SphereSphere(Collider a, Collider b)
    {
        float r = a.WorldRadius + b.WorldRadius;
        return Vector3.DistanceSquared(a.WorldCenter, b.WorldCenter) <= r * r;
    }

    private static bool BoxSphere(Collider box, Collider sphere)
    {
        // The closest point of the box to the sphere's centre, in the box's own axes.
        var d = sphere.WorldCenter - box.WorldCenter;
        var h = box.HalfExtents;
        float x = Math.Clamp(Vector3.Dot(d, box.AxisX), -h.X, h.X);
        float y = Math.Clamp(Vector3.Dot(d, box.AxisY), -h.Y, h.Y);
        float z = Math.Clamp(Vector3.Dot(d, box.AxisZ), -h.Z, h.Z);
        var closest = box.WorldCenter + box.AxisX * x + box.AxisY * y + box.AxisZ * z;
        return Vector3.DistanceSquared(closest, sphere.WorldCenter) <= sphere.WorldRadius * sphere.WorldRadius;
    }

    /// <summary>Separating axes: the three face normals of each box and the nine cross products of their edges.</summary>
    private static bool BoxBox(Collider a, Collider b)
    {
        Span<Vector3> au = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> bu = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        Span<float> ae = stackalloc float[3] { a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z };
        Span<float> be = stackalloc float[3] { b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z };

        // r[i, j]: b's axis j in a's frame; the offset too.
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(au[i], bu[j]);
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + ParallelSlack;
            }
        }

        var d = b.WorldCenter - a.WorldCenter;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, au[0]), Vector3.Dot(d, au[1]), Vector3.Dot(d, au[2]) };

        for (int i = 0; i < 3; i++)
        {
            float rb = be[0] * ar[i * 3] + be[1] * ar[i * 3 + 1] + be[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ae[i] + rb) return false;
        }

        for (int j = 0; j < 3; j++)
        {
            float ra = ae[0] * ar[j] + ae[1] * ar[3 + j] + ae[2] * ar[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + be[j]) return false;
        }

        // Axis a_i x b_j, written in a's frame.
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ae[i1] * ar[i2 * 3 + j] + ae[i2] * ar[i1 * 3 + j];
                float rb = be[j1] * ar[i * 3 + j2] + be[j2] * ar[i * 3 + j1];
                float dist = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(dist) > ra + rb) return false;
            }
        }

        return true;
    }
}
