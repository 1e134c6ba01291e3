/*
 * Checks that a SplinePath can be travelled by true distance in world units. Places on it are
 * addressed in two ways, by a curve parameter from 0 to 1 and by distance from the start;
 * TravelFromStart turns distance into parameter and DistanceAt turns it back. MakePath builds a
 * path in a world of its own, Dense and DenseAt give an independent measure of arc length from
 * many small chords, and Near compares points within a tolerance. Other tests cover the ends,
 * transforms, replaced points, paths too short to have a segment, and allocation.
 */
using System.Numerics;
using Splitrun.Engine.Paths;
using Splitrun.Engine.Scene;

namespace Splitrun.Engine.Tests.Paths;

public class SplinePathTests
{
    /// <summary>
    /// The segments run from 1.5 units to over 15, so equal steps of the curve parameter cover very
    /// different distances.
    /// </summary>
    private static readonly Vector3[] SCurve =
    {
        new(0, 0, 0), new(3, 0, 10), new(-4, 1, 20), new(-4, 1, 28), new(6, 0, 40), new(6, 0, 41.5f),
    };

    /// <summary>
    /// The place callback moves the object before the points are set. Points are in the object's
    /// local space, so the placement shifts, turns and scales the curve.
    /// </summary>
    private static SplinePath MakePath(IReadOnlyList<Vector3> points, Action<Transform>? place = null)
    {
        var world = new World();
        var obj = world.CreateObject("path");
        place?.Invoke(obj.Transform);
        var path = obj.AddComponent<SplinePath>();
        path.SetPoints(points);
        return path;
    }

    /// <summary>A dense polyline of the curve in world space, by the curve parameter: the reference for arc length.</summary>
    private static (Vector3[] Points, double[] Lengths) Dense(SplinePath path, int count = 200_000)
    {
        var pts = new Vector3[count + 1];
        var len = new double[count + 1];
        for (int i = 0; i <= count; i++)
        {
            pts[i] = path.Sample((float)i / count).Position;
            // Summed in double, because adding 200,000 tiny chords in float would pile up rounding
            // errors close to the tolerances used.
            if (i > 0) len[i] = len[i - 1] + Vector3.Distance(pts[i - 1], pts[i]);
        }

        return (pts, len);
    }

    /// <summary>
    /// On a miss BinarySearch returns the complement of the first larger entry's index, so i - 1
    /// and i bracket the distance. With lengths 0, 2, 5 and distance 3 it returns ~2, so i is 2 and
    /// f is (3 - 2) / (5 - 2) = 1/3. The distance must lie between 0 and the last length, or the
    /// index runs off the array.
    /// </summary>
    private static Vector3 DenseAt((Vector3[] Points, double[] Lengths) dense, double distance)
    {
        int i = Array.BinarySearch(dense.Lengths, distance);
        if (i >= 0) return dense.Points[i];
        i = ~i;
        double f = (distance - dense.Lengths[i - 1]) / (dense.Lengths[i] - dense.Lengths[i - 1]);
        return Vector3.Lerp(dense.Points[i - 1], dense.Points[i], (float)f);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance)
    {
        float d = Vector3.Distance(expected, actual);
        Assert.True(d <= tolerance, $"expected {expected}, got {actual} (off by {d})");
    }

    [Fact]
    public void StraightPathIsTravelledAtItsTrueLength()
    {
        // The inner point lies at 4 of 25, so half the curve parameter is far from half the
        // distance; 3.9 and 7 fall on either side of it.
        var path = MakePath(new Vector3[] { new(0, 0, 0), new(0, 0, 4), new(0, 0, 25) });

        Assert.Equal(25f, path.Length, 3);
        foreach (float d in new[] { 0f, 1f, 3.9f, 7f, 12.5f, 24.99f })
        {
            var s = path.SampleAtDistance(d);
            Near(new Vector3(0, 0, d), s.Position, 1e-3f);
            Near(Vector3.UnitZ, s.Forward, 1e-4f);
            Near(Vector3.UnitX, s.Right, 1e-4f);
            Near(Vector3.UnitY, s.Up, 1e-4f);
        }
    }

    [Fact]
    public void DistanceAlongACurveIsItsArcLength()
    {
        var path = MakePath(SCurve);
        var dense = Dense(path);

        Assert.Equal(dense.Lengths[^1], path.Length, 2e-3);
        for (float d = 0; d <= path.Length; d += 0.73f)
        {
            Near(DenseAt(dense, d), path.PositionAtDistance(d), 1e-3f);
        }
    }

    [Fact]
    public void SampleFrameLooksAlongTheTangentWithoutRoll()
    {
        var path = MakePath(SCurve);
        // Stays 0.05 inside both ends, so that the points 0.01 ahead and behind are not clamped
        // and their difference is a centred estimate of the tangent.
        for (float d = 0.05f; d < path.Length - 0.05f; d += 0.5f)
        {
            var s = path.SampleAtDistance(d);
            var ahead = path.PositionAtDistance(d + 0.01f);
            var behind = path.PositionAtDistance(d - 0.01f);
            var tangent = Vector3.Normalize(ahead - behind);

            Near(tangent, s.Forward, 2e-3f);
            Near(Vector3.Transform(Vector3.UnitX, s.Rotation), s.Right, 1e-5f);
            Assert.Equal(1f, s.Right.Length(), 4);
            // A Right vector without any y is what rules out roll, even where the path climbs.
            Assert.Equal(0f, s.Right.Y, 4);
            Assert.Equal(0f, Vector3.Dot(s.Right, s.Forward), 4);
            Assert.True(s.Up.Y > 0.9f, $"up {s.Up} at {d}");
            // Right is to the right of the way ahead: +x when heading +z.
            Assert.True(Vector3.Cross(s.Forward, s.Right).Y > 0);
        }
    }

    [Fact]
    public void CurvePassesThroughEveryControlPoint()
    {
        // The repeated point must neither break the curve nor add a segment.
        var points = new Vector3[] { new(0, 0, 0), new(2, 0, 5), new(2, 0, 5), new(-1, 2, 9), new(4, 0, 30) };
        var path = MakePath(points, t => t.Position = new Vector3(1, 0, 2));
        // Five points with one repeated leave four distinct ones, hence three segments.
        Assert.Equal(3, path.SegmentCount);

        var distinct = new[] { points[0], points[1], points[3], points[4] };
        // Starts below zero because the first point lies at distance 0 and must still count as an
        // increase.
        float previous = -1;
        for (int i = 0; i < distinct.Length; i++)
        {
            var world = distinct[i] + new Vector3(1, 0, 2);
            // Parameter i / 3 falls on distinct point i, however long the segments are.
            Near(world, path.Sample((float)i / 3).Position, 1e-4f);
            // And travelling the distance to it arrives there.
            float d = path.DistanceAt((float)i / 3);
            Assert.True(d > previous);
            previous = d;
            Near(world, path.PositionAtDistance(d), 1e-3f);
        }

        Assert.Equal(path.Length, previous, 3);
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(1e6f, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void TravelIsClampedToTheEnds(float distance, float expected)
    {
        var path = MakePath(SCurve);
        Assert.Equal(expected, path.TravelFromStart(distance));
        Near(expected == 0 ? SCurve[0] : SCurve[^1], path.PositionAtDistance(distance), 1e-4f);
    }

    [Fact]
    public void RunningPastTheFinishStaysAtTheEndFacingOnward()
    {
        var path = MakePath(SCurve);
        var end = path.SampleAtDistance(path.Length);
        var past = path.SampleAtDistance(path.Length + 50);
        Assert.Equal(end, past);
        // Guards against a zero direction at the very end, where there is no curve ahead.
        Assert.True(end.Forward.LengthSquared() > 0.99f);
    }

    [Fact]
    public void PathObjectTransformPlacesAndScalesTheCurve()
    {
        var local = MakePath(SCurve);
        var moved = MakePath(SCurve, t =>
        {
            t.Position = new Vector3(5, 1, 100);
            t.EulerAngles = new Vector3(0, 90, 0);
            t.LocalScale = new Vector3(2, 2, 2);
        });

        Assert.Equal(2 * local.Length, moved.Length, 2);
        foreach (float d in new[] { 0f, 3f, 17f, 30f })
        {
            var a = local.SampleAtDistance(d);
            // Scale 2 doubles world lengths, so the same place lies at twice the distance: local
            // 17 matches 34 here.
            var b = moved.SampleAtDistance(2 * d);
            Near(moved.Transform.TransformPoint(a.Position), b.Position, 2e-3f);
            // Turned a quarter about y: the local forward (0,0,1) becomes world (1,0,0).
            var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            Near(Vector3.Transform(a.Forward, turned), b.Forward, 1e-3f);
            Near(Vector3.Transform(a.Right, turned), b.Right, 1e-3f);
        }
    }

    [Fact]
    public void NonUniformScaleAndLaterMovesAreMeasuredInWorldUnits()
    {
        var path = MakePath(SCurve);
        float before = path.Length;

        // The length has already been read, so whatever was measured at the old scale must no
        // longer be used.
        path.Transform.LocalScale = new Vector3(3, 1, 0.5f);
        var dense = Dense(path);
        Assert.NotEqual(before, path.Length, 1);
        Assert.Equal(dense.Lengths[^1], path.Length, 2e-3);
        for (float d = 0; d <= path.Length; d += 1.9f) Near(DenseAt(dense, d), path.PositionAtDistance(d), 1e-3f);

        // Moving a parent moves the samples without changing lengths.
        var parent = path.World.CreateObject("level");
        // With keepWorld false the local values stay; the new parent is still at the origin, so
        // the curve does not move yet.
        path.Transform.SetParent(parent.Transform, keepWorld: false);
        float scaled = path.Length;
        parent.Transform.Position = new Vector3(0, 0, 50);
        Assert.Equal(scaled, path.Length, 4);
        Near(DenseAt(dense, 10) + new Vector3(0, 0, 50), path.PositionAtDistance(10), 1e-3f);
    }

    [Fact]
    public void NewPointsRebuildTheTable()
    {
        var path = MakePath(new Vector3[] { new(0, 0, 0), new(0, 0, 10) });
        Assert.Equal(10f, path.Length, 4);
        // The length was read just before, so the replacement has to override measurements already
        // in use.
        path.SetPoints(new Vector3[] { new(0, 0, 0), new(0, 0, 10), new(0, 0, 30) });
        Assert.Equal(30f, path.Length, 3);
        Near(new Vector3(0, 0, 20), path.PositionAtDistance(20), 1e-3f);
    }

    [Fact]
    public void TravelAndDistanceAreInversesOnRandomCurves()
    {
        var random = new Random(1234);
        for (int curve = 0; curve < 40; curve++)
        {
            var points = new Vector3[random.Next(2, 9)];
            var at = Vector3.Zero;
            for (int i = 0; i < points.Length; i++)
            {
                points[i] = at;
                // z grows by at least 0.01 each time, so no two points coincide, while x and y may
                // go either way.
                at += new Vector3(random.NextSingle() * 20 - 10, random.NextSingle() * 4 - 2, random.NextSingle() * 15 + 0.01f);
            }

            var path = MakePath(points);
            float last = 0;
            for (float d = 0; d <= path.Length; d += path.Length / 97)
            {
                float u = path.TravelFromStart(d);
                Assert.True(u >= last, $"curve {curve}: travel went backwards at {d}");
                last = u;
                // The tolerance is 0.002 up to a distance of 100 and grows in proportion beyond
                // it, for example 0.005 at 250.
                Assert.Equal(d, path.DistanceAt(u), 2e-3 * Math.Max(1, d / 100));
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void PathsWithoutSegmentsSampleWithoutThrowing(int count)
    {
        // Without points the samples sit at the object's own position (0, 0, 1); a single point
        // gives (2, 0, 3) shifted by that, so (2, 0, 4).
        var path = MakePath(new Vector3[] { new(2, 0, 3) }.Take(count).ToArray(), t => t.Position = new Vector3(0, 0, 1));
        Assert.Equal(0f, path.Length);
        Assert.Equal(0f, path.TravelFromStart(10));
        var expected = count == 0 ? new Vector3(0, 0, 1) : new Vector3(2, 0, 4);
        Near(expected, path.SampleAtDistance(5).Position, 1e-5f);
        Near(Vector3.UnitX, path.SampleAtDistance(5).Right, 1e-5f);
    }

    [Fact]
    public void SamplingAllocatesNothing()
    {
        var path = MakePath(SCurve);
        float sum = path.Length;
        // A first pass pays the one-offs (compiling, type set-up), which a loaded machine can land inside the count.
        for (int i = 0; i < 1000; i++) sum += path.SampleAtDistance(i * 0.05f).Position.X;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) sum += path.SampleAtDistance(i * 0.05f).Position.X;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Reading the sum keeps the sampled values in use, and a NaN or infinite sample would show
        // here.
        Assert.True(float.IsFinite(sum));
    }
}
