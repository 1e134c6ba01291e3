using System.Numerics;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Paths;

/// <summary>
/// A smooth path through control points given in its object's local space (centripetal Catmull-Rom, which
/// neither overshoots nor loops on uneven spacing), travelled by distance in world units.
/// </summary>
/// <remarks>
/// A path position is the curve parameter normalised to 0..1: segment i covers [i/n, (i+1)/n]. It is not
/// proportional to distance; <see cref="TravelFromStart"/> converts. The arc-length table is built in world
/// units and rebuilt when the points or the object's world matrix change.
/// </remarks>
public sealed class SplinePath : Component
{
    // Sub-intervals per segment in the arc-length table; each one's length comes from Gauss-Legendre
    // quadrature and the inversion is refined by Newton steps, so the table can stay coarse.
    private const int Steps = 16;

    private static readonly float[] GaussX = { -0.9061798459f, -0.5384693101f, 0f, 0.5384693101f, 0.9061798459f };
    private static readonly float[] GaussW = { 0.2369268851f, 0.4786286705f, 0.5688888889f, 0.4786286705f, 0.2369268851f };

    private IReadOnlyList<Vector3> pointsView = Array.Empty<Vector3>();
    // Per segment cubic a + b t + c t^2 + d t^3 in local space, t in 0..1.
    private Vector3[] ca = Array.Empty<Vector3>();
    private Vector3[] cb = Array.Empty<Vector3>();
    private Vector3[] cc = Array.Empty<Vector3>();
    private Vector3[] cd = Array.Empty<Vector3>();
    private int segments;
    // cumulative[k] is the world length from the start to table entry k (segment k / Steps, step k % Steps).
    private float[] cumulative = new float[1];
    private Matrix4x4 tableMatrix;
    private bool tableValid;

    public IReadOnlyList<Vector3> Points => pointsView;

    /// <summary>Number of curve segments (one fewer than the distinct control points).</summary>
    public int SegmentCount => segments;

    public void SetPoints(IReadOnlyList<Vector3> localPoints)
    {
        ArgumentNullException.ThrowIfNull(localPoints);
        var points = new Vector3[localPoints.Count];
        for (int i = 0; i < points.Length; i++) points[i] = localPoints[i];
        pointsView = Array.AsReadOnly(points);
        BuildSegments(points);
        tableValid = false;
    }

    /// <summary>Arc length in world units.</summary>
    public float Length
    {
        get
        {
            EnsureTable();
            return cumulative[^1];
        }
    }

    /// <summary>The path position reached by travelling <paramref name="distance"/> world units from the start, clamped to the ends.</summary>
    public float TravelFromStart(float distance)
    {
        EnsureTable();
        if (segments == 0 || !(distance > 0)) return 0f;
        float total = cumulative[^1];
        if (distance >= total) return 1f;

        // Last table entry at or before the distance.
        int lo = 0, hi = cumulative.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (cumulative[mid] <= distance) lo = mid;
            else hi = mid;
        }

        int seg = Math.Min(lo / Steps, segments - 1);
        int step = lo - seg * Steps;
        float t0 = (float)step / Steps;
        float t1 = (float)(step + 1) / Steps;
        float want = distance - cumulative[lo];
        float piece = cumulative[lo + 1] - cumulative[lo];
        float t = piece > 0 ? t0 + (t1 - t0) * (want / piece) : t0;

        // Newton on arc length from t0, kept inside the sub-interval.
        for (int i = 0; i < 3; i++)
        {
            float err = ArcLength(seg, t0, t, tableMatrix) - want;
            float speed = Speed(seg, t, tableMatrix);
            if (speed <= 1e-12f) break;
            float next = Math.Clamp(t - err / speed, t0, t1);
            if (MathF.Abs(next - t) < 1e-7f)
            {
                t = next;
                break;
            }

            t = next;
        }

        return (seg + t) / segments;
    }

    /// <summary>World units from the start to a path position; the inverse of <see cref="TravelFromStart"/>.</summary>
    public float DistanceAt(float pathPosition)
    {
        EnsureTable();
        if (segments == 0) return 0f;
        Locate(pathPosition, out int seg, out float t);
        int step = Math.Min((int)(t * Steps), Steps - 1);
        float t0 = (float)step / Steps;
        return cumulative[seg * Steps + step] + ArcLength(seg, t0, t, tableMatrix);
    }

    /// <summary>World-space sample at a path position (clamped to 0..1).</summary>
    public PathSample Sample(float pathPosition)
    {
        var world = Transform.WorldMatrix;
        if (segments == 0)
        {
            var only = pointsView.Count > 0 ? Vector3.Transform(pointsView[0], world) : world.Translation;
            return Frame(only, Vector3.TransformNormal(Vector3.UnitZ, world));
        }

        Locate(pathPosition, out int seg, out float t);
        var local = ca[seg] + t * (cb[seg] + t * (cc[seg] + t * cd[seg]));
        var tangent = Derivative(seg, t);
        if (tangent.LengthSquared() < 1e-12f) tangent = cb[seg] + cc[seg] + cd[seg]; // the chord
        return Frame(Vector3.Transform(local, world), Vector3.TransformNormal(tangent, world));
    }

    public PathSample SampleAtDistance(float distance) => Sample(TravelFromStart(distance));

    public Vector3 PositionAtDistance(float distance) => SampleAtDistance(distance).Position;

    private static PathSample Frame(Vector3 position, Vector3 forward)
    {
        var rotation = Euler.LookRotation(forward, Vector3.UnitY);
        return new PathSample(
            position,
            rotation,
            Vector3.Transform(Vector3.UnitX, rotation),
            Vector3.Transform(Vector3.UnitZ, rotation),
            Vector3.Transform(Vector3.UnitY, rotation));
    }

    private void Locate(float pathPosition, out int seg, out float t)
    {
        float u = pathPosition > 0 ? MathF.Min(pathPosition, 1f) * segments : 0f;
        seg = Math.Min((int)u, segments - 1);
        t = Math.Clamp(u - seg, 0f, 1f);
    }

    private Vector3 Derivative(int seg, float t) => cb[seg] + t * (2f * cc[seg] + t * (3f * cd[seg]));

    private float Speed(int seg, float t, in Matrix4x4 world) => Vector3.TransformNormal(Derivative(seg, t), world).Length();

    private float ArcLength(int seg, float from, float to, in Matrix4x4 world)
    {
        if (to <= from) return 0f;
        float half = 0.5f * (to - from), mid = 0.5f * (to + from), sum = 0f;
        for (int i = 0; i < GaussX.Length; i++) sum += GaussW[i] * Speed(seg, mid + half * GaussX[i], world);
        return sum * half;
    }

    private void EnsureTable()
    {
        var world = Transform.WorldMatrix;
        if (tableValid && world == tableMatrix) return;
        tableMatrix = world;
        tableValid = true;
        int count = segments * Steps + 1;
        if (cumulative.Length != count) cumulative = new float[count];
        cumulative[0] = 0f;
        for (int s = 0; s < segments; s++)
        {
            for (int k = 0; k < Steps; k++)
            {
                int i = s * Steps + k;
                cumulative[i + 1] = cumulative[i] + ArcLength(s, (float)k / Steps, (float)(k + 1) / Steps, world);
            }
        }
    }

    private void BuildSegments(Vector3[] points)
    {
        // Repeated points would give zero knot intervals; the curve goes through each distinct point once.
        var distinct = new List<Vector3>(points.Length);
        foreach (var p in points)
        {
            if (distinct.Count == 0 || Vector3.DistanceSquared(distinct[^1], p) > 1e-12f) distinct.Add(p);
        }

        segments = Math.Max(distinct.Count - 1, 0);
        ca = new Vector3[segments];
        cb = new Vector3[segments];
        cc = new Vector3[segments];
        cd = new Vector3[segments];
        for (int i = 0; i < segments; i++)
        {
            var p1 = distinct[i];
            var p2 = distinct[i + 1];
            // Mirrored end points give the end segments a tangent along their chord.
            var p0 = i > 0 ? distinct[i - 1] : 2 * p1 - p2;
            var p3 = i + 2 < distinct.Count ? distinct[i + 2] : 2 * p2 - p1;
            float d0 = MathF.Sqrt(Vector3.Distance(p0, p1));
            float d1 = MathF.Sqrt(Vector3.Distance(p1, p2));
            float d2 = MathF.Sqrt(Vector3.Distance(p2, p3));
            // Tangents of the non-uniform Catmull-Rom form, rescaled to the segment's own 0..1 parameter.
            var m1 = ((p1 - p0) / d0 - (p2 - p0) / (d0 + d1) + (p2 - p1) / d1) * d1;
            var m2 = ((p2 - p1) / d1 - (p3 - p1) / (d1 + d2) + (p3 - p2) / d2) * d1;
            ca[i] = p1;
            cb[i] = m1;
            cc[i] = -3 * p1 + 3 * p2 - 2 * m1 - m2;
            cd[i] = 2 * p1 - 2 * p2 + m1 + m2;
        }
    }
}
