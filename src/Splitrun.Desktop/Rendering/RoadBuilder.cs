using System.Numerics;
using Raylib_cs;

namespace Splitrun.Desktop.Rendering;

/// <summary>One sample of the path the road follows: a point and its sideways (right) direction, game space.</summary>
internal readonly record struct RoadSample(Vector3 Position, Vector3 Right, float Distance);

/// <summary>Colours of the road's surface, stripes and sides.</summary>
internal readonly record struct RoadStyle(Color TileA, Color TileB, Color Edge, Color Side, float Width, float Depth, float TileLength)
{
    public static RoadStyle Default => FromColor(new Color(236, 226, 214, 255));

    /// <summary>Tiles of the surface colour and a slightly deeper shade, white edges, and sides of a deep rose.</summary>
    public static RoadStyle FromColor(Color surface) => new(
        surface, Shade(surface, 0.93f), new Color(255, 255, 255, 255), new Color(232, 112, 140, 255), 6f, 1.2f, 3f);

    private static Color Shade(Color c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
}

/// <summary>
/// Builds the road as a ribbon along the path: a top surface banded in tiles (so the motion reads), white edge
/// stripes and coloured sides, split into meshes of a stretch of road each.
/// </summary>
internal static class RoadBuilder
{
    private const int MaxVerticesPerMesh = 60000;
    private const int Lanes = 6;

    /// <summary>Road length in one mesh: the renderer skips the meshes out of view.</summary>
    public const float ChunkLength = 16f;

    /// <summary>Samples down the middle of a road given by its left and right edge points.</summary>
    public static List<RoadSample> FromEdges(IReadOnlyList<Vector3> left, IReadOnlyList<Vector3> right, out float width)
    {
        var samples = new List<RoadSample>(left.Count);
        int n = Math.Min(left.Count, right.Count);
        float distance = 0, widthSum = 0;
        for (int i = 0; i < n; i++)
        {
            var mid = (left[i] + right[i]) / 2;
            var across = right[i] - left[i];
            widthSum += across.Length();
            if (i > 0) distance += Vector3.Distance(mid, samples[i - 1].Position);
            samples.Add(new RoadSample(mid, across.LengthSquared() > 1e-12f ? Vector3.Normalize(across) : Vector3.UnitX, distance));
        }

        width = n > 0 ? widthSum / n : 0;
        return samples;
    }

    /// <summary>How far a skipped sample may lie off the straight piece that replaces it.</summary>
    public const float StraightTolerance = 0.004f;

    public static void Build(IReadOnlyList<RoadSample> samples, RoadStyle style, List<MeshBuilder> into)
    {
        if (samples.Count < 2) return;
        var b = new MeshBuilder();
        float half = style.Width / 2, stripe = style.Width * 0.045f;
        CapEnd(b, samples[0], style, facingForward: false);
        float chunkStart = samples[0].Distance;
        for (int i = 0; i + 1 < samples.Count;)
        {
            if (b.VertexCount > MaxVerticesPerMesh || (i > 0 && samples[i].Distance - chunkStart >= ChunkLength))
            {
                b.MirrorX();
                into.Add(b);
                b = new MeshBuilder();
                chunkStart = samples[i].Distance;
            }

            // Straight runs of one tile become one piece: the software renderer pays for every triangle.
            var tile = TileOf(samples, i, style);
            int end = i + 1;
            while (end + 1 < samples.Count && TileOf(samples, end, style).Equals(tile) && Straight(samples, i, end + 1, half)) end++;

            var s0 = samples[i];
            var s1 = samples[end];
            var up0 = Vector3.Normalize(Vector3.Cross(Forward(samples, i), s0.Right));
            var up1 = Vector3.Normalize(Vector3.Cross(Forward(samples, end), s1.Right));
            Vector3 L0(float across) => s0.Position + s0.Right * across;
            Vector3 L1(float across) => s1.Position + s1.Right * across;

            // The surface in lanes across, so colour worked out per vertex (the screen's darkened edges) follows
            // the width of the road instead of running straight from edge to edge.
            for (int lane = 0; lane < Lanes; lane++)
            {
                float l = -half + stripe + (half - stripe) * 2 * lane / Lanes, r = -half + stripe + (half - stripe) * 2 * (lane + 1) / Lanes;
                Strip(b, L0(l), L0(r), L1(r), L1(l), up0, up1, tile);
            }

            Strip(b, L0(-half), L0(-half + stripe), L1(-half + stripe), L1(-half), up0, up1, style.Edge);
            Strip(b, L0(half - stripe), L0(half), L1(half), L1(half - stripe), up0, up1, style.Edge);

            // Sides: straight down from the edges, facing outwards.
            var down0 = -up0 * style.Depth;
            var down1 = -up1 * style.Depth;
            var shade = Darken(style.Side, 0.82f);
            b.FlatQuad(L0(-half) + down0, L1(-half) + down1, L1(-half), L0(-half), style.Side);
            b.FlatQuad(L1(half) + down1, L0(half) + down0, L0(half), L1(half), style.Side);
            b.FlatQuad(L0(half) + down0, L1(half) + down1, L1(-half) + down1, L0(-half) + down0, shade);
            i = end;
        }

        CapEnd(b, samples[^1], style, facingForward: true);
        b.MirrorX();
        into.Add(b);
    }

    // The tile colour of the piece from sample i to i + 1, by its middle.
    private static Color TileOf(IReadOnlyList<RoadSample> samples, int i, RoadStyle style) =>
        ((int)MathF.Floor((samples[i].Distance + samples[i + 1].Distance) * 0.5f / style.TileLength) & 1) == 0 ? style.TileA : style.TileB;

    // Whether every sample between first and last lies, edges included, on the straight piece between them.
    private static bool Straight(IReadOnlyList<RoadSample> samples, int first, int last, float half)
    {
        var a = samples[first];
        var c = samples[last];
        float span = c.Distance - a.Distance;
        if (span <= 0) return false;
        for (int k = first + 1; k < last; k++)
        {
            var s = samples[k];
            float t = (s.Distance - a.Distance) / span;
            var p = Vector3.Lerp(a.Position, c.Position, t);
            var r = Vector3.Lerp(a.Right, c.Right, t);
            if (Vector3.Distance(s.Position, p) > StraightTolerance) return false;
            if (Vector3.Distance(s.Right, r) * half > StraightTolerance) return false;
        }

        return true;
    }

    private static Vector3 Forward(IReadOnlyList<RoadSample> samples, int i)
    {
        var a = samples[Math.Max(0, i - 1)].Position;
        var c = samples[Math.Min(samples.Count - 1, i + 1)].Position;
        var f = c - a;
        return f.LengthSquared() > 1e-10f ? Vector3.Normalize(f) : Vector3.UnitZ;
    }

    // A quad of the surface: corners left-near, right-near, right-far, left-far in game space.
    private static void Strip(MeshBuilder b, Vector3 ln, Vector3 rn, Vector3 rf, Vector3 lf, Vector3 upNear, Vector3 upFar, Color c)
    {
        int a = b.Vertex(ln, upNear, c), bb = b.Vertex(rn, upNear, c), cc = b.Vertex(rf, upFar, c), d = b.Vertex(lf, upFar, c);
        // Wound so the edges' cross product points up; MirrorX keeps that side the front.
        b.Triangle(a, cc, bb);
        b.Triangle(a, d, cc);
    }

    private static void CapEnd(MeshBuilder b, RoadSample s, RoadStyle style, bool facingForward)
    {
        float half = style.Width / 2;
        var up = Vector3.UnitY;
        var l = s.Position - s.Right * half;
        var r = s.Position + s.Right * half;
        var down = -up * style.Depth;
        var shade = Darken(style.Side, 0.9f);
        if (facingForward) b.FlatQuad(l + down, r + down, r, l, shade);
        else b.FlatQuad(r + down, l + down, l, r, shade);
    }

    private static Color Darken(Color c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k), c.A);
}
